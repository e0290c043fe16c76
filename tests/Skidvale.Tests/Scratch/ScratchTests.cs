/*
 * Prints a diagnosis of why traffic vehicles stand still in a busy city; it asserts nothing, so
 * its value is the test output. It fills the map to 200 vehicles, then simulates 600 seconds in
 * 0.1 s frames.
 */
using System.Numerics;
using Skidvale.Engine;
using Skidvale.Game.Scenes.City;
using Skidvale.Kits.Traffic;
using Skidvale.Tests.Game.Scenes.City;
using Xunit;
using Xunit.Abstractions;
namespace Skidvale.Tests.Scratch;
public class ScratchTests(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var rig = new CityRig();
        var t = rig.Traffic;
        t.SetActiveMap(0);
        var anchor = new GameObject("SoakAnchor");
        anchor.transform.position = CityLayout.BlockCenter(4, 3);
        t.Watch(anchor.transform);
        while (t.TotalCount < 200) t.SpawnRandomVehicle();
        var hist = new Dictionary<string, int>();
        for (int f = 0; f < 6000; f++)
        {
            rig.Rt.RunFrame(0.1f);
            // The window is slightly wider than one frame, so a vehicle passing ten seconds of
            // standing cannot step over it.
            foreach (var v in t.Vehicles)
                if (v.stillTime > 10 && v.stillTime < 10.11f)
                {
                    // Order matters: holding a junction outranks waiting at one, and "queued" is
                    // what remains.
                    string why = v.heldJunction >= 0 ? "holding" : v.waitingAt >= 0 ? $"waiting(lead) near={v.IsNear}" : $"queued near={v.IsNear}";
                    hist[why] = hist.GetValueOrDefault(why) + 1;
                    if (v.heldJunction >= 0) o.WriteLine($"holder still at {v.Position} path {v.path.id} conn {v.path.isConnector} s {v.s:0.0}/{v.path.Length:0.0} next {v.nextPath?.id}");
                }
        }
        foreach (var kv in hist.OrderByDescending(k => k.Value).Take(25)) o.WriteLine($"{kv.Key}: {kv.Value}");
    }
}
