/*
 * Checks the ten car templates first as built objects, then as driven cars. The first test
 * instantiates each template in one shared world and inspects its components, tuning values and
 * vertex count, and that neither chassis colour nor engine voice repeats. The second makes one car
 * by index the world's own car, lets it settle and measures its pace at full throttle.
 */
using Skidvale.Game.World;
using Xunit.Abstractions;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Tests.Kits.Vehicle;

public class CarTemplatesTests(ITestOutputHelper output)
{
    [Fact]
    public void Templates_TenCars_EachCompleteLowPolyAndDistinct()
    {
        var templates = CarTemplates.All();
        Assert.Equal(10, templates.Length);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "Player_to_creat" + i), templates.Select(t => t.Name));
        // Sets drop repeats, so a count of ten after the loop proves that no two cars share a
        // colour or a voice.
        var colours = new HashSet<Color>();
        var voices = new HashSet<EngineCharacter>();
        using var w = new CarTestWorld();
        for (int i = 0; i < 10; i++)
        {
            // The row starts at x = 10 with 5 m between cars, which keeps it away from the world's
            // own car at x = 0.
            var car = templates[i].Instantiate(new Vector3(10 + i * 5, 1, 0), Quaternion.Identity, null);
            Assert.Equal("Player", car.tag);
            Assert.Equal(1200f, car.GetComponent<Rigidbody>()!.mass);
            Assert.NotNull(car.GetComponent<BoxCollider>());
            var cc = car.GetComponent<CarController>()!;
            Assert.Equal((2500f, 120f), (cc.EngineTorque, cc.maxspeed));
            Assert.Equal(4, cc.wheels.Count);
            Assert.All(cc.wheels, wh => Assert.NotNull(wh.tyre));
            var nitro = car.GetComponent<Booster>()!.Nitro!;
            Assert.Equal("Nitro", nitro.name);
            Assert.False(nitro.ActiveSelf);
            Assert.NotNull(car.GetComponent<DriftMeasure>());
            voices.Add(car.GetComponent<CarSound>()!.character);
            int verts = car.GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.mesh?.VertexCount ?? 0);
            output.WriteLine($"car {i}: {verts} vertices");
            Assert.InRange(verts, 200, 1999);
            colours.Add(car.transform.Find("Body")!.Find("Chassis")!.gameObject.GetComponent<MeshRenderer>()!.color);
        }
        Assert.Equal(10, colours.Count);
        Assert.Equal(10, voices.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Templates_Car_SettlesOnWheelsAndDrivesAtArcadePace(int index)
    {
        using var w = new CarTestWorld(buildCar: () =>
        {
            var car = CarTemplates.Build(index);
            car.transform.position = new Vector3(0, 1, 0);
            return car;
        });
        w.RunFor(1.5f);
        Assert.Equal(4, w.Car.GroundedWheels);
        Assert.True(w.Car.transform.up.Y > 0.99f);
        float t100 = w.TimeUntil(() => w.Car.speed >= 100, 20, () => w.Car.SetInput(1, 0, 0, false));
        // Full throttle goes on for 15 s after 100 km/h is passed, so the speed read next is the
        // settled top speed, not one still climbing.
        w.RunFor(15, () => w.Car.SetInput(1, 0, 0, false));
        output.WriteLine($"car {index}: 0-100 {t100:0.00} s, top {w.Car.speed:0.0} km/h");
        Assert.InRange(t100, 4f, 10f);
        Assert.InRange(w.Car.speed, 115f, 135f);
    }
}
