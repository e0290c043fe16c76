/*
 * Tests the city's HUD: the back key, pause, quit dialog, minimap, scene changes, car reset and
 * speedometer. Most tests boot through Driving, borrowed from CityStartTests, which returns once
 * loading is over, then press named buttons or tap Escape and read panel visibility, the clock and
 * the stored preferences. The controller is reached through C, which looks up the current instance
 * at each use, so it stays valid after a scene reload.
 */
using static Skidvale.Tests.Game.Scenes.City.CityStartTests;

namespace Skidvale.Tests.Game.Scenes.City;

public class CityHudTests
{
    [Fact]
    public void BackKey_WhileLoading_DoesNothing()
    {
        // Uses City instead of Driving, because half a second in the loading panel must still be
        // up.
        using var h = CityStartTests.City(s => s.SetInt("traffic", 1));
        h.RunFor(0.5f);
        h.Tap(Key.Escape);
        Assert.False(h.Visible("Quit_Panel"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void QuitFromPause_TogglesQuitDialog_ClockStaysStoppedBehindIt()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Tap(Key.Escape);
        h.Press("Quit.pause");
        Assert.True(h.Visible("Quit_Panel"));
        Assert.Equal(0f, Time.timeScale);
        // Each back press closes only the topmost layer: first the quit dialog, then the pause
        // panel. The clock runs again only after the second.
        h.Tap(Key.Escape);
        Assert.False(h.Visible("Quit_Panel"));
        Assert.True(h.Visible("Pause_Panel"));
        Assert.Equal(0f, Time.timeScale);
        h.Tap(Key.Escape);
        Assert.False(h.Visible("Pause_Panel"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void BackKey_WhilePaused_Resumes()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Press("Pause_Resume");
        Assert.True(h.Visible("Pause_Panel"));
        h.Tap(Key.Escape);
        Assert.False(h.Visible("Pause_Panel"));
        Assert.False(h.Visible("Quit_Panel"));
        Assert.True(h.Visible("GamePlay"));
    }

    [Fact]
    public void BackKey_OnCitySelection_ClosesItOnly()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        // Opened straight through the controller, which leaves the main menu showing underneath;
        // the back key must stop at that menu.
        C.MainmenuToCitySelection(true);
        h.Tap(Key.Escape);
        Assert.False(h.Visible("CitySelectionPanel"));
        Assert.True(h.Visible("MainMenuPanel"));
        Assert.False(h.Visible("Quit_Panel"));
    }

    [Fact]
    public void BackKey_FuelEndPanelShown_Ignored()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        Assert.NotNull(C.fuelEndPanel);
        // Switched on by hand, so no fuel has to be burnt to reach this state.
        C.fuelEndPanel!.SetActive(true);
        h.Tap(Key.Escape);
        Assert.False(h.Visible("Quit_Panel"));
    }

    /// <summary>
    /// Only a stored 1 brings the sound back; 7 counts as off, just like 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(7, 0f)]
    public void Pause_MutesAndStopsClock_ResumeRestoresStoredSound(int sound, float resumedVolume)
    {
        using var h = Driving(s => { s.SetInt("traffic", 1); s.SetInt("Sound", sound); });
        h.Press("Pause_Resume");
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(h.Visible("GamePlay"));
        // With the time scale at 0 the harness still runs its second of frames, but game time must
        // not advance at all.
        float t = Time.time;
        h.RunFor(1f);
        Assert.Equal(t, Time.time);
        h.Press("Pause_Resume.resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(resumedVolume, AudioListener.volume);
        Assert.True(h.Visible("GamePlay"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseAndQuit_MinimapDisplay_SwitchedOnlyDuringMission(bool mission)
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        // The display is found by position as the minimap's second child, so reordering those
        // children breaks this lookup.
        var surface = C.MiniMap!.transform.GetChild(1).gameObject;
        C.mission_continue = mission;
        C.mapObjNavi!.SetActive(true);
        surface.SetActive(true);
        h.Press("Pause_Resume");
        // During a mission both displays go dark while paused; outside one they stay on.
        Assert.Equal(!mission, surface.ActiveSelf);
        Assert.Equal(!mission, C.mapObjNavi.ActiveSelf);
        h.Press("Pause_Resume.resume");
        Assert.True(surface.ActiveSelf);
        // Quit is a toggle: the first call opens the dialog and the second closes it, and the
        // displays must follow as they do for pause.
        C.Quit();
        Assert.Equal(!mission, surface.ActiveSelf);
        C.Quit();
        Assert.True(surface.ActiveSelf);
        Assert.True(C.mapObjNavi.ActiveSelf);
    }

    [Fact]
    public void Home_LoadsMenuAtStartPanel()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Press("Home");
        // The scene is read only after a further frame, so that the requested load has taken
        // place.
        h.Step();
        Assert.Equal(1, h.Scene);
        Assert.True(h.Visible("startPanel"));
        Assert.False(h.Visible("GaragePanel"));
    }

    [Fact]
    public void Home1_FromPause_OpensMenuInGarage()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Press("Pause_Resume");
        h.Press("Home1");
        h.Step();
        Assert.Equal(1, h.Scene);
        Assert.True(h.Visible("GaragePanel"));
        Assert.False(h.Visible("startPanel"));
        Assert.Equal(0, h.Prefs.GetInt("garagebk"));
    }

    [Fact]
    public void RestartGame_ReloadsCityInSameMode()
    {
        using var h = Driving(s => { s.SetInt("traffic", 0); s.SetInt("levelsMode", 1); });
        h.Press("Pause_Resume");
        h.Press("RestartGame");
        h.Step();
        Assert.Equal(2, h.Scene);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, h.Prefs.GetInt("traffic"));
        Assert.Equal(1, h.Prefs.GetInt("levelsMode"));
        Assert.True(h.Visible("LoadingPanel"));
        // Runs past the 5 s loading phase; the traffic panel and the pending mission offer show
        // that the reloaded city came up in missions mode again.
        h.RunFor(5.2f);
        Assert.True(h.Visible("trafficPanel"));
        Assert.True(C.IsInvoking(nameof(canvas_handler.RandomMission)));
    }

    [Fact]
    public void ResetCar_PutsCarUpright()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        var car = C.Player!;
        // Rolled 170 degrees, the car's up vector has Y = cos 170° ≈ -0.98, so passing 0.9 needs a
        // real righting and not just a nudge.
        car.transform.rotation = MathUtil.Euler(0, 0, 170);
        float y = car.transform.position.Y;
        h.Press("ResetCar");
        Assert.True(car.transform.up.Y > 0.9f);
        Assert.True(car.transform.position.Y > y);
    }

    [Fact]
    public void Speedometer_ShowsCarSpeed()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        h.Hold(Key.Up, 2f);
        // The text must be a bare whole number; a unit in it would make the parse throw.
        int shown = int.Parse(h.TextOf("SpeedText"));
        Assert.True(shown > 0, "speedometer still at 0 after 2 s of throttle");
        // The tolerance of 5 covers rounding and any change of speed since the text was last
        // written.
        Assert.InRange(shown, (int)C.PlayerCar!.speed - 5, (int)C.PlayerCar.speed + 5);
    }
}
