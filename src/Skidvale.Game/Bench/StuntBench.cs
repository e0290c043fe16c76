/*
 * Finds the stunt level with the largest deck, sets the prefs and loads the scene, then runs
 * frames at a fixed step of 1/60 s. The first 180 frames go unrecorded, so start-up cost stays out
 * of the figures. After that, StuntDriver steers for up to 2400 frames while time, draw calls and
 * triangles are gathered for the report.
 */
using System.Diagnostics;
using Skidvale.Game.Scenes.Stunt;

namespace Skidvale.Game.Bench;

/// <summary>Boots the stunt scene on its heaviest level and lets the simulated driver run it for 40 s; frame cost.</summary>
public static class StuntBench
{
    public static void Run(BenchRun run)
    {
        var host = run.Host;
        int heaviest = Enumerable.Range(0, StuntLevels.Count).MaxBy(i => StuntTrackPlan.Layout(i).Deck.Count);
        var plan = StuntTrackPlan.Layout(heaviest);
        host.Prefs.SetInt(Keys.CurrentGTLevel, heaviest);
        host.Prefs.SetInt(Keys.stuntmode, 1);
        host.Prefs.SetInt(Keys.traffic, 1);
        host.Runtime.Scenes.LoadSceneNow(Scenes.SceneCatalog.Stunt);
        for (int i = 0; i < 60 * 3 && !run.Cancelled(); i++) run.Frame(1f / 60f);
        var driver = new StuntDriver(plan);
        var frames = new List<double>();
        var draws = new List<double>();
        var tris = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 60 * 40 && !run.Cancelled(); i++)
        {
            // Looked up anew for each frame because the car may not exist yet. Driving comes
            // before the stopwatch restarts, so the driver's own work is not counted in the frame
            // time.
            var car = canvas_handler.instance?.PlayerCar;
            if (car != null) driver.Drive(car);
            sw.Restart();
            run.Frame(1f / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
            draws.Add(run.DrawCalls());
            tris.Add(run.Triangles());
        }
        run.Report("level", (heaviest + 1).ToString());
        run.Report("deck_pieces", plan.Deck.Count.ToString());
        run.Report("track_m", plan.Length, "0");
        run.ReportFrames(frames, draws, tris);
        run.Report("track_progress", driver.Progress + "/" + plan.Path.Count);
        run.Report("peak_memory_mb", Benches.PeakMemoryMb(), "0");
    }
}
