using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Skidvale.Engine;

/// <summary>Log to the console and to a log file in the state folder (rotated at 1 MiB, a few kept).</summary>
public static class Log
{
    public const long RotateBytes = 1024 * 1024;
    /// <summary>Older files kept beside the current one: skidvale.log.1 (newest) … .3.</summary>
    public const int KeptFiles = 3;
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static long written;
    public static bool Console { get; set; } = true;
    public static string? FilePath { get; private set; }
    /// <summary>Recent lines, newest last (tests look for the game's own diagnostic texts).</summary>
    public static readonly List<string> Recent = new();

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseQuietly();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                FilePath = path;
                if (File.Exists(path) && new FileInfo(path).Length >= RotateBytes) Rotate();
                Open();
            }
            catch (Exception e) { System.Console.Error.WriteLine("log file unavailable: " + e.Message); file = null; }
        }
    }

    private static void Open()
    {
        var fs = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        written = fs.Length;
        file = new StreamWriter(fs) { AutoFlush = true };
    }

    /// <summary>skidvale.log becomes .1, .1 becomes .2 …; the oldest goes.</summary>
    private static void Rotate()
    {
        var p = FilePath!;
        for (int n = KeptFiles; n >= 1; n--)
        {
            var from = n == 1 ? p : p + "." + (n - 1);
            if (File.Exists(from)) File.Move(from, p + "." + n, overwrite: true);
        }
    }

    /// <summary>Never throws: a full disk at exit must not turn a clean quit into a stack trace.</summary>
    public static void CloseFile() { lock (gate) CloseQuietly(); }

    private static void CloseQuietly()
    {
        try { file?.Dispose(); } catch { /* nothing left to tell it to */ }
        file = null;
    }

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
            if (Console) try { (level == "error" ? System.Console.Error : System.Console.Out).WriteLine(line); } catch { /* closed pipe */ }
            if (file == null) return;
            try
            {
                file.WriteLine(line);
                written += line.Length + 1;
                if (written >= RotateBytes) { CloseQuietly(); Rotate(); Open(); }
            }
            catch { CloseQuietly(); /* disk full: keep playing without the file */ }
        }
    }

    public static bool Saw(string text) { lock (gate) return Recent.Any(l => l.Contains(text, StringComparison.Ordinal)); }
    public static void ClearRecent() { lock (gate) Recent.Clear(); }

    /// <summary>Outside text as a one-line log text: control characters shown as \uXXXX, long ones cut.</summary>
    public static string Printable(string? s, int max = 300)
    {
        if (s == null) return "(null)";
        var sb = new StringBuilder();
        foreach (char ch in s.Length > max ? s[..max] : s)
            if (char.IsControl(ch)) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture)); else sb.Append(ch);
        if (s.Length > max) sb.Append('…');
        return sb.ToString();
    }
}

/// <summary>Where the game keeps data, settings, caches and logs (XDG on Linux).</summary>
public static class AppPaths
{
    private static string? overrideRoot;
    public static void Override(string? dir) => overrideRoot = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);

    private static string? Root => overrideRoot ?? (Environment.GetEnvironmentVariable("SKIDVALE_DATA_DIR") is { } d && !string.IsNullOrWhiteSpace(d) ? Path.GetFullPath(d) : null);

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
    /// <summary>Longer links are refused: no real store or web page needs one, and openers choke on them.</summary>
    public const int MaxLength = 2048;

    public static bool IsSafe(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        var t = url.Trim();
        if (t.Length > MaxLength) return false;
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

    /// <summary>The address with its host in ASCII (punycode), so a look-alike host shows for what it is.</summary>
    public static string AsciiForm(Uri u)
    {
        if (u.Host == u.IdnHost) return u.AbsoluteUri;
        var b = new UriBuilder(u) { Host = u.IdnHost };
        if (u.IsDefaultPort) b.Port = -1;
        return b.Uri.AbsoluteUri;
    }

    /// <summary>Hands a safe link to the opener; anything else is refused with a log line.</summary>
    public static bool Open(string url)
    {
        if (!IsSafe(url, out var uri)) { Log.Warn($"refused to open link '{Log.Printable(url)}'"); return false; }
        var s = AsciiForm(uri!);
        Opened.Add(s);
        if (Opener != null) return Opener(s);
        return OpenWithSystem(s);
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
            // the opener's own output goes where ours goes: a closed pipe can make it quit before the browser starts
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
