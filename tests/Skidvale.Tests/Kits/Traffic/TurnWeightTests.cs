using Skidvale.Kits.Traffic;
using Skidvale.Tests.Engine;

namespace Skidvale.Tests.Kits.Traffic;

public class TurnWeightTests
{
    /// <summary>
    /// Cars drive from a short lane onto a lane that ends at a junction with three exits of the given
    /// weights; the exit each car picks as it enters that lane is counted.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f)] // the city's own: straight on twice as likely as each turn
    [InlineData(0f, 0f, 1f)] // only the last exit may be taken
    [InlineData(1f, 3f, 0f)]
    [InlineData(1f, 1f, 1f)]
    public void Junction_ExitsTakenInProportionToTheirWeights(float w0, float w1, float w2)
    {
        float[] weights = { w0, w1, w2 };
        TrafficSystem ts = null!;
        using var world = new TestWorld(() => ts = new GameObject("TrafficSystem").AddComponent(new TrafficSystem { seed = 7 }));
        var approach = new LanePath(new[] { new Vector3(0, 0, -30), new Vector3(0, 0, -20) });
        var lane = new LanePath(new[] { new Vector3(0, 0, -20), new Vector3(0, 0, 0) }) { junction = 0 };
        approach.next.Add(lane);
        var exits = new LanePath[3];
        var ends = new[] { new Vector3(0, 0, 20), new Vector3(-20, 0, 8), new Vector3(20, 0, 8) };
        for (int k = 0; k < 3; k++)
        {
            exits[k] = new LanePath(new[] { Vector3.Zero, ends[k] }) { isConnector = true, junction = 0, weight = weights[k] };
            lane.next.Add(exits[k]);
        }

        const int cars = 400;
        var taken = new int[3];
        for (int i = 0; i < cars; i++)
        {
            var v = ts.Spawn(approach, approach.Length - 0.05f, 0, 0);
            for (int f = 0; f < 10 && v.path != lane; f++) world.Step();
            Assert.Same(lane, v.path);
            taken[Array.IndexOf(exits, v.nextPath)]++;
            ts.RemoveAll();
        }

        float total = weights.Sum();
        for (int k = 0; k < 3; k++)
            Assert.InRange(taken[k] / (float)cars, weights[k] / total - 0.07f, weights[k] / total + 0.07f);
    }
}
