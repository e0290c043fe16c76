/*
 * Exercises the on-screen controls, keyboard and pad input and the follow camera, from single
 * frames in a small world up to a drive through the city. ControlsFixture installs a temporary
 * preference store, builds the world and links the car to controls and camera, so its tests only
 * set input, step and read state back. The slide and bonnet tests build worlds with a camera but
 * no controls. The city test wraps a game harness in Drive, which checks the camera's surroundings
 * after each frame. The store is installed through the static PlayerPrefs, so a fixture has to be
 * disposed to take it out again.
 */
using Skidvale.Kits.Traffic;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Tests.Kits.Vehicle;

/// <summary>The on-screen controls and the chase camera in the small car world, with a temporary preference store.</summary>
public sealed class ControlsFixture : IDisposable
{
    public readonly CarTestWorld W;
    public PlayerControls Mc = null!;
    public CarCamera Cam = null!;
    public GameObject[] Marks = null!, MenuMarks = null!;
    /// <summary>
    /// A fresh GUID in the folder name keeps each fixture's preference file apart, so no stored
    /// choice leaks from one test into another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skv-veh-" + Guid.NewGuid().ToString("N"));

    public ControlsFixture(Action<PreferenceStore>? prefs = null)
    {
        Directory.CreateDirectory(dir);
        var store = new PreferenceStore(Path.Combine(dir, "prefs.txt"));
        prefs?.Invoke(store);
        // The order matters: the test's values are written and the store is installed before the
        // world is built, so whatever reads preferences from the first frame on sees them.
        PlayerPrefs.Use(store);
        W = new CarTestWorld(extra: () =>
        {
            var hud = new GameObject("HUD");
            hud.AddComponent(new Canvas());
            Mc = hud.AddComponent(new PlayerControls { bindings = new Skidvale.Game.Settings.InputBindings().Drive });
            Marks = Enumerable.Range(0, 3).Select(i => new GameObject("ChoseMark" + i, hud.transform)).ToArray();
            MenuMarks = Enumerable.Range(0, 3).Select(i => new GameObject("MenuMark" + i, hud.transform)).ToArray();
            Mc.choseControl = Marks;
            Mc.menuChoseControl = MenuMarks;
            OnScreenControls.Build(hud.transform, Mc);
            var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
            camGo.AddComponent(new Camera());
            Cam = camGo.AddComponent(new CarCamera());
        });
        // The extra callback runs before the car is built, so the car can be linked to the
        // controls and the camera only here. The step then runs one frame with everything
        // connected.
        Mc.RegisterCar(W.Car);
        Cam.SetTarget(W.Car.transform);
        W.Step();
    }

    public TouchPedal Pedal(PedalKind k) => Mc.pedals.First(p => p.kind == k);

    public void Dispose()
    {
        W.Dispose();
        PlayerPrefs.Use(null);
        // A folder that cannot be deleted, for instance because a file in it is still open, must
        // not fail a test that has already passed. Only IOException is swallowed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class MobileControlsTests
{
    /// <summary>
    /// The columns are the stored btn, steer and gyro flags, the expected steering and the index of
    /// the lit mark. The last flag set in that order wins: 1, 1, 0 gives the wheel and 1, 1, 1
    /// gives tilt. With no flag set the buttons are used, and -1 stands for all three marks being
    /// lit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, SteeringInput.Buttons, -1)]
    [InlineData(1, 0, 0, SteeringInput.Buttons, 0)]
    [InlineData(0, 1, 0, SteeringInput.Wheel, 2)]
    [InlineData(0, 0, 1, SteeringInput.Tilt, 1)]
    [InlineData(1, 1, 0, SteeringInput.Wheel, 2)]
    [InlineData(1, 0, 1, SteeringInput.Tilt, 1)]
    [InlineData(1, 1, 1, SteeringInput.Tilt, 1)]
    public void StoredChoice_EveryFrame_LaterKeyWinsAndHighlights(int btn, int steer, int gyro, SteeringInput expected, int shown)
    {
        using var f = new ControlsFixture(s => { s.SetInt("btn", btn); s.SetInt("steer", steer); s.SetInt("gyro", gyro); });
        f.W.Step();
        Assert.Equal(expected, f.Mc.steering);
        for (int i = 0; i < 3; i++)
            Assert.Equal(shown < 0 || i == shown, f.Marks[i].ActiveSelf);
        Assert.Equal(expected == SteeringInput.Wheel, f.Mc.wheel!.gameObject.ActiveSelf);
        Assert.Equal(expected == SteeringInput.Buttons, f.Pedal(PedalKind.Left).gameObject.ActiveSelf);
        Assert.True(f.Pedal(PedalKind.Throttle).gameObject.ActiveSelf);

        // a later change of the keys is picked up without a call
        PlayerPrefs.SetInt("btn", 0); PlayerPrefs.SetInt("gyro", 0); PlayerPrefs.SetInt("steer", 1);
        f.W.Step();
        Assert.Equal(SteeringInput.Wheel, f.Mc.steering);
    }

    /// <summary>
    /// The main key picks the set of marks to light: 1 the choseControl set, 0 the menu set. The
    /// index does not follow the order of the keys: 1 is tilt and writes gyro, 2 is the wheel and
    /// writes steer. The other two keys must end at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, SteeringInput.Buttons, 1, 0, 0)]
    [InlineData(1, 1, SteeringInput.Tilt, 0, 0, 1)]
    [InlineData(2, 1, SteeringInput.Wheel, 0, 1, 0)]
    [InlineData(2, 0, SteeringInput.Wheel, 0, 1, 0)]
    public void ChangeController_ValidIndex_SwitchesHighlightsAndWritesKeys(int index, int main, SteeringInput expected, int btn, int steer, int gyro)
    {
        using var f = new ControlsFixture(s => s.SetInt("main", main));
        f.Mc.ChangeController(index);
        Assert.Equal(expected, f.Mc.steering);
        Assert.Equal((btn, steer, gyro), (PlayerPrefs.GetInt("btn"), PlayerPrefs.GetInt("steer"), PlayerPrefs.GetInt("gyro")));
        var lit = main == 1 ? f.Marks : f.MenuMarks;
        var other = main == 1 ? f.MenuMarks : f.Marks;
        for (int i = 0; i < 3; i++) Assert.Equal(i == index, lit[i].ActiveSelf);
        // The set that main did not pick keeps the all-lit state it started with.
        Assert.All(other, g => Assert.True(g.ActiveSelf));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ChangeController_OtherIndex_ChangesNothing(int index)
    {
        // Starting from the wheel instead of the default buttons makes a fall back to the default
        // show up as a change.
        using var f = new ControlsFixture(s => { s.SetInt("main", 1); s.SetInt("steer", 1); });
        f.W.Step();
        f.Mc.ChangeController(index);
        Assert.Equal(SteeringInput.Wheel, f.Mc.steering);
        Assert.Equal((0, 1, 0), (PlayerPrefs.GetInt("btn"), PlayerPrefs.GetInt("steer"), PlayerPrefs.GetInt("gyro")));
        Assert.Equal(new[] { false, false, true }, f.Marks.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void Keyboard_AlwaysDrives_SummedWithTouchAndClamped()
    {
        using var f = new ControlsFixture(s => s.SetInt("gyro", 1));
        var input = f.W.Rt.Input;
        input.SetKey(Key.Up, true); input.SetKey(Key.Right, true); input.SetKey(Key.Space, true);
        f.W.Step();
        Assert.Equal((1f, 0f, 1f, true), (f.W.Car.throttleInput, f.W.Car.brakeInput, f.W.Car.steerInput, f.W.Car.handbrakeInput));
        // Key and pedal now both ask for full throttle, yet the result must stay 1. Steering adds
        // up too: the right key gives 1 and the tilt of -0.25 takes off 0.5, which leaves 0.5.
        f.Pedal(PedalKind.Throttle).pressed = true;
        input.Acceleration = new Vector3(-0.25f, 0, 0);
        f.W.Step();
        Assert.Equal(1f, f.W.Car.throttleInput);
        Assert.Equal(0.5f, f.W.Car.steerInput, 3);
        input.ReleaseAll();
        input.LeftStick = new Vector2(-0.6f, 0); input.LeftTrigger = 0.4f; input.SetPad(GamepadButton.South, true);
        f.Pedal(PedalKind.Throttle).pressed = false;
        f.W.Step();
        Assert.Equal((0f, 0.4f, true), (f.W.Car.throttleInput, f.W.Car.brakeInput, f.W.Car.handbrakeInput));
        // The expected -1 fits the stick's -0.6 adding to the -0.5 still coming from the tilt,
        // with the sum of -1.1 clamped.
        Assert.Equal(-1f, f.W.Car.steerInput, 3);
    }

    [Fact]
    public void TouchPedals_PointerOnWidget_PressesWhileHeld()
    {
        using var f = new ControlsFixture();
        var input = f.W.Rt.Input;
        var throttle = f.Pedal(PedalKind.Throttle);
        // The layout pass has to come first, because the pedal's rectangle is read straight after
        // it. That rectangle is in UI units and the pointer in pixels, hence the multiplication by
        // UIScale.
        f.W.Rt.UI.Layout();
        input.PointerPixels = throttle.GetComponent<UIRect>()!.rect.center * Screen.UIScale;
        input.SetPointer(true);
        f.W.Step(2);
        Assert.True(throttle.pressed);
        Assert.Equal(1f, f.W.Car.throttleInput);
        input.SetPointer(false);
        f.W.Step();
        Assert.False(throttle.pressed);
        Assert.Equal(0f, f.W.Car.throttleInput);
    }

    [Fact]
    public void SteeringWheel_DragClockwise_SteersRightAndReturnsToCentre()
    {
        using var f = new ControlsFixture(s => s.SetInt("steer", 1));
        f.W.Step();
        var wheel = f.Mc.wheel!;
        var input = f.W.Rt.Input;
        f.W.Rt.UI.Layout();
        var c = wheel.GetComponent<UIRect>()!.rect.center;
        // The grab point is 90 units right of the hub. The drag goes by way of (64, 64), 45° round
        // at nearly the same radius, to (0, 90) straight below, so the wheel sees two steps of 45°
        // that add up to 90°.
        input.PointerPixels = (c + new Vector2(90, 0)) * Screen.UIScale;
        input.SetPointer(true);
        f.W.Step();
        // a quarter turn clockwise on screen (y points down)
        input.PointerPixels = (c + new Vector2(64, 64)) * Screen.UIScale; f.W.Step();
        input.PointerPixels = (c + new Vector2(0, 90)) * Screen.UIScale; f.W.Step();
        Assert.Equal(90f, wheel.angle, 1);
        // The picture turns with the opposite sign to the angle, so a clockwise drag of 90 shows
        // as -90.
        Assert.Equal(-90f, wheel.image!.rotation, 1);
        // One more frame with the pointer at rest lets the car's input catch up with the final
        // wheel angle before the two are compared.
        f.W.Step();
        Assert.Equal(90f / wheel.maxAngle, f.W.Car.steerInput, 2);
        input.SetPointer(false);
        // Thirty frames are half a second. The exact zeros below demand that the released wheel
        // arrives at the centre, not just near it.
        f.W.Step(30);
        Assert.Equal(0f, wheel.angle);
        Assert.Equal(0f, f.W.Car.steerInput);
    }

    [Fact]
    public void NitroCameraReset_KeysRaiseFlagsAndListenersOrActDirectly()
    {
        using var f = new ControlsFixture();
        var input = f.W.Rt.Input;
        input.SetKey(Key.N, true); f.W.Step();
        Assert.True(f.Mc.NitroHeld);
        input.SetKey(Key.N, false); f.W.Step();
        Assert.False(f.Mc.NitroHeld);
        f.Pedal(PedalKind.Nitro).pressed = true; f.W.Step();
        Assert.True(f.Mc.NitroHeld);

        input.SetKey(Key.C, true); f.W.Step();
        Assert.True(f.Mc.CameraPressed);
        Assert.Equal(1, f.Cam.mode);
        input.SetKey(Key.C, false); f.W.Step();
        Assert.False(f.Mc.CameraPressed);

        int resets = 0;
        // With a listener attached, the key must only raise the event; the height check below
        // shows that the car was not lifted as well.
        f.Mc.ResetRequested += () => resets++;
        float y = f.W.Car.transform.position.Y;
        input.SetKey(Key.R, true); f.W.Step();
        Assert.Equal(1, resets);
        Assert.True(f.W.Car.transform.position.Y < y + 1, "a listener takes the reset over");
    }
}

public class CarCameraTests
{
    [Fact]
    public void Camera_Chase_SitsBehindAndAboveLookingAhead()
    {
        using var f = new ControlsFixture();
        f.W.RunFor(1);
        var car = f.W.Car.transform.position;
        var cam = f.Cam.transform;
        Assert.Equal(car.Z - 5.5f, cam.position.Z, 1);
        Assert.True(cam.position.Y > car.Y + 1.5f);
        Assert.True(cam.forward.Z > 0.9f);
    }

    [Fact]
    public void Camera_Modes_CycleFarAndBonnet()
    {
        using var f = new ControlsFixture();
        f.W.RunFor(0.5f);
        float Dist() => Vector3.Distance(f.Cam.transform.position, f.W.Car.transform.position);
        float chase = Dist();
        f.Cam.NextCameraMode(); f.W.RunFor(0.5f);
        Assert.Equal("far chase", f.Cam.ModeName);
        Assert.True(Dist() > chase * 1.3f);
        // The far view had half a second to ease out, but the bonnet view is checked after one
        // frame, so the camera has to jump there.
        f.Cam.NextCameraMode(); f.W.Step();
        Assert.Equal("bonnet", f.Cam.ModeName);
        Assert.True(Dist() < 1.5f);
        f.Cam.NextCameraMode();
        Assert.Equal(0, f.Cam.mode);
    }

    [Fact]
    public void Camera_Disabled_StopsFollowing()
    {
        using var f = new ControlsFixture();
        f.W.RunFor(0.5f);
        f.Cam.enabled = false;
        var before = f.Cam.transform.position;
        f.W.RunFor(3, () => f.W.Car.SetInput(1, 0, 0, false));
        Assert.Equal(before, f.Cam.transform.position);
        f.Cam.enabled = true;
        // After three seconds at full throttle the car is far ahead, and the camera has only 12
        // frames to get back within 8 m.
        f.W.RunFor(0.2f, () => f.W.Car.SetInput(1, 0, 0, false));
        Assert.True(MathF.Abs(f.Cam.transform.position.Z - f.W.Car.transform.position.Z) < 8f);
    }

    [Fact]
    public void Camera_WallBehindCar_PullsInThenEasesBackOut()
    {
        using var f = new ControlsFixture();
        // The wall's near face is at z = -4, in front of the camera's usual place at -5.5. The
        // camera therefore has to stop at -3.7 or closer to the car, keeping 0.3 m clear.
        var wall = CarTestWorld.StaticBox("Wall", new Vector3(0, 2, -4.5f), new Vector3(20, 6, 1));
        f.W.RunFor(0.5f);
        float pulled = f.Cam.transform.position.Z;
        Assert.InRange(pulled, -4f + 0.3f, -1f);
        GameObject.Destroy(wall);
        f.W.Step(2);
        // Two frames after the wall is gone the camera must have moved back by at least a
        // centimetre but not beyond -4.6, which proves a glide and not a jump.
        Assert.InRange(f.Cam.transform.position.Z, -4.6f, pulled - 0.01f);
        f.W.RunFor(2.5f);
        Assert.Equal(-5.5f, f.Cam.transform.position.Z, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Camera_SteadySpeed_HoldsStillOnTheCarAsDrawn(int mode)
    {
        using var f = new ControlsFixture();
        f.Cam.mode = mode;
        f.W.RunUntil(() => f.W.Car.speed > 95, 30, () => f.W.HoldSpeed(100));
        f.W.RunFor(1.5f, () => f.W.HoldSpeed(100));
        var seen = new List<Vector3>();
        f.W.RunFor(0.5f, () =>
        {
            f.W.HoldSpeed(100);
            var (pos, rot) = f.W.Body.DrawnPose;
            // Subtracting the drawn position and undoing the drawn rotation puts the camera into
            // the car's own frame. The car's travel drops out, so a steady camera gives the same
            // point in each frame.
            seen.Add(Vector3.Transform(f.Cam.transform.position - pos, Quaternion.Inverse(rot)));
        });
        // frames fall between physics steps: sitting on the latest step would judder by a third of a metre
        float spread = seen.Max(p => Vector3.Distance(p, seen[0]));
        Assert.True(spread < 0.05f, $"the camera moved {spread:0.000} m against the car");
    }

    [Theory]
    [InlineData(Key.B, null)]
    [InlineData(null, GamepadButton.RightStick)]
    public void Camera_LookBackHeld_LooksBehindFromInFront(Key? key, GamepadButton? pad)
    {
        using var f = new ControlsFixture();
        f.W.RunFor(0.5f);
        var input = f.W.Rt.Input;
        // Each data row names either a key or a pad button and leaves the other null, so this
        // holds or releases whichever one is given.
        void Hold(bool down) { if (key is { } k) input.SetKey(k, down); if (pad is { } p) input.SetPad(p, down); }
        Hold(true);
        // A single frame is allowed for the turn, here and again on release, so a camera that
        // swung round gradually would fail.
        f.W.Step();
        Assert.True(f.Cam.LookingBack);
        Assert.True(f.Cam.transform.position.Z > f.W.Car.transform.position.Z + 4f);
        Assert.True(f.Cam.transform.forward.Z < -0.9f);
        Hold(false);
        f.W.Step();
        Assert.True(f.Cam.transform.position.Z < f.W.Car.transform.position.Z - 4f);
        Assert.True(f.Cam.transform.forward.Z > 0.9f);
    }

    [Fact]
    public void Camera_Speed_WidensTheFieldOfViewALittle()
    {
        using var f = new ControlsFixture();
        var cam = f.Cam.GetComponent<Camera>()!;
        f.W.RunFor(0.5f);
        float still = cam.fieldOfView;
        f.W.RunUntil(() => f.W.Car.speed > 110, 30, () => f.W.HoldSpeed(130));
        f.W.RunFor(1f, () => f.W.HoldSpeed(120));
        Assert.InRange(cam.fieldOfView - still, 3f, f.Cam.speedFieldOfView);
    }

    /// <summary>A box sliding along +Z at 15 m/s with its nose turned 40° off its path.</summary>
    private static GameObject Slider()
    {
        var g = new GameObject("Slider") { tag = "Player" };
        g.transform.SetPositionAndRotation(new Vector3(0, 0.75f, 0), MathUtil.Euler(0, 40, 0));
        // Being kinematic and free of gravity, the box keeps its 40° heading while the velocity
        // set by the test carries it along.
        g.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        g.AddComponent(new BoxCollider { size = new Vector3(1.8f, 0.55f, 4.2f) });
        return g;
    }

    /// <summary>
    /// The path points at 0° and the nose at 40°. At 15 m/s the view must settle between 10° and
    /// 25°, well short of the nose; at rest there is no path to follow, so it must look along the
    /// nose.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 25f)]
    [InlineData(0f, 38f, 42f)]
    public void Camera_Slide_FollowsThePathMoreThanTheNose(float speed, float minYaw, float maxYaw)
    {
        CarCamera cam = null!;
        using var w = new CarTestWorld(extra: () => cam = new GameObject("MainCamera").AddComponent(new CarCamera()), buildCar: Slider);
        // The slider has no CarController, so w.Car is null here and the target has to be found by
        // name.
        var slider = GameObject.Find("Slider")!;
        cam.SetTarget(slider.transform);
        w.RunFor(2f, () => w.Body.velocity = new Vector3(0, 0, speed));
        var look = cam.transform.forward;
        float yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
        Assert.InRange(yaw, minYaw, maxYaw);
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 90f)]
    [InlineData(true, 15f)]
    public void Camera_HeavyImpact_ShakesUnlessSwitchedOff(bool enabled, float kmh)
    {
        using var f = new ControlsFixture();
        f.Cam.ShakeEnabled = enabled;
        CarTestWorld.StaticBox("Wall", new Vector3(0, 2, 30), new Vector3(20, 6, 1));
        float most = 0;
        // The car holds its speed up to z = 22 and then coasts, as HoldSpeed does not brake,
        // towards the wall face at 29.5. The highest trauma is kept because it fades again soon
        // after the hit.
        f.W.RunFor(10f, () => { f.W.HoldSpeed(f.W.Car.transform.position.Z < 22 ? kmh : 0); most = MathF.Max(most, f.Cam.Trauma); });
        // A car that stopped early would show no shake either, so the two quiet rows count only if
        // it got this far.
        Assert.True(f.W.Car.transform.position.Z > 25, "the car reached the wall");
        Assert.Equal(enabled && kmh > 50, most > 0.3f);
        f.W.RunFor(1.5f);
        Assert.Equal(0f, f.Cam.Trauma);
    }

    [Fact]
    public void Camera_Shake_TurnsTheViewBrieflyOnlyWhenEnabled()
    {
        using var f = new ControlsFixture();
        // The camera settles first, so that a later change of its rotation can be put down to the
        // shake.
        f.W.RunFor(0.5f);
        var calm = f.Cam.transform.rotation;
        f.Cam.ShakeEnabled = false;
        f.Cam.Shake(1f);
        f.W.Step();
        Assert.True(Quaternion.Dot(calm, f.Cam.transform.rotation) > 0.99999f);
        f.Cam.ShakeEnabled = true;
        f.Cam.Shake(1f);
        f.W.Step();
        // The angle between two rotations is twice the arc cosine of their dot product: 0.9998
        // gives about 2.3°. Abs is needed because q and -q are the same turn, and Clamp because
        // rounding slightly above 1 would make Acos return NaN.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(calm, f.Cam.transform.rotation)), 0, 1)) * MathUtil.Rad2Deg;
        Assert.InRange(turned, 0.2f, f.Cam.maxShakeDegrees * 2);
        f.W.RunFor(1f);
        Assert.True(Quaternion.Dot(calm, f.Cam.transform.rotation) > 0.99999f);
    }
}

public class BonnetCameraTests
{
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void Bonnet_EveryCar_ShowsTheBonnetInTheLowerViewFromOutsideTheBody(int index)
    {
        CarCamera cam = null!;
        using var w = new CarTestWorld(extra: () =>
        {
            var go = new GameObject("MainCamera") { tag = "MainCamera" };
            go.AddComponent(new Camera { fieldOfView = 62f });
            cam = go.AddComponent(new CarCamera { mode = 2 });
        }, buildCar: () =>
        {
            var car = CarTemplates.Build(index);
            car.transform.position = new Vector3(0, 0.8f, 0);
            return car;
        });
        cam.SetTarget(w.Car.transform);
        w.RunFor(1f);
        Assert.Equal("bonnet", cam.ModeName);
        var look = cam.transform;
        // the middle of the bonnet's front edge as drawn: the foremost of the body's top corners
        var chassis = w.Car.transform.Find("Body")!.Find("Chassis")!;
        var top = chassis.gameObject.GetComponent<MeshRenderer>()!.mesh!.vertices.Where(v => v.Y > 0).ToList();
        // The foremost upper vertices form the bonnet's front edge. The 1 cm margin below gathers
        // them despite rounding, and their mean height at X = 0 gives the middle of the edge.
        float front = top.Max(v => v.Z);
        var edge = chassis.TransformPoint(new Vector3(0, top.Where(v => v.Z > front - 0.01f).Average(v => v.Y), front));
        var rel = Vector3.Transform(edge - look.position, Quaternion.Inverse(look.rotation));
        // Projects the point onto the screen, where 0 is the middle and -1 the bottom edge. At 62°
        // the half-angle's tangent is about 0.6, so a point 0.3 m below the view axis and 1 m
        // ahead lands at -0.5.
        float screenY = rel.Y / rel.Z / MathF.Tan(cam.GetComponent<Camera>()!.fieldOfView * MathUtil.Deg2Rad / 2);
        Assert.InRange(screenY, -0.75f, -0.3f);
        Assert.DoesNotContain(Physics.OverlapSphere(look.position, 0.12f), c => !c.isTrigger);
    }
}

/// <summary>The chase camera in the real city: kerbs, corners, alleys, walls and traffic.</summary>
public class CarCameraCityTests
{
    /// <summary>
    /// Collects faults in a list instead of asserting, so one run reports all the bad frames of a
    /// drive. Every move goes through Step, which is what gets each frame checked.
    /// </summary>
    private sealed class Drive(GameHarness h)
    {
        public readonly List<string> Faults = new();
        public int Frames;
        /// <summary>How close the camera came to the car: proof that something pulled it in.</summary>
        public float Closest = float.MaxValue;
        public CarController Car => canvas_handler.instance!.Player!.GetComponent<CarController>()!;
        public CarCamera Cam => canvas_handler.instance!.CarCam!;

        /// <summary>One frame, then nothing solid may lie within the near plane's reach of the camera.</summary>
        public void Step()
        {
            h.Step();
            Frames++;
            var at = Cam.transform.position;
            Closest = MathF.Min(Closest, Vector3.Distance(at, Car.transform.position));
            // The car's own solid colliders count as well, since only triggers are left out.
            var near = Physics.OverlapSphere(at, 0.3f).Where(c => !c.isTrigger).Select(c => c.gameObject.name).ToList();
            if (near.Count > 0) Faults.Add($"frame {Frames} ({Cam.ModeName}) at {at}, car at {Car.transform.position}: {string.Join(", ", near.Distinct())}");
        }

        /// <summary>Puts the car there; held still for a few frames, as the wheels settle after the jump.</summary>
        public void Put(Vector3 at, float yaw)
        {
            // The first four frames force the pose and zero the velocities, and the other sixteen
            // let the wheels settle. All twenty are checked, so the camera's jump to the new place
            // is tested too.
            for (int i = 0; i < 20; i++)
            {
                if (i < 4)
                {
                    Car.transform.SetPositionAndRotation(at, MathUtil.Euler(0, yaw, 0));
                    Car.body!.velocity = Vector3.Zero;
                    Car.body.angularVelocity = Vector3.Zero;
                }
                Step();
            }
        }

        /// <summary>Steers with the arrow keys towards each point in turn at about that speed.</summary>
        public void Through(float kmh, params Vector3[] points)
        {
            // Each point gets at most 12 s, or 720 frames. One not reached by then is given up
            // without a fault, and the drive goes on to the next.
            foreach (var p in points)
                for (int i = 0; i < 60 * 12; i++)
                {
                    var to = p - Car.transform.position;
                    to.Y = 0;
                    if (to.Length() < 4f) break;
                    var local = Car.transform.InverseTransformDirection(to);
                    // The angle runs from the nose to the point, positive to the right. A point 10
                    // m ahead and 1 m to the right gives 5.7° and presses Right; within 4° either
                    // way neither steering key is held.
                    float angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
                    Keys(Car.speed < kmh, false, angle < -4f, angle > 4f);
                    Step();
                }
            Keys(false, false, false, false);
        }

        /// <summary>
        /// Converts seconds to frames at 60 a second, so 1.5 s gives 90 steps, and releases the
        /// keys at the end so that the next manoeuvre starts with none held.
        /// </summary>
        public void Hold(float seconds, bool up, bool down, bool left = false, bool right = false)
        {
            Keys(up, down, left, right);
            for (int i = 0; i < seconds * 60; i++) Step();
            Keys(false, false, false, false);
        }

        private void Keys(bool up, bool down, bool left, bool right)
        {
            h.Rt.Input.SetKey(Key.Up, up); h.Rt.Input.SetKey(Key.Down, down);
            h.Rt.Input.SetKey(Key.Left, left); h.Rt.Input.SetKey(Key.Right, right);
        }
    }

    private static IEnumerable<Obb> Buildings() =>
        Runtime.Current.AllObjects(false).Where(g => g.name == "Building").Select(g => g.GetComponent<BoxCollider>()!.WorldBox);

    /// <summary>The narrowest gap between two buildings standing side by side along X: its middle and width.</summary>
    private static (Vector3 mid, float width, float length) NarrowestAlley()
    {
        var b = Buildings().ToList();
        (Vector3 mid, float width, float length) best = (default, float.MaxValue, 0);
        foreach (var l in b)
            foreach (var r in b)
            {
                // Measures from the left box's right face to the right box's left face: centres at
                // 10 and 22 with half widths 4 and 5 give 17 - 14 = 3. A building paired with
                // itself gives a negative gap, which the 2.6 limit drops.
                float gap = (r.Center.X - r.Half.X) - (l.Center.X + l.Half.X);
                // z0 to z1 is the stretch along Z that both buildings share. It has to exceed 12
                // m, which also rules out pairs that do not stand side by side.
                float z0 = MathF.Max(l.Center.Z - l.Half.Z, r.Center.Z - r.Half.Z), z1 = MathF.Min(l.Center.Z + l.Half.Z, r.Center.Z + r.Half.Z);
                if (gap > 2.6f && gap < best.width && z1 - z0 > 12f)
                    best = (new Vector3(l.Center.X + l.Half.X + gap / 2, 0, (z0 + z1) / 2), gap, z1 - z0);
            }
        // If no pair qualifies, the width is still float.MaxValue, and the caller's range check
        // fails.
        return best;
    }

    /// <summary>A car's footprint there touches nothing but the ground and the pavement slab.</summary>
    private static bool Clear(Vector3 at) =>
        Physics.OverlapSphere(at + new Vector3(0, 1.2f, 0), 2.3f).All(c => c.isTrigger || c.gameObject.name is "Block" or "Ground");

    /// <summary>
    /// Gives a point 2.8 m out from the building's -Z face. The building's own centre height
    /// cancels out, leaving y = 0.16 + 0.7 = 0.86, the same as slab plus lift in the test below.
    /// </summary>
    private static Vector3 SpotBefore(Obb b) => b.Center - new Vector3(0, b.Center.Y - 0.16f - 0.7f, b.Half.Z + 2.8f);

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Camera_DriveThroughTheTightestStreets_NeverInsideACollider(int carNo)
    {
        // "traffic" 0 is the city with traffic; car 6 is the tall van
        using var h = new GameHarness(2, prefs: p => { p.SetInt("traffic", 0); p.SetInt("hint", 1); p.SetInt("PlayerNo", carNo); });
        Assert.True(h.RunUntil(() => canvas_handler.instance?.Player != null, 6));
        h.RunFor(2.5f);
        var d = new Drive(h);
        Assert.Equal("PlayerCar" + carNo, d.Car.gameObject.name);
        const float lift = 0.7f, slab = 0.16f;

        // a lap round a built-up block hugging the kerb, every turn a right turn by the corner buildings
        var c = CityLayout.BlockCenter(3, 4);
        // Half the block's side plus 1.6 m, so the lap runs on the road just outside the block's
        // edge.
        float s = (CityLayout.Spacing - CityLayout.RoadWidth) / 2 + 1.6f;
        d.Put(c + new Vector3(-s, lift, -s + 6), 0);
        // Each corner is given as two points, 3 m before and 3 m after it, so the car cuts the
        // corner instead of aiming at its tip.
        d.Through(45, c + new Vector3(-s, 0, s - 3), c + new Vector3(-s + 3, 0, s), c + new Vector3(s - 3, 0, s), c + new Vector3(s, 0, s - 3),
            c + new Vector3(s, 0, -s + 3), c + new Vector3(s - 3, 0, -s), c + new Vector3(-s + 3, 0, -s), c + new Vector3(-s, 0, -s + 3));

        // up and down the narrowest alley between two buildings, weaving so the camera swings at the walls
        var (mid, width, length) = NarrowestAlley();
        Assert.InRange(width, 2.6f, 6f);
        // Starts 4 m inside the alley's lower Z end, facing along its length.
        d.Put(mid + new Vector3(0, slab + lift, -length / 2 + 4), 0);
        d.Hold(0.6f, up: true, down: false);
        d.Hold(0.3f, up: false, down: false, right: true);
        d.Hold(0.3f, up: false, down: false, left: true);
        d.Hold(1.5f, up: true, down: false);
        d.Hold(3f, up: false, down: true);

        // backed hard against a wall, then squeezed in behind by a traffic car
        d.Put(SpotBefore(Buildings().First(o => Clear(o.Center - new Vector3(0, o.Center.Y, o.Half.Z + 2.8f)))), 180);
        // Yaw 180 turned the car's back to the building's -Z face, so the down key reverses it
        // into the wall.
        d.Hold(2f, up: false, down: true);
        var traffic = Runtime.Current.AllObjects(false).Select(g => g.GetComponent<TrafficVehicle>()).First(v => v != null)!;
        // Placed 6.5 m ahead of the traffic vehicle and facing the same way, the car leaves the
        // camera only the space between the two.
        d.Put(traffic.transform.position + traffic.transform.forward * 6.5f + new Vector3(0, lift, 0), traffic.transform.eulerAngles.Y);
        d.Hold(2f, up: false, down: false);

        // the far chase and a look back in the same spot
        d.Cam.NextCameraMode();
        d.Hold(1f, up: false, down: false);
        h.Rt.Input.SetKey(Key.B, true);
        d.Hold(1f, up: false, down: false);
        h.Rt.Input.SetKey(Key.B, false);
        d.Cam.mode = 0;

        // An empty fault list proves little by itself. The frame count shows that the drive took
        // place, and a closest distance under 2.5 m, against the usual 5.5 m or more, shows that
        // obstacles really pulled the camera in.
        Assert.True(d.Frames > 1500, $"{d.Frames} frames");
        Assert.True(d.Closest < 2.5f, $"the camera came no closer than {d.Closest} m");
        Assert.True(d.Faults.Count == 0, $"{d.Faults.Count} frames with the camera in something:\n" + string.Join("\n", d.Faults.Take(12)));
    }
}
