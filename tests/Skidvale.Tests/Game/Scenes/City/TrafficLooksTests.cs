using Skidvale.Kits.Traffic;
using Skidvale.Game.Scenes.Shared;
using Skidvale.Game.Scenes.City.Missions;

namespace Skidvale.Tests.Game.Scenes.City;

public class TrafficLooksTests
{
    [Fact]
    public void TrafficCars_AreThePlayerCarsLooks_InTrafficColours()
    {
        using var rig = new CityRig();
        Assert.Equal(CarTemplates.Count, TrafficCarMeshes.Shapes.Length);
        for (int shape = 0; shape < CarTemplates.Count; shape++)
        {
            var model = TrafficCarMeshes.Model(shape, 1);
            // the builders' bevelled bodies, not a handful of boxes, standing on the ground
            Assert.True(model.Near.triangles.Count / 3 > 150, $"{CarTemplates.Looks[shape].Name}: {model.Near.triangles.Count / 3} triangles");
            Assert.InRange(model.Whole.vertices.Min(v => v.Y), -0.01f, 0.06f);
            Assert.True(model.Glass.triangles.Count > 0 && model.Brake.triangles.Count > 0);
            Assert.Equal(4, model.WheelMounts.Length);
            Assert.NotNull(model.WheelLeft);
            // the paint is the traffic's, not the template's own
            Assert.Contains(model.Near.colors, c => c.Equals(TrafficCarMeshes.Paints[1]));
        }
        // the chase car wears the same looks: its light bar sits on its roof, not above it
        var chase = ChaseCar.Build(new GameObject("Holder").transform, 0, out _);
        var shell = chase.transform.Find("Shell")!;
        float roof = shell.localPosition.Y + shell.gameObject.GetComponent<MeshRenderer>()!.mesh!.vertices.Max(p => p.Y);
        Assert.InRange(chase.transform.Find("LightBar")!.localPosition.Y - 0.07f - roof, -0.05f, 0.01f);
        // a parked roadster has nobody in its open seats; a driven one shows its driver from any distance
        int roadster = (int)CarTemplates.Kind.Roadster;
        Assert.True(TrafficCarMeshes.Get(roadster, 4).triangles.Count < TrafficCarMeshes.Model(roadster, 4).Whole.triangles.Count);
    }

    [Fact]
    public void NearCar_RollsAndSteersItsWheels_TheMiddleDistanceDrawsOneMesh()
    {
        using var rig = new CityRig();
        var traffic = rig.Traffic;
        traffic.SetActiveMap(0);
        traffic.RemoveAll();
        var lane = traffic.ActiveGraph!.Lanes.First(l => !l.isConnector && l.Length > 40f);
        var v = traffic.Spawn(lane, 2f, 3, 0);
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera());
        var glass = v.transform.Find("Glass")!.gameObject.GetComponent<MeshRenderer>()!;
        var wheel = v.transform.Find(CarController.WheelNames[0])!;
        var body = v.GetComponent<MeshRenderer>()!;

        // the camera rides along beside the car: drawn in full, its wheels roll; through a turn the front ones steer with it
        float maxSteer = 0, rollBefore = v.wheelRoll;
        bool turnedRight = false, steeredRight = false, turnedLeft = false, steeredLeft = false;
        for (int i = 0; i < 60 * 20 && !v.gameObject.IsDestroyed; i++)
        {
            cam.transform.position = v.Position + new Vector3(6f, 3f, 0);
            cam.transform.LookAt(v.Position);
            var before = v.transform.forward;
            rig.Rt.RunFrame(1f / 60f);
            Assert.True(v.drawnFull && glass.enabled && wheel.gameObject.GetComponent<MeshRenderer>()!.enabled);
            Assert.Same(v.model!.Near, body.mesh);
            float yaw = before.Z * v.transform.forward.X - before.X * v.transform.forward.Z;
            if (MathF.Abs(v.wheelSteer) > 0.15f)
            {
                if (yaw > 1e-4f) { turnedRight = true; steeredRight |= v.wheelSteer > 0; }
                if (yaw < -1e-4f) { turnedLeft = true; steeredLeft |= v.wheelSteer < 0; }
            }
            maxSteer = MathF.Max(maxSteer, MathF.Abs(v.wheelSteer));
        }
        Assert.NotEqual(rollBefore, v.wheelRoll);
        Assert.True(maxSteer > 0.15f, $"the front wheels never steered ({maxSteer:0.00} rad)");
        Assert.True(turnedRight || turnedLeft, "the car never turned");
        Assert.True(turnedRight ? steeredRight : steeredLeft, "the wheels steered against the turn");
        // the front wheel's axle turned by the steer (the roll leaves the axle where it is)
        var axle = Vector3.Transform(Vector3.UnitX, wheel.localRotation);
        Assert.Equal(v.wheelSteer, MathF.Atan2(-axle.Z, axle.X), 3);

        // from 45 m one mesh, no glass, no wheels of their own; from 80 m merged with the far cars
        cam.transform.position = v.Position + new Vector3(45f, 3f, 0);
        rig.Rt.RunFrame(1f / 60f);
        Assert.False(v.drawnFull || glass.enabled || wheel.gameObject.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(body.enabled);
        Assert.Same(v.model!.Whole, body.mesh);
        cam.transform.position = v.Position + new Vector3(80f, 3f, 0);
        rig.Rt.RunFrame(1f / 60f);
        Assert.True(v.drawnFar && !body.enabled);
    }
}
