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
