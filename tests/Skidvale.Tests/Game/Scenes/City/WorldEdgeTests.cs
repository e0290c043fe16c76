using Skidvale.Game.Scenes;
using Skidvale.Game.Scenes.City;
using Xunit.Abstractions;

namespace Skidvale.Tests.Game.Scenes.City;

public class WorldEdgeTests(ITestOutputHelper output)
{
    /// <summary>True when the pose is in the right-hand lane of a street, facing along it.</summary>
    private static bool OnALaneFacingAlong(Vector3 p, Vector3 forward)
    {
        forward.Y = 0;
        forward = Vector3.Normalize(forward);
        bool alongZ = MathF.Abs(forward.Z) > 0.98f, alongX = MathF.Abs(forward.X) > 0.98f;
        if (!alongZ && !alongX) return false;
        // right-hand traffic: the street's centre line lies a lane offset to the car's left
        var right = new Vector3(forward.Z, 0, -forward.X);
        var centre = p - right * CityLayout.LaneOffset;
        float across = alongZ ? centre.X : centre.Z;
        return Enumerable.Range(0, CityLayout.Lines).Any(i => MathF.Abs(CityLayout.LineX(i) - across) < 0.3f);
    }

    [Theory]
    // where the car is put, its velocity, whether it lands in the water
    [InlineData("off the quay", 0f, 0.8f, 60f, 12f, true)]
    [InlineData("under the ground", 0f, -8f, 100f, 0f, false)]
    [InlineData("past the wall", -1f, 0.8f, 40f, 0f, false)]
    public void PlayerCar_LeavingTheCity_IsPutBackOnARoadFacingAlongIt(string where, float x, float y, float z, float eastSpeed, bool splash)
    {
        using var h = CityStartTests.Driving();
        var c = CityStartTests.C;
        float at = x switch { 0f when splash => CityBuilder.WaterEdgeX + 3f, -1f => -(CityBuilder.BoundaryDistance + 30f), _ => x };
        var car = c.Player!;
        car.transform.position = new Vector3(at, y, z);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(eastSpeed, 0, 0);
        AudioSource.History.Clear();
        bool covered = h.RunUntil(() => c.blackScreen!.activeInHierarchy, 3f);
        Assert.True(covered, $"{where}: no fade to black");
        Assert.Equal(splash, AudioSource.History.Any(e => e.clip == "splash"));
        if (splash) Assert.NotNull(h.Find("Splash"));
        Assert.True(h.RunUntil(() => !c.blackScreen!.activeInHierarchy, 4f), $"{where}: the cover stayed up");
        var back = c.Player!;
        Assert.NotSame(car, back);
        h.RunFor(0.5f);
        var p = back.transform.position;
        output.WriteLine($"{where}: back at {p}, facing {back.transform.forward}");
        Assert.InRange(p.Y, 0.2f, 1.2f);
        Assert.True(OnALaneFacingAlong(p, back.transform.forward), $"{where}: not in a lane at {p} facing {back.transform.forward}");
        Assert.True(Vector3.Distance(new Vector3(at, 0, z), new Vector3(p.X, 0, p.Z)) < 90f, $"{where}: put back far away at {p}");
        Assert.False(c.Respawning);
    }

    [Fact]
    public void City_IsClosed_WallsOnTheLandSidesAndTheSeaBeyondTheQuay()
    {
        using var rig = new CityRig();
        float b = CityBuilder.BoundaryDistance;
        // from inside out, in each land direction, a ray at bonnet height meets the boundary wall
        foreach (var dir in new[] { -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var from = dir * (b - 10f) + new Vector3(0, 0.8f, 0);
            Assert.True(Physics.Raycast(from, dir, out var hit, 30f), $"nothing stops a car going {dir}");
            Assert.Equal("BoundaryWall", hit.collider.gameObject.name);
            // and a jump off a ramp does not clear it
            Assert.True(Physics.Raycast(from + new Vector3(0, 9f, 0), dir, out hit, 30f) && hit.collider.gameObject.name == "BoundaryWall");
        }
        // east, the quay opens onto the water at a street's end
        var gapAt = new Vector3(CityBuilder.WaterEdgeX - 5f, 0.3f, CityLayout.LineZ(1));
        Assert.False(Physics.Raycast(gapAt, Vector3.UnitX, 10f), "no way off the quay at the street's end");
    }
}
