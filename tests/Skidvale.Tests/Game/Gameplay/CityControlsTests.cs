/*
 * Checks where input goes and when time runs: arrows drive the car while driving but move the UI
 * focus once a panel is open, dialogs stop the clock and the fuel drain, and touch controls give
 * way to keys. The city tests boot through the shared Driving or City helpers, whereas the wheel
 * timing test uses a ControlsFixture. KeyboardLoopTests strings such steps into one trip from the
 * menu to the city and back.
 */
using Skidvale.Tests.Kits.Vehicle;
using static Skidvale.Tests.Game.Scenes.City.CityStartTests;

namespace Skidvale.Tests.Game.Gameplay;

public class CityControlsTests
{
    [Theory]
    [InlineData("gift")]
    [InlineData("win")]
    [InlineData("fail")]
    public void DialogOverCity_StopsTheClockAndFuel_ClosingRestartsThem(string dialog)
    {
        using var h = Driving(s => s.SetInt("traffic", 0));
        // moving, so the fuel tick has something to take
        h.KeyDown(Key.Up);
        h.RunFor(2f);
        GameObject panel;
        switch (dialog)
        {
            case "gift": h.Press("giftBtn"); panel = C.watchAdPanel!; break;
            case "win": C.mission_continue = true; C.MissionComplete(); h.Step(); panel = C.MC_Panel!; break;
            default: C.mission_continue = true; C.MissionFailed(); h.Step(); panel = C.MF_Panel!; break;
        }
        Assert.Equal(0f, Time.timeScale);
        // RunFor still runs while the scale is 0; equal time and count after 3 s show that the
        // game clock, and the fuel tick with it, stood still.
        float t = Time.time;
        int fuel = C.count;
        h.RunFor(3f);
        Assert.Equal(t, Time.time);
        Assert.Equal(fuel, C.count);
        // The gift panel has a close button of its own; win and fail both leave by Continue.
        if (dialog == "gift") h.Press("CloseCoinOffer"); else h.Press("Continue");
        h.Step();
        Assert.False(panel.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        h.RunFor(3f);
        // The 2.9 leaves a little room for frame rounding in the 3 s run. Up is still held, so the
        // car draws fuel again.
        Assert.True(Time.time > t + 2.9f);
        Assert.True(C.count < fuel, "the tank drains again");
    }

    [Fact]
    public void Arrows_DriveWhileDriving_MoveTheFocusOnPanels()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Hold(Key.Up, 1.5f);
        Assert.True(C.PlayerCar!.speed > 5f);
        // The same arrow key must not have given any button the focus.
        Assert.Null(h.Rt.UI.Focused);
        h.Tap(Key.Escape);
        // Opening the pause panel focuses its resume button; from there Down reaches RestartGame
        // and then Right reaches Quit.pause.
        Assert.Equal("Pause_Resume.resume", h.Rt.UI.Focused?.name);
        h.Tap(Key.Down);
        Assert.Equal("RestartGame", h.Rt.UI.Focused?.name);
        h.Tap(Key.Right);
        Assert.Equal("Quit.pause", h.Rt.UI.Focused?.name);
        h.Tap(Key.Enter);
        Assert.True(h.Visible("Quit_Panel"));
        // The step gives the newly opened panel a frame to take the focus before it is read.
        h.Step();
        Assert.Equal("Quit.no", h.Rt.UI.Focused?.name);
        h.Tap(Key.Enter);
        Assert.True(h.Visible("Pause_Panel"));
        h.Step();
        h.Tap(Key.Up);
        h.Tap(Key.Up);
        h.Tap(Key.Enter);
        Assert.True(h.Visible("GamePlay"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Keys_OnTheHintCard_MoveTheFocusNotTheCar()
    {
        using var h = City(s => { s.SetInt("traffic", 1); s.SetInt("hint", 0); });
        h.RunFor(5.2f);
        // Both drive keys are down for a second; the speed must stay under 1 because the card has
        // the input.
        h.KeyDown(Key.W);
        h.Hold(Key.Up, 1f);
        h.KeyUp(Key.W);
        Assert.True(C.PlayerCar!.speed < 1f, $"speed {C.PlayerCar!.speed}");
        Assert.Equal("OffHint", h.Rt.UI.Focused?.name);
        h.Tap(Key.Enter);
        Assert.True(h.Visible("GamePlay"));
    }

    [Fact]
    public void TouchControls_HideWhileKeysDrive_ShowWhenThePointerDrives_HudButtonsStay()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        Assert.True(h.Visible("MobileControlsUI"));
        h.Hold(Key.Up, 0.3f);
        Assert.False(h.Visible("MobileControlsUI"));
        Assert.True(h.Visible("Pause_Resume") && h.Visible("ButtonNos"));
        // a press on a HUD button does not bring them back, a press on the road does
        var pause = h.Get("ChangeCamera").GetComponent<UIRect>()!.rect.center * Screen.UIScale;
        // The variable pause holds the centre of the ChangeCamera button, scaled from UI units to
        // pixels. The order matters: the button press has to find the controls hidden and leave
        // them so, before the road press at (640, 300) shows them.
        foreach (var (at, shown) in new[] { (pause, false), (new Vector2(640, 300) * Screen.UIScale, true) })
        {
            h.Rt.Input.PointerPixels = at;
            h.Rt.Input.SetPointer(true);
            h.Step();
            h.Rt.Input.SetPointer(false);
            h.Step();
            Assert.Equal(shown, h.Visible("MobileControlsUI"));
        }
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Left)]
    public void Controls_ReadBeforeThePhysicsSteps_ReachTheWheelsTheSameFrame(Key key)
    {
        using var f = new ControlsFixture();
        // Sixty steps let the car settle first, so the single step after the key goes down is the
        // one being measured.
        f.W.Step(60);
        f.W.Rt.Input.SetKey(key, true);
        f.W.Step();
        // Throttle is checked for Up alone; for Left the sign matters, as a left turn is a
        // negative steer angle.
        if (key == Key.Up) Assert.Equal(1f, f.W.Car.throttleInput);
        // the steps of that very frame used the key: the car already moves forward, or its wheels turned
        if (key == Key.Up) Assert.True(Vector3.Dot(f.W.Body.velocity, f.W.Car.transform.forward) > 0.01f);
        else Assert.True(f.W.Car.steerAngle < -0.1f, $"steer angle {f.W.Car.steerAngle}");
    }
}

public class KeyboardLoopTests
{
    [Fact]
    public void MenuGarageModeCityPauseHome_PlayedWithTheKeyboardAlone()
    {
        Links.Opener = _ => true;
        // hint is 1 so that the hint card does not come up and take the keys during the drive; the
        // 3.2 s run gets past the start screen to the main menu.
        using var h = new Skidvale.Tests.Harness.GameHarness(1, prefs: s => s.SetInt("hint", 1));
        h.RunFor(3.2f);
        // Reads the focus anew at each call and gives null when nothing has it.
        string? Focus() => h.Rt.UI.Focused?.name;
        h.Tap(Key.Down);
        Assert.Equal("MainMenuToGarage", Focus());
        h.Tap(Key.Enter);
        Assert.True(h.Visible("GaragePanel"));
        h.Step();
        Assert.Equal("playBtn", Focus());
        h.Tap(Key.Enter);
        Assert.True(h.Visible("modeSelection"));
        h.Step();
        Assert.Equal("PlayFreeMode", Focus());
        h.Tap(Key.Enter);
        // Waits for both the city scene and its HUD, since the city shows a loading panel first;
        // 20 s is the limit.
        Assert.True(h.RunUntil(() => h.Scene == 2 && h.Visible("GamePlay"), 20f));
        h.Hold(Key.Up, 1f);
        Assert.True(Skidvale.Game.Gameplay.canvas_handler.instance!.PlayerCar!.speed > 3f);
        h.Tap(Key.Escape);
        // From the resume button, two steps down and one right reach Home.pause; after a single
        // step down, the same Right would reach Quit.pause.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Right }) h.Tap(k);
        Assert.Equal("Home.pause", Focus());
        h.Tap(Key.Enter);
        Assert.True(h.RunUntil(() => h.Scene == 1, 2f));
    }
}
