/*
 * Plays rewarded videos in the garage (scene 1) and the city (scene 2) and checks what they pay:
 * coins, fuel, a car count or a revive callback. A button press or direct call starts the video;
 * Watch then waits for its card, runs it out or cuts it short, closes it and leaves time for the
 * reward. The preferences AdForCoin, AdForCar and AdForFuel act as selectors for the payout, so
 * tests seed or read them. When no video is available, a rewarded interstitial stands in or a
 * notice appears.
 */
using Skidvale.Game.Ads;
using Skidvale.Kits.Ads;

namespace Skidvale.Tests.Game.Ads;

public class RewardTests
{
    private static void City(PreferenceStore p) { p.SetInt("hint", 1); p.SetInt("traffic", 1); }

    /// <summary>Watches the video to its end (or skips it) and lets the reward land.</summary>
    private static void Watch(AdRig r, bool finish)
    {
        Assert.True(r.Until(() => r.Host.ShownCard == AdCardKind.Rewarded, 1));
        // A finished video means RewardLeft has run down to 0, with one second of margin; the skip
        // branch closes without waiting for that.
        if (finish) Assert.True(r.Until(() => r.Host.RewardLeft <= 0, AdNetwork.RewardSeconds + 1));
        else r.Run(1);
        r.Host.PressClose();
        // Runs after a skip as well, so a reward that wrongly arrives late is still seen by the
        // caller's assertions.
        r.Run(2);
    }

    [Theory]
    [InlineData(1, "WatchVideoAdForFreeCoin", true, 75)]
    [InlineData(1, "WatchVideoAdForFreeCoin", false, 0)]
    [InlineData(2, "WatchVideoAdForFreeCoin", true, 75)]
    [InlineData(2, "WatchVideoAdForFreeCoin", false, 0)]
    // the gameplay car and fuel buttons leave "AdForCoin" at 2 from an earlier coin video: no coins for them
    [InlineData(2, "VideoIconFor2xFuel", true, 0)]
    [InlineData(2, "WatchVideoAdForFreeCar", true, 0)]
    public void CoinVideo_Finished_Pays75Once_Skipped_PaysNothing(int scene, string button, bool finish, int coins)
    {
        using var r = new AdRig(scene, p => { p.SetInt("hint", 1); p.SetInt("traffic", 1); p.SetInt("AdForCoin", 2); });
        OpenOffer(r, scene, button);
        // The city's car video is started by a direct call on canvas_handler, so this case needs
        // scene 2, where that instance exists.
        if (button == "WatchVideoAdForFreeCar") canvas_handler.instance!.WatchVideoAdForFreeCar();
        else r.H.Press(button);
        Watch(r, finish);
        Assert.Equal(coins, r.Coins);
        // one finished video, one reward: nothing more arrives later
        r.Run(3);
        Assert.Equal(coins, r.Coins);
    }

    /// <summary>Opens the coin offer the way the player does (garage "+" or the city's gift button).</summary>
    private static void OpenOffer(AdRig r, int scene, string button)
    {
        // Only the coin offer sits behind another panel. Fuel and car cases in the city match
        // neither branch and open nothing.
        if (scene == 1) { r.H.Press("MainMenuToGarage"); r.H.Press("OpenWatchAdPanel"); }
        else if (button == "WatchVideoAdForFreeCoin") r.H.Press("giftBtn");
    }

    [Fact]
    public void FuelVideo_FillsTheExtraTank_CarVideos_CountOnce()
    {
        using var r = new AdRig(2, City);
        var c = canvas_handler.instance!;
        r.Run(3);
        r.H.Press("VideoIconFor2xFuel");
        Watch(r, finish: true);
        Assert.True(c.ExtraFueling);
        Assert.True(c.extraFuelFillImg!.fillAmount > 0.95f);
        // The selector must be back at 0 after the payout, before the car video starts.
        Assert.Equal(0, r.H.Prefs.GetInt("AdForFuel"));

        c.WatchVideoAdForFreeCar();
        Watch(r, finish: true);
        Assert.Equal(2, r.H.Prefs.GetInt("TotalWatchedVideos"));
        Assert.Equal(0, r.H.Prefs.GetInt("AdForCar"));
    }

    [Fact]
    public void GarageCarVideo_RaisesTheUnlockCountOnce_ASkipLeavesIt()
    {
        using var r = new AdRig(1);
        r.H.Press("MainMenuToGarage");
        r.H.Press("WatchVideoAdForFreeCar");
        Watch(r, finish: false);
        // This key is spelled differently from the city's TotalWatchedVideos, so the two are
        // separate counters; keep the spelling exactly or the test reads another entry.
        Assert.Equal(0, r.H.Prefs.GetInt("TotoalWatchedVideos"));
        r.H.Press("WatchVideoAdForFreeCar");
        Watch(r, finish: true);
        Assert.Equal(1, r.H.Prefs.GetInt("TotoalWatchedVideos"));
    }

    [Fact]
    public void Escape_OnARunningVideo_SkipsIt_WithoutPausingTheGameUnderneath()
    {
        using var r = new AdRig(2, City);
        r.H.Press("VideoIconFor2xFuel");
        Assert.True(r.Until(() => r.Host.ShownCard == AdCardKind.Rewarded, 1));
        // The card freezes game time while it is up, so closing it must also bring the scale back
        // to 1.
        Assert.Equal(0f, Time.timeScale);
        r.H.Tap(Key.Escape);
        Assert.False(r.Host.CardUp);
        Assert.False(r.H.Visible("Pause_Panel"));
        Assert.Equal(1f, Time.timeScale);
        // Keeps running well past the skip, so fuel paid late would still be caught.
        r.Run(7);
        Assert.False(canvas_handler.instance!.ExtraFueling);
    }

    [Fact]
    public void ReviveVideo_CallsTheReviveOnce_AndKeepsTheSelector()
    {
        using var r = new AdRig(2, City);
        int revived = 0;
        // A static callback: the finally block clears it, or later tests would call this counter.
        AdmobManager.RewardForRevive = () => revived++;
        try
        {
            // With car and fuel at 0 and coin at 3, the finished video goes to the revive
            // callback, and the 3 must still be there afterwards.
            r.H.Prefs.SetInt("AdForCoin", 3);
            r.H.Prefs.SetInt("AdForCar", 0);
            r.H.Prefs.SetInt("AdForFuel", 0);
            r.M.ShowRewardBasedVideo();
            Watch(r, finish: true);
            Assert.Equal(1, revived);
            Assert.Equal(3, r.H.Prefs.GetInt("AdForCoin"));
        }
        finally { AdmobManager.RewardForRevive = null; }
    }

    [Fact]
    public void NoRewardedVideo_FallsBackToARewardedInterstitial_WithTheSameDispatch()
    {
        // Refuses just the ids listed in AdUnits.Rewarded; other units still fill, which leaves
        // the rewarded interstitial as the fallback.
        using var r = new AdRig(1, fillOf: id => !AdUnits.Rewarded.Contains(id));
        OpenOffer(r, 1, "WatchVideoAdForFreeCoin");
        r.H.Press("WatchVideoAdForFreeCoin");
        Watch(r, finish: true);
        Assert.Equal(75, r.Coins);
    }

    [Theory]
    [InlineData(1, "WatchVideoAdForFreeCoin", "WarningVideo")]
    [InlineData(1, "WatchVideoAdForFreeCar", "WarningVideo")]
    [InlineData(2, "WatchVideoAdForFreeCoin", "AdNotice")]
    [InlineData(2, "VideoIconFor2xFuel", "AdNotice")]
    public void NoFill_EveryVideoButton_SaysNoVideo_AndNothingHangs(int scene, string button, string notice)
    {
        using var r = new AdRig(scene, City, FillMode.NoFill);
        OpenOffer(r, scene, button);
        r.H.Press(button);
        Assert.True(r.H.Visible(notice));
        Assert.False(r.Host.CardUp);
        // The two notices close differently: AdNotice has a text and its own OK button, while the
        // other is closed by a button name that ends in the notice's name.
        if (notice == "AdNotice") { Assert.Equal(AdmobManager.NoVideoText, r.H.TextOf("AdNoticeText")); r.H.Press("AdNoticeOk"); }
        else r.H.Press("WaringVideoOff." + notice);
        Assert.False(r.H.Visible(notice));
    }
}
