/*
 * Checks adverts and analytics around a launch: the consent screen, app-open adverts on resume,
 * event logging, settings that survive a relaunch, mission adverts and the banner. Each test
 * builds an AdRig for one scene, drives it with presses, pauses or running time, and then reads
 * AdNetwork.Requests, the host's card state or the file written by AnalyticsSink. The clock in
 * AppOpenAdManager.Now and the analytics switch in PlayerSettings are static and outlive a rig, so
 * tests that change them set them back.
 */
using Skidvale.Game.Ads;
using Skidvale.Kits.Ads;
using Skidvale.Kits.Analytics;

namespace Skidvale.Tests.Game.Ads;

public class ConsentTests
{
    /// <summary>
    /// The last choice pressed before Continue wins, and no press counts as unpersonalised: nothing
    /// gives npa 1, PersonalisedadsSet gives 0, and PersonalisedadsSet followed by
    /// UnPersonalisedadsSet gives 1 again.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("PersonalisedadsSet", 0)]
    [InlineData("PersonalisedadsSet UnPersonalisedadsSet", 1)]
    public void FirstLaunch_ShowsTheConsent_TheSplashWaits_ContinueStoresTheChoice(string choices, int npa)
    {
        using var r = new AdRig(0, p => p.SetInt("PolicyCheck", 0));
        Assert.True(r.H.Visible("AdsPersonlize"));
        Assert.Equal(0, r.H.Scene);
        // Removing empty entries turns "" into no presses at all; otherwise the loop would try to
        // press a button with an empty name.
        foreach (var c in choices.Split(' ', StringSplitOptions.RemoveEmptyEntries)) r.H.Press(c);
        r.H.Press("Continue");
        Assert.False(r.H.Visible("AdsPersonlize"));
        // The fallback of -1 keeps a missing npa from passing as the stored choice 0.
        Assert.Equal((npa, 1, 1), (r.H.Prefs.GetInt("npa", -1), r.H.Prefs.GetInt("PolicyCheck"), r.H.Prefs.GetInt("yesprivacy")));
        // the banner comes with the confirmation, and the splash goes on to the menu
        Assert.Contains(AdNetwork.Requests, q => q.Kind == AdKind.Banner);
        Assert.True(r.H.RunUntil(() => r.H.Scene == 1, 5));

        // the choice is sent from the next launch on, and the screen does not come back
        r.H.Relaunch(0);
        r.Run(1);
        Assert.False(r.H.Visible("AdsPersonlize"));
        Assert.All(AdNetwork.Requests, q => Assert.Equal(npa.ToString(), q.Extras["npa"]));
    }
}

public class AppOpenTests
{
    /// <summary>
    /// The limit is exclusive: at 3.99 hours the advert still shows, at exactly 4.0 it has expired.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    public void Resume_ShowsTheAppOpenAdvert_OnlyWithin4HoursOfItsLoad(double hoursLater, bool shown)
    {
        var now = new DateTime(2030, 1, 1, 12, 0, 0);
        // The lambda captures the variable, not its value, so reassigning now later moves the
        // manager's clock too.
        AppOpenAdManager.Now = () => now;
        try
        {
            using var r = new AdRig(1);
            // The advert must have loaded before the clock is moved, because its age is measured
            // from the load.
            Assert.True(r.Until(() => AppOpenAdManager.Instance.ad != null, 2));
            now = now.AddHours(hoursLater);
            r.H.Rt.ApplicationPause(true);
            r.H.Rt.ApplicationPause(false);
            r.Run(0.2f);
            Assert.Equal(shown, r.Host.ShownCard == AdCardKind.AppOpen);
            // An expired advert puts no card up, so there is nothing to dismiss and the rest
            // applies to the shown cases.
            if (!shown) return;
            Assert.True(AppOpenAdManager.Instance.isShowingAd);
            // a second resume while it is up shows nothing more; a dismissal loads the next one
            r.H.Rt.ApplicationPause(false);
            // Counted after the second resume and before the close, so the extra request can only
            // come from the dismissal.
            int loads = AdNetwork.Requests.Count(q => q.Kind == AdKind.AppOpen);
            r.Host.PressClose();
            r.Run(0.2f);
            Assert.False(AppOpenAdManager.Instance.isShowingAd);
            Assert.Equal(loads + 1, AdNetwork.Requests.Count(q => q.Kind == AdKind.AppOpen));
            Assert.Equal("1", AdNetwork.Requests.Last(q => q.Kind == AdKind.AppOpen).Extras["npa"]);
        }
        finally { AppOpenAdManager.Now = () => DateTime.Now; }
    }

    [Fact]
    public void Resume_BeforeAnyLoadSucceeded_ShowsNothing()
    {
        using var r = new AdRig(1, fill: FillMode.NoFill);
        r.H.Rt.ApplicationPause(false);
        r.Run(0.5f);
        Assert.False(r.Host.CardUp);
        // The log line proves that a load was tried and failed, so the empty screen is not just a
        // load that never started.
        Assert.True(Log.Saw("Failed to load the ad. (reason: No fill.)"));
    }
}

public class AnalyticsTests
{
    /// <summary>
    /// Flushes before reading, so events still waiting to be written are included. A file that does
    /// not exist yet counts as no lines, which lets a test assert that nothing was logged.
    /// </summary>
    private static List<string> Lines()
    {
        Assert.True(AnalyticsSink.Flush());
        return File.Exists(AnalyticsSink.FilePath) ? File.ReadAllLines(AnalyticsSink.FilePath).ToList() : new();
    }

    [Fact]
    public void GameEvents_AreJsonLines_WithTheirNamesAndParametersInOrder()
    {
        using var r = new AdRig(2, p => { p.SetInt("hint", 1); p.SetInt("traffic", 1); p.SetInt("MissionPlayed", 3); });
        var c = Skidvale.Game.Gameplay.canvas_handler.instance!;
        c.FireBaseEvenetClick("Pause");
        Skidvale.Game.Menu.MainMenu.Instance?.FireBaseEvenetClick("x");
        AdHooks.LogEvent("SkidvaleFail", ("Mode", "TimeEnd"), ("LevelNo", r.H.Prefs.GetInt("MissionPlayed").ToString()));
        var lines = Lines();
        // Matches a fragment because each line opens with a time that differs between runs. The
        // fragment still fixes the event name and the order of its parameters.
        Assert.Contains(lines, l => l.Contains("\"name\":\"ButtonPressedGravmoor\",\"params\":{\"ScreenName\":\"GamePlay\",\"ButtonClicked\":\"Pause\"}"));
        Assert.Contains(lines, l => l.Contains("\"name\":\"SkidvaleFail\",\"params\":{\"Mode\":\"TimeEnd\",\"LevelNo\":\"3\"}"));
        Assert.All(lines, l => Assert.StartsWith("{\"time\":\"", l));
    }

    [Fact]
    public void CollectionSwitchedOff_WritesNothing()
    {
        using var r = new AdRig(1);
        // The marker "off" is searched for instead of counting lines, so other events in the file
        // don't matter. The "on" event afterwards shows that logging works again, and that the
        // first result was not caused by a dead sink.
        PlayerSettings.SetAnalytics(false);
        try
        {
            r.M.TwoParamAnalyticsFunc("ButtonPressedGravmoor", "ScreenName", "MainMenu", "ButtonClicked", "off");
            Assert.DoesNotContain(Lines(), l => l.Contains("\"off\""));
            PlayerSettings.SetAnalytics(true);
            r.M.TwoParamAnalyticsFunc("ButtonPressedGravmoor", "ScreenName", "MainMenu", "ButtonClicked", "on");
            Assert.Contains(Lines(), l => l.Contains("\"on\""));
        }
        finally { PlayerSettings.SetAnalytics(true); }
    }

    [Fact]
    public void TheFile_IsRotatedAt1MiB()
    {
        using var r = new AdRig(1);
        var big = new string('x', 4000);
        // 300 events of 4000 characters make 1,200,000, more than 1 MiB (1,048,576), so one file
        // can't hold them and a rotation must happen. Two files are enough, and neither may exceed
        // RotateBytes.
        for (int i = 0; i < 300; i++) r.M.OneParamAnalyticsFunc("Big", "n", big);
        // Called for its flush; the returned lines are not needed.
        Lines();
        Assert.True(new FileInfo(AnalyticsSink.FilePath).Length <= AnalyticsSink.RotateBytes);
        var old = Path.Combine(AnalyticsSink.Folder, AnalyticsSink.OldFileName);
        Assert.True(File.Exists(old));
        Assert.True(new FileInfo(old).Length <= AnalyticsSink.RotateBytes);
    }
}

public class AdsSettingsTests
{
    /// <summary>
    /// Both routes must end in the same stored state: the settings screen picks fill option 1
    /// directly, while the menu panel reaches NO FILL with one press of its cycle button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MenuPanelOrGamePage_SetsNoFill_AndAnalyticsOff_KeptInTheSettingsFolderForTheNextLaunch(bool settingsScreen)
    {
        using var r = new AdRig(1);
        if (settingsScreen)
        {
            r.H.Press("OpenSettings");
            r.H.Press("SettingsTab", "3");
            r.H.Press("AdFill", "1");
            r.H.Press("Analytics");
            Assert.Equal("OFF", r.H.TextOf("Analytics"));
        }
        else
        {
            r.H.Press("AdsSettings");
            r.H.Press("CycleAdFill");
            r.H.Press("ToggleAnalytics");
            Assert.Equal(("NO FILL", "OFF"), (r.H.TextOf("CycleAdFill"), r.H.TextOf("ToggleAnalytics")));
        }
        r.H.Tap(Key.Escape);
        Assert.False(r.H.Visible(settingsScreen ? "SettingsPanel" : "AdsSettingsPanel"));
        // A visible QuitPanel would mean that the one Escape press closed the settings and also
        // reached the menu beneath.
        Assert.False(r.H.Visible("QuitPanel"));

        r.H.Relaunch(1);
        r.Run(1);
        Assert.Equal(FillMode.NoFill, AdNetwork.Mode);
        Assert.False(AnalyticsSink.CollectionEnabled);
        // The value is checked in the file as well as in AdNetwork.Mode, because a static field
        // could keep it across the relaunch without anything being saved.
        Assert.Contains("ads.fill=none", File.ReadAllText(PlayerSettings.FilePath));
        // The switch is stored on disk, so it is turned on again for the tests that follow.
        PlayerSettings.SetAnalytics(true);
    }
}

public class MissionAdvertTests
{
    /// <summary>
    /// Order of a win: the mission panel and the loading panel appear on the next step with no
    /// card, the interstitial follows within 2.2 seconds, and the loading panel is gone at most 1.2
    /// seconds later. The card is closed before Continue is pressed.
    /// </summary>
    [Fact]
    public void MissionWin_ShowsTheCityLoadingPanelThenTheInterstitial_AndLogsTheWin_ThenAFailLogsTheCount()
    {
        using var r = new AdRig(2, p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 0); p.SetInt("hint", 1); });
        Assert.True(r.Until(() => r.H.Visible("mission_Assign_panel"), 25));
        r.H.Press("GO");
        var ch = Skidvale.Game.Gameplay.canvas_handler.instance!;
        ch.MissionComplete();
        r.H.Step();
        Assert.True(r.H.Visible("MC_Panel"));
        Assert.True(r.H.Visible("loading_advert_panel"));
        Assert.False(r.Host.CardUp);
        Assert.True(r.Until(() => r.Host.ShownCard == AdCardKind.Interstitial, 2.2f));
        Assert.True(r.Until(() => !r.H.Visible("loading_advert_panel"), 1.2f));
        r.Host.PressClose();
        r.H.Press("Continue");

        Assert.True(r.Until(() => r.H.Visible("mission_Assign_panel"), 25));
        r.H.Press("GO");
        ch.MissionFailed();
        r.H.Step();
        Assert.True(AnalyticsSink.Flush());
        var lines = File.ReadAllLines(AnalyticsSink.FilePath);
        Assert.Contains(lines, l => l.Contains("\"name\":\"SkidvaleWin\",\"params\":{\"Mode\":\"MissionCompleted\",\"LevelNo\":\"1\"}"));
        // The second mission's fail logs the same LevelNo, 1, as the win before it.
        Assert.Contains(lines, l => l.Contains("\"name\":\"SkidvaleFail\",\"params\":{\"Mode\":\"TimeEnd\",\"LevelNo\":\"1\"}"));
    }
}

public class BannerTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void TheBanner_ShowsInTheMenu_AndStaysOffTheDrivingHud(int scene, int strips)
    {
        // Consent is preset for both cases, so the scene alone decides the count: one strip in the
        // menu, none in the city.
        using var r = new AdRig(scene, p => { p.SetInt("yesprivacy", 1); p.SetInt("hint", 1); p.SetInt("traffic", 1); });
        Assert.Equal(strips, r.Host.BannersOnScreen);
    }
}
