using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Skidvale.Game;
using Skidvale.Game.Bench;
using Skidvale.Game.Scripting;

namespace Skidvale.Desktop;

/// <summary>
/// Start-up and rest against bare Raylib: the game and a bare Raylib window drawing 1000 boxes are
/// started in turn as child processes; each reports the time from its process start to its first
/// presented picture, then its CPU use at rest at the 60 FPS cap (the game on its main menu).
/// </summary>
public static class IdleBench
{
    public const string Name = "idle";
    public const string Description = "time to the first picture and CPU at rest on the menu at the 60 FPS cap, against a bare Raylib window drawing 1000 boxes";
    // the child's role comes through the environment, so the game child starts exactly as a player's game does
    public const string ProbeVariable = "SKIDVALE_IDLE_PROBE";
    private const int Rounds = 3;
    private const double SettleSeconds = 2, MeasureSeconds = 5;

    /// <summary>The parent: runs the children by turns and prints the medians.</summary>
    public static int Run()
    {
        var figures = new Dictionary<string, List<double>>();
        bool failed = false;
        Console.WriteLine("bench: " + Name);
        for (int r = 0; r < Rounds; r++)
            foreach (var kind in new[] { "bare", "game" })
            {
                var got = Child(kind);
                if (got == null) { failed = true; continue; }
                foreach (var (k, v) in got)
                {
                    var key = kind + "_" + k;
                    if (!figures.TryGetValue(key, out var list)) figures[key] = list = new();
                    list.Add(v);
                }
            }
        foreach (var key in new[] { "bare_first_picture_ms", "game_first_picture_ms", "game_consent_ms", "game_menu_ms", "bare_idle_cpu_percent", "game_idle_cpu_percent" })
            if (figures.TryGetValue(key, out var list))
                Console.WriteLine($"{key}: {Benches.Median(list).ToString("0.0", CultureInfo.InvariantCulture)}");
        return failed ? 1 : 0;
    }

    private static Dictionary<string, double>? Child(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidvale-idle-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // run through the dotnet host the same way this process was
            var self = typeof(IdleBench).Assembly.Location;
            if (Path.GetFileNameWithoutExtension(psi.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir);
            psi.Environment[ProbeVariable] = kind;
            using var p = Process.Start(psi);
            if (p == null) { Console.Error.WriteLine($"idle bench: the {kind} child did not start"); return null; }
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { try { p.Kill(true); } catch { } Console.Error.WriteLine($"idle bench: the {kind} child did not finish"); return null; }
            var got = new Dictionary<string, double>();
            foreach (var line in output.Split('\n'))
            {
                int c = line.IndexOf(": ", StringComparison.Ordinal);
                if (c > 0 && double.TryParse(line[(c + 2)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) got[line[..c]] = v;
            }
            if (p.ExitCode != 0 || !got.ContainsKey("first_picture_ms") || !got.ContainsKey("idle_cpu_percent"))
            {
                Console.Error.WriteLine($"idle bench: the {kind} child failed (exit {p.ExitCode}): {err.Result.Trim()}");
                return null;
            }
            return got;
        }
        finally { try { Directory.Delete(dir, true); } catch { /* a log still open */ } }
    }

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>The bare child: a Raylib window drawing 1000 boxes at the 60 FPS cap.</summary>
    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        var cam = new Camera3D(new Vector3(30, 25, 30), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        double first = -1;
        var rest = new RestMeter();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < 1000; i++)
                Raylib.DrawCube(new Vector3(i % 32 - 16, 0, i / 32 - 16), 0.8f, 0.8f, 0.8f, Raylib_cs.Color.Blue);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            // the cap waits after the present: it is set once the first picture is out, as the game does
            if (first < 0) { first = SinceStart(); Raylib.SetTargetFPS(60); }
            if (rest.Done()) break;
        }
        Raylib.CloseWindow();
        Console.WriteLine($"first_picture_ms: {first.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"idle_cpu_percent: {rest.Percent.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>
    /// The game child, called after each frame of the player's game loop: notes the first picture,
    /// confirms the first-run consent to reach the main menu, then measures the menu at rest.
    /// True when it is done and the game should quit.
    /// </summary>
    public sealed class GameProbe(GameWindow window)
    {
        private double first = -1, consent, menu;
        private RestMeter? rest;

        public bool AfterFrame(GameHost host)
        {
            if (first < 0)
            {
                first = window.FirstPictureMs;
                var runner = new ScriptRunner(() => host, _ => window.Frame(host, Raylib.GetFrameTime()), output: TextWriter.Null);
                bool ok = runner.Run("until visible AdsPersonlize 20\n");
                consent = SinceStart();
                ok = ok && runner.Run("press Continue\nuntil visible MainMenuPanel 30\n");
                menu = SinceStart();
                if (!ok)
                {
                    Console.Error.WriteLine("idle bench: the main menu did not come: " + string.Join("; ", runner.FailLines));
                    return true;
                }
                rest = new RestMeter();
            }
            if (rest == null || !rest.Done()) return false;
            Console.WriteLine($"first_picture_ms: {first.ToString("0.0", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"consent_ms: {consent.ToString("0.0", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"menu_ms: {menu.ToString("0.0", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"idle_cpu_percent: {rest.Percent.ToString("0.0", CultureInfo.InvariantCulture)}");
            return true;
        }
    }

    /// <summary>CPU time of the whole process over a stretch of wall time, after a settling pause.</summary>
    private sealed class RestMeter
    {
        private readonly Stopwatch wall = Stopwatch.StartNew();
        private TimeSpan cpuAt;
        private double measureFrom = -1;
        public double Percent { get; private set; }

        public bool Done()
        {
            double t = wall.Elapsed.TotalSeconds;
            if (t < SettleSeconds) return false;
            using var self = Process.GetCurrentProcess();
            if (measureFrom < 0) { measureFrom = t; cpuAt = self.TotalProcessorTime; return false; }
            if (t - measureFrom < MeasureSeconds) return false;
            Percent = (self.TotalProcessorTime - cpuAt).TotalSeconds / (t - measureFrom) * 100;
            return true;
        }
    }
}
