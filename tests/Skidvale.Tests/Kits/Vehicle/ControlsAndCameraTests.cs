using System.Numerics;
using Skidvale.Engine;
using Skidvale.Kits.Vehicle;
using Xunit;

namespace Skidvale.Tests.Kits.Vehicle;

/// <summary>The on-screen controls and the chase camera in the small car world, with a temporary preference store.</summary>
public sealed class ControlsFixture : IDisposable
{
    public readonly CarTestWorld W;
    public MobileControls Mc = null!;
    public CarCamera Cam = null!;
    public GameObject[] Marks = null!, MenuMarks = null!;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skv-veh-" + Guid.NewGuid().ToString("N"));

    public ControlsFixture(Action<PreferenceStore>? prefs = null)
    {
        Directory.CreateDirectory(dir);
        var store = new PreferenceStore(Path.Combine(dir, "prefs.txt"));
        prefs?.Invoke(store);
        PlayerPrefs.Use(store);
        W = new CarTestWorld(extra: () =>
        {
            var hud = new GameObject("HUD");
            hud.AddComponent(new Canvas());
            Mc = hud.AddComponent(new MobileControls { bindings = new Skidvale.Game.Settings.InputBindings().Drive });
            Marks = Enumerable.Range(0, 3).Select(i => new GameObject("ChoseMark" + i, hud.transform)).ToArray();
            MenuMarks = Enumerable.Range(0, 3).Select(i => new GameObject("MenuMark" + i, hud.transform)).ToArray();
            Mc.choseControl = Marks;
            Mc.menuChoseControl = MenuMarks;
            OnScreenControls.Build(hud.transform, Mc);
            var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
            camGo.AddComponent(new Camera());
            Cam = camGo.AddComponent(new CarCamera());
        });
        Mc.RegisterCar(W.Car);
        Cam.SetTarget(W.Car.transform);
        W.Step();
    }

    public TouchPedal Pedal(PedalKind k) => Mc.pedals.First(p => p.kind == k);

    public void Dispose()
    {
        W.Dispose();
        PlayerPrefs.Use(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class MobileControlsTests
{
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
        Assert.All(other, g => Assert.True(g.ActiveSelf));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ChangeController_OtherIndex_ChangesNothing(int index)
    {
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
        Assert.Equal(-1f, f.W.Car.steerInput, 3);
    }

    [Fact]
    public void TouchPedals_PointerOnWidget_PressesWhileHeld()
    {
        using var f = new ControlsFixture();
        var input = f.W.Rt.Input;
        var throttle = f.Pedal(PedalKind.Throttle);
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
        input.PointerPixels = (c + new Vector2(90, 0)) * Screen.UIScale;
        input.SetPointer(true);
        f.W.Step();
        // a quarter turn clockwise on screen (y points down)
        input.PointerPixels = (c + new Vector2(64, 64)) * Screen.UIScale; f.W.Step();
        input.PointerPixels = (c + new Vector2(0, 90)) * Screen.UIScale; f.W.Step();
        Assert.Equal(90f, wheel.angle, 1);
        Assert.Equal(-90f, wheel.image!.rotation, 1);
        f.W.Step();
        Assert.Equal(90f / wheel.maxAngle, f.W.Car.steerInput, 2);
        input.SetPointer(false);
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
        f.W.RunFor(0.2f, () => f.W.Car.SetInput(1, 0, 0, false));
        Assert.True(MathF.Abs(f.Cam.transform.position.Z - f.W.Car.transform.position.Z) < 8f);
    }

    [Fact]
    public void Camera_WallBehindCar_PullsIn()
    {
        using var f = new ControlsFixture();
        CarTestWorld.StaticBox("Wall", new Vector3(0, 2, -4.5f), new Vector3(20, 6, 1));
        f.W.RunFor(0.5f);
        Assert.True(f.Cam.transform.position.Z > -4f);
    }
}
