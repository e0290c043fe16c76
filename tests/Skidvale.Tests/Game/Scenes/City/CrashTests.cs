using Skidvale.Game.World.City;
using Skidvale.Tests.Kits.Vehicle;
using Xunit.Abstractions;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Tests.Game.Scenes.City;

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
        float hitAt = w.TimeUntil(() => w.Car.transform.position.Z > 40f - 3.2f || w.Body.velocity.Z < d.Z * kmh / 3.6f * 0.5f, 3f);
        Assert.False(float.IsNaN(hitAt), "never reached the wall");
        w.RunFor(0.4f);
        return (before, w.Car.speed, w.Car.transform.position);
    }

    [Theory]
    [InlineData(10f, 0.8f, 1f)]   // a graze keeps nearly all
    [InlineData(30f, 0.5f, 1f)]   // a shallow hit glances off and keeps sliding
    [InlineData(90f, 0f, 0.1f)]   // head-on stops the car
    public void Wall_HitAt100_LosesSpeedByTheAngle(float angle, float minKept, float maxKept)
    {
        var (before, after, pos) = HitWall(angle, 100f);
        output.WriteLine($"{angle}°: {before:0} -> {after:0} km/h, at {pos}");
        Assert.InRange(after / before, minKept, maxKept);
        Assert.True(pos.Z < 40f, $"car inside the wall at {pos}");
    }

    /// <summary>
    /// Drives the game's first car straight (+Z) at a building whose front face is at z = 40 and
    /// whose near side is at x = 0, with that much of the car's front overlapping the corner
    /// (more than the car's width is a plain head-on hit on the face).
    /// </summary>
    private static (float kept, Vector3 vel, float depth, float damage) ClipCorner(float overlap, float kmh, int carIndex = 0)
    {
        float halfW = CarTemplates.Looks[carIndex].Width / 2;
        using var w = new CarTestWorld(
            extra: () => CarTestWorld.StaticBox("Building", new Vector3(10, 4, 50), new Vector3(20, 8, 20)),
            buildCar: () =>
            {
                var car = CarTemplates.Build(carIndex);
                car.transform.position = new Vector3(overlap - halfW, 0.75f, 40f - 2.5f - 12f);
                return car;
            });
        w.Step(30);
        w.Body.velocity = Vector3.UnitZ * (kmh / 3.6f);
        float before = w.Car.speed;
        var building = GameObject.Find("Building")!.GetComponent<BoxCollider>()!;
        float depth = 0;
        void Watch() => depth = MathF.Max(depth, DepthIn(w.Car, building));
        // the speed a quarter second after the hit (before the tyres scrub off the sideways slide), the rest a second on
        float hitAt = w.TimeUntil(() => w.Car.speed < before * 0.95f || MathF.Abs(w.Body.velocity.X) > 0.5f, 2f, Watch);
        Assert.False(float.IsNaN(hitAt), "never reached the building");
        w.RunFor(0.25f, Watch);
        float kept = w.Car.speed / before;
        w.RunFor(0.75f, Watch);
        return (kept, w.Body.velocity, depth, w.Car.damage);
    }

    /// <summary>How deep the deepest corner of the car's body is inside the box (0 when none is).</summary>
    private static float DepthIn(CarController car, BoxCollider box)
    {
        var b = car.GetComponent<BoxCollider>()!.WorldBox;
        var o = box.WorldBox;
        var inv = Quaternion.Inverse(o.Rotation);
        float deepest = 0;
        for (int i = 0; i < 8; i++)
        {
            var c = b.Center + Vector3.Transform(new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Half, b.Rotation);
            var l = Vector3.Abs(Vector3.Transform(c - o.Center, inv));
            deepest = MathF.Max(deepest, MathF.Min(o.Half.X - l.X, MathF.Min(o.Half.Y - l.Y, o.Half.Z - l.Z)));
        }
        return deepest;
    }

    /// <summary>A hard hit may squash in for a step or two, but not by more than this.</summary>
    private const float MaxDepth = 0.25f;

    [Theory]
    [InlineData(0.3f, 120f, 0.55f)]  // a clip with the corner of the nose keeps most
    [InlineData(0.6f, 119f, 0.4f)]
    [InlineData(1.0f, 100f, 0.2f)]   // more than half the front: a square hit, still sent off sideways
    [InlineData(0.6f, 110f, 0.4f, 6)] // the tall van
    public void BuildingCorner_Clipped_GlancesOffAwayFromTheBuilding(float overlap, float kmh, float minKept, int carIndex = 0)
    {
        var (kept, vel, depth, damage) = ClipCorner(overlap, kmh, carIndex);
        output.WriteLine($"car {carIndex}, {overlap} m at {kmh} km/h: kept {kept:0.00}, velocity {vel}, {depth:0.00} m deep");
        Assert.True(kept >= minKept, $"kept only {kept:0.00} of its speed");
        // the open side of the corner is -X
        Assert.True(vel.X < -1f, $"not deflected away from the building: {vel}");
        Assert.True(damage > 0, "a hard glance leaves no dent");
        Assert.True(depth < MaxDepth, $"the car went {depth:0.00} m into the building");
    }

    [Fact]
    public void BuildingFace_HitHeadOn_StillStopsTheCar()
    {
        var (kept, _, depth, _) = ClipCorner(5f, 110f);
        output.WriteLine($"head-on: kept {kept:0.00}, {depth:0.00} m deep");
        Assert.InRange(kept, 0f, 0.1f);
        Assert.True(depth < MaxDepth, $"the car went {depth:0.00} m into the building");
    }

    [Fact]
    public void Car_DrivenAlongAWall_DoesNotStickOnACornerInItsPath()
    {
        float halfW = CarTemplates.Looks[0].Width / 2;
        using var w = new CarTestWorld(
            extra: () =>
            {
                CarTestWorld.StaticBox("Wall", new Vector3(10, 4, 20), new Vector3(20, 8, 40));
                // the next building stands 0.9 m further out, into the car's path
                CarTestWorld.StaticBox("Building", new Vector3(9.1f, 4, 60), new Vector3(20, 8, 20));
            },
            buildCar: () =>
            {
                var car = CarTemplates.Build(0);
                car.transform.position = new Vector3(-0.3f - halfW, 0.75f, 5f);
                return car;
            });
        w.Step(30);
        w.Body.velocity = Vector3.UnitZ * (90f / 3.6f);
        var building = GameObject.Find("Building")!.GetComponent<BoxCollider>()!;
        float depth = 0;
        float hitAt = w.TimeUntil(() => w.Car.transform.position.Z > 50f - 3f, 3f, () => w.HoldSpeed(90f));
        Assert.False(float.IsNaN(hitAt), "never reached the corner");
        w.RunFor(1.5f, () => { w.HoldSpeed(90f); depth = MathF.Max(depth, DepthIn(w.Car, building)); });
        output.WriteLine($"after the corner: {w.Car.speed:0} km/h at {w.Car.transform.position}");
        Assert.True(w.Car.speed > 40f, $"stuck on the corner: {w.Car.speed:0} km/h");
        Assert.True(depth < MaxDepth, $"the car went {depth:0.00} m into the building");
    }

    [Theory]
    [InlineData("LampPost", 74f)]
    [InlineData("Bench", 60f)]
    [InlineData("Cone", 50f)]
    [InlineData("ParkedCar", 50f)]
    public void Prop_HitByACar_IsKnockedOver_AndStandsUpLaterOutOfView(string kind, float kmh)
    {
        using var rig = new CityRig();
        var props = rig.Get("KnockableProps").GetComponent<KnockableProps>()!;
        // a prop of that kind beside a street: the car comes at it from the street's centre line
        var (prop, start) = props.Props.Where(p => p.Kind == kind && p.Group.activeInHierarchy)
            .Select(p => (p, start: FromStreet(p.Centre))).First(x => x.start != null);
        var dir = Vector3.Normalize(new Vector3(prop.Centre.X, 0, prop.Centre.Z) - start!.Value);
        var car = CarTemplates.Build(0);
        car.transform.position = start.Value + new Vector3(0, 0.75f, 0);
        car.transform.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        var body = car.GetComponent<Rigidbody>()!;
        rig.Step(30);
        body.velocity = dir * (kmh / 3.6f);
        // a quarter second after the car reached it (before whatever stands behind it)
        rig.RunUntil(() => prop.Knocked, 90 * Rig.Frame);
        rig.Step(15);
        float after = body.velocity.Length() * 3.6f;
        output.WriteLine($"{kind}: {kmh} -> {after:0} km/h; prop at {prop.Loose?.transform.position}, up {prop.Loose?.transform.up}");
        Assert.True(prop.Knocked, $"{kind} still standing");
        Assert.True(prop.Piece.Hidden && !prop.Standing.activeSelf);
        Assert.True(after > kmh * 0.4f, $"the {kind} stopped the car: {after:0} km/h");
        var loose = prop.Loose!.transform;
        Assert.True(Vector3.Distance(loose.position, prop.Centre) > 0.5f || loose.up.Y < 0.9f, $"the {kind} did not move");

        // the car drives off; while the player's camera looks at the spot the prop stays down
        car.transform.position = CityLayout.Intersection(0, 0) + new Vector3(0, 0.7f, 0);
        body.velocity = Vector3.Zero;
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera());
        cam.transform.position = prop.Centre - dir * 12f + new Vector3(0, 3f, 0);
        cam.transform.LookAt(prop.Centre);
        rig.Step((int)((props.ReturnAfter + 1f) * 60));
        Assert.True(prop.Knocked, $"the {kind} stood up in view");
        // once the camera has turned away it is back where it stood
        cam.transform.LookAt(prop.Centre - dir * 30f);
        rig.Step();
        Assert.False(prop.Knocked);
        Assert.True(prop.Standing.activeSelf && !prop.Piece.Hidden);
    }

    /// <summary>The nearest point of a street's centre line square to the prop, when it is a short way off.</summary>
    private static Vector3? FromStreet(Vector3 p)
    {
        var lines = Enumerable.Range(0, CityLayout.Lines).Select(CityLayout.LineX).ToArray();
        float lx = lines.OrderBy(l => MathF.Abs(l - p.X)).First(), lz = lines.OrderBy(l => MathF.Abs(l - p.Z)).First();
        bool acrossX = MathF.Abs(p.X - lx) < MathF.Abs(p.Z - lz);
        float off = acrossX ? MathF.Abs(p.X - lx) : MathF.Abs(p.Z - lz);
        if (off < 6f || off > 20f) return null;
        return acrossX ? new Vector3(lx, 0, p.Z) : new Vector3(p.X, 0, lz);
    }
}
