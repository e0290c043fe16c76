/*
 * Run and Scale both rest on Drive, which boots a city, lets six seconds of game time pass, sets
 * the traffic count and then steers the player's car round four junctions while it fills a Lap
 * with samples. Run turns one lap into a report; Scale drives a short lap it throws away, then
 * five that it compares. The city size goes in through the static CityWorld.BlocksOverride, and
 * the build figures, traffic system and car are read back from statics after the boot, so the
 * order of steps in Drive matters. Cancelling ends the loops early.
 */
using System.Diagnostics;

namespace Skidvale.Game.Bench;

/// <summary>
/// Boots the city in traffic mode and drives a scripted lap round two blocks among the traffic
/// (20 cars on a 9×9 city unless asked otherwise); reports frame, physics step and traffic costs
/// (median, p95) and the city's build figures. The scale bench runs the lap over a curve of
/// traffic and city sizes in one process and prints them side by side.
/// </summary>
public static class CityBench
{
    public const int DefaultTraffic = 20;

    /// <summary>What one lap measured.</summary>
    public sealed class Lap
    {
        /// <summary>
        /// These hold what was asked for; Cars below holds the traffic really there when the lap
        /// ended, which can be less.
        /// </summary>
        public int Traffic, Blocks;
        /// <summary>
        /// Frame, draw, triangle and phase lists get one entry per frame. Steps grows only in
        /// frames where physics stepped, and the last three only when there is a traffic system, so
        /// the same index in two lists need not mean the same frame.
        /// </summary>
        public readonly List<double> Frames = new(), Draws = new(), Tris = new(), World = new(), Ui = new(), Present = new(), Steps = new(), TrafficMs = new(), Near = new(), FarVerts = new();
        public int Corners, Cars, StaticBodies;
        public CityStats? Stats;
    }

    public static void Run(BenchRun run)
    {
        // 60 * 60 frames of 1/60 s make a lap of 60 s of game time.
        var lap = Drive(run, run.Traffic ?? DefaultTraffic, run.Blocks ?? CityLayout.NormalBlocks, 60 * 60);
        run.ReportFrames(lap.Frames, lap.Draws, lap.Tris);
        if (run.Windowed)
        {
            run.Report("world_send_ms_median", Benches.Median(lap.World), "0.00");
            run.Report("ui_send_ms_median", Benches.Median(lap.Ui), "0.00");
            run.Report("present_ms_median", Benches.Median(lap.Present), "0.00");
        }
        run.Report("physics_step_ms_median", Benches.Median(lap.Steps), "0.000");
        run.Report("physics_step_ms_p95", Benches.Percentile(lap.Steps, 0.95), "0.000");
        run.Report("traffic_update_ms_median", Benches.Median(lap.TrafficMs), "0.000");
        run.Report("traffic_update_ms_p95", Benches.Percentile(lap.TrafficMs, 0.95), "0.000");
        run.Report("traffic_cars", lap.Cars, "0");
        run.Report("traffic_with_body_median", Benches.Median(lap.Near), "0");
        if (run.Windowed) run.Report("far_traffic_vertices_median", Benches.Median(lap.FarVerts), "0");
        run.Report("city_blocks", lap.Blocks, "0");
        run.Report("lap_corners_passed", lap.Corners, "0");
        run.Report("static_bodies", lap.StaticBodies, "0");
        // Without build figures these lines are left out of the report rather than printed as
        // zero.
        if (lap.Stats is { } stats)
        {
            run.Report("city_build_ms", stats.BuildMs, "0.0");
            run.Report("city_vertices", stats.TotalVertices, "0");
        }
        run.Report("peak_memory_mb", Benches.PeakMemoryMb(), "0");
    }

    /// <summary>
    /// A cancel seen between laps returns before anything is reported, because the table and ratios
    /// below need all five laps.
    /// </summary>
    public static void Scale(BenchRun run)
    {
        var laps = new List<Lap>();
        // a lap first that nobody counts: the code is compiled and the caches warm before the curve
        Drive(run, DefaultTraffic, CityLayout.NormalBlocks, 60 * 5);
        // The order counts: the laps are picked by index further down.
        foreach (int n in new[] { 20, 50, 100, 200 })
        {
            if (run.Cancelled()) return;
            laps.Add(Drive(run, n, CityLayout.NormalBlocks, 60 * 30));
        }
        if (run.Cancelled()) return;
        laps.Add(Drive(run, DefaultTraffic, CityLayout.BigBlocks, 60 * 30));
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(9);
        run.Lines.Add("traffic  blocks  frame_med  frame_p95  physics_med  physics_p95  traffic_med  bodies  build_ms  corners");
        foreach (var l in laps)
            run.Lines.Add($"{l.Traffic,7}  {l.Blocks,2}x{l.Blocks,-2}  {F(Benches.Median(l.Frames))}  {F(Benches.Percentile(l.Frames, 0.95))}" +
                $"    {F(Benches.Median(l.Steps))}    {F(Benches.Percentile(l.Steps, 0.95))}    {F(Benches.Median(l.TrafficMs))}  {Benches.Median(l.Near),6:0}  {l.Stats?.BuildMs ?? 0,8:0.0}  {l.Corners,7}");
        // Index 0 is the lap with 20 cars, 3 the one with 200 and 4 the big city. A count added to
        // or moved in the curve above shifts these.
        Lap t20 = laps[0], t200 = laps[3], big = laps[4];
        foreach (var l in laps)
        {
            string key = $"traffic{l.Traffic}_blocks{l.Blocks}";
            run.Report(key + "_frame_ms_median", Benches.Median(l.Frames), "0.000");
            run.Report(key + "_frame_ms_p95", Benches.Percentile(l.Frames, 0.95), "0.000");
            run.Report(key + "_physics_step_ms_median", Benches.Median(l.Steps), "0.000");
            run.Report(key + "_traffic_update_ms_median", Benches.Median(l.TrafficMs), "0.000");
        }
        // The floor of 1e-6 keeps an empty or zero median from dividing by zero. Medians of 4 ms
        // at 20 cars and 6 ms at 200 give 1.50.
        run.Report("frame_ratio_traffic_200_to_20", Benches.Median(t200.Frames) / Math.Max(1e-6, Benches.Median(t20.Frames)), "0.00");
        run.Report("frame_ratio_blocks_18_to_9", Benches.Median(big.Frames) / Math.Max(1e-6, Benches.Median(t20.Frames)), "0.00");
        run.Report("physics_step_ms_median_at_200", Benches.Median(t200.Steps), "0.000");
        run.Report("city_build_ms_18x18", big.Stats?.BuildMs ?? 0, "0.0");
        run.Report("peak_memory_mb", Benches.PeakMemoryMb(), "0");
    }

    /// <summary>A traffic car in the lane within braking reach ahead of the car.</summary>
    private static bool TrafficAhead(TrafficSystem traffic, Transform car, List<TrafficVehicle> near)
    {
        // The caller hands in the same list each frame, so the last frame's finds have to go
        // first.
        near.Clear();
        var fwd = car.forward; fwd.Y = 0;
        // A car standing on its nose or tail has no level heading, and normalizing a zero vector
        // would give NaN; it counts as not blocked.
        if (fwd.LengthSquared() < 1e-6f) return false;
        fwd = Vector3.Normalize(fwd);
        // This only gathers candidates around a point 9 units ahead; the test in the loop decides.
        traffic.CarsNear(car.position + fwd * 9f, 10f, near);
        foreach (var v in near)
        {
            var rel = v.Position - car.position; rel.Y = 0;
            float along = Vector3.Dot(rel, fwd);
            // The second vector is the heading turned a quarter in the plane, so its dot product
            // is the sideways offset. Heading (0, 0, 1), a vehicle at (2, 0, 10) is 10 ahead and 2
            // aside and blocks; at (3, 0, 10) it does not.
            if (along > 0 && along < 16f && MathF.Abs(Vector3.Dot(rel, new Vector3(fwd.Z, 0, -fwd.X))) < 2.2f) return true;
        }
        return false;
    }

    /// <summary>Builds the city at that size, fills the traffic to that count and drives the lap for that many frames.</summary>
    public static Lap Drive(BenchRun run, int trafficCars, int blocks, int frameCount)
    {
        var host = run.Host;
        var lap = new Lap { Traffic = trafficCars, Blocks = blocks };
        CityWorld.BlocksOverride = blocks;
        // The override is cleared even when the boot throws, or a later boot in this process would
        // take over this lap's size.
        try { Benches.BootCity(host, levelsMode: 0); }
        finally { CityWorld.BlocksOverride = null; }
        lap.Stats = CityWorld.LastStats;
        // the controller makes the car at 3 s and fills traffic at 5 s
        for (int i = 0; i < 60 * 6 && !run.Cancelled(); i++) run.Frame(1f / 60f);
        // Looked up only after the warm-up, during which the car and the traffic come into being.
        // Either may still be null; the lap is then measured without it.
        var traffic = TrafficSystem.Instance;
        var car = canvas_handler.instance?.Player;
        if (traffic != null)
        {
            if (traffic.activeMap < 0) traffic.SetActiveMap(0);
            if (car != null) traffic.Watch(car.transform);
            // A surplus is not trimmed: with 50 cars there and 20 wanted, all go and the loop
            // below spawns 20 afresh.
            if (traffic.TotalCount > trafficCars) traffic.RemoveAll();
            // A spawn may leave the count as it was, so there are four tries per wanted car, at
            // most 80 for 20. After that the lap runs with what there is.
            for (int k = 0; k < trafficCars * 4 && traffic.TotalCount < trafficCars; k++) traffic.SpawnRandomVehicle();
        }
        var ctl = car?.GetComponent<CarController>() ?? car?.GetComponentInChildren<CarController>();
        var ahead = new List<TrafficVehicle>();
        // Neighbouring entries differ in one index only, so each leg runs along one axis of the
        // grid. The same indices serve every city size, which keeps the laps comparable.
        var corners = new[] { CityLayout.Intersection(4, 5), CityLayout.Intersection(6, 5), CityLayout.Intersection(6, 3), CityLayout.Intersection(4, 3) };
        int next = 0;
        var physics = host.Runtime.Physics;
        var sw = new Stopwatch();
        for (int i = 0; i < frameCount && !run.Cancelled(); i++)
        {
            if (ctl != null && car != null && !car.IsDestroyed)
            {
                var t = car.transform;
                var to = corners[next] - t.position; to.Y = 0;
                float dist = to.Length();
                // The index wraps from 3 to 0. This frame still steers by the old corner's offset;
                // the new one counts from the next frame.
                if (dist < 7f) { next = (next + 1) % corners.Length; lap.Corners++; }
                var local = t.InverseTransformDirection(to);
                // The angle to the corner in the car's own frame, with full lock from half a
                // radian on: 0.25 rad to the right gives 0.5.
                float steer = Math.Clamp(MathF.Atan2(local.X, local.Z) / 0.5f, -1, 1);
                float kmh = ctl.speed;
                // slow for the corner so the turn fits inside the junction
                float want = dist < 35f ? 24f : 50f;
                // the lap's driver waits behind traffic rather than pushing into it, so every run drives the lap
                bool blocked = traffic != null && TrafficAhead(traffic, t, ahead);
                // Throttle below the wanted speed, brake only from 8 km/h above it, coast in
                // between. With 24 wanted, 20 accelerates, 30 rolls and 33 brakes at 0.6; a
                // blocked car brakes fully.
                ctl.SetInput(!blocked && kmh < want ? 1f : 0f, blocked ? 1f : kmh > want + 8f ? 0.6f : 0f, steer, false);
            }
            int before = physics.StepCount;
            // The clock starts after the steering above, so the driver's own work is not in the
            // frame time.
            sw.Restart();
            run.Frame(1f / 60f);
            lap.Frames.Add(sw.Elapsed.TotalMilliseconds);
            lap.Draws.Add(run.DrawCalls());
            lap.Tris.Add(run.Triangles());
            var ph = run.Phases();
            lap.World.Add(ph.world); lap.Ui.Add(ph.ui); lap.Present.Add(ph.present);
            // A frame may pass without a physics step, and LastStepMs would then be an old value
            // counted twice. Of several steps in one frame only the last is sampled.
            if (physics.StepCount != before) lap.Steps.Add(physics.LastStepMs);
            if (traffic != null)
            {
                lap.TrafficMs.Add(traffic.LastUpdateMs);
                lap.Near.Add(traffic.NearCount);
                lap.FarVerts.Add(traffic.FarVertices);
            }
        }
        lap.Cars = traffic?.TotalCount ?? 0;
        lap.StaticBodies = physics.StaticCount;
        return lap;
    }
}
