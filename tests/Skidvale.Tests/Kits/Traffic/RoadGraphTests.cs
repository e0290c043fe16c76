/*
 * Checks the lane network of a small generated road grid, and the clipping of line segments to a
 * circle as the minimap does it. Both tests call the code directly with plain numbers, without a
 * running game.
 */
using Skidvale.Kits.Minimap;
using Skidvale.Kits.Traffic;

namespace Skidvale.Tests.Kits.Traffic;

public class RoadGraphTests
{
    [Fact]
    public void Grid_EveryLane_DrivesOnTheRightAndLeadsOnWithoutUTurns()
    {
        var g = RoadGraph.BuildGrid(4, 64f, -96f, 14f, 3.5f);
        foreach (var lane in g.Lanes)
        {
            Assert.NotEmpty(lane.next);
            var d = lane.DirectionAt(1f);
            var centre = (lane.Start + lane.End) / 2;
            // the lane's centre sits 3.5 m right of the road's centre line
            Assert.True(g.DistanceOffRoad(centre) < -3.4f);
            foreach (var c in lane.next)
            {
                Assert.True(c.isConnector);
                // A dot product near -1 would mean the connector leads back the way the lane came;
                // a right-angle turn gives about 0.
                Assert.True(Vector3.Dot(c.next[0].DirectionAt(1f), d) > -0.9f);
                Assert.True(Vector3.Distance(c.Start, lane.End) < 1e-3f && Vector3.Distance(c.End, c.next[0].Start) < 1e-3f);
            }
        }
        // four lines each way: 24 roads of two lanes
        Assert.Equal(24 * 2, g.Lanes.Count());
    }

    [Theory]
    [InlineData(-200f, 0f, 200f, 0f, true, -100f, 100f)]
    [InlineData(-200f, 150f, 200f, 150f, false, 0f, 0f)]
    [InlineData(0f, 0f, 50f, 0f, true, 0f, 50f)]
    [InlineData(0f, 0f, 300f, 0f, true, 0f, 100f)]
    public void ClipToCircle_Segment_KeepsThePartInside(float ax, float ay, float bx, float by, bool inside, float x0, float x1)
    {
        var a = new Vector2(ax, ay); var b = new Vector2(bx, by);
        // Clips in place against radius 100 round the origin: (0,0)-(300,0) becomes (0,0)-(100,0),
        // while a segment at y = 150 misses.
        Assert.Equal(inside, Minimap.ClipToCircle(ref a, ref b, 100f));
        if (!inside) return;
        Assert.Equal(x0, a.X, 2);
        Assert.Equal(x1, b.X, 2);
    }
}
