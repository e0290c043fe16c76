/*
 * Drives the settings screen with simulated keys, pad buttons and pointer clicks, then checks the
 * labels on screen and the GameSettings behind them. A test starts either from the main menu or in
 * a running drive and opens the screen by pressing named buttons. Rebinding takes two steps:
 * pressing a slot starts a wait, and the next key or pad button answers it. Two tests also read
 * the settings file, to show that a change has reached the disk and not just memory.
 */
using Skidvale.Game.Scripting;
using Skidvale.Game.Settings;
using Skidvale.Tests.Game.Scenes.Menu;
using static Skidvale.Tests.Game.Scenes.City.CityStartTests;

namespace Skidvale.Tests.Game.Scenes.Settings;

public class SettingsScreenTests
{
    /// <summary>
    /// Looked up at every use, so a check made after Relaunch reads whatever object is current
    /// then, not one held from the earlier run.
    /// </summary>
    private static GameSettings S => GameSettings.Current;

    /// <summary>
    /// The 3.5 s let the menu come up before anything is pressed. The caller owns the returned
    /// harness and must dispose it.
    /// </summary>
    private static GameHarness MainMenuUp()
    {
        var h = MenuTests.Menu();
        h.RunFor(3.5f);
        return h;
    }

    /// <summary>
    /// Works wherever an OpenSettings button is showing, which here means the main menu and the
    /// pause panel.
    /// </summary>
    private static void OpenControls(GameHarness h)
    {
        h.Press("OpenSettings");
        h.Press("SettingsTab", "2");
    }

    /// <summary>
    /// The order matters: a key tapped before the slot is pressed would act on the game instead of
    /// answering the wait.
    /// </summary>
    private static void Rebind(GameHarness h, string slot, Key key)
    {
        h.Press(slot);
        h.Tap(key);
    }

    [Fact]
    public void Rebind_FromThePausePanel_DrivesAtOnce_AndSurvivesARestart()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Tap(Key.Escape);
        OpenControls(h);
        Rebind(h, "Bind.Accelerate.0", Key.I);
        Assert.Equal("I", h.TextOf("Bind.Accelerate.0"));
        // Escape closes the settings, back to the pause panel; again, back to the road
        h.Tap(Key.Escape);
        Assert.False(h.Visible("SettingsPanel"));
        Assert.True(h.Visible("Pause_Panel"));
        h.Tap(Key.Escape);
        Assert.False(h.Visible("Pause_Panel"));

        h.KeyDown(Key.Up); h.Step(2);
        Assert.Equal(0f, C.PlayerCar!.throttleInput);
        h.KeyUp(Key.Up);
        h.Hold(Key.I, 1.5f);
        Assert.True(C.PlayerCar.speed > 5f, "the new key drives");

        // Read before Relaunch, so the new key must already be saved while the first run is still
        // going.
        var file = File.ReadAllText(h.Host.SettingsPath);
        Assert.Contains("key.accelerate = I, W", file);
        h.Relaunch();
        Assert.Equal(new Binding(Key.I, Key.W, GamepadButton.RightTrigger), S.Controls[ControlAction.Accelerate]);
    }

    [Fact]
    public void RebindScript_WithALaunch_KeepsTheKey()
    {
        // The stub reports success without opening anything.
        Links.Opener = _ => true;
        using var h = new GameHarness(0);
        var output = new StringWriter();
        // The host is passed as a lambda because the script relaunches the game, and the runner
        // must then ask the harness again.
        var runner = new ScriptRunner(() => h.Host, dt => h.Host.Frame(dt), () => h.Relaunch(), output: output);
        Assert.True(runner.RunFile(Path.Combine(HereDir(), "rebind.skv")), output.ToString());
    }

    /// <summary>
    /// The rows differ in how the wait ends. C is stored although it conflicts, Enter is refused
    /// and the slot goes on waiting ("..."), Escape puts Space back, and Backspace empties the slot
    /// ("-").
    /// </summary>
    [Theory]
    // key pressed while waiting, then: the slot's text, a warning shown, the screen still open
    [InlineData(Key.C, "C", "HANDBRAKE shares a control with CAMERA")]
    [InlineData(Key.Enter, "...", "Enter cannot be bound")]
    [InlineData(Key.Escape, "Space", null)]
    [InlineData(Key.Q, "Q", null)]
    [InlineData(Key.Backspace, "-", null)]
    public void Rebinding_WarnsOfConflictsAndReservedKeys_EscapeCancels(Key key, string shown, string? warning)
    {
        using var h = MainMenuUp();
        OpenControls(h);
        Rebind(h, "Bind.Handbrake.0", key);
        Assert.Equal(shown, h.TextOf("Bind.Handbrake.0"));
        Assert.Equal(warning != null, h.Visible("SettingsWarning"));
        if (warning != null) Assert.Equal(warning, h.TextOf("SettingsWarning"));
        Assert.True(h.Visible("SettingsPanel"), "Escape while waiting only cancels");
        Assert.True(h.Visible("MainMenuPanel"));
        Assert.False(h.Visible("QuitPanel"));

        // In the Enter row the slot is still waiting at this point, so the reset has to end that
        // wait as well as restore the binding.
        h.Press("ResetControls");
        Assert.Equal(InputBindings.Default(ControlAction.Handbrake), S.Controls[ControlAction.Handbrake]);
        Assert.Equal("Space", h.TextOf("Bind.Handbrake.0"));
        Assert.False(h.Visible("SettingsWarning"));
    }

    [Fact]
    public void PadSlot_TakesAPadButton_ButNotB()
    {
        using var h = MainMenuUp();
        OpenControls(h);
        h.Press("Bind.Camera.2");
        // Press and release get a frame apiece, so both are seen and the button is up again before
        // the next slot is opened.
        void Pad(GamepadButton b) { h.Rt.Input.SetPad(b, true); h.Step(); h.Rt.Input.SetPad(b, false); h.Step(); }
        Pad(GamepadButton.LeftBumper);
        Assert.Equal(GamepadButton.LeftBumper, S.Controls[ControlAction.Camera].Pad);
        h.Press("Bind.Camera.2");
        // The refused button must leave the LB binding from the step before, and must not close
        // the screen either.
        Pad(GamepadButton.East);
        Assert.Equal("LB", h.TextOf("Bind.Camera.2"));
        Assert.True(h.Visible("SettingsPanel"));
    }

    [Fact]
    public void Sliders_MoveWithLeftRightWhenFocused_ButtonsAndClicksToo_AndFeedTheMixer()
    {
        using var h = MainMenuUp();
        var mixer = new Mixer();
        h.Rt.Audio = mixer;
        h.Press("OpenSettings");
        h.Tap(Key.Down);
        h.Tap(Key.Down);
        while (h.Rt.UI.Focused?.name != "MasterVolume") h.Tap(Key.Right);
        // Left has to change the value and leave the focus where it is; the two assertions below
        // check one half each.
        h.Tap(Key.Left);
        h.Tap(Key.Left);
        Assert.Equal("MasterVolume", h.Rt.UI.Focused?.name);
        Assert.Equal(90, S.MasterVolume);
        h.Press("EngineVolume.Up");
        Assert.Equal(85, S.EngineVolume);
        // A bus plays at master times its own volume: 0.9 * 0.85 = 0.765 for the engine and 0.9 *
        // 0.8 = 0.72 for the interface.
        Assert.Equal(0.9f * 0.85f, mixer.BusVolume(AudioBus.Engine), 3);
        Assert.Equal(0.9f * 0.8f, mixer.BusVolume(AudioBus.Ui), 3);
        Assert.Equal("85%", h.TextOf("EngineVolume.Value"));
        // a click a quarter of the way along the bar
        var bar = h.Component<UIRect>("EffectsVolume").rect;
        // The rect is in interface units and the pointer in pixels, hence the scale. A bar at x
        // 100 with width 200 is clicked at 150 units, which must give 25.
        h.Rt.Input.PointerPixels = new System.Numerics.Vector2(bar.x + bar.width * 0.25f, bar.center.Y) * Screen.UIScale;
        h.Step();
        h.Rt.Input.SetPointer(true); h.Step();
        h.Rt.Input.SetPointer(false); h.Step();
        Assert.Equal(25, S.EffectsVolume);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheFocus_PausesTheDrive_WhenTheSettingSaysSo(bool setting, bool paused)
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        S.PauseOnFocusLoss = setting;
        h.Host.FocusChanged(false);
        h.Step();
        Assert.Equal(paused, h.Visible("Pause_Panel"));
        // The time scale is checked too, since a visible panel alone would not prove that the
        // drive stands still.
        Assert.Equal(paused ? 0f : 1f, Time.timeScale);
    }

    [Fact]
    public void SettingsApplyAtOnce_UnitsTrafficAndThePauseKey()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Tap(Key.P);
        Assert.True(h.Visible("Pause_Panel"), "the pause control pauses");
        h.Press("OpenSettings");
        h.Press("SettingsTab", "3");
        h.Press("SpeedUnits", "1");
        h.Press("SettingsTab", "1");
        h.Press("TrafficDensity", "0");
        // P was the key that paused, so this one tap must be used up by the settings screen and
        // not reach the pause panel behind it.
        h.Tap(Key.P);
        Assert.False(h.Visible("SettingsPanel"));
        Assert.True(h.Visible("Pause_Panel"), "closing the settings does not resume as well");
        h.Tap(Key.Escape);
        Assert.Equal("MPH", h.TextOf("Unit"));
        // Choice 0 in the density row means 10 cars, not none.
        Assert.Equal(10, S.TrafficCars);
        Assert.Contains("game.units = mph", File.ReadAllText(h.Host.SettingsPath));
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, so call it
    /// without one. The script is then found beside the source, not in the build output.
    /// </summary>
    private static string HereDir([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
