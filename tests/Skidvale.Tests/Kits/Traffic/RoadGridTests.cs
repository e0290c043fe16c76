/*
 * Checks the road graph's position queries against plain scans of the whole graph, on grids of
 * different shape and origin. The points come from a fixed seed, so a failure can be repeated.
 */
using Skidvale.Kits.Traffic;

namespace Skidvale.Tests.Kits.Traffic;

public class RoadGridTests
{
    private static float BruteOffRoad(RoadGraph g, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var r in g.roads)
        {
            var ab = r.B - r.A; ab.Y = 0;
            var ap = p - r.A; ap.Y = 0;
            // Clamping t makes points past a road's end measure to that end. A point 10 m beside
            // the centre line of a 14 m road gives 10 - 7 = 3.
            float t = Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, (ap - ab * t).Length() - r.Width / 2);
        }
        return best;
    }

    [Theory]
    [InlineData(10, 10, -288f, -288f)]
    [InlineData(19, 19, -864f, -544f)]
    [InlineData(3, 7, 100f, -50f)]
    public void RoadGrid_OffRoadAndLanesNear_AgreeWithLookingAtEverything(int linesX, int linesZ, float x0, float z0)
    {
        var g = RoadGraph.BuildGrid(linesX, linesZ, 64f, x0, z0, 14f, 3.5f);
        Assert.Equal(2 * (linesX * (linesZ - 1) + linesZ * (linesX - 1)), g.Lanes.Count());
        var rng = new Random(5);
        var near = new List<LanePath>();
        for (int k = 0; k < 400; k++)
        {
            // inside the grid, round its edge and far outside it
            var p = new Vector3(x0 - 300 + (float)rng.NextDouble() * (linesX * 64 + 600), 0, z0 - 300 + (float)rng.NextDouble() * (linesZ * 64 + 600));
            Assert.Equal(BruteOffRoad(g, p), g.DistanceOffRoad(p), 3);
            near.Clear();
            g.LanesNear(p, 120f, near);
            Assert.Equal(near.Count, near.Distinct().Count());
            Assert.DoesNotContain(near, l => l.isConnector);
            // The check runs one way: a lane with a point within 120 m must be found, but
            // LanesNear may return others too.
            foreach (var l in g.Lanes)
                if (l.points.Any(q => Vector3.Distance(q, p) < 120f)) Assert.Contains(l, near);
        }
    }
}
