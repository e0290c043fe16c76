using System.Diagnostics;

namespace Skidvale.Game.Bench;

/// <summary>
/// Free-roam missions mode among traffic for ten minutes of game time: every offer is accepted,
/// the car is put on each next gate or point a few seconds apart, every result is continued.
/// Reports frame cost (median, p95) and how the missions went.
/// </summary>
public static class MissionsBench
{
    public const float GameSeconds = 600f;
    /// <summary>Seconds between two hops of the car to the next target of a mission.</summary>
    public const float HopSeconds = 2.5f;

    public static void Run(BenchRun run)
    {
        var host = run.Host;
        Benches.BootCity(host, levelsMode: 1);
        const float dt = 1f / 60f;
        int total = (int)(GameSeconds / dt);
        var frames = new List<double>(total);
        var sw = new Stopwatch();
        int offers = 0, won = 0, lost = 0, maxTraffic = 0;
        bool offerSeen = false, resultSeen = false;
        float nextHop = 0;
        for (int i = 0; i < total && !run.Cancelled(); i++)
        {
            var ch = canvas_handler.instance;
            if (ch != null)
            {
                bool offer = ch.mission_Assign_panel != null && ch.mission_Assign_panel.activeInHierarchy;
                if (offer && !offerSeen) { offers++; ch.GO(); nextHop = Time.time + HopSeconds; }
                offerSeen = offer;
                bool win = ch.MC_Panel != null && ch.MC_Panel.activeInHierarchy;
                bool fail = ch.MF_Panel != null && ch.MF_Panel.activeInHierarchy;
                if ((win || fail) && !resultSeen) { if (win) won++; else lost++; ch.Continue(); }
                resultSeen = win || fail;
                if (ch.mission_continue && Time.time >= nextHop)
                {
                    nextHop = Time.time + HopSeconds;
                    Hop(ch);
                }
                maxTraffic = Math.Max(maxTraffic, TrafficSystem.Instance?.TotalCount ?? 0);
            }
            sw.Restart();
            run.Frame(dt);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        run.Report("game_seconds", frames.Count * dt, "0");
        run.Report("frame_ms_median", Benches.Median(frames), "0.000");
        run.Report("frame_ms_p95", Benches.Percentile(frames, 0.95), "0.000");
        run.Report("frame_ms_max", frames.Count == 0 ? 0 : frames.Max(), "0.000");
        run.Report("offers", offers, "0");
        run.Report("missions_won", won, "0");
        run.Report("missions_lost", lost, "0");
        run.Report("traffic_cars_max", maxTraffic, "0");
        run.Report("coins", host.Prefs.GetInt(Keys.DriftCount), "0");
        run.Report("peak_memory_mb", Benches.PeakMemoryMb(), "0");
    }

    /// <summary>Puts the car on the mission's next gate or point, as a driver arriving there.</summary>
    private static void Hop(canvas_handler ch)
    {
        var car = ch.Player;
        var mission = ch.CurrentMission;
        if (car == null || car.IsDestroyed || mission == null || mission.IsDestroyed) return;
        GameObject? target = null;
        var course = mission.GetComponentInChildren<Handle_checkPoint>();
        if (course != null && course.isActiveAndEnabled)
            target = course.CheckPoints.FirstOrDefault(g => g != null && !g.IsDestroyed && g.activeInHierarchy);
        target ??= mission.GetComponentsInChildren<ActivateTrigger>().FirstOrDefault(a => a.isActiveAndEnabled && a.GetComponent<BoxCollider>()?.enabled != false)?.gameObject;
        if (target == null) return;
        car.transform.position = target.transform.position + new Vector3(0, 0.8f, 0);
        car.transform.rotation = target.transform.rotation;
        var body = car.GetComponent<Rigidbody>();
        if (body != null) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
    }
}
