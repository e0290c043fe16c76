using System.Diagnostics;
using System.Numerics;
using Skidvale.Engine;
using Skidvale.Game.Gameplay;
using Skidvale.Kits.Traffic;
using Skidvale.Kits.Vehicle;
using Skidvale.Game.Scenes.City;

namespace Skidvale.Game.Bench;

/// <summary>
/// Boots the city in traffic mode and drives a scripted lap round two blocks among 20 traffic
/// cars; reports frame and physics step costs (median, p95) and the city's build figures.
/// </summary>
public static class CityBench
{
    public static void Run(BenchRun run)
    {
        var host = run.Host;
        Benches.BootCity(host, levelsMode: 0);
        // the controller makes the car at 3 s and fills traffic at 5 s
        for (int i = 0; i < 60 * 6 && !run.Cancelled(); i++) run.Frame(1f / 60f);
        var traffic = TrafficSystem.Instance;
        var car = canvas_handler.instance?.Player;
        if (traffic != null)
        {
            if (traffic.activeMap < 0) traffic.SetActiveMap(0);
            if (car != null) traffic.Watch(car.transform);
            for (int k = 0; k < 80 && traffic.TotalCount < 20; k++) traffic.SpawnRandomVehicle();
        }
        var ctl = car?.GetComponent<CarController>() ?? car?.GetComponentInChildren<CarController>();
        var lap = new[] { CityLayout.Intersection(4, 5), CityLayout.Intersection(6, 5), CityLayout.Intersection(6, 3), CityLayout.Intersection(4, 3) };
        int next = 0, corners = 0;
        var physics = host.Runtime.Physics;
        var frames = new List<double>();
        var draws = new List<double>();
        var tris = new List<double>();
        var worldMs = new List<double>();
        var uiMs = new List<double>();
        var presentMs = new List<double>();
        var steps = new List<double>();
        var trafficMs = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 60 * 60 && !run.Cancelled(); i++)
        {
            if (ctl != null && car != null && !car.IsDestroyed)
            {
                var t = car.transform;
                var to = lap[next] - t.position; to.Y = 0;
                float dist = to.Length();
                if (dist < 7f) { next = (next + 1) % lap.Length; corners++; }
                var local = t.InverseTransformDirection(to);
                float steer = Math.Clamp(MathF.Atan2(local.X, local.Z) / 0.5f, -1, 1);
                float kmh = ctl.speed;
                // slow for the corner so the turn fits inside the junction
                float want = dist < 35f ? 24f : 50f;
                ctl.SetInput(kmh < want ? 1f : 0f, kmh > want + 8f ? 0.6f : 0f, steer, false);
            }
            int before = physics.StepCount;
            sw.Restart();
            run.Frame(1f / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
            draws.Add(run.DrawCalls());
            tris.Add(run.Triangles());
            var ph = run.Phases();
            worldMs.Add(ph.world); uiMs.Add(ph.ui); presentMs.Add(ph.present);
            if (physics.StepCount != before) steps.Add(physics.LastStepMs);
            if (traffic != null) trafficMs.Add(traffic.LastUpdateMs);
        }
        var stats = CityWorld.LastStats;
        run.ReportFrames(frames, draws, tris);
        if (run.Windowed)
        {
            run.Report("world_send_ms_median", Benches.Median(worldMs), "0.00");
            run.Report("ui_send_ms_median", Benches.Median(uiMs), "0.00");
            run.Report("present_ms_median", Benches.Median(presentMs), "0.00");
        }
        run.Report("physics_step_ms_median", Benches.Median(steps), "0.000");
        run.Report("physics_step_ms_p95", Benches.Percentile(steps, 0.95), "0.000");
        run.Report("traffic_update_ms_median", Benches.Median(trafficMs), "0.000");
        run.Report("traffic_cars", traffic?.TotalCount ?? 0, "0");
        run.Report("lap_corners_passed", corners, "0");
        run.Report("static_bodies", physics.StaticCount, "0");
        if (stats != null)
        {
            run.Report("city_build_ms", stats.BuildMs, "0.0");
            run.Report("city_vertices", stats.TotalVertices, "0");
        }
        run.Report("peak_memory_mb", Benches.PeakMemoryMb(), "0");
    }
}
