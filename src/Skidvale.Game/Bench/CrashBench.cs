using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skidvale.Game.Bench;

/// <summary>
/// Starts the game again and again on one data folder in a save-heavy loop and stops it hard
/// (SIGKILL) or politely (SIGTERM) at random moments; after each stop the store must read back
/// clean, holding the last saved step or the one in flight (SIGKILL) or the very last one (SIGTERM).
/// </summary>
public static class CrashBench
{
    private const string StepKey = "crash.step", KmKey = "crash.km", NoteKey = "crash.note";
    /// <summary>Set by the bench for the game it starts: save every this many steps (1 = every frame).</summary>
    private const string SaveEveryVar = "SKIDVALE_CRASH_SAVE_EVERY";
    /// <summary>Runs of each kind; SKIDVALE_CRASH_RUNS overrides it for a quick look.</summary>
    public const int DefaultRuns = 500;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
    private const int SIGTERM = 15;

    /// <summary>The game side: every frame one step more of coins, distance and a note, saved as it goes.</summary>
    public static void Worker(BenchRun run)
    {
        var p = run.Host.Prefs;
        int every = int.TryParse(Environment.GetEnvironmentVariable(SaveEveryVar), out var e) && e > 0 ? e : 1;
        Benches.BootCity(run.Host, levelsMode: 1);
        int step = p.GetInt(StepKey);
        var sw = new Stopwatch();
        Console.WriteLine($"ready {step}");
        while (!run.Cancelled())
        {
            step++;
            p.SetInt(StepKey, step);
            Wallet.Add(1);
            p.SetFloat(KmKey, step * 0.25f);
            p.SetString(NoteKey, "step " + step.ToString(CultureInfo.InvariantCulture));
            Console.WriteLine($"step {step}");
            run.Frame(1f / 60f);
            if (step % every != 0) continue;
            sw.Restart();
            bool ok = p.Save();
            Console.WriteLine($"{(ok ? "saved" : "unsaved")} {step} {sw.Elapsed.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture)}");
        }
        // the final save follows when the host quits
        Console.WriteLine($"final {step}");
    }

    private sealed class Seen
    {
        public int Ready = -1, Step = -1, Saved = -1, Final = -1;
        public readonly List<double> SaveMs = new();
        public readonly ManualResetEventSlim IsReady = new();
    }

    public static void Run(BenchRun run)
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("SKIDVALE_CRASH_RUNS"), out var r) && r > 0 ? r : DefaultRuns;
        bool canTerm = !OperatingSystem.IsWindows();
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var root = Path.Combine(Path.GetTempPath(), "skidvale-crash-" + Guid.NewGuid().ToString("N")[..8]);
        var failures = new List<string>();
        var saveMs = new List<double>();
        int killDone = 0, termDone = 0;
        try
        {
            foreach (var (signal, count) in new[] { ("SIGKILL", runs), ("SIGTERM", canTerm ? runs : 0) })
            {
                Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
                {
                    var dir = Path.Combine(root, signal + "-" + lane);
                    var rng = new Random(lane * 7919 + signal.Length);
                    int mine = count / lanes + (lane < count % lanes ? 1 : 0);
                    // the step the store held after the last check
                    int stored = 0;
                    for (int i = 0; i < mine && !run.Cancelled(); i++)
                    {
                        var problem = signal == "SIGKILL" ? KillOnce(dir, rng, saveMs, ref stored) : TermOnce(dir, rng, saveMs, ref stored);
                        lock (failures)
                        {
                            if (signal == "SIGKILL") killDone++; else termDone++;
                            if (problem != null) failures.Add($"{signal} run in {Path.GetFileName(dir)}: {problem}");
                        }
                    }
                });
            }
        }
        finally { try { Directory.Delete(root, true); } catch { /* a worker may still hold a file */ } }

        foreach (var f in failures.Take(20)) Console.WriteLine("FAIL " + f);
        run.Report("sigkill_runs", killDone, "0");
        run.Report("sigkill_failures", failures.Count(f => f.StartsWith("SIGKILL", StringComparison.Ordinal)), "0");
        run.Report("sigterm_runs", termDone, "0");
        run.Report("sigterm_failures", failures.Count(f => f.StartsWith("SIGTERM", StringComparison.Ordinal)), "0");
        lock (saveMs)
        {
            run.Report("save_ms_median", Benches.Median(saveMs), "0.000");
            run.Report("save_ms_p95", Benches.Percentile(saveMs, 0.95), "0.000");
        }
        run.Failed = failures.Count > 0;
    }

    /// <summary>A hard stop at a random moment, now and then even before the game is up.</summary>
    private static string? KillOnce(string dir, Random rng, List<double> saveMs, ref int stored)
    {
        var (proc, seen) = Start(dir, saveEvery: 1);
        using (proc)
        {
            if (rng.Next(5) == 0) Thread.Sleep(rng.Next(0, 400));
            else
            {
                if (!seen.IsReady.Wait(TimeSpan.FromSeconds(30))) return Abandon(proc, "the game did not start: " + Exited(proc));
                Thread.Sleep(rng.Next(0, 150));
            }
            try { proc.Kill(); } catch (InvalidOperationException) { /* it had already ended */ }
            proc.WaitForExit();
            if (proc.ExitCode == 2) return "the game refused the folder (lock left behind?)";
            lock (saveMs) saveMs.AddRange(seen.SaveMs);
            // what was on disk before this run, or what it saved since; else the step being saved
            int saved = Math.Max(stored, seen.Saved), inFlight = Math.Max(saved, seen.Step);
            return CheckStore(dir, s => s == saved || s == inFlight, $"last saved {saved}, in flight {inFlight}", ref stored);
        }
    }

    /// <summary>A polite stop: the game saves everything it had, however long ago its last save was.</summary>
    private static string? TermOnce(string dir, Random rng, List<double> saveMs, ref int stored)
    {
        // saves only every 25th step, so the quit itself has to write the rest
        var (proc, seen) = Start(dir, saveEvery: 25);
        using (proc)
        {
            if (!seen.IsReady.Wait(TimeSpan.FromSeconds(30))) return Abandon(proc, "the game did not start: " + Exited(proc));
            Thread.Sleep(rng.Next(0, 300));
            if (SendSignal(proc.Id, SIGTERM) != 0) return Abandon(proc, "kill(SIGTERM) failed");
            if (!proc.WaitForExit(20000)) return Abandon(proc, "the game did not quit within 20 s of SIGTERM");
            proc.WaitForExit();
            lock (saveMs) saveMs.AddRange(seen.SaveMs);
            if (proc.ExitCode != 0) return $"exit code {proc.ExitCode}";
            if (seen.Final < 0) return "the game did not say where it stopped";
            int final = seen.Final, last = seen.Step;
            return CheckStore(dir, s => s == final && final >= last, $"final {final}, last step shown {last}", ref stored);
        }
    }

    private static string Abandon(Process p, string why)
    {
        try { p.Kill(); p.WaitForExit(); } catch (InvalidOperationException) { }
        return why;
    }

    private static string Exited(Process p) => p.HasExited ? "exit code " + p.ExitCode : "still running";

    /// <summary>The store reads back without a dropped line and every value belongs to one step that passes the test.</summary>
    private static string? CheckStore(string dir, Func<int, bool> stepOk, string expected, ref int stored)
    {
        var file = Path.Combine(dir, "data", "prefs.txt");
        if (!File.Exists(file)) return stepOk(0) ? null : "no store at all; " + expected;
        var s = new PreferenceStore(file);
        if (s.LoadProblems.Count > 0) return "store damaged: " + string.Join("; ", s.LoadProblems);
        int step = s.GetInt(StepKey);
        if (!stepOk(step)) return $"stored step {step}; {expected}";
        stored = step;
        if (s.GetInt(Keys.DriftCount) != step) return $"coins {s.GetInt(Keys.DriftCount)} do not match step {step}";
        if (s.GetFloat(KmKey) != step * 0.25f) return $"km {s.GetFloat(KmKey)} do not match step {step}";
        if (s.GetString(NoteKey) != "step " + step) return $"note '{s.GetString(NoteKey)}' does not match step {step}";
        return null;
    }

    private static (Process, Seen) Start(string dir, int saveEvery)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // under "dotnet Skidvale.Desktop.dll" the game is the entry assembly, not the process
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { "--bench", "crash-worker", "--headless", "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment[SaveEveryVar] = saveEvery.ToString(CultureInfo.InvariantCulture);
        var seen = new Seen();
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Parse(seen, e.Data);
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, seen);
    }

    private static void Parse(Seen seen, string? line)
    {
        if (line == null) return;
        var w = line.Split(' ');
        if (w.Length < 2 || !int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        lock (seen)
        {
            switch (w[0])
            {
                case "ready": seen.Ready = n; seen.Step = n; seen.IsReady.Set(); break;
                case "step": seen.Step = n; break;
                case "saved":
                    seen.Saved = n;
                    if (w.Length > 2 && double.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) seen.SaveMs.Add(ms);
                    break;
                case "final": seen.Final = n; break;
            }
        }
    }
}
