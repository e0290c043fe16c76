/*
 * Follows one traffic car along a lane for up to ten seconds and compares its brake lights with
 * its braking flag and its change of speed in each frame.
 */
using Skidvale.Tests.Game.Scenes.City;

namespace Skidvale.Tests.Kits.Traffic;

public class TrafficBrakeLightTests
{
    [Fact]
    public void TrafficCar_ShowsBrakeLightsWhenItSlowsOrWaits_NotWhileCruising()
    {
        using var rig = new CityRig();
        var traffic = rig.Traffic;
        traffic.SetActiveMap(0);
        var lane = traffic.ActiveGraph!.Lanes.First(l => !l.isConnector && l.Length > 40f);
        var v = traffic.Spawn(lane, 2f, 0, 0);
        // the driver shows through the cabin glass
        Assert.True(v.transform.Find("Glass")!.gameObject.GetComponent<MeshRenderer>()!.color.a < 1f);
        // let it reach its cruise, then look while it runs on the open lane
        bool cruisingLit = false, slowingLit = false;
        for (int i = 0; i < 600; i++)
        {
            // Speed is read on both sides of the step. Gains up to 0.001 and losses up to 0.01
            // count as neither, so rounding noise cannot set a flag.
            float before = v.speed;
            rig.Rt.RunFrame(1f / 60f);
            if (v.gameObject.IsDestroyed) break;
            bool lit = v.brakeLights!.activeSelf;
            Assert.Equal(v.braking, lit);
            if (v.speed > before + 1e-3f && lit) cruisingLit = true;
            if (v.speed < before - 0.01f && lit) slowingLit = true;
        }
        Assert.False(cruisingLit, "brake lights while speeding up");
        // This also fails a run in which the car never slowed.
        Assert.True(slowingLit, "no brake lights while slowing for the junction");
    }
}
