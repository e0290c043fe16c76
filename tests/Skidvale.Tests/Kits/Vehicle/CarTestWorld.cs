/*
 * Builds a runtime with one scene, whose loading callback lays the floor, runs the caller's extra
 * objects and then builds the car. Tests construct it, step it through the inherited helpers and
 * dispose it, which shuts the runtime down.
 */
namespace Skidvale.Tests.Kits.Vehicle;

/// <summary>A tiny physics world with a long flat floor, stepped at 60 frames a second.</summary>
public sealed class CarTestWorld : Rig
{
    public override Runtime Rt { get; }
    public CarController Car = null!;
    public Rigidbody Body = null!;

    public CarTestWorld(Action? extra = null, Func<GameObject>? buildCar = null, Handling handling = Handling.Racing)
    {
        Log.Console = false;
        Rt = new Runtime(new SceneRegistry().Add(0, "t", () =>
        {
            // The floor's top lies at y = 0, and it runs from z = -100 to z = 1900.
            StaticBox("Floor", new Vector3(0, -0.5f, 900), new Vector3(600, 1, 2000));
            extra?.Invoke();
            var car = buildCar?.Invoke() ?? BasicCar();
            // A custom builder may return an object without a controller; Car is then null, which
            // is why the handling call below is conditional.
            Car = car.GetComponent<CarController>()!;
            Body = car.GetComponent<Rigidbody>()!;
        }));
        Rt.Scenes.LoadSceneNow(0);
        Car?.SetHandling(handling);
    }

    public static GameObject StaticBox(string name, Vector3 pos, Vector3 size, Quaternion? rot = null)
    {
        var g = new GameObject(name);
        g.transform.position = pos;
        if (rot is { } r) g.transform.rotation = r;
        g.AddComponent(new BoxCollider { size = size });
        return g;
    }

    /// <summary>The kit's car with default wheels: a chassis box on a 1200 kg body.</summary>
    public static GameObject BasicCar(Vector3? at = null)
    {
        var car = new GameObject("Car") { tag = "Player" };
        car.transform.position = at ?? new Vector3(0, 0.75f, 0);
        car.AddComponent(new Rigidbody { mass = 1200 });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 0.55f, 4.2f) });
        car.AddComponent<CarController>();
        return car;
    }

    /// <summary>Throttle by a simple speed hold, for steady tests.</summary>
    public void HoldSpeed(float kmh, float steer = 0, bool handbrake = false)
    {
        float err = kmh - Car.speed;
        // Proportional throttle without brakes: 2 km/h too slow gives 0.6, 4 km/h is clamped to 1,
        // and above the target the car just coasts.
        Car.SetInput(Math.Clamp(err * 0.3f, 0, 1), 0, steer, handbrake);
    }

    public override void Dispose() => Rt.Shutdown();
}
