/*
 * Runs small scene components one at a time in short-lived TestWorlds. Objects are built inside
 * the callback given to the world, which has run by the time the constructor returns, so the
 * captured variables can be used straight after it. Tests then set input, velocity or active
 * state, step the world and read the components' state. Some checks come before the next step on
 * purpose, to show that a change takes effect at once. Settings, layers and log lines are read
 * back through the same public members the game uses.
 */
using Skidvale.Game.Scenes.Shared;
using Skidvale.Game.World;
using Skidvale.Tests.Engine;

namespace Skidvale.Tests.Game.World;

public class DriverTests
{
    /// <summary>
    /// Length of one world step in seconds; the expected angles below are worked out with it, so it
    /// has to match what Step advances.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A real car (its driver included) held still in the air, so only the steering input moves the driver.</summary>
    private static (TestWorld w, CarController car, CarDriverHandler driver) Car()
    {
        GameObject? car = null;
        var w = new TestWorld(() => car = CarTemplates.Build(0));
        var body = car!.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        // The driver's start rotation is the reference for all angles below, so the world takes
        // one step before any steering is set.
        w.Step();
        return (w, car.GetComponent<CarController>()!, car.GetComponentInChildren<CarDriverHandler>()!);
    }

    /// <summary>
    /// The angle between two rotations is 2·acos|dot|: a dot of 0.7071 gives 2 × 45 = 90 degrees.
    /// Abs is needed because q and -q are the same rotation, and Clamp because rounding can push
    /// the dot just over 1, where Acos returns NaN.
    /// </summary>
    private static float TurnDegrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0.25f)]
    [InlineData(-1f)]
    public void Steering_TurnsHandsAndWheelEachFrameUntilTheLimit(float steer)
    {
        var (w, car, d) = Car();
        using var _ = w;
        // Expected turn for one step in degrees. The last factor is 10/60 = 0.167, so steering
        // 0.25 gives 2.5 × 0.167 = 0.42 and full steering gives 10 × 0.167 = 1.67.
        float step = MathF.Abs(steer) * 5f * 2f * MathF.Min(1f, 10f * Frame);
        car.steerInput = steer;
        w.Step();
        Assert.Equal(step, TurnDegrees(d.hands!.localRotation, d.startHandsRot), 2);
        // The wheel is measured from the hands' start rotation, so this also requires both to
        // start out alike.
        Assert.Equal(step, TurnDegrees(d.SteeringWheel!.localRotation, d.startHandsRot), 2);
        // right is clockwise as the driver sees it: a turn the other way round the column
        Assert.Equal(steer > 0, d.rotateAmount < 0);

        // Even the slow case gets there: 300 steps of 0.42 degrees would be 125 degrees without a
        // limit.
        w.Step(300);
        // The limit applies to the quaternion's Z component, not to degrees. Turning stops only
        // after the limit is passed, so one step of overshoot is allowed: 1.67 degrees changes Z
        // by at most about 0.015, inside the 0.02 margin.
        float dz = MathF.Abs(d.hands.localRotation.Z - d.startHandsRot.Z);
        Assert.InRange(dz, d.HandleTurnLimit, d.HandleTurnLimit + 0.02f);
        float held = TurnDegrees(d.hands.localRotation, d.startHandsRot);
        // With the steering still held, further steps must not creep past the limit.
        w.Step(10);
        Assert.Equal(held, TurnDegrees(d.hands.localRotation, d.startHandsRot), 3);
    }

    [Fact]
    public void SteeringWithinTheDeadBand_EasesHandsAndWheelBack()
    {
        var (w, car, d) = Car();
        using var _ = w;
        car.steerInput = 1f;
        w.Step(20);
        float turned = TurnDegrees(d.hands!.localRotation, d.startHandsRot);
        Assert.True(turned > 10f, $"turned only {turned}°");
        // 0.15 counts as no steering, while the 0.25 used in the test above still turns the wheel,
        // so the band's edge lies between the two.
        car.steerInput = 0.15f;
        w.Step();
        // One step takes off 5/60 of the turn, so 30 degrees would become 27.5. The share is of
        // what is left, so the return slows down as it nears the centre; 120 steps leave far less
        // than the half degree allowed below.
        Assert.InRange(TurnDegrees(d.hands.localRotation, d.startHandsRot), turned * (1 - 5 * Frame) - 0.2f, turned * (1 - 5 * Frame) + 0.2f);
        w.Step(120);
        Assert.True(TurnDegrees(d.hands.localRotation, d.startHandsRot) < 0.5f);
        Assert.True(TurnDegrees(d.SteeringWheel!.localRotation, d.startHandsRot) < 0.5f);
    }

    [Fact]
    public void Arms_ReachTheHandPointsAsTheWheelTurns_AndLetGoWithoutIk()
    {
        var (w, car, d) = Car();
        using var _ = w;
        car.steerInput = 1f;
        w.Step(12);
        var figure = d.GetComponent<FigureAnimator>()!;
        foreach (var (goal, point) in new[] { (AvatarIKGoal.RightHand, d.IKPoints.RightHand!), (AvatarIKGoal.LeftHand, d.IKPoints.LeftHand!) })
        {
            // Limbs are indexed by the IK goal's enum value, so the two orders must stay in step.
            var arm = figure.limbs[(int)goal]!;
            // the arm's far end (local +Y half a unit out) lies on its hand point
            var tip = arm.TransformPoint(new Vector3(0, 0.5f, 0));
            Assert.True(Vector3.Distance(tip, point.position) < 0.01f, $"{goal}: tip {tip}, point {point.position}");
        }
        // Switching IK off takes effect on the next step, and the weights go to zero for a foot as
        // well as a hand.
        d.IkActive = false;
        w.Step();
        Assert.Equal(0f, figure.GetIKPositionWeight(AvatarIKGoal.RightFoot));
        Assert.Equal(0f, figure.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }

    [Fact]
    public void ResetHandsRot_PutsTheHandsBackAtOnce_AndAFigureWithoutACarStaysStill()
    {
        var (w, car, d) = Car();
        using var _ = w;
        car.steerInput = 1f;
        w.Step(10);
        d.FncResetHandsRot();
        // No step is taken after the reset, so the hands must snap back inside the call and not
        // ease back.
        Assert.Equal(0f, TurnDegrees(d.hands!.localRotation, d.startHandsRot), 3);

        // a driver lifted out of its car (no car controller at the root) does nothing
        d.transform.SetParent(null);
        // The new handler is added after the lift, so it never has a car above it. It shares the
        // old one's hands, and the old one is disabled so that any movement could only come from
        // the new one.
        var lone = d.gameObject.AddComponent(new CarDriverHandler { hands = d.hands, SteeringWheel = d.SteeringWheel });
        d.enabled = false;
        var before = d.hands.localRotation;
        w.Step(10);
        Assert.Equal(before, d.hands.localRotation);
        Assert.NotNull(lone);
    }
}

public class LimitRenderDistanceTests
{
    /// <summary>
    /// Entries are written as layer:distance pairs split by commas. For Windows:150,Windows:300 the
    /// second pair overwrites the first and 300 is expected; an empty string makes an empty list,
    /// and the layer stays at 0.
    /// </summary>
    [Theory]
    [InlineData("Windows:150,Windows:300", "Windows", 300f)]
    [InlineData("Props:220", "Props", 220f)]
    [InlineData("Props:220,Nowhere:50", "Props", 220f)]
    [InlineData("", "Windows", 0f)]
    public void Entries_BecomeTheCamerasLayerDistances_LaterWinsUnknownSkipped(string entries, string layer, float expected)
    {
        Camera? cam = null;
        using var w = new TestWorld(() =>
        {
            var go = new GameObject("Cam");
            cam = go.AddComponent(new Camera());
            go.AddComponent(new LimitRenderDistance
            {
                RenderLimitData = entries.Split(',', StringSplitOptions.RemoveEmptyEntries)
                    .Select(e => new LayerRenderLimitData { LayerName = e.Split(':')[0], RenderDistance = float.Parse(e.Split(':')[1]) }).ToList(),
            });
        });
        w.Step();
        // The array needs one slot per possible layer, not one per entry, because it is indexed by
        // layer number.
        Assert.Equal(LayerMask.Count, cam!.layerCullDistances.Length);
        Assert.Equal(expected, cam.layerCullDistances[LayerMask.NameToLayer(layer)]);
        // every other slot keeps the camera's own far limit
        Assert.Equal(entries.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(':')[0]).Where(n => LayerMask.NameToLayer(n) >= 0).Distinct().Count(),
            cam.layerCullDistances.Count(d => d > 0));
        // An unknown layer name is logged and skipped; it must not stop the valid entries in the
        // same list.
        Assert.Equal(entries.Contains("Nowhere"), Log.Saw("no layer is named \"Nowhere\""));
    }

    [Fact]
    public void WithoutACamera_OnlyTheErrorLine()
    {
        LimitRenderDistance? limit = null;
        using var w = new TestWorld(() =>
            limit = new GameObject("NotACamera").AddComponent(new LimitRenderDistance { RenderLimitData = { new LayerRenderLimitData { LayerName = "Windows" } } }));
        // Several steps are run, so the component must also get through its later frames without a
        // camera.
        w.Step(3);
        Assert.True(Log.Saw("LimitRenderDistance was not attached to a camera!"));
        Assert.Null(limit!.SelfCamera);
    }
}

public class UnfreezeTests
{
    /// <summary>
    /// Ground, one frozen crate standing a little above it (under a manager), and a box of the
    /// given tag fired at it; with a shell, the crate carries the trigger the city's props have.
    /// </summary>
    private static (TestWorld w, UnfreezeOnCollision prop, Rigidbody ram) Scene(string ramTag, bool shell = false)
    {
        // Both are set inside the callback and handed back with the world, which the caller must
        // dispose.
        UnfreezeOnCollision? prop = null;
        Rigidbody? ram = null;
        var w = new TestWorld(() =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { size = new Vector3(100, 1, 100) });
            var manager = new GameObject("UnfreezeManager");
            var crate = new GameObject("Crate", manager.transform);
            // The crate is 1 unit high and centred at 0.6, so it hangs 0.1 above the ground. That
            // gap is what lets a test tell a freed crate, which drops, from a frozen one.
            crate.transform.position = new Vector3(0, 0.6f, 0);
            crate.AddComponent(new MeshRenderer(Mesh.Box(), Color.white));
            crate.AddComponent(new BoxCollider { size = Vector3.One });
            // The shell reaches 1.1 from the centre and the crate 0.5, so a car coming at 12 units
            // a second enters the trigger about 0.05 seconds, or three steps, before it would
            // touch the crate.
            if (shell) new GameObject("HitShell", crate.transform).AddComponent(new BoxCollider { size = new Vector3(2.2f), isTrigger = true });
            crate.AddComponent(new Rigidbody { mass = 30 });
            prop = crate.AddComponent<UnfreezeOnCollision>();
            // The list is filled after the crate has its UnfreezeOnCollision, so that the manager
            // can find it.
            manager.AddComponent<UnfreezeManager>().PopulateList();
            var car = new GameObject("Ram") { tag = ramTag };
            // The ram is 4 long, so its nose starts at -4 and has 3.5 to go to the crate's near
            // face. At 12 units a second that takes about 0.3 seconds, well within the runs below.
            car.transform.position = new Vector3(0, 0.6f, -6f);
            car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1f, 4f) });
            ram = car.AddComponent(new Rigidbody { mass = 1200 });
        });
        w.Step();
        ram!.velocity = new Vector3(0, 0, 12f);
        return (w, prop!, ram);
    }

    /// <summary>
    /// A traffic car hits just as hard, so the tag alone decides whether the prop comes loose.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Traffic", false)]
    public void OnlyThePlayersCar_SetsAPropFree(string tag, bool freed)
    {
        var (w, prop, _) = Scene(tag);
        using var _w = w;
        var spawn = prop.transform.position;
        w.RunFor(1.5f);
        Assert.Equal(freed, prop.HasTriggered);
        // Freeing changes two things together: all constraints go and gravity comes on. With only
        // the first, the crate would not fall.
        Assert.Equal(freed ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeAll, prop.body!.constraints);
        Assert.Equal(freed, prop.body.useGravity);
        // freed, it drops onto the ground below it; frozen, it hangs where it was put
        if (freed) Assert.True(prop.transform.position.Y < spawn.Y - 0.05f, $"the freed crate stayed at {prop.transform.position}");
        else Assert.True(Vector3.Distance(spawn, prop.transform.position) < 0.01f, "a frozen crate moved");
    }

    [Fact]
    public void WithItsShell_APropIsFreeBeforeTheContact_SoTheCarKnocksItAwayAndDrivesOn()
    {
        var (w, prop, ram) = Scene("Player", shell: true);
        using var _w = w;
        var spawn = prop.transform.position;
        w.RunFor(0.8f);
        Assert.True(prop.HasTriggered);
        // The ram starts at 12; keeping more than 5 shows that it did not run into a frozen body,
        // which cannot give way.
        Assert.True(ram.velocity.Z > 5f, $"the car was stopped: {ram.velocity}");
        Assert.True(Vector3.Distance(spawn, prop.transform.position) > 1f, $"the crate hardly moved: {prop.transform.position}");
    }

    [Fact]
    public void AHitPropShownAgain_IsBackAtItsSpawnFrozenAndCanBeHitAgain()
    {
        var (w, prop, ram) = Scene("Player");
        using var _w = w;
        // Taken before the hit, as this is the pose the prop must return to.
        var (spawn, spawnRot) = (prop.transform.position, prop.transform.rotation);
        w.RunFor(1.5f);
        Assert.True(prop.HasTriggered);
        // the car backs off, then the prop's group is hidden and shown again
        ram.transform.position = spawn + new Vector3(0, 0, -6f);
        // Moving the car does not stop it; with its old speed it could run into the crate again
        // during the checks.
        ram.velocity = Vector3.Zero;
        w.Step();
        // Hiding and showing does the reset by itself. The asserts that follow run before any
        // step, so pose, constraints and trigger flag must all be back when SetActive returns.
        prop.gameObject.SetActive(false);
        prop.gameObject.SetActive(true);
        Assert.False(prop.HasTriggered);
        Assert.Equal(spawn, prop.transform.position);
        Assert.Equal(spawnRot, prop.transform.rotation);
        Assert.Equal(RigidbodyConstraints.FreezeAll, prop.body!.constraints);
        // Time has to pass here, because speed left over from the hit would only show as drift
        // once the world steps.
        w.RunFor(0.5f);
        Assert.True(Vector3.Distance(spawn, prop.transform.position) < 0.01f, "the reset crate drifted");

        // a second run at it frees it again
        ram.velocity = new Vector3(0, 0, 12f);
        w.RunFor(1.5f);
        Assert.True(prop.HasTriggered);
    }

    [Fact]
    public void Manager_ListsItsProps_AndHideSwitchesTheirRenderersOff()
    {
        var (w, prop, _) = Scene("Player");
        using var _w = w;
        var manager = UnfreezeManager.Instance!;
        Assert.Equal(new[] { prop }, manager.UnfreezeRigidbodies);
        // Showing comes first so that the renderer is known to be on; otherwise the check after
        // hiding could pass without hiding doing anything.
        manager.ShowAllPhysicalObjects();
        Assert.True(prop.rend!.enabled);
        manager.HideAllPhysicalObjects();
        Assert.False(prop.rend.enabled);
    }
}

public class FocusTests
{
    [Fact]
    public void SetFocused_MovesOneObjectAtATimeOntoTheFocusLayer()
    {
        FocusSwitcher? s = null;
        GameObject? a = null, b = null;
        using var w = new TestWorld(() =>
        {
            s = new GameObject("Glow").AddComponent(new FocusSwitcher { FocusedLayer = "Highlight" });
            // The two layers differ, so giving an object back the wrong one would show.
            a = new GameObject("A") { layer = 3 };
            b = new GameObject("B") { layer = 12 };
        });
        w.Step();
        int focus = LayerMask.NameToLayer("Highlight");
        s!.SetFocused(a);
        Assert.Equal(focus, a!.layer);
        Assert.True(s.gameObject.activeSelf);
        // Moving the focus must first return A to its own layer 3, or A would keep the highlight
        // next to B.
        s.SetFocused(b);
        Assert.Equal(3, a.layer);
        Assert.Equal(focus, b!.layer);
        // Null clears the focus: B goes back to layer 12 and the switcher hides its own object.
        s.SetFocused(null);
        Assert.Equal(12, b.layer);
        Assert.False(s.gameObject.activeSelf);
        Assert.Null(s.currentlyFocused);

        // hidden while something is focused: the object gets its layer back
        s.SetFocused(a);
        // Hiding the switcher directly has to clean up just as SetFocused(null) does, or A would
        // be stuck on the focus layer.
        s.gameObject.SetActive(false);
        Assert.Equal(3, a.layer);
        Assert.Null(s.currentlyFocused);
    }
}

public class SmallScriptTests
{
    [Fact]
    public void ActivateAllObjects_ShowsEveryDirectChildWhenShown()
    {
        GameObject? root = null;
        using var w = new TestWorld(() =>
        {
            root = new GameObject("Group");
            for (int i = 0; i < 3; i++) new GameObject("Child" + i, root.transform).SetActive(false);
            var grandchild = new GameObject("Deep", root.transform.GetChild(0));
            grandchild.SetActive(false);
            root.AddComponent<ActivateAllObjects>();
            // The group is hidden while the world is set up, so the SetActive(true) below is a
            // real change from hidden to shown.
            root.SetActive(false);
        });
        w.Step();
        root!.SetActive(true);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(root.transform.GetChild(i).gameObject.activeSelf));
        Assert.False(root.transform.GetChild(0).GetChild(0).gameObject.activeSelf); // direct children only
    }

    [Fact]
    public void ColorChange_ScrollsThePictureAlongVWithTheGameClock()
    {
        MeshRenderer? r = null;
        using var w = new TestWorld(() =>
        {
            var go = new GameObject("Billboard");
            r = go.AddComponent(new MeshRenderer(Mesh.Box(), Color.white) { texture = new Texture(1, 1, new byte[4]) });
            go.AddComponent(new ColorChange { scrollSpeed = 1 });
        });
        w.RunFor(0.25f);
        float v1 = r!.textureOffset.Y;
        // At speed 1 the offset equals the seconds passed, so 0.25 is expected, with room for a
        // few steps either way.
        Assert.InRange(v1, 0.2f, 0.3f);
        Assert.Equal(0f, r.textureOffset.X);
        // The time scale is static, so it is set back to 1 at the end; left at 0 it would hold up
        // later tests in the same process.
        Time.timeScale = 0f;
        w.RunFor(0.5f);
        Assert.Equal(v1, r.textureOffset.Y); // a paused game holds the picture
        Time.timeScale = 1f;
    }

    [Fact]
    public void Quit_QuitsOnTheBackKeyOnly()
    {
        using var w = new TestWorld(() => new GameObject("Quitter").AddComponent<Quit>());
        // Another key goes first, to show that the quit request depends on which key is pressed.
        w.Rt.Input.PressKey(Key.Space);
        w.Step();
        Assert.False(w.Rt.QuitRequested);
        w.Rt.Input.PressKey(Key.Escape);
        w.Step();
        Assert.True(w.Rt.QuitRequested);
    }

    [Fact]
    public void PlayerController_RollsItsBodyWithTheAxes()
    {
        Rigidbody? body = null;
        using var w = new TestWorld(() =>
        {
            var ball = new GameObject("Ball");
            ball.AddComponent(new SphereCollider());
            // Without gravity or ground nothing else turns the ball, so its spin comes from the
            // controller alone.
            body = ball.AddComponent(new Rigidbody { useGravity = false });
            ball.AddComponent(new PlayerController { Speed = 600f });
        });
        w.Rt.Input.SetKey(Key.Right, true);
        w.RunFor(0.5f);
        // The right key must spin the ball about X and leave Z at rest; swapping the two axes
        // would fail both checks.
        Assert.True(body!.angularVelocity.X > 0.5f, $"angular velocity {body.angularVelocity}");
        Assert.True(MathF.Abs(body.angularVelocity.Z) < 0.01f);
    }
}
