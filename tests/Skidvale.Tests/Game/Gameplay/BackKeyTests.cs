/*
 * Checks the back action screen by screen. Screen boots a fresh GameHarness and brings it to a
 * named state by setting prefs, running time, pressing buttons or calling game methods; a test
 * then sends Escape or the pad's East button and looks at which panels are visible and whether the
 * clock runs. The table covers single presses, and the two facts after it follow longer effects.
 */
using Skidvale.Tests.Game.Scenes.Menu;
using static Skidvale.Tests.Game.Scenes.City.CityStartTests;
using static Skidvale.Tests.Game.Scenes.Menu.MenuTests;

namespace Skidvale.Tests.Game.Gameplay;

/// <summary>What Escape (or the pad's B) does on each screen.</summary>
public class BackKeyTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. An unknown name throws, so a
    /// typing error in a table row cannot pass unnoticed.
    /// </summary>
    private static GameHarness Screen(string screen)
    {
        GameHarness h;
        switch (screen)
        {
            // Half a second is short enough to still be on the loading panel, where the key must
            // not open the pause panel.
            case "city.loading": h = City(s => s.SetInt("traffic", 1)); h.RunFor(0.5f); return h;
            case "city.driving": return Driving(s => s.SetInt("traffic", 1));
            case "city.paused": h = Driving(s => s.SetInt("traffic", 1)); h.Press("Pause_Resume"); return h;
            case "city.quit": h = Driving(s => s.SetInt("traffic", 1)); h.Press("Pause_Resume"); h.Press("Quit.pause"); return h;
            case "city.gift": h = Driving(s => s.SetInt("traffic", 1)); h.Press("giftBtn"); return h;
            // With hint at 0 the card opens by itself and is up after 5.2 s.
            case "city.hint": h = City(s => { s.SetInt("traffic", 1); s.SetInt("hint", 0); }); h.RunFor(5.2f); return h;
            case "city.offer": h = Driving(s => s.SetInt("traffic", 0)); C.Mission_Assign_Fn(0); h.Step(); return h;
            case "city.win":
                h = Driving(s => s.SetInt("traffic", 0));
                // The flag is set by hand because no mission was played before MissionComplete is
                // called.
                C.mission_continue = true;
                C.MissionComplete();
                h.Step();
                return h;
            case "menu.start": h = MenuTests.Menu(); h.Step(); return h;
            case "menu.main": h = MenuTests.Menu(); h.RunFor(3.2f); return h;
            case "menu.garage": return Garage();
            case "menu.garage.coins": h = Garage(); h.Press("OpenWatchAdPanel"); return h;
            case "menu.mode.fromGarage": h = Garage(); h.Press("Play"); return h;
            // The advert panel is switched on over mode selection and swallows the key: its table
            // row keeps modeSelection, while the same screen without it goes back to the garage.
            case "menu.advert": h = Garage(); h.Press("Play"); h.Get("loading_advert_panel").SetActive(true); return h;
            // The same panel as in menu.mode.fromGarage, but opened from the main menu; going back
            // must return to wherever it was opened from.
            case "menu.mode.fromMain": h = MenuTests.Menu(); h.RunFor(3.2f); h.Press("DriveNow"); return h;
            case "menu.quit": h = MenuTests.Menu(); h.RunFor(3.2f); h.Press("Quit"); return h;
            case "menu.popup": h = MenuTests.Menu(); h.RunFor(3.2f); M.Twenty(); h.Step(); return h;
            case "menu.loading": h = MenuTests.Menu(); h.RunFor(3.2f); h.Press("DriveNow"); h.Press("PlayFreeMode"); return h;
            // The opener is replaced so that the prompt opens no real link.
            case "splash.prompt": Links.Opener = _ => true; return new GameHarness(0, prefs: s => s.SetInt("review", 1));
            case "stunt": return new GameHarness(3);
            default: throw new ArgumentException(screen);
        }
    }

    /// <summary>
    /// Clock 0 means the game is stopped. Closing the quit question in the city leads back to the
    /// pause panel, so time stays at 0, whereas closing the one in the menu sets it to 1.
    /// </summary>
    [Theory]
    // screen, shown after the key, hidden after the key, game clock after the key (-1: not checked)
    [InlineData("city.loading", "LoadingPanel", "Pause_Panel", -1)]
    [InlineData("city.driving", "Pause_Panel", "GamePlay", 0)]
    [InlineData("city.paused", "GamePlay", "Pause_Panel", 1)]
    [InlineData("city.quit", "Pause_Panel", "Quit_Panel", 0)]
    [InlineData("city.gift", "GamePlay", "watchAdPanel", 1)]
    [InlineData("city.hint", "GamePlay", "hintPanel", 1)]
    [InlineData("city.offer", "GamePlay", "mission_Assign_panel", 1)]
    [InlineData("city.win", "GamePlay", "MC_Panel", 1)]
    [InlineData("menu.start", "QuitPanel", null, 0)]
    [InlineData("menu.main", "QuitPanel", null, 0)]
    [InlineData("menu.garage", "MainMenuPanel", "GaragePanel", -1)]
    [InlineData("menu.garage.coins", "GaragePanel", "watchAdPanel", -1)]
    [InlineData("menu.mode.fromGarage", "GaragePanel", "modeSelection", -1)]
    [InlineData("menu.mode.fromMain", "MainMenuPanel", "modeSelection", -1)]
    [InlineData("menu.quit", "MainMenuPanel", "QuitPanel", 1)]
    [InlineData("menu.popup", "MainMenuPanel", "FullPanel", -1)]
    [InlineData("menu.loading", "LoadingPanel", "QuitPanel", -1)]
    [InlineData("menu.advert", "modeSelection", "GaragePanel", -1)]
    [InlineData("splash.prompt", null, "starPanel", -1)]
    public void BackKey_PerScreen_DoesWhatTheScreenMeans(string screen, string? shown, string? hidden, int clock)
    {
        // The key changes the screen, so each input device gets its own boot.
        foreach (bool pad in new[] { false, true })
        {
            using var h = Screen(screen);
            // A pad press is one frame with the button down and one with it up.
            if (pad) { h.Rt.Input.SetPad(GamepadButton.East, true); h.Step(); h.Rt.Input.SetPad(GamepadButton.East, false); h.Step(); }
            else h.Tap(Key.Escape);
            if (shown != null) Assert.True(h.Visible(shown), $"{screen}: {shown} shown (pad {pad})");
            if (hidden != null) Assert.False(h.Visible(hidden), $"{screen}: {hidden} hidden (pad {pad})");
            if (clock >= 0) Assert.Equal(clock, Time.timeScale);
        }
    }

    [Fact]
    public void BackKey_OnRatingPrompt_LeadsOnToTheMenu_OnStuntTrack_Pauses()
    {
        // The block disposes the first harness before the next one boots, as both use static state
        // such as Time.timeScale.
        using (var h = Screen("splash.prompt"))
        {
            h.Step();
            h.Tap(Key.Escape);
            // Backing out stores 5 in review, which the boot had set to 1, and the menu scene
            // follows within 2 s.
            Assert.Equal(5, h.Prefs.GetInt("review"));
            Assert.True(h.RunUntil(() => h.Scene == 1, 2f));
        }
        using (var h = Screen("stunt"))
        {
            // The stunt scene is returned straight after boot, so the test waits for its HUD
            // before pressing.
            Assert.True(h.RunUntil(() => h.Visible("GamePlay"), 10f));
            h.Tap(Key.Escape);
            Assert.True(h.Visible("Pause_Panel"));
            Assert.Equal(0f, Time.timeScale);
            h.Tap(Key.Escape);
            Assert.False(h.Visible("Pause_Panel"));
        }
    }

    [Fact]
    public void BackKey_OnOffer_DeclinesIt_AndTheNextOfferIsScheduled()
    {
        using var h = Screen("city.offer");
        h.Tap(Key.Escape);
        Assert.False(C.mission_continue);
        // Declining must leave one timer and not the other: the next offer is pending, while the
        // automatic close of this panel is no longer scheduled.
        Assert.True(C.IsInvoking("RandomMission"));
        Assert.False(C.IsInvoking("CloseMAssignPanel"));
    }
}
