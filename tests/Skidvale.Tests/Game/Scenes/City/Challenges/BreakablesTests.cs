/*
 * Checks objects that react to the player: pickups that leave an effect, props that break into
 * loose pieces, and the crates of the real city. The first tests build small objects inside a
 * MissionRig and drive the car through them or call Break directly. The last one loads the city
 * and clicks a crate through the camera, so input, picking and breaking are tested together.
 * Templates stand for prefabs: they build their object when the script under test asks for it, and
 * the tests then find it by name.
 */
using Skidvale.Game.Scenes.City.Challenges;
using Skidvale.Tests.Game.Scenes.City.Missions;
using Skidvale.Game.World.Challenges;

namespace Skidvale.Tests.Game.Scenes.City.Challenges;

public class BreakablesTests
{
    private static Template Effect(string name) => new(name, () => new GameObject(name));

    /// <summary>
    /// Waits for the car first, because the tests drive it through the pickup straight afterwards.
    /// The box is a trigger, so the car passes through and the script is told of the contact
    /// without a collision.
    /// </summary>
    private static GameObject Pickup<T>(MissionRig rig, T script) where T : Behaviour
    {
        Assert.True(rig.RunUntil(() => rig.Car != null, 5));
        var go = new GameObject("Pickup");
        go.transform.position = new Vector3(0, 0, 100);
        go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3, 3, 3) });
        go.AddComponent(script);
        return go;
    }

    [Fact]
    public void HitEffetcs_OnThePlayer_HidesItself_AndItsEffectGoesAfterOneSecond()
    {
        using var rig = new MissionRig();
        var p = Pickup(rig, new HitEffetcs { pickupEffect = Effect("Sparkle") });
        rig.DriveThrough(p);
        Assert.False(p.activeSelf);
        Assert.True(rig.Find("Sparkle") != null);
        // Just over the one second the effect may live.
        rig.RunFor(1.1f);
        Assert.Null(rig.Find("Sparkle"));
    }

    [Fact]
    public void PowerUp_OnThePlayer_LeavesItsEffect_AndRemovesItself()
    {
        using var rig = new MissionRig();
        var p = Pickup(rig, new PowerUp { pickupEffect = Effect("Glow") });
        rig.DriveThrough(p);
        rig.RunFor(2f);
        // Unlike HitEffetcs, which only deactivates its object, this pickup is destroyed, and its
        // effect is still there after two seconds.
        Assert.True(p.IsDestroyed);
        Assert.NotNull(rig.Find("Glow"));
    }

    /// <summary>
    /// The piece sits 40 above a prop at height -35, so it breaks loose at (x, 5, 0): 5 units from
    /// the origin in the first case and about 200 in the second.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(200f, false)]
    public void Debris_SetLooseByItsParent_IsPushedOnlyNearTheWorldsCentre(float x, bool pushed)
    {
        using var rig = new MissionRig();
        var broken = new Template("Broken", () =>
        {
            var root = new GameObject("Broken");
            var piece = new GameObject("Piece", root.transform);
            piece.transform.localPosition = new Vector3(0, 40, 0);
            // Without gravity, any speed measured at the end can come only from the push and not
            // from falling.
            piece.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
            // Starts disabled, so the piece stays kinematic until its parent sets it loose; the
            // collider checked below is not part of the template either.
            piece.AddComponent(new DeadObjectScript { applyForce = true }).enabled = false;
            root.AddComponent<HitParent>();
            return root;
        });
        var prop = new GameObject("Prop");
        prop.transform.position = new Vector3(x, -35, 0);
        prop.AddComponent(new DestruckObject { Destruck = broken }).Break();
        rig.Step(3);
        Assert.True(prop.IsDestroyed);
        var body = rig.Find("Piece")!.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.NotNull(rig.Find("Piece")!.GetComponent<BoxCollider>());
        Assert.Equal(pushed, body.velocity.Length() > 0.01f);
    }

    [Fact]
    public void CityCrate_ClickedThroughTheCamera_BreaksIntoPlanksThatFallAndFadeAway()
    {
        using var h = new GameHarness(2, prefs: p => { p.SetInt("traffic", 1); p.SetInt("hint", 1); });
        Assert.True(h.RunUntil(() => h.Visible("GamePlay") && canvas_handler.instance?.Player != null, 10));
        var crate = h.Get("BreakableCrate3");
        Assert.NotNull(crate.GetComponent<DestruckObject>());
        // the camera follows the car again after each frame: aim it at the crate just before the taps
        void Aim()
        {
            // Six units to the side and two up, looking straight at the crate, which puts it under
            // the pointer in the middle of the screen.
            var cam = Camera.main!.transform;
            cam.position = crate.transform.position + new Vector3(-6, 2, 0);
            cam.rotation = MathUtil.LookRotation(crate.transform.position - cam.position, Vector3.UnitY);
        }
        var input = h.Rt.Input;
        input.PointerPixels = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Press and release need a frame each to count as a click, and the camera has to be aimed
        // again before both.
        Aim(); input.SetPointer(true); h.Step();
        Aim(); input.SetPointer(false); h.Step();
        h.Step();
        Assert.True(crate.IsDestroyed);
        var planks = h.Get("BrokenCrate").GetComponentsInChildren<Rigidbody>();
        Assert.Equal(8, planks.Count);
        Assert.All(planks, b => Assert.False(b.isKinematic));
        // Taken before the second of falling, as the comparison needs the starting height.
        float y0 = planks[0].position.Y;
        h.RunFor(1f);
        Assert.True(planks[0].position.Y < y0, "the planks fall");
        Assert.True(h.RunUntil(() => h.Find("BrokenCrate") == null, BreakableCrates.PieceSeconds + 0.5f));
    }
}
