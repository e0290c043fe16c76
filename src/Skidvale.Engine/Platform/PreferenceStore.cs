using System.Globalization;
using System.Text;

namespace Skidvale.Engine;

/// <summary>
/// Typed key–value store (int, float, string) persisted as one file; saved atomically
/// (temp file, flush, rename) with the previous good file kept as ".bak". A damaged file loses
/// only its bad lines: each is logged and skipped, the rest comes from the last good store.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Bigger files are not a store the game wrote: they are moved aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    private const string Header = "skidvale-prefs 1";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly List<string> problems = new();
    /// <summary>The file on disk is one this store can vouch for, so a save keeps it as the backup.</summary>
    private bool mainIsGood;
    public bool Dirty { get; private set; }
    public string FilePath => path;
    public string BackupPath => path + ".bak";
    /// <summary>What the load dropped, restored or kept aside, one line each; empty after a clean load.</summary>
    public IReadOnlyList<string> LoadProblems => problems;
    /// <summary>A sentence for the player when the load had to repair the store (null after a clean load).</summary>
    public string? RecoveryNotice { get; private set; }
    /// <summary>Why progress cannot be saved right now; null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    public PreferenceStore(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>One store file as read: the good entries, what was wrong, or why it could not be read at all.</summary>
    private sealed class Read
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public readonly List<string> Dropped = new();
        public string? Unreadable;
        public bool Found;
        public bool Clean => Found && Unreadable == null && Dropped.Count == 0;
    }

    private void Load()
    {
        var tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            // a crash between writing the temp file and the rename: the old file is still the good
            // one; only when there is none (the first save) may a complete temp file stand in
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                var t = ReadFile(tmp);
                if (t.Clean)
                {
                    foreach (var kv in t.Values) values[kv.Key] = kv.Value;
                    Log.Warn("preferences restored from an unfinished save");
                    Dirty = true;
                }
            }
            try { File.Delete(tmp); } catch (Exception e) { Log.Warn("could not remove stale temp file: " + e.Message); }
        }
        var main = ReadFile(path);
        if (!main.Found) return;
        if (main.Clean)
        {
            foreach (var kv in main.Values) values[kv.Key] = kv.Value;
            mainIsGood = true;
            return;
        }

        string name = Path.GetFileName(path);
        foreach (var d in main.Dropped) Note(Log.Warn, $"{name}: {d}");
        if (main.Unreadable != null) Note(Log.Error, $"preference file unreadable ({main.Unreadable})");
        KeepAside(moveIt: main.Unreadable != null);

        // the last good store first, then every good line of the damaged one over it (they are newer)
        var bak = ReadFile(BackupPath);
        bool restored = bak.Found && bak.Unreadable == null;
        if (restored)
        {
            foreach (var kv in bak.Values) values[kv.Key] = kv.Value;
            foreach (var d in bak.Dropped) Note(Log.Warn, $"{Path.GetFileName(BackupPath)}: {d}");
            Note(Log.Warn, $"restored from {Path.GetFileName(BackupPath)}");
        }
        foreach (var kv in main.Values) values[kv.Key] = kv.Value;
        if (!restored && main.Values.Count == 0) Note(Log.Error, "no good copy left: starting from defaults");
        RecoveryNotice = restored || main.Values.Count > 0
            ? "Part of your saved progress was damaged. The rest was restored."
            : "Your saved progress was damaged and could not be restored.";
        Dirty = true;
        // write the repaired store now, so a crash before the next save does not start from the damage again
        if (!Directory.Exists(path)) Save();
    }

    private void Note(Action<string> log, string text) { problems.Add(text); log(text); }

    /// <summary>Keeps the damaged file for a look later under a name no other keeps-aside uses.</summary>
    private void KeepAside(bool moveIt)
    {
        if (Directory.Exists(path)) return;
        var stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside)) continue;
            try
            {
                if (moveIt) File.Move(path, aside, overwrite: false); else File.Copy(path, aside, overwrite: false);
                Note(Log.Warn, "damaged file kept aside as " + Path.GetFileName(aside));
            }
            catch (IOException) when (File.Exists(aside)) { continue; }
            catch (Exception e) { Note(Log.Error, "damaged file could not be kept aside (" + e.Message + ")"); }
            return;
        }
    }

    /// <summary>Reads a store file line by line; a bad line is dropped with its reason, never the whole file.</summary>
    private static Read ReadFile(string file)
    {
        var r = new Read();
        if (Directory.Exists(file)) { r.Found = true; r.Unreadable = "it is a directory"; return r; }
        if (!File.Exists(file)) return r;
        r.Found = true;
        string text;
        try
        {
            long len = new FileInfo(file).Length;
            if (len > MaxFileBytes) { r.Unreadable = $"{len} bytes, larger than {MaxFileBytes}"; return r; }
            text = File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception e) { r.Unreadable = e.Message; return r; }
        if (text.Length == 0) { r.Dropped.Add("empty file"); return r; }

        var lines = text.Split('\n');
        // a file that stops mid-line lost that line's end: its value may be cut short
        bool cut = !text.EndsWith('\n');
        int count = cut ? lines.Length : lines.Length - 1;
        int first = 0;
        if (lines[0].TrimEnd('\r') == Header) first = 1;
        else r.Dropped.Add("line 1 dropped (not the store header): " + Log.Printable(lines[0]));
        bool ended = false;
        for (int i = first; i < count; i++)
        {
            var l = lines[i].TrimEnd('\r');
            if (l == "end") { ended = true; break; }
            if (l.Length == 0) continue;
            if (cut && i == count - 1) { r.Dropped.Add($"line {i + 1} dropped (cut short): {Log.Printable(l)}"); break; }
            var why = ParseLine(l, out var key, out var value);
            if (why != null) { r.Dropped.Add($"line {i + 1} dropped ({why}): {Log.Printable(l)}"); continue; }
            r.Values[key!] = value!;
        }
        if (!ended) r.Dropped.Add("the end mark is missing (file cut short)");
        return r;
    }

    /// <summary>
    /// One "type TAB key TAB value TAB check" line (files from before the check have no fourth
    /// field); null when good, else why not.
    /// </summary>
    private static string? ParseLine(string l, out string? key, out object? value)
    {
        key = null; value = null;
        var parts = l.Split('\t');
        if (parts.Length is not (3 or 4)) return "not type, key and value";
        key = Unescape(parts[1]);
        if (key.Length == 0) return "empty key";
        string? why = parts[0] switch
        {
            "i" => !long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big) ? "not a whole number"
                : big < int.MinValue || big > int.MaxValue ? "whole number out of range"
                : Keep((int)big, out value),
            "f" => !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? "not a number"
                : !float.IsFinite(f) ? "not a finite number"
                : Keep(f, out value),
            "s" => Keep(Unescape(parts[2]), out value),
            _ => "unknown type",
        };
        // a flipped digit still reads as a number: the check catches it
        if (why == null && parts.Length == 4 && parts[3] != Check(l.AsSpan(0, l.Length - parts[3].Length - 1))) why = "check does not match (changed on disk)";
        if (why != null) value = null;
        return why;
    }

    private static string? Keep(object v, out object? value) { value = v; return null; }

    /// <summary>FNV-1a over the line's bytes: any single changed byte changes it.</summary>
    private static string Check(ReadOnlySpan<char> line)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(line.ToArray())) h = (h ^ b) * 16777619;
        return h.ToString("x8", CultureInfo.InvariantCulture);
    }

    public int GetInt(string key, int def = 0) => values.TryGetValue(key, out var v) && v is int i ? i : def;
    public float GetFloat(string key, float def = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : def;
    public string GetString(string key, string def = "") => values.TryGetValue(key, out var v) && v is string s ? s : def;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int v) { values[key] = v; Dirty = true; }

    /// <summary>NaN and infinities are refused: they would read back as nonsense ("NaNKm").</summary>
    public void SetFloat(string key, float v)
    {
        if (!float.IsFinite(v)) { Log.Warn($"refused to store {v.ToString(CultureInfo.InvariantCulture)} in \"{key}\"; kept {GetFloat(key).ToString(CultureInfo.InvariantCulture)}"); return; }
        values[key] = v; Dirty = true;
    }

    public void SetString(string key, string v) { values[key] = v ?? ""; Dirty = true; }
    public void DeleteKey(string key) { if (values.Remove(key)) Dirty = true; }

    /// <summary>
    /// Finds out now whether the store can be saved: its folder exists or can be made, it is a
    /// folder, a file can be written and flushed in it, and the store's name is not a folder.
    /// </summary>
    public string? CheckWritable()
    {
        string? why = null;
        var dir = Path.GetDirectoryName(path)!;
        try
        {
            if (File.Exists(dir)) why = $"{dir} is a file, not a folder";
            else if (Directory.Exists(path)) why = $"{path} is a directory";
            else
            {
                Directory.CreateDirectory(dir);
                var probe = Path.Combine(dir, ".write-check-" + Guid.NewGuid().ToString("N")[..8]);
                try
                {
                    using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    {
                        fs.Write(new byte[4096]);
                        fs.Flush(true);
                    }
                }
                finally { try { File.Delete(probe); } catch { /* nothing was made */ } }
            }
        }
        catch (Exception e) { why = e.Message; }
        SetSaveProblem(why);
        return why;
    }

    private void SetSaveProblem(string? why)
    {
        if (why == SaveProblem) return;
        if (why != null) Log.Error("progress cannot be saved: " + why);
        else Log.Info("saving progress works again");
        SaveProblem = why;
    }

    /// <summary>Writes the file now (temp file, flush to disk, rename over the old one). False when it failed.</summary>
    public bool Save()
    {
        try
        {
            var sb = new StringBuilder(Header).Append('\n');
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                string type = kv.Value switch { int => "i", float => "f", _ => "s" };
                string val = kv.Value switch
                {
                    int i => i.ToString(CultureInfo.InvariantCulture),
                    float f => f.ToString("R", CultureInfo.InvariantCulture),
                    _ => Escape((string)kv.Value),
                };
                int from = sb.Length;
                sb.Append(type).Append('\t').Append(Escape(kv.Key)).Append('\t').Append(val);
                var line = sb.ToString(from, sb.Length - from);
                sb.Append('\t').Append(Check(line)).Append('\n');
            }
            sb.Append("end\n");
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            // the next start would move such a file aside unread
            if (bytes.Length > MaxFileBytes) throw new IOException($"the store would be {bytes.Length} bytes, more than {MaxFileBytes}");
            // the file being replaced becomes the backup only when it was a good store
            AtomicFile.Write(path, bytes, mainIsGood ? BackupPath : null);
            mainIsGood = true;
            Dirty = false;
            SetSaveProblem(null);
            return true;
        }
        catch (Exception e)
        {
            SetSaveProblem(e.Message);
            return false;
        }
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
