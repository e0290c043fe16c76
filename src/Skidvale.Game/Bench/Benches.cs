using System.Diagnostics;
using Skidvale.Game.Scenes;

namespace Skidvale.Game.Bench;

/// <summary>What a bench gets from whoever runs it (the window or the headless runner).</summary>
public sealed class BenchRun
{
    public required GameHost Host { get; init; }
    /// <summary>Runs one game frame of the given seconds; when windowed it also draws and presents it.</summary>
    public required Action<float> Frame { get; init; }
    public bool Windowed { get; init; }
    /// <summary>Traffic cars and city blocks across asked on the command line (null: the bench's own).</summary>
    public int? Traffic { get; init; }
    public int? Blocks { get; init; }
    /// <summary>Mesh draws of the last drawn frame (0 headless).</summary>
    public Func<int> DrawCalls { get; init; } = () => 0;
    /// <summary>Triangles sent in the last drawn frame (0 headless).</summary>
    public Func<int> Triangles { get; init; } = () => 0;
    /// <summary>Last drawn frame, in ms: sending the world, sending the UI, presenting (0 headless).</summary>
    public Func<(double world, double ui, double present)> Phases { get; init; } = () => default;
    /// <summary>True when the window was closed: stop early.</summary>
    public Func<bool> Cancelled { get; init; } = () => false;
    /// <summary>Figures, printed as "name: value" lines in this order.</summary>
    public List<(string name, string value)> Figures { get; } = new();
    /// <summary>Free lines (a table) printed before the figures.</summary>
    public List<string> Lines { get; } = new();
    /// <summary>Set by a bench whose checks failed: the command line exits 1.</summary>
    public bool Failed { get; set; }

    public void Report(string name, double value, string format = "0.00") => Figures.Add((name, value.ToString(format, CultureInfo.InvariantCulture)));
    public void Report(string name, string value) => Figures.Add((name, value));

    /// <summary>Frame time median and p95; in the window also FPS, objects and triangles drawn.</summary>
    public void ReportFrames(List<double> frames, List<double> draws, List<double> tris)
    {
        Report("frame_ms_median", Benches.Median(frames), "0.000");
        Report("frame_ms_p95", Benches.Percentile(frames, 0.95), "0.000");
        if (!Windowed) return;
        Report("fps_median", 1000.0 / Math.Max(0.001, Benches.Median(frames)), "0.0");
        Report("objects_drawn_median", Benches.Median(draws), "0");
        Report("triangles_drawn_median", Benches.Median(tris), "0");
    }
}

/// <summary>A named measurement: it loads what it needs into the host and reports figures.</summary>
public sealed record BenchInfo(string Name, string Description, bool NeedsWindow, Action<BenchRun> Run);

/// <summary>
/// Registry of benches by name; a new bench is one line in the static constructor, so the
/// executable needs no change for it.
/// </summary>
public static class Benches
{
    private static readonly Dictionary<string, BenchInfo> all = new(StringComparer.Ordinal);
    /// <summary>Scenes only benches load, kept out of the game's own catalog (indexes 90 and up).</summary>
    private static readonly Dictionary<int, (string name, Action build)> scenes = new();

    static Benches()
    {
        Register(new BenchInfo("render", "draws 1000 lit boxes and a HUD for 600 frames without a frame cap", true, RenderBench));
        Register(new BenchInfo("step", "headless: cost of one engine frame and one physics step in the bench scene", false, StepBench));
        Register(new BenchInfo("city", "city scene with 20 traffic cars (--traffic N, --blocks B): a scripted lap, frame, physics and traffic cost", false, CityBench.Run));
        Register(new BenchInfo("scale", "the city lap at 20, 50, 100 and 200 traffic cars and at 9x9 and 18x18 blocks, in one run: a table", false, CityBench.Scale));
        Register(new BenchInfo("crash", "starts the game 500 times per signal in a save loop, stops it with SIGKILL or SIGTERM, checks the store each time", false, CrashBench.Run));
        Register(new BenchInfo("crash-worker", "the game side of the crash bench: a step saved every frame until it is stopped", false, CrashBench.Worker));
        Register(new BenchInfo("stunt", "stunt scene on its heaviest level, the simulated driver for 40 s, frame cost", false, StuntBench.Run));
        Register(new BenchInfo("missions", "missions mode with traffic for 10 min of game time, offers accepted, frame cost", false, MissionsBench.Run));
        Register(new BenchInfo("sound", "headless: a scripted drive (gears, handbrake slide, crash) mixed into out/drive.wav, revs and screech", false, SoundBench.Run));
        RegisterScene(BenchScene.Index, "Bench", BenchScene.Build);
        RegisterScene(SoundBench.SceneIndex, "SoundBench", SoundBench.BuildScene);
    }

    public static void Register(BenchInfo b) { lock (all) all[b.Name] = b; }
    public static void RegisterScene(int index, string name, Action build) { lock (scenes) scenes[index] = (name, build); }

    public static BenchInfo? Find(string name) { lock (all) return all.GetValueOrDefault(name); }
    public static IReadOnlyList<BenchInfo> All { get { lock (all) return all.Values.OrderBy(b => b.Name, StringComparer.Ordinal).ToList(); } }

    public static bool HasScene(int index) { lock (scenes) return scenes.ContainsKey(index); }

    /// <summary>Adds a bench scene to the running game's registry (once) and switches to it now.</summary>
    public static bool LoadScene(GameHost host, int index)
    {
        (string name, Action build) s;
        lock (scenes) if (!scenes.TryGetValue(index, out s)) return false;
        var reg = host.Runtime.Scenes.Registry;
        if (!reg.Has(index)) reg.Add(index, s.name, s.build);
        host.Runtime.Scenes.LoadSceneNow(index);
        return true;
    }

    /// <summary>Starts the city with traffic in the given mode, the driving hint already seen.</summary>
    public static void BootCity(GameHost host, int levelsMode)
    {
        host.Prefs.SetInt(Keys.traffic, 0);
        host.Prefs.SetInt(Keys.hint, 1);
        host.Prefs.SetInt(Keys.levelsMode, levelsMode);
        host.Prefs.SetInt(Keys.checkpoint, 0);
        host.Prefs.SetInt(Keys.stuntmode, 0);
        host.Runtime.Scenes.LoadSceneNow(Scenes.SceneCatalog.City);
    }

    public static double Median(List<double> v) => Percentile(v, 0.5);

    public static double Percentile(List<double> v, double q)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        double pos = q * (s.Count - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(s.Count - 1, lo + 1);
        return s[lo] + (s[hi] - s[lo]) * (pos - lo);
    }

    public static double PeakMemoryMb()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private static void RenderBench(BenchRun run)
    {
        LoadScene(run.Host, BenchScene.Index);
        for (int i = 0; i < 30 && !run.Cancelled(); i++) run.Frame(1f / 60f);
        var times = new List<double>(600);
        var draws = new List<double>(600);
        var sw = new Stopwatch();
        for (int i = 0; i < 600 && !run.Cancelled(); i++)
        {
            sw.Restart();
            run.Frame(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
            draws.Add(run.DrawCalls());
        }
        run.Report("frames", times.Count, "0");
        run.Report("frame_ms_median", Median(times));
        run.Report("frame_ms_p95", Percentile(times, 0.95));
        run.Report("draw_calls", Median(draws), "0");
        run.Report("peak_memory_mb", PeakMemoryMb(), "0");
    }

    private static void StepBench(BenchRun run)
    {
        LoadScene(run.Host, BenchScene.Index);
        var physics = run.Host.Runtime.Physics;
        for (int i = 0; i < 120; i++) run.Frame(1f / 60f);
        var frames = new List<double>(600);
        var steps = new List<double>(600);
        var sw = new Stopwatch();
        for (int i = 0; i < 600 && !run.Cancelled(); i++)
        {
            int before = physics.StepCount;
            sw.Restart();
            run.Frame(1f / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
            if (physics.StepCount != before) steps.Add(physics.LastStepMs);
        }
        run.Report("frame_ms_median", Median(frames), "0.000");
        run.Report("frame_ms_p95", Percentile(frames, 0.95), "0.000");
        run.Report("physics_step_ms_median", Median(steps), "0.000");
        run.Report("physics_step_ms_p95", Percentile(steps, 0.95), "0.000");
        run.Report("bodies", physics.BodyCount, "0");
        run.Report("static_bodies", physics.StaticCount, "0");
        run.Report("peak_memory_mb", PeakMemoryMb(), "0");
    }
}
