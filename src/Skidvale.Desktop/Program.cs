/*
 * Turns the command line into one run of the game and an exit code. Options.Parse checks the
 * arguments by themselves; Main then answers requests that need no game, checks folder, scene and
 * display, and hands over to Play, RunScript or RunBench. To run the game, each of these takes the
 * data lock before it builds a GameHost, and disposes the host before ExitAfterSave reads whether
 * the last save failed. Stop signals only set stopRequested, which the loop in Play and the
 * Cancelled callbacks of scripts and benches read.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Skidvale.Game;
using Skidvale.Game.Bench;
using Skidvale.Game.Scripting;
using Skidvale.Game.Settings;

namespace Skidvale.Desktop;

/// <summary>
/// A null field means the option was not given, which the cross-checks at the end of Parse and the
/// branches in Main rely on. Scene has no such state: leaving it out is the same as --scene 0.
/// </summary>
public sealed class Options
{
    public bool Help, Version, Headless;
    public string? Script, Bench, DataDir, CheckImage;
    public int Scene;
    public int? Traffic, Blocks;
    public string? ServePromo;

    /// <summary>
    /// The ranges and scene numbers are written out by hand here, while Parse takes the block
    /// limits from CityLayout; a change there, or to the scenes, has to be repeated in this text
    /// and in the messages that list them.
    /// </summary>
    public const string Usage = """
        usage: skidvale [options]

          --help               show this help and exit
          --version            print the version and the game's folders and exit
          --scene N            start at scene N (0 splash, 1 menu, 2 city, 3 stunt levels)
          --data-dir DIR       keep data, settings, caches and logs under DIR
          --script FILE        play the scenario in FILE as the player, then exit
                               (non-zero when an expectation failed)
          --headless           with --script or --bench: no window, no sound
          --bench NAME         run a bench and print its figures (--bench list shows them)
          --traffic N          with --bench city: N traffic cars (1-500, 20 by default)
          --blocks B           with --bench city: a city B blocks across (9-24, 9 by default)
          --check-image FILE   exit 1 when the picture in FILE is one flat colour
          --serve-promo DIR    serve a sample promotion feed and banners from DIR on 127.0.0.1:8642

        exit codes: 0 done; 1 a script or bench check, or the last save, failed;
                    2 a wrong command line, an unusable or busy data folder, or no display
        """;

    /// <summary>Parses the command line; null with an error text when it is wrong.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it again as
            // an option. An argument starting with "--" is left alone: "--script --headless" gives
            // null here and so "--script needs a file". A single dash passes, so "--traffic -5"
            // reaches the range check and is refused there.
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = Value(); if (o.Script == null) { error = "--script needs a file"; return null; } break;
                case "--bench": o.Bench = Value(); if (o.Bench == null) { error = "--bench needs a name (try --bench list)"; return null; } break;
                case "--data-dir":
                    o.DataDir = Value();
                    // a blank folder would quietly mean the player's real one
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder (it was blank)"; return null; }
                    break;
                case "--check-image": o.CheckImage = Value(); if (o.CheckImage == null) { error = "--check-image needs a file"; return null; } break;
                case "--serve-promo": o.ServePromo = Value(); if (o.ServePromo == null) { error = "--serve-promo needs a folder"; return null; } break;
                case "--traffic":
                case "--blocks":
                    {
                        var v = Value();
                        // One case serves both options, so the limits follow the name in a. Both
                        // ends are allowed: 1 and 500 cars pass, 0 and 501 do not.
                        var (lo, hi) = a == "--traffic" ? (1, 500) : (Game.Scenes.City.CityLayout.NormalBlocks, Game.Scenes.City.CityLayout.MaxBlocks);
                        if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < lo || n > hi)
                        { error = $"{a} needs a number from {lo} to {hi}"; return null; }
                        if (a == "--traffic") o.Traffic = n; else o.Blocks = n;
                        break;
                    }
                case "--scene":
                    {
                        var v = Value();
                        // The number is parsed straight into the field, and only negative or
                        // unreadable ones are refused here. Whether the scene exists is asked in
                        // Main, because benches can have scene numbers of their own beside the
                        // catalogue's.
                        if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Scene) || o.Scene < 0)
                        { error = "--scene needs a build index (0-3)"; return null; }
                        break;
                    }
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Combinations are checked after the loop so that the order on the command line does not
        // matter: "--headless --script f" and "--script f --headless" both pass.
        if (o.Script != null && o.Bench != null) { error = "--script and --bench cannot be used together"; return null; }
        if (o.Headless && o.Script == null && o.Bench == null) { error = "--headless needs --script or --bench"; return null; }
        if ((o.Traffic != null || o.Blocks != null) && o.Bench == null) { error = "--traffic and --blocks go with --bench"; return null; }
        return o;
    }
}

public static class Program
{
    /// <summary>SIGTERM or SIGINT came: leave the loop the way closing the window does, saving on the way out.</summary>
    private static volatile bool stopRequested;
    /// <summary>
    /// Keeps the registrations reachable for the life of the process; one that was garbage
    /// collected would take its handler with it.
    /// </summary>
    private static readonly List<PosixSignalRegistration> signals = new();

    private static void CatchStopSignals()
    {
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(sig, c =>
                {
                    // a second one while the first is still being served ends the process the usual way
                    if (stopRequested) return;
                    // Cancel holds off the system's default ending of the process. The handler
                    // does not run on the game's thread, so it only sets the volatile flag and
                    // leaves the quitting, and the save, to the code that polls it.
                    c.Cancel = true;
                    stopRequested = true;
                }));
            }
            catch (PlatformNotSupportedException) { /* that OS has no such signal */ }
        }
    }

    /// <summary>
    /// The order of the steps matters: --help answers before the folder is looked at, --version
    /// comes after the override so that it describes the folder in effect, and the picture check
    /// and promotion server return before scene or display are asked for. Wrong requests give 2, an
    /// exception from a run gives 1.
    /// </summary>
    public static int Main(string[] args)
    {
        StartTimes.Mark("main");
        CatchStopSignals();
        // a child of the idle bench standing in for bare Raylib
        if (Environment.GetEnvironmentVariable(IdleBench.ProbeVariable) == "bare") return IdleBench.Bare();
        var o = Options.Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("skidvale: " + error);
            Console.Error.WriteLine("try 'skidvale --help'");
            return 2;
        }
        if (o.Help) { Console.WriteLine(Options.Usage); return 0; }
        // the folder named on the command line, or in the environment for a game that keeps it
        var envDir = Environment.GetEnvironmentVariable("SKIDVALE_DATA_DIR");
        // The environment's folder counts only for a plain game; a script or bench ignores it and
        // gets a scratch folder, so it cannot touch a player's data through a variable left set.
        // The second value names the source for the error message.
        var (named, by) = o.DataDir != null ? (o.DataDir, "--data-dir")
            : o.Script == null && o.Bench == null && !string.IsNullOrWhiteSpace(envDir) ? (envDir, "SKIDVALE_DATA_DIR") : (null, null);
        if (named != null && DataDirProblem(named) is { } why)
        {
            Console.Error.WriteLine($"skidvale: cannot use {by} {named}: {why}");
            return 2;
        }
        if (o.DataDir != null) AppPaths.Override(o.DataDir);
        // a fixed light for screenshots and benches: noon, evening or random
        if (Environment.GetEnvironmentVariable("SKIDVALE_TIME_OF_DAY") is { Length: > 0 } tod)
        {
            // Enum.TryParse also accepts numbers, so "1" could pass as a choice by its value; the
            // test of the first character turns it away. A refused value is only reported and the
            // start goes on.
            if (Enum.TryParse<TimeOfDayChoice>(tod, true, out var choice) && Enum.IsDefined(choice) && !char.IsDigit(tod[0]))
                RenderSettings.timeOfDayChoice = (GameSettings.TimeOfDayFixed = choice).Value;
            else Console.Error.WriteLine($"skidvale: SKIDVALE_TIME_OF_DAY '{tod}' is not noon, evening or random; the light is chosen at random");
        }
        if (o.Version)
        {
            Console.WriteLine("skidvale " + Application.version);
            Console.WriteLine(AppPaths.Describe());
            return 0;
        }
        if (o.CheckImage != null) return ImageCheck.Run(o.CheckImage);
        if (o.ServePromo != null) return Game.CrossPromo.PromoServer.Serve(o.ServePromo);
        if (!Game.Scenes.SceneCatalog.Build().Has(o.Scene) && !Benches.HasScene(o.Scene))
        {
            Console.Error.WriteLine($"skidvale: there is no scene {o.Scene} (0 splash, 1 menu, 2 city, 3 stunt levels)");
            return 2;
        }
        // The idle bench is run from here and is not among Benches.All, so it must be caught
        // before the lookup below. It needs a display even with --headless, since its children
        // open windows; this process opens none and so does not hold the checked connection.
        if (o.Bench == IdleBench.Name) return NoDisplay() is { } noWindow ? DisplayNeeded(noWindow) : IdleBench.Run();
        // An unknown bench name finds nothing and counts as not windowed, so RunBench can report
        // it on a machine without a display. A bench that needs the window is checked for one even
        // with --headless.
        bool windowed = o.Bench != null ? Benches.Find(o.Bench) is { } b && (b.NeedsWindow || !o.Headless) : !o.Headless;
        if (windowed && NoDisplay(hold: true) is { } none) return DisplayNeeded(none);
        try
        {
            if (o.Bench != null) return RunBench(o);
            if (o.Script != null) return RunScript(o);
            return Play(o);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("skidvale: " + e.Message);
            Log.Error("fatal: " + e);
            return 1;
        }
    }

    /// <summary>
    /// A bench's scene is not one the host can start at: the host starts at scene 0 and the bench
    /// scene is loaded over it.
    /// </summary>
    private static GameHost Boot(Options o, string? dataDir)
    {
        var host = new GameHost(dataDir, startScene: Benches.HasScene(o.Scene) ? 0 : o.Scene);
        if (Benches.HasScene(o.Scene)) Benches.LoadScene(host, o.Scene);
        return host;
    }

    private static int Play(Options o)
    {
        // Declared before the window, the lock is released after it, when the host is already
        // disposed; no other game can take the folder while the last save is being written.
        using var dataLock = TakeLock(AppPaths.Data, out int refused);
        if (dataLock == null) return refused;
        StartTimes.Mark("lock");
        JitAhead();
        using var window = new GameWindow();
        // the game's boot needs no window: it runs while the window and its GL context come up
        var booting = Task.Run(() => { var h = Boot(o, o.DataDir); StartTimes.Mark("boot"); return h; });
        try { window.Open(frameCap: true); }
        catch
        {
            // the progress the boot loaded is saved back as on any quit
            try { booting.GetAwaiter().GetResult().Dispose(); } catch (Exception e) { Log.Error("boot failed too: " + e.Message); }
            throw;
        }
        var host = booting.GetAwaiter().GetResult();
        try
        {
            window.Attach(host.Runtime);
            var probe = Environment.GetEnvironmentVariable(IdleBench.ProbeVariable) == "game" ? new IdleBench.GameProbe(window) : null;
            // Closing the window, quitting in the game and a stop signal all leave by this
            // condition, and so pass through the same Dispose as an exception does.
            while (!window.CloseRequested && !host.QuitRequested && !stopRequested)
            {
                window.Frame(host, Raylib_cs.Raylib.GetFrameTime());
                StartTimes.Once("first frame");
                if (probe != null && probe.AfterFrame(host)) break;
            }
        }
        finally { host.Dispose(); }
        return ExitAfterSave(host, 0);
    }

    /// <summary>
    /// The runtime notes which methods a start compiles and, from the next start on, compiles them
    /// ahead on spare cores while the window opens (the note is kept with the caches).
    /// </summary>
    private static void JitAhead()
    {
        try
        {
            // The folder has to exist before it is made the profile root, and the root has to be
            // set before the profile starts. Without a usable cache folder the game still starts,
            // only without the profile.
            Directory.CreateDirectory(AppPaths.Cache);
            System.Runtime.ProfileOptimization.SetProfileRoot(AppPaths.Cache);
            System.Runtime.ProfileOptimization.StartProfile("startup.jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Info("no start-up profile: " + e.Message); }
    }

    private static int DisplayNeeded(string why)
    {
        Console.Error.WriteLine($"skidvale: a display is needed to open the window ({why}); use --headless with --script or --bench to run without one");
        return 2;
    }

    /// <summary>A quit whose last save failed is not a clean quit.</summary>
    private static int ExitAfterSave(GameHost host, int code)
    {
        if (!host.FinalSaveFailed) return code;
        Console.Error.WriteLine("skidvale: the last progress could not be saved (see the log)");
        return code == 0 ? 1 : code;
    }

    /// <summary>
    /// Null means refused, with the exit code to return in exitCode; it happens only when the
    /// folder is busy. Any other failure gives DataLock.None, so callers go on as if they held a
    /// lock and dispose it the same way.
    /// </summary>
    private static DataLock? TakeLock(string dataFolder, out int exitCode)
    {
        exitCode = 0;
        var l = DataLock.TryTake(dataFolder, out var why, out bool busy);
        if (l != null) return l;
        if (!busy)
        {
            // a folder that cannot even hold the lock cannot hold progress: the game says so and plays on
            Log.Warn("no lock on the data folder: " + why);
            return DataLock.None;
        }
        Console.Error.WriteLine("skidvale: " + why);
        exitCode = 2;
        return null;
    }

    /// <summary>Why DIR cannot hold the game's folders (null when it can): not a folder, cannot be made or written.</summary>
    public static string? DataDirProblem(string dir)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            if (File.Exists(full)) return "it is a file, not a folder";
            // The folder is made if missing and stays. Making one that already exists succeeds
            // even when it is read-only, so only the trial write below shows that files can be
            // kept in it.
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, ".write-check-" + Guid.NewGuid().ToString("N")[..8]);
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) { return e.Message; }
    }

    /// <summary>
    /// The library is looked up at the first call, not at start-up, so a system without it meets
    /// the exception inside NoDisplay, where it is turned into a message.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    // the display connection that answered the check, held until the game's own window is up: a
    // display with no other client (a fresh Xvfb) resets itself when its last client leaves, and the
    // window would wait for that
    private static IntPtr heldDisplay;

    /// <summary>Closes the connection the display check held open (once the window has its own).</summary>
    public static void ReleaseDisplayCheck()
    {
        // The zero test and the reset make repeated calls harmless; closing the same connection
        // twice would hand Xlib a freed pointer.
        if (heldDisplay == IntPtr.Zero) return;
        XCloseDisplay(heldDisplay);
        heldDisplay = IntPtr.Zero;
    }

    /// <summary>On Linux a window needs an X or Wayland display; without one the window library crashes.</summary>
    public static string? NoDisplay(bool hold = false)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // A Wayland display is taken at its word and wins over DISPLAY; only an X display is tried
        // by connecting.
        if (!string.IsNullOrWhiteSpace(wayland)) return null;
        if (string.IsNullOrWhiteSpace(x)) return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        // the window library crashes rather than fail when the display does not answer: ask first
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"no X server answers on DISPLAY={x}";
            // At most one connection is held: if an earlier check already keeps one, the new one
            // is closed at once.
            if (hold && heldDisplay == IntPtr.Zero) heldDisplay = d;
            else XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "the X11 library (libX11) is missing"; }
        return null;
    }

    /// <summary>Scripts and benches get a fresh data folder unless --data-dir names one.</summary>
    private static string ScratchDir(Options o, out bool own)
    {
        // own tells the caller that the folder was made for this run and is to be deleted at the
        // end; a folder the user named is left in place.
        own = o.DataDir == null;
        if (!own) return o.DataDir!;
        var d = Path.Combine(Path.GetTempPath(), "skidvale-run-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(d);
        return d;
    }

    private static int RunScript(Options o)
    {
        var dir = ScratchDir(o, out bool own);
        GameWindow? window = null;
        GameHost? host = null;
        bool saveFailed = false;
        var dataLock = TakeLock(Path.Combine(dir, "data"), out int refused);
        if (dataLock == null) return refused;
        try
        {
            if (!o.Headless)
            {
                window = new GameWindow { LiveInput = false };
                window.Open(frameCap: true);
            }
            host = Boot(o, dir);
            window?.Attach(host.Runtime);
            var w = window;
            // The callbacks read the variable host at each call rather than a copy, so after a
            // relaunch the runner works on the new host. The window stays the same throughout and
            // is only attached again.
            var runner = new ScriptRunner(
                () => host!,
                dt => { if (w != null) w.Frame(host!, dt); else host!.Frame(dt); },
                relaunch: () =>
                {
                    // The old host is disposed first, so its progress is on disk before a new host
                    // reads the same folder. Its save result is gathered in saveFailed, since
                    // ExitAfterSave sees only the last host. A relaunch starts at scene 0 whatever
                    // --scene said.
                    host!.Dispose();
                    saveFailed |= host.FinalSaveFailed;
                    host = new GameHost(dir, startScene: 0);
                    w?.Attach(host.Runtime);
                },
                screenshot: w == null ? null : file => w.Screenshot(host!, file));
            runner.Cancelled = () => stopRequested || (w?.CloseRequested ?? false);
            Console.WriteLine($"script {o.Script}{(o.Headless ? " (headless)" : "")}");
            runner.RunFile(o.Script!);
            Console.WriteLine($"script done: {runner.Commands} commands, {runner.Failures} failed{(runner.Stopped ? ", stopped early" : "")}");
            // The save result is read after this Dispose. The finally block disposes the same host
            // again, so GameHost.Dispose has to bear a second call.
            host.Dispose();
            return ExitAfterSave(host, runner.Failures == 0 && !runner.Stopped && !saveFailed ? 0 : 1);
        }
        finally
        {
            // Host, window, lock, folder: the host saves while the lock is held, and the scratch
            // folder goes last, when its users have let go.
            host?.Dispose();
            window?.Dispose();
            dataLock.Dispose();
            if (own) try { Directory.Delete(dir, true); } catch { /* a log file still open elsewhere */ }
        }
    }

    private static int RunBench(Options o)
    {
        // The list is printed before a folder, lock or window exists, so it works while a game is
        // running.
        if (o.Bench == "list")
        {
            foreach (var b in Benches.All) Console.WriteLine($"{b.Name,-10} {b.Description}");
            Console.WriteLine($"{IdleBench.Name,-10} {IdleBench.Description}");
            return 0;
        }
        var bench = Benches.Find(o.Bench!);
        if (bench == null)
        {
            Console.Error.WriteLine($"skidvale: no bench named '{o.Bench}'; there are: {string.Join(", ", Benches.All.Select(b => b.Name))}");
            return 2;
        }
        if (bench.NeedsWindow && o.Headless)
        {
            Console.Error.WriteLine($"skidvale: the '{bench.Name}' bench draws, so it needs the window");
            return 2;
        }
        var dir = ScratchDir(o, out bool own);
        Log.Console = false;
        var dataLock = TakeLock(Path.Combine(dir, "data"), out int refused);
        if (dataLock == null) return refused;
        GameWindow? window = null;
        GameHost? host = null;
        try
        {
            // benches that can draw do so unless --headless is given
            if (bench.NeedsWindow || !o.Headless)
            {
                window = new GameWindow { LiveInput = false };
                // A capped frame waits out the rest of its slot, so the bench window opens without
                // the cap that Play and RunScript ask for.
                window.Open(frameCap: false);
            }
            host = new GameHost(dir, startScene: 0);
            window?.Attach(host.Runtime);
            var w = window;
            var h = host;
            // Without a window the frames go straight to the host and the draw counters read 0;
            // Windowed lets a bench tell that from a scene that drew nothing.
            var run = new BenchRun
            {
                Host = h,
                Windowed = w != null,
                Traffic = o.Traffic,
                Blocks = o.Blocks,
                Frame = dt => { if (w != null) w.Frame(h, dt); else h.Frame(dt); },
                DrawCalls = () => w?.DrawCalls ?? 0,
                Triangles = () => w?.Triangles ?? 0,
                Phases = () => w?.Phases ?? default,
                Cancelled = () => stopRequested || (w?.CloseRequested ?? false),
            };
            Console.WriteLine($"bench: {bench.Name}");
            bench.Run(run);
            foreach (var line in run.Lines) Console.WriteLine(line);
            foreach (var (name, value) in run.Figures) Console.WriteLine($"{name}: {value}");
            // As in RunScript, the host is disposed before its save result is read: a bench that
            // passed still gives 1 when the last save failed.
            h.Dispose();
            return ExitAfterSave(h, run.Failed ? 1 : 0);
        }
        finally
        {
            host?.Dispose();
            window?.Dispose();
            dataLock.Dispose();
            if (own) try { Directory.Delete(dir, true); } catch { }
        }
    }
}
