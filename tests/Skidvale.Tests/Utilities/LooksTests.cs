/*
 * Checks visual feedback through object state instead of rendered images: the garage hover
 * highlight, the lamps on player and traffic cars, and the draw distances of city detail layers.
 * Each test builds its own world, advances simulated frames, then compares colours, layers or
 * active flags. The hover test also needs PixelOf, which turns a world point into a pointer
 * position.
 */
using System.Numerics;
using Skidvale.Engine;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.Shared;
using Skidvale.Game.World;
using Skidvale.Kits.Traffic;
using Skidvale.Kits.Vehicle;
using Skidvale.Tests.Engine;
using Skidvale.Tests.Streets;
using Xunit;
using static Skidvale.Tests.Spine.MenuTests;

namespace Skidvale.Tests.Utilities;

public class GarageHoverTests
{
    /// <summary>The window pixel where a world point shows through the main camera.</summary>
    private static Vector2 PixelOf(Vector3 p)
    {
        // Projects by hand: the offset is split along the camera's axes, divided by depth, then
        // scaled by the half-angle tangents to run from -1 to 1. A point straight ahead gives 0, 0
        // and lands mid-window. Pixel rows grow downwards, so y is flipped and the top edge (ny =
        // 1) becomes 0. The point must lie in front of the camera, since z is a divisor.
        var t = Camera.main!.transform;
        var d = p - t.position;
        float z = Vector3.Dot(d, t.forward);
        float tanV = MathF.Tan(Camera.main.fieldOfView * MathUtil.Deg2Rad / 2), tanH = tanV * Screen.width / Screen.height;
        float nx = Vector3.Dot(d, t.right) / z / tanH, ny = Vector3.Dot(d, t.up) / z / tanV;
        return new Vector2((nx + 1) / 2 * Screen.width, (1 - ny) / 2 * Screen.height);
    }

    [Fact]
    public void PointerOverTheDisplayCar_LightsItAndTheRing_AndLeavingPutsItBack()
    {
        using var h = Garage();
        var car = M.DummyCars[0]!;
        var glow = h.Get("HoverGlow");
        // Emissive renderers are skipped, so the colour compared is that of an ordinary surface.
        // It is read before any hover, as the value to return to.
        var paint = car.GetComponentsInChildren<MeshRenderer>().First(r => !r.emissive);
        var before = paint.color;
        var input = h.Rt.Input;
        // Starts with the pointer off the car, so the later change can only come from moving it.
        input.PointerPixels = new Vector2(640, 690);
        h.Step(2);
        Assert.False(glow.activeSelf);

        input.PointerPixels = PixelOf(car.GetComponent<BoxCollider>()!.bounds.center);
        h.Step(2);
        Assert.Same(car, h.Rt.WorldHover);
        Assert.True(glow.activeSelf);
        Assert.Equal(LayerMask.NameToLayer("Highlight"), car.layer);
        // Sums the channels, so any brightening counts whatever the paint's hue; 0.1 rules out
        // rounding noise.
        Assert.True(paint.color.r + paint.color.g + paint.color.b > before.r + before.g + before.b + 0.1f, "the car is not lit");

        input.PointerPixels = new Vector2(640, 40);
        h.Step(2);
        Assert.False(glow.activeSelf);
        Assert.Equal(0, car.layer);
        Assert.Equal(before, paint.color);
    }
}

public class LampTests
{
    [Fact]
    public void PlayerCar_BrakeLightsWhileBraking_ReverseLightsWhileBacking()
    {
        GameObject? car = null;
        using var w = new TestWorld(() =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 high and centred at -0.5, which puts the road surface at y = 0.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { size = new Vector3(400, 1, 400) });
            car = CarTemplates.Build(1);
            car.transform.position = new Vector3(0, 0.8f, 0);
        });
        var c = car!.GetComponent<CarController>()!;
        MeshRenderer Lamp(string n) => car.transform.Find(n)!.gameObject.GetComponent<MeshRenderer>()!;
        void Expect(bool brake, bool reverse, string when)
        {
            Assert.True(Lamp("TaillightL").color.Equals(brake ? CarLamps.TailBright : CarLamps.TailDim), when + ": tail lights");
            Assert.True(Lamp("ReverseLightR").color.Equals(reverse ? CarLamps.ReverseOn : CarLamps.ReverseOff), when + ": reverse lights");
        }
        // Half a second lets the car drop from 0.8 and settle before the lamps are read.
        w.RunFor(0.5f);
        Expect(false, false, "standing");
        c.SetInput(1, 0, 0, false);
        w.RunFor(2f);
        Expect(false, false, "driving");
        c.SetInput(0, 0, 0, true);
        w.Step(3);
        Expect(true, false, "handbrake");
        c.SetInput(1, 0, 0, false);
        w.RunFor(1f);
        // The same pedal has two meanings: while the car still rolls forward it brakes, and held
        // for longer it drives the car backwards. The speed check proves that backing has begun
        // before the reverse lights are expected.
        c.SetInput(0, 1, 0, false);
        w.Step(3);
        Expect(true, false, "braking");
        w.RunFor(4f);
        Assert.True(c.ForwardSpeed < -0.5f, $"not backing: {c.ForwardSpeed}");
        Expect(false, true, "backing");
    }

    [Fact]
    public void TrafficCar_ShowsBrakeLightsWhenItSlowsOrWaits_NotWhileCruising()
    {
        using var rig = new CityRig();
        var traffic = rig.Traffic;
        traffic.SetActiveMap(0);
        // A lane over 40 long that is not a junction connector gives the car room to speed up and
        // then slow for the junction.
        var lane = traffic.ActiveGraph!.Lanes.First(l => !l.isConnector && l.Length > 40f);
        var v = traffic.Spawn(lane, 2f, 0, 0);
        // let it reach its cruise, then look while it runs on the open lane
        bool cruisingLit = false, slowingLit = false;
        for (int i = 0; i < 600; i++)
        {
            float before = v.speed;
            rig.Rt.RunFrame(1f / 60f);
            // A vehicle may be removed during the run, after which its lights must not be read;
            // slowing has to be seen before that.
            if (v.gameObject.IsDestroyed) break;
            bool lit = v.brakeLights!.activeSelf;
            Assert.Equal(v.braking, lit);
            // Compares speed across one frame. The small margins ignore jitter, so a steady speed
            // counts as neither rising nor falling.
            if (v.speed > before + 1e-3f && lit) cruisingLit = true;
            if (v.speed < before - 0.01f && lit) slowingLit = true;
        }
        Assert.False(cruisingLit, "brake lights while speeding up");
        Assert.True(slowingLit, "no brake lights while slowing for the junction");
    }
}

public class DetailDistanceTests
{
    [Fact]
    public void CityCamera_KeepsEachDetailLayersDistance_AndTheDetailsSitOnThoseLayers()
    {
        using var rig = new CityRig(ctx =>
        {
            var cam = new GameObject("MainCamera") { tag = "MainCamera" };
            cam.AddComponent(new Camera());
            // The limits are fed from the same table that the assertions read, so changing a
            // distance in CityBuilder needs no change here.
            cam.AddComponent(new LimitRenderDistance
            {
                RenderLimitData = CityBuilder.DetailDistances.Select(d => new LayerRenderLimitData { LayerName = d.layer, RenderDistance = d.distance }).ToList(),
            });
        });
        var camera = Camera.main!;
        foreach (var (layer, distance) in CityBuilder.DetailDistances)
        {
            int i = LayerMask.NameToLayer(layer);
            Assert.Equal(distance, camera.layerCullDistances[i]);
            // A distance has no effect if nothing uses its layer, so each layer must hold at least
            // one object with a mesh.
            Assert.Contains(rig.Rt.AllObjects(true), g => g.layer == i && g.GetComponent<MeshRenderer>() != null);
        }
        // Layer 0 is given no limit and must stay at 0.
        Assert.Equal(0f, camera.layerCullDistances[0]);
    }
}
