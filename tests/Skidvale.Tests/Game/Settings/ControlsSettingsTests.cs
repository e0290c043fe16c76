/*
 * Checks that control and traffic settings change what the running game does, not just what is
 * stored. The first two tests set bindings on a ControlsFixture, feed raw input and step the world
 * before reading the result. The traffic test goes through a settings file on disk, which must
 * exist before the harness starts.
 */
using Skidvale.Game.Settings;
using Skidvale.Kits.Traffic;
using Skidvale.Tests.Kits.Vehicle;

namespace Skidvale.Tests.Game.Settings;

public class ControlsSettingsTests
{
    /// <summary>
    /// The dead zone only cuts and does not rescale: 0.4 past a zone of 0.12 stays 0.4. Sensitivity
    /// scales keys too, and the result stops at 1: in the last row the stick alone would give 0.6 ×
    /// 1.5 = 0.9, so the 1 comes from the held key.
    /// </summary>
    [Theory]
    // stick x, a steering key held, sensitivity, dead zone → steering the car gets
    [InlineData(0.4f, false, 1f, 0.12f, 0.4f)]
    [InlineData(0.4f, false, 2f, 0.12f, 0.8f)]
    [InlineData(0.1f, false, 1f, 0.12f, 0f)]
    [InlineData(0.1f, false, 1f, 0f, 0.1f)]
    [InlineData(0.3f, false, 1f, 0.35f, 0f)]
    [InlineData(0f, true, 0.5f, 0.12f, 0.5f)]
    [InlineData(0.6f, true, 1.5f, 0.12f, 1f)]
    public void Steering_FollowsSensitivityAndTheOneDeadZone(float stick, bool key, float sensitivity, float deadZone, float steer)
    {
        using var f = new ControlsFixture();
        f.Mc.bindings!.steerSensitivity = sensitivity;
        var input = f.W.Rt.Input;
        input.DeadZone = deadZone;
        input.LeftStick = new Vector2(stick, 0);
        input.SetKey(Key.D, key);
        f.W.Step();
        Assert.Equal(steer, f.W.Car.steerInput, 3);
    }

    [Theory]
    [InlineData(TouchShow.Always, true, true)]
    [InlineData(TouchShow.Never, false, false)]
    [InlineData(TouchShow.WhenPointer, false, true)]
    public void TouchWidgets_ShowAlwaysNeverOrWithThePointer(TouchShow show, bool afterKeys, bool afterTap)
    {
        using var f = new ControlsFixture();
        f.Mc.bindings!.touchShow = show;
        var input = f.W.Rt.Input;
        // Press and release get a step each, so the game sees both states of the key.
        input.SetKey(Key.Up, true); f.W.Step(); input.SetKey(Key.Up, false); f.W.Step();
        Assert.Equal(afterKeys, f.Mc.TouchShown);
        // a tap on the road, off every widget
        input.PointerPixels = new Vector2(640, 200);
        f.W.Step();
        input.SetPointer(true); f.W.Step(); input.SetPointer(false); f.W.Step();
        Assert.Equal(afterTap, f.Mc.TouchShown);
    }

    [Theory]
    [InlineData("low", 10)]
    [InlineData("high", 30)]
    public void TrafficDensity_SetsHowManyCarsTheCityKeeps(string density, int cars)
    {
        // A fresh folder name keeps runs from reading each other's settings.
        var dir = Path.Combine(Path.GetTempPath(), "skv-traffic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        File.WriteAllText(Path.Combine(dir, "config", SettingsFile.FileName), "display.traffic = " + density + "\n");
        try
        {
            Links.Opener = _ => true;
            using var h = new GameHarness(2, dir, s => { s.SetInt("hint", 1); s.SetInt("traffic", 0); });
            h.RunFor(5.2f);
            Assert.Equal(cars, TrafficSystem.Instance!.TotalCount);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
