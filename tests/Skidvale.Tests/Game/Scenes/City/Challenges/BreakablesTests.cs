using System.Numerics;
using Skidvale.Engine;
using Skidvale.Tests.Game.Scenes.City.Missions;
using Xunit;
using Skidvale.Game.World.Challenges;

namespace Skidvale.Tests.Game.Scenes.City.Challenges;

public class BreakablesTests
{
    private static Template Effect(string name) => new(name, () => new GameObject(name));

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
        Assert.True(p.IsDestroyed);
        Assert.NotNull(rig.Find("Glow"));
    }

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
            piece.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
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
}
