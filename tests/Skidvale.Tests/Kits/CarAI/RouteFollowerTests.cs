/*
 * Drives an AI chase car round each of three waypoint routes for five simulated minutes, once the
 * city's traffic holds at least 20 vehicles. The setup callback builds the car and its waypoints,
 * then the loop steps the rig by 0.05 s and gathers distance, speed, time at rest and position on
 * the road. Those totals are judged after the run, while a jump in position fails at once.
 */
using Skidvale.Kits.CarAI;
using Skidvale.Tests.Game.Scenes.City;
using Xunit.Abstractions;
using Skidvale.Game.Scenes.City.Missions;

namespace Skidvale.Tests.Kits.CarAI;

public class RouteFollowerTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ChaseRoute_FiveMinutesAmongTraffic_StaysOnTheRoadAndNeverSticks(int route)
    {
        CarAIControl ai = null!;
        using var rig = new CityRig(ctx =>
        {
            ChaseCar.Build(ctx.City1!.transform, route, out ai);
            var holder = new GameObject("Route");
            ai.waypoints = ChaseCar.Waypoints(route).Select(p =>
            {
                var w = new GameObject("Waypoint", holder.transform);
                w.transform.position = p;
                return w.transform;
            }).ToList();
            ai.topSpeed = 90f;
        });
        var traffic = rig.Traffic;
        traffic.SetActiveMap(0);
        traffic.Watch(ai.transform);
        while (traffic.TotalCount < 20) traffic.SpawnRandomVehicle();
        var graph = traffic.ActiveGraph!;

        const float frame = 0.05f;
        // worstOff starts at the lowest float because DistanceOffRoad is negative on the road;
        // starting at 0 would hide how near the car came to the edge.
        float still = 0, longestStill = 0, worstOff = float.MinValue, driven = 0, top = 0;
        var last = ai.transform.position;
        for (int f = 0; f < (int)(300f / frame); f++)
        {
            rig.Rt.RunFrame(frame);
            var p = ai.transform.position;
            // The limit below is 30 m/s for 0.05 s, so 1.5 m; at 90 km/h the car covers 1.25 m.
            float step = Vector3.Distance(p, last);
            // a jump of more than 90 km/h allows in one frame would be a teleport
            Assert.True(step < 30f * frame, $"the car jumped {step:0.0} m in one frame");
            driven += step;
            last = p;
            float off = graph.DistanceOffRoad(p);
            worstOff = MathF.Max(worstOff, off);
            float kmh = ai.car!.speed;
            top = MathF.Max(top, kmh);
            // One frame at 1 km/h or more resets the spell, so separate short waits do not add up.
            still = kmh < 1f ? still + frame : 0;
            longestStill = MathF.Max(longestStill, still);
        }
        output.WriteLine($"route {route}: {driven / 1000f:0.00} km, top {top:0} km/h, worst off-road {worstOff:0.00} m, longest still {longestStill:0.0} s, traffic {traffic.TotalCount}");
        Assert.True(worstOff <= 0f, $"the car's centre left the road by {worstOff:0.00} m");
        Assert.True(longestStill <= 5f, $"the car stood still {longestStill:0.0} s");
        Assert.True(driven > ai.Route!.Length * 2, $"only {driven:0} m driven of a {ai.Route.Length:0} m circuit");
        Assert.True(top <= 92f, $"top speed {top:0} km/h over the follower's 90");
    }
}
