using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Skidvale.Kits.Analytics;

/// <summary>One parameter of an event: a name and a text value.</summary>
public readonly record struct Parameter(string Name, string Value);

public enum DependencyStatus { Available, UnavailableOther }

/// <summary>
/// The analytics SDK stand-in: events are appended as JSON lines (time, name, parameters) to
/// a file in the data folder while collection is switched on. Logging only queues the line; a
/// writer thread does the file work, so a frame never waits on the disk. The file is rotated
/// when it reaches 1 MiB (the previous one is kept as events.1.jsonl).
/// </summary>
public static class AnalyticsSink
{
    public const long RotateBytes = 1 << 20;
    public const string FileName = "events.jsonl", OldFileName = "events.1.jsonl";

    private static readonly object gate = new();
    private static BlockingCollection<(string dir, string line)>? queue;
    private static Thread? writer;
    private static volatile bool enabled;
    private static long pending;

    public static bool CollectionEnabled => enabled;
    /// <summary>The folder the events go to; the data folder's analytics/ unless a test says otherwise.</summary>
    public static string Folder => folder ?? Path.Combine(AppPaths.Data, "analytics");
    private static string? folder;
    public static void UseFolder(string? dir) => folder = dir;

    public static string FilePath => Path.Combine(Folder, FileName);

    public static void SetAnalyticsCollectionEnabled(bool on)
    {
        enabled = on;
        Log.Info("analytics collection " + (on ? "on" : "off"));
    }

    /// <summary>Checks the SDK's dependencies; the answer comes on a worker thread, as the real check does.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        if (!enabled) return;
        var line = Line(DateTimeOffset.UtcNow, name, parameters);
        Start();
        Interlocked.Increment(ref pending);
        if (!queue!.TryAdd((Folder, line))) Interlocked.Decrement(ref pending);
    }

    /// <summary>One event as a JSON line: parameters in the order given.</summary>
    public static string Line(DateTimeOffset time, string name, IReadOnlyList<Parameter> parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name ?? "");
            w.WriteStartObject("params");
            foreach (var p in parameters) w.WriteString(p.Name ?? "", p.Value ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void Start()
    {
        lock (gate)
        {
            if (writer != null) return;
            queue = new BlockingCollection<(string, string)>(new ConcurrentQueue<(string, string)>(), 10000);
            writer = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
            writer.Start();
        }
    }

    private static void Run()
    {
        foreach (var (dir, line) in queue!.GetConsumingEnumerable())
        {
            try { Append(dir, line); }
            catch (Exception e) { Log.Warn("analytics: could not write an event: " + e.Message); }
            finally { Interlocked.Decrement(ref pending); }
        }
    }

    private static void Append(string dir, string line)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, FileName);
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        var info = new FileInfo(path);
        if (info.Exists && info.Length + bytes.Length > RotateBytes)
            File.Move(path, Path.Combine(dir, OldFileName), overwrite: true);
        using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        f.Write(bytes);
    }

    /// <summary>Waits (bounded) until every queued event is on disk: at exit and in checks.</summary>
    public static bool Flush(int timeoutMs = 2000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Interlocked.Read(ref pending) > 0)
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
