using System.Numerics;
using Skidvale.Engine;
using Skidvale.Game.Scenes;
using Skidvale.Tests.Kits.Vehicle;
using Xunit;
using Xunit.Abstractions;

namespace Skidvale.Tests.Streets;

public class CrashTests(ITestOutputHelper output)
{
    /// <summary>Drives the game's first car at a long wall (its face along X at z = 40) at an angle, and reads the speed after the hit.</summary>
    private static (float before, float after, Vector3 pos) HitWall(float angleDeg, float kmh)
    {
        using var w = new CarTestWorld(
            extra: () => CarTestWorld.StaticBox("Building", new Vector3(0, 4, 45), new Vector3(400, 8, 10)),
            buildCar: () =>
            {
                var car = CarTemplates.Build(0);
                float a = angleDeg * MathUtil.Deg2Rad;
                // start so the nose meets the wall after about 12 m of travel
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                car.transform.position = new Vector3(0, 0.75f, 40f - 2.5f) - dir * 12f;
                car.transform.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
                return car;
            });
        w.Step(30);
        var d = w.Car.transform.forward;
        w.Body.velocity = d * (kmh / 3.6f);
        float before = w.Car.speed;
        float hitAt = w.RunUntil(() => w.Car.transform.position.Z > 40f - 3.2f || w.Body.velocity.Z < d.Z * kmh / 3.6f * 0.5f, 3f);
        Assert.False(float.IsNaN(hitAt), "never reached the wall");
        w.RunFor(0.4f);
        return (before, w.Car.speed, w.Car.transform.position);
    }

    [Theory]
    [InlineData(30f, 0.5f, 1f)]   // a shallow hit glances off and keeps sliding
    [InlineData(90f, 0f, 0.1f)]   // head-on stops the car
    public void Wall_HitAt100_LosesSpeedByTheAngle(float angle, float minKept, float maxKept)
    {
        var (before, after, pos) = HitWall(angle, 100f);
        output.WriteLine($"{angle}°: {before:0} -> {after:0} km/h, at {pos}");
        Assert.InRange(after / before, minKept, maxKept);
        Assert.True(pos.Z < 40f, $"car inside the wall at {pos}");
    }
}
