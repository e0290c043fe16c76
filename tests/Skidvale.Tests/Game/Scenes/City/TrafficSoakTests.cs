using System.Diagnostics;
using Skidvale.Kits.Traffic;
using Xunit.Abstractions;
using Skidvale.Game.Scenes.City;

namespace Skidvale.Tests.Game.Scenes.City;

/// <summary>Figures of a traffic soak: stepping the runtime without drawing.</summary>
public sealed record SoakResult(int MinCount, int MaxCount, float WorstOffRoad, float LongestStill, int Overlaps, double StepMedianMs, double StepP95Ms, double TrafficMedianMs, double WallSeconds, float KmDriven,
    int MaxWithBody = 0, int BodySwitches = 0);

public static class TrafficSoak
{
    /// <param name="watchAt">Where a watched object stands (cars near it carry bodies), or none: every car keeps its body.</param>
    public static SoakResult Run(CityRig rig, int vehicles, float gameSeconds, Vector3? watchAt = null)
    {
        var traffic = rig.Traffic;
        traffic.SetActiveMap(0);
        if (watchAt is { } at)
        {
            var anchor = new GameObject("SoakAnchor");
            anchor.transform.position = at;
            traffic.Watch(anchor.transform);
        }
        while (traffic.TotalCount < vehicles) traffic.SpawnRandomVehicle();
        var graph = traffic.ActiveGraph!;
        int min = int.MaxValue, max = 0, overlaps = 0, maxNear = 0, switches = 0;
        var hadBody = traffic.Vehicles.ToDictionary(v => v, v => v.IsNear);
        var cells = new Dictionary<(int, int), List<int>>();
        float worstOff = float.MinValue, km = 0;
        var steps = new List<double>();
        var tsteps = new List<double>();
        var last = traffic.Vehicles.ToDictionary(v => v, v => v.Position);
        var sw = Stopwatch.StartNew();
        const float frame = 0.1f; // five physics steps a frame
        int frames = (int)(gameSeconds / frame);
        for (int f = 0; f < frames; f++)
        {
            rig.Rt.RunFrame(frame);
            steps.Add(rig.Rt.Physics.LastStepMs);
            tsteps.Add(traffic.LastUpdateMs);
            min = Math.Min(min, traffic.TotalCount); max = Math.Max(max, traffic.TotalCount);
            maxNear = Math.Max(maxNear, traffic.NearCount);
            var cars = traffic.Vehicles;
            // cars filed in 8 m cells: only neighbours are compared, so 200 cars stay quick to check
            foreach (var l in cells.Values) l.Clear();
            static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / 8f), (int)MathF.Floor(p.Z / 8f));
            for (int i = 0; i < cars.Count; i++)
            {
                var v = cars[i];
                worstOff = MathF.Max(worstOff, graph.DistanceOffRoad(v.Position) + v.halfWidth);
                if (last.TryGetValue(v, out var p)) km += Vector3.Distance(p, v.Position) / 1000f;
                last[v] = v.Position;
                if (hadBody.TryGetValue(v, out bool had) && had != v.IsNear) switches++;
                hadBody[v] = v.IsNear;
                var c = Cell(v.Position);
                if (!cells.TryGetValue(c, out var list)) cells[c] = list = new();
                list.Add(i);
            }
            for (int i = 0; i < cars.Count; i++)
            {
                var a = cars[i].GetComponentInChildren<BoxCollider>(true)!.WorldBox;
                var (ci, cj) = Cell(cars[i].Position);
                for (int di = -1; di <= 1; di++)
                    for (int dj = -1; dj <= 1; dj++)
                    {
                        if (!cells.TryGetValue((ci + di, cj + dj), out var list)) continue;
                        foreach (int j in list)
                        {
                            if (j <= i) continue;
                            var b = cars[j].GetComponentInChildren<BoxCollider>(true)!.WorldBox;
                            if (a.Aabb.Intersects(b.Aabb) && a.Overlaps(b)) overlaps++;
                        }
                    }
            }
        }
        steps.Sort(); tsteps.Sort();
        return new SoakResult(min, max, worstOff, traffic.Vehicles.Max(v => v.longestStill), overlaps,
            steps[steps.Count / 2], steps[(int)(steps.Count * 0.95)], tsteps[tsteps.Count / 2], sw.Elapsed.TotalSeconds, km, maxNear, switches);
    }
}

public class TrafficSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Traffic_TwentyCarsTenMinutes_StayOnRoadMovingAndApart()
    {
        using var rig = new CityRig();
        var r = TrafficSoak.Run(rig, 20, 600f);
        AssertHeldUp(r, 20, 30f);
    }

    /// <summary>The count kept, every car on the road, none inside another, none standing that long, each driven 2 km on average.</summary>
    private void AssertHeldUp(SoakResult r, int cars, float longestStill)
    {
        output.WriteLine(r.ToString());
        Assert.Equal(cars, r.MinCount);
        Assert.Equal(cars, r.MaxCount);
        Assert.True(r.WorstOffRoad <= 0.05f, $"a car's side left the road by {r.WorstOffRoad:0.00} m");
        Assert.True(r.LongestStill < longestStill, $"a car stood {r.LongestStill:0.0} s");
        Assert.Equal(0, r.Overlaps);
        Assert.True(r.KmDriven > cars * 2f, $"only {r.KmDriven:0.0} km driven");
    }

    [Fact]
    public void Traffic_TwoHundredCarsRoundAWatcherTenMinutes_CountKeptOnRoadApartNoneLocked()
    {
        using var rig = new CityRig();
        // the watcher stands on a pavement: one in a lane holds up the cars behind it, as a parked player does
        var r = TrafficSoak.Run(rig, 200, 600f, CityLayout.BlockCenter(4, 3));
        // the busiest junctions round the watcher take turns fairly and a driver kept at the line takes another way out
        AssertHeldUp(r, 200, 10f);
        // the near ones carry bodies, the far ones do not, and cars pass between the two
        Assert.InRange(r.MaxWithBody, 1, 120);
        Assert.True(r.BodySwitches > 100, $"only {r.BodySwitches} switches between near and far");
    }

    [Fact]
    public void Traffic_BodyParkedInTheLane_CarStopsBehindIt()
    {
        using var rig = new CityRig();
        var t = rig.Traffic;
        t.SetActiveMap(0);
        var lane = t.ActiveGraph!.Lanes.First(l => l.Length > 40);
        var car = t.Spawn(lane, 5f, 0, 0);
        // a dynamic body (the player's car, say) standing in the lane 25 m ahead
        var block = new GameObject("Blocker");
        block.SetActive(false);
        block.transform.position = lane.PointAt(30f) + new Vector3(0, 0.8f, 0);
        block.AddComponent(new BoxCollider { size = new Vector3(1.9f, 1.4f, 4.4f) });
        block.AddComponent(new Rigidbody { mass = 1300 });
        block.SetActive(true);
        rig.Step(600);
        float gap = 30f - car.s - car.halfLength - 2.2f;
        Assert.Same(lane, car.path);
        Assert.InRange(gap, 0.5f, 6f);
        Assert.True(car.speed < 0.2f);
    }

    [Fact]
    public void Traffic_WatchedObject_FillsAroundItAndRecyclesFarCars()
    {
        using var rig = new CityRig();
        var t = rig.Traffic;
        t.SetActiveMap(0);
        var anchor = new GameObject("TransformForTraffic");
        anchor.transform.position = CityLayout.Spawn;
        t.Watch(anchor.transform);
        while (t.TotalCount < 20) t.SpawnRandomVehicle();
        foreach (var v in t.Vehicles)
            Assert.InRange(Vector3.Distance(v.Position, anchor.transform.position), t.minSpawnDistance, t.maxSpawnDistance);
        // the watched object jumps to the far corner: cars come over to it, the count holds
        anchor.transform.position = CityLayout.Intersection(0, 0);
        rig.Step(60 * 8);
        Assert.Equal(20, t.TotalCount);
        Assert.All(t.Vehicles, v => Assert.True(Vector3.Distance(v.Position, anchor.transform.position) < t.recycleDistance + 20f));
        t.RemoveAll();
        Assert.Equal(0, t.TotalCount);
        rig.Step();
        Assert.Empty(rig.Get("TrafficSystem").transform.Children);
    }
}
