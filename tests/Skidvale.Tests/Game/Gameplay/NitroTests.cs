/*
 * Checks when nitro may boost the car, what the boost changes and how it ends. Drive sets the
 * speed, throttle and direction that the boost depends on; input then comes from a key, from the
 * pointer on ButtonNos or from direct calls. A boost raises torque and top speed, shows the flame
 * and the sound and pulls the camera back a little each frame. Ending it restores the car through
 * the controller, which AssertNormal confirms, while the camera keeps most of its distance.
 */
using Skidvale.Game.World;

namespace Skidvale.Tests.Game.Gameplay;

public class NitroTests
{
    private static void AssertNormal(FuelDriftFixture f)
    {
        Assert.Equal(2500f, f.Car.EngineTorque);
        Assert.Equal(120f, f.Car.maxspeed);
        Assert.False(f.Visible("NosSound"));
        Assert.False(f.Nitro.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others. A throttle of 0.1 is too little, while
    /// the 0.5 used in the next test is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]    // standing
    [InlineData(50f, 0.1f, 1f)] // coasting
    [InlineData(50f, 1f, 0f)]   // not moving forward
    [InlineData(50f, 1f, -1f)]  // reversing
    public void Nitro_HeldWithoutForwardThrottle_ChangesNothing(float speed, float throttle, float direction)
    {
        using var f = new FuelDriftFixture();
        f.Drive(speed, throttle, direction);
        float dist = f.Cam.distance;
        f.Rt.Input.SetKey(Key.N, true);
        f.RunFor(1f);
        AssertNormal(f);
        Assert.Equal(dist, f.Cam.distance);
    }

    [Fact]
    public void Nitro_KeyHeldDrivingForward_BoostsAtOnceThenReleaseRestoresOneFrameOfCamera()
    {
        using var f = new FuelDriftFixture();
        f.Drive(60, 0.5f);
        Assert.Equal(5.5f, f.Cam.distance);
        f.Rt.Input.SetKey(Key.LeftShift, true);
        f.Step();
        Assert.Equal(5000f, f.Car.EngineTorque);
        Assert.Equal(220f, f.Car.maxspeed);
        Assert.True(f.Visible("NosSound"));
        Assert.True(f.Nitro.ActiveSelf);
        Assert.True(f.Get("NosSound").GetComponent<AudioSource>()!.isPlaying);

        f.RunFor(0.5f);
        // The boost has run for about 31 frames at 0.5 / 60 each, which puts the camera near 5.5 +
        // 0.258 = 5.758.
        Assert.InRange(f.Cam.distance, 5.5f + 0.5f * 0.5f, 5.5f + 0.5f * 0.55f); // 0.5 per second
        f.RunFor(3f);
        // One frame moves the camera by 0.0083, so the last move can pass 6.2 by less than 0.01.
        Assert.InRange(f.Cam.distance, 6.2f, 6.2f + 0.01f); // stops at 6.2

        float boosted = f.Cam.distance;
        f.Rt.Input.SetKey(Key.LeftShift, false);
        f.Step();
        AssertNormal(f);
        Assert.Equal(boosted - 0.5f / 60f, f.Cam.distance, 4);
        f.RunFor(1f);
        Assert.Equal(boosted - 0.5f / 60f, f.Cam.distance, 4); // released once, eased back once
    }

    [Fact]
    public void ButtonNos_PointerHeld_BoostsEveryFrameAndReleaseEndsThroughController()
    {
        using var f = new FuelDriftFixture();
        f.Drive(60, 1f);
        f.PointerDownOn("ButtonNos");
        f.RunFor(1f);
        Assert.True(f.Get("ButtonNos").GetComponent<ButtonNos>()!.pressing);
        Assert.Equal(5000f, f.Car.EngineTorque);
        // Sixty frames of 0.0083 add 0.5 to the starting 5.5; the range allows for a few frames
        // more or less.
        Assert.InRange(f.Cam.distance, 5.95f, 6.05f);

        f.PointerUp();
        f.Step();
        Assert.False(f.Get("ButtonNos").GetComponent<ButtonNos>()!.pressing);
        AssertNormal(f);
    }

    [Fact]
    public void ButtonNos_OnPressFalse_StopsCallsButKeepsBoost()
    {
        using var f = new FuelDriftFixture();
        f.Drive(60, 1f);
        var nos = f.Get("ButtonNos").GetComponent<ButtonNos>()!;
        // Calls the button directly instead of through the pointer, which separates the button's
        // own part from the controller's release of the boost.
        nos.OnPress(true);
        f.Step(10);
        nos.OnPress(false);
        float d = f.Cam.distance;
        f.Step(10);
        Assert.Equal(d, f.Cam.distance); // no more boost frames
        Assert.Equal(5000f, f.Car.EngineTorque); // the button alone does not end the boost
    }

    [Fact]
    public void ButtonNos_HeldAcrossDisable_StopsBoostCalls()
    {
        using var f = new FuelDriftFixture();
        f.Drive(60, 1f);
        f.PointerDownOn("ButtonNos");
        f.Step(5);
        var nos = f.Get("ButtonNos").GetComponent<ButtonNos>()!;
        Assert.True(nos.pressing);

        f.GamePlay.SetActive(false); // e.g. the tank ran dry under the finger
        f.Step();
        // Hiding the panel has to clear the press and end the boost, because the button can't
        // count on a pointer release while it is inactive.
        Assert.False(nos.pressing);
        AssertNormal(f);

        f.GamePlay.SetActive(true); // the finger is still down, but the button did not see it
        float d = f.Cam.distance;
        f.Step(30);
        AssertNormal(f);
        Assert.Equal(d, f.Cam.distance);
    }

    [Fact]
    public void Booster_CarReplacedSameFrame_OldBoosterStillBoostsCurrentCar()
    {
        using var f = new FuelDriftFixture();
        var first = Booster.Instance;
        Assert.NotNull(first);
        Assert.Same(f.Car.gameObject, first!.gameObject);

        // a new car while the old one is still live (destroyed only at the end of the frame)
        var tpl = new Template("NextCar", () =>
        {
            var car = new GameObject("PlayerCar2") { tag = "Player" };
            car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
            car.AddComponent(new ScriptedCar { Speed = 70 });
            var flame = new GameObject("Nitro", car.transform);
            car.AddComponent(new Booster { Nitro = flame });
            return car;
        });
        // The builder runs here while the first car is still alive, so the new Booster finds the
        // place taken and doesn't register itself.
        var next = GameObject.Instantiate(tpl);
        GameObject.Destroy(f.C.Player);
        f.C.Player = next;
        f.Step();
        // The old booster stays registered after its car is gone. It still works because it acts
        // on the controller's current Player, not on the car it was attached to.
        Assert.Same(first, Booster.Instance);

        var car2 = next.GetComponent<ScriptedCar>()!;
        // The template already sets a speed of 70 and the direction defaults to 1, so throttle is
        // the last condition the boost needs.
        car2.throttleInput = 1;
        f.C.usenitrous();
        Assert.Equal(5000f, car2.EngineTorque);
        Assert.True(next.FindChild("Nitro")!.ActiveSelf);
        f.C.leavenitrous();
        Assert.Equal(2500f, car2.EngineTorque);
        Assert.False(next.FindChild("Nitro")!.ActiveSelf);

        // the next car created registers, now that no live booster is registered
        var third = GameObject.Instantiate(tpl);
        Assert.Same(third.GetComponent<Booster>(), Booster.Instance);
    }
}
