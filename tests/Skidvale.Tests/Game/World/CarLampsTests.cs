/*
 * Checks that the player car's lamps follow what the car is doing and not just the pedals. A car
 * on flat ground is driven through standing, driving, handbrake, braking and backing in one run,
 * so each stage starts from the speed the last one left.
 */
using Skidvale.Game.Scenes.Shared;
using Skidvale.Game.World;
using Skidvale.Tests.Engine;

namespace Skidvale.Tests.Game.World;

public class CarLampsTests
{
    [Fact]
    public void PlayerCar_BrakeLightsWhileBraking_ReverseLightsWhileBacking()
    {
        GameObject? car = null;
        using var w = new TestWorld(() =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { size = new Vector3(400, 1, 400) });
            car = CarTemplates.Build(1);
            car.transform.position = new Vector3(0, 0.8f, 0);
        });
        var c = car!.GetComponent<CarController>()!;
        // Lamps are found by child name, so renaming them in the car template breaks this test.
        MeshRenderer Lamp(string n) => car.transform.Find(n)!.gameObject.GetComponent<MeshRenderer>()!;
        void Expect(bool brake, bool reverse, string when)
        {
            Assert.True(Lamp("TaillightL").color.Equals(brake ? CarLamps.TailBright : CarLamps.TailDim), when + ": tail lights");
            Assert.True(Lamp("ReverseLightR").color.Equals(reverse ? CarLamps.ReverseOn : CarLamps.ReverseOff), when + ": reverse lights");
        }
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
        // This input is held to the end. While the car still rolls forward it means braking; once
        // the car has stopped, the same input drives it backwards and the lamps must swap.
        c.SetInput(0, 1, 0, false);
        w.Step(3);
        Expect(true, false, "braking");
        w.RunFor(4f);
        // Makes sure the car really is backing before the lamps are judged.
        Assert.True(c.ForwardSpeed < -0.5f, $"not backing: {c.ForwardSpeed}");
        Expect(false, true, "backing");
    }
}
