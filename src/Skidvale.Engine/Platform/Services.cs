using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Skidvale.Engine;

/// <summary>Log to the console and to a log file in the state folder.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    public static bool Console { get; set; } = true;
    public static string? FilePath { get; private set; }
    /// <summary>Recent lines, newest last (tests look for the game's own diagnostic texts).</summary>
    public static readonly List<string> Recent = new();

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) { System.Console.Error.WriteLine("log file unavailable: " + e.Message); file = null; }
        }
    }

    public static void CloseFile() { lock (gate) { file?.Dispose(); file = null; } }

    public static void Info(string m) => Write("info", m);
    public static void Warn(string m) => Write("warn", m);
    public static void Error(string m) => Write("error", m);

    private static void Write(string level, string m)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {m}";
        lock (gate)
        {
            Recent.Add(m);
            if (Recent.Count > 2000) Recent.RemoveRange(0, 1000);
            if (Console) (level == "error" ? System.Console.Error : System.Console.Out).WriteLine(line);
            try { file?.WriteLine(line); } catch { /* disk full: keep playing */ }
        }
    }

    public static bool Saw(string text) { lock (gate) return Recent.Any(l => l.Contains(text, StringComparison.Ordinal)); }
    public static void ClearRecent() { lock (gate) Recent.Clear(); }
}

/// <summary>Where the game keeps data, settings, caches and logs (XDG on Linux).</summary>
public static class AppPaths
{
    private static string? overrideRoot;
    public static void Override(string? dir) => overrideRoot = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);

    private static string? Root => overrideRoot ?? (Environment.GetEnvironmentVariable("SKIDVALE_DATA_DIR") is { Length: > 0 } d ? Path.GetFullPath(d) : null);

    private static string Xdg(string var, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(var);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return Path.Combine(v, "skidvale");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallback, "skidvale");
    }

    private static string Pick(string sub, string xdgVar, string xdgFallback, Environment.SpecialFolder win, string mac)
    {
        if (Root is { } r) return Path.Combine(r, sub);
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(win), "Skidvale", sub);
        if (OperatingSystem.IsMacOS()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", mac, "Skidvale");
        return Xdg(xdgVar, xdgFallback);
    }

    public static string Data => Pick("data", "XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.ApplicationData, "Application Support");
    public static string Config => Pick("config", "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData, "Preferences");
    public static string Cache => Pick("cache", "XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData, "Caches");
    public static string Logs => Pick("logs", "XDG_STATE_HOME", ".local/state", Environment.SpecialFolder.LocalApplicationData, "Logs");

    public static string Describe() => $"data: {Data}\nconfig: {Config}\ncache: {Cache}\nlogs: {Logs}";
}

/// <summary>
/// Typed key–value store (int, float, string) persisted as one file; saved atomically
/// (temp file, flush, rename). An unreadable file is kept aside and the game starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string path;
    public bool Dirty { get; private set; }
    public string FilePath => path;

    public PreferenceStore(string path)
    {
        this.path = path;
        Load();
    }

    private void Load()
    {
        var tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            // a crash between writing the temp file and the rename: the old file is still the good
            // one; only when there is none (the first save) may a complete temp file stand in
            if (!File.Exists(path) && TryParse(tmp, out var saved))
            {
                foreach (var kv in saved) values[kv.Key] = kv.Value;
                Log.Warn("preferences restored from an unfinished save");
            }
            try { File.Delete(tmp); } catch (Exception e) { Log.Warn("could not remove stale temp file: " + e.Message); }
        }
        if (!File.Exists(path)) return;
        try
        {
            foreach (var kv in Parse(path)) values[kv.Key] = kv.Value;
        }
        catch (Exception e)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string kept;
            try { File.Move(path, aside, true); kept = "kept aside as " + Path.GetFileName(aside); }
            catch (Exception me) { kept = "could not be kept aside (" + me.Message + ")"; }
            Log.Error($"preference file unreadable ({e.Message}); {kept}, starting from defaults");
            values.Clear();
        }
    }

    private static bool TryParse(string file, out Dictionary<string, object> parsed)
    {
        try { parsed = Parse(file); return true; }
        catch { parsed = new(); return false; }
    }

    /// <summary>Reads a whole store file; throws when it is not complete and well formed.</summary>
    private static Dictionary<string, object> Parse(string file)
    {
        var lines = File.ReadAllLines(file, Encoding.UTF8);
        if (lines.Length == 0 || lines[0] != "skidvale-prefs 1") throw new InvalidDataException("missing header");
        bool ended = false;
        var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            var l = lines[i];
            if (l == "end") { ended = true; break; }
            if (l.Length == 0) continue;
            var parts = l.Split('\t');
            if (parts.Length != 3) throw new InvalidDataException($"bad line {i + 1}");
            var key = Unescape(parts[1]);
            parsed[key] = parts[0] switch
            {
                "i" => int.Parse(parts[2], CultureInfo.InvariantCulture),
                "f" => float.Parse(parts[2], CultureInfo.InvariantCulture),
                "s" => Unescape(parts[2]),
                _ => throw new InvalidDataException($"bad type on line {i + 1}"),
            };
        }
        if (!ended) throw new InvalidDataException("file is truncated");
        return parsed;
    }

    public int GetInt(string key, int def = 0) => values.TryGetValue(key, out var v) && v is int i ? i : def;
    public float GetFloat(string key, float def = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : def;
    public string GetString(string key, string def = "") => values.TryGetValue(key, out var v) && v is string s ? s : def;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int v) { values[key] = v; Dirty = true; }
    public void SetFloat(string key, float v) { values[key] = v; Dirty = true; }
    public void SetString(string key, string v) { values[key] = v ?? ""; Dirty = true; }
    public void DeleteKey(string key) { if (values.Remove(key)) Dirty = true; }

    /// <summary>Writes the file now (temp file, flush to disk, rename over the old one).</summary>
    public void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            var sb = new StringBuilder("skidvale-prefs 1\n");
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                string type = kv.Value switch { int => "i", float => "f", _ => "s" };
                string val = kv.Value switch
                {
                    int i => i.ToString(CultureInfo.InvariantCulture),
                    float f => f.ToString("R", CultureInfo.InvariantCulture),
                    _ => Escape((string)kv.Value),
                };
                sb.Append(type).Append('\t').Append(Escape(kv.Key)).Append('\t').Append(val).Append('\n');
            }
            sb.Append("end\n");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(sb.ToString());
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            Dirty = false;
        }
        catch (Exception e) { Log.Error("saving preferences failed: " + e.Message); }
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");
    private static string Unescape(string s)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char n = s[++i];
                sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => n });
            }
            else sb.Append(s[i]);
        }
        return sb.ToString();
    }
}

/// <summary>The scripts' view of the preference store. Flushes on its own every few seconds and at quit.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore? store;
    public static PreferenceStore Store => store ??= new PreferenceStore(Path.Combine(AppPaths.Data, "prefs.txt"));
    public static void Use(PreferenceStore? s) => store = s;
    public static int GetInt(string key, int def = 0) => Store.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => Store.GetFloat(key, def);
    public static string GetString(string key, string def = "") => Store.GetString(key, def);
    public static void SetInt(string key, int v) => Store.SetInt(key, v);
    public static void SetFloat(string key, float v) => Store.SetFloat(key, v);
    public static void SetString(string key, string v) => Store.SetString(key, v);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void Save() => Store.Save();
}

/// <summary>Opens links in the system browser: only absolute http/https without user info, never through a shell.</summary>
public static class Links
{
    /// <summary>Replaced in tests and by the desktop (it records opened links in a list).</summary>
    public static Func<string, bool>? Opener;
    public static readonly List<string> Opened = new();

    public static bool IsSafe(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        var t = url.Trim();
        // no control characters or inner spaces anywhere: they would reach the opener as-is
        foreach (char ch in t) if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!t.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !t.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(t, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        // any '@' before the path is user info, even an empty one ("http://@host/")
        int from = t.IndexOf("://", StringComparison.Ordinal) + 3;
        int end = t.IndexOfAny(['/', '?', '#', '\\'], from);
        if (t.AsSpan(from, (end < 0 ? t.Length : end) - from).Contains('@')) return false;
        if (!string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }

    /// <summary>Hands a safe link to the opener; anything else is refused with a log line.</summary>
    public static bool Open(string url)
    {
        if (!IsSafe(url, out var uri)) { Log.Warn($"refused to open link '{Printable(url)}'"); return false; }
        var s = uri!.AbsoluteUri;
        Opened.Add(s);
        if (Opener != null) return Opener(s);
        return OpenWithSystem(s);
    }

    /// <summary>The link as a one-line log text: control characters shown as \uXXXX, long ones cut.</summary>
    private static string Printable(string? s)
    {
        if (s == null) return "(null)";
        var sb = new StringBuilder();
        foreach (char ch in s.Length > 300 ? s[..300] : s)
            if (char.IsControl(ch)) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture)); else sb.Append(ch);
        return sb.ToString();
    }

    public static bool OpenWithSystem(string absoluteUri)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { UseShellExecute = false };
            else psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(absoluteUri);
            psi.RedirectStandardOutput = true; psi.RedirectStandardError = true;
            using var p = Process.Start(psi);
            Log.Info("opened link " + absoluteUri);
            return p != null;
        }
        catch (Exception e) { Log.Warn("no link opener: " + e.Message); return false; }
    }
}

/// <summary>Application-level operations the game calls.</summary>
public static class Application
{
    public static void Quit() => Runtime.Current.Quit();
    public static void OpenURL(string url) => Links.Open(url);
    public static string persistentDataPath => AppPaths.Data;
    public static string version => "0.1.0";
}
