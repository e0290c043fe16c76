/*
 * Runs the game against a simulated ad network and checks what the ad manager requests, shows and
 * retries. AdRig starts the game, sets which ad units fill, then runs frames until start-up has
 * settled; tests act on the manager and read the network's request list, the log or the host's
 * card. Network callbacks arrive on worker threads and are handled in a later frame, so waiting
 * means both stepping frames and sleeping. Slot cursors such as intersNo are static, so tests set
 * them before relying on a slot.
 */
using Skidvale.Game.Ads;
using Skidvale.Kits.Ads;

namespace Skidvale.Tests.Game.Ads;

/// <summary>The game with its ad manager on the simulated network; frames leave the worker threads a moment.</summary>
public sealed class AdRig : IDisposable
{
    public readonly GameHarness H;
    public AdmobManager M => AdmobManager.instance ?? throw new Xunit.Sdk.XunitException("no ad manager");
    public AdHost Host => AdHost.Running ?? throw new Xunit.Sdk.XunitException("no ad host");

    /// <summary>
    /// A test must pass its fill rules here, because they are set before Settle runs the frames in
    /// which the start-up requests are answered.
    /// </summary>
    public AdRig(int scene, Action<PreferenceStore>? prefs = null, FillMode fill = FillMode.AlwaysFill, Func<string, bool>? fillOf = null)
    {
        H = new GameHarness(scene, prefs: prefs, ads: true);
        PlayerSettings.SetAdFill(fill);
        AdNetwork.FillOf = fillOf;
        Settle();
    }

    /// <summary>Runs frames until the condition holds (false after that many seconds of game frames).</summary>
    public bool Until(Func<bool> cond, float seconds = 5)
    {
        // Counts frames at 60 per second, so 2.2 seconds is 132 frames. The sleep gives worker
        // threads real time to answer, which stepping alone would not.
        for (int i = 0; i < seconds * 60; i++)
        {
            if (cond()) return true;
            H.Step();
            Thread.Sleep(1);
        }
        // One more look, since the last frame may have met the condition.
        return cond();
    }

    /// <summary>
    /// The condition is never true, so the full time runs.
    /// </summary>
    public void Run(float seconds) => Until(() => false, seconds);

    /// <summary>Past the start-up loads, the menu's start panel and the city's loading.</summary>
    public void Settle()
    {
        Run(5f);
        // Only scene 2 waits for its GamePlay panel. A timeout is not reported here, so it would
        // show up in the test's own checks.
        if (H.Scene == 2) Until(() => H.Visible("GamePlay"), 8);
    }

    public int Coins => H.Prefs.GetInt("DriftCount");

    /// <summary>
    /// AdNetwork is static and outlives the rig, so it is reset as well as the harness.
    /// </summary>
    public void Dispose() { AdNetwork.Reset(); H.Dispose(); AdHooks.UseStandIns(); }
}

public class AdManagerTests
{
    [Fact]
    public void Callbacks_ComeFromAWorkerThread_AndRunOnTheMainThreadAtTheNextFrame()
    {
        using var r = new AdRig(1);
        int main = Environment.CurrentManagedThreadId, sdkThread = 0;
        using var raised = new ManualResetEventSlim();
        // Puts the request in slot 0, whose ad the next lines listen to.
        AdmobManager.intersNo = 0;
        r.M.RequestInterstitial(false);
        r.M.interstitials[0]!.OnAdLoaded += () => { sdkThread = Environment.CurrentManagedThreadId; raised.Set(); };
        // Start-up may have logged the same message already; clearing makes the checks below speak
        // of this request alone.
        Log.ClearRecent();
        // The loop ends as soon as the event is seen and steps no further frame, which leaves the
        // manager's handler still waiting. It gives up after 120 rounds of at least 20 ms, about
        // 2.4 seconds.
        for (int i = 0; i < 120 && !raised.IsSet; i++) { r.H.Step(); Thread.Sleep(20); }
        Assert.True(raised.IsSet);
        Assert.NotEqual(main, sdkThread);
        // the manager's handler waits in the main-thread queue for the next frame
        Assert.False(Log.Saw("HandleInterstitialLoaded event received"));
        r.H.Step();
        Assert.True(Log.Saw("HandleInterstitialLoaded event received"));
    }

    [Fact]
    public void FirstLaunch_EveryStartRequestCarriesNpa1_AndNoBanner()
    {
        using var r = new AdRig(1, p => p.SetInt("PolicyCheck", 0));
        var reqs = AdNetwork.Requests.ToList();
        // One request for each of the three slots, so nothing is requested twice during start-up.
        Assert.Equal(3, reqs.Count(q => q.Kind == AdKind.Interstitial));
        Assert.Equal(3, reqs.Count(q => q.Kind == AdKind.Rewarded));
        Assert.Single(reqs, q => q.Kind == AdKind.RewardedInterstitial);
        Assert.Single(reqs, q => q.Kind == AdKind.AppOpen);
        Assert.DoesNotContain(reqs, q => q.Kind == AdKind.Banner);
        Assert.All(reqs, q => Assert.Equal("1", q.Extras["npa"]));
    }

    [Theory]
    [InlineData(false, "ca-app-pub-7304618822950317/4958831164")]
    [InlineData(true, AdNetwork.TestInterstitialId)]
    public void TestAds_UseThePublicTestIds(bool test, string expected)
    {
        using var r = new AdRig(1);
        // Start-up has already made its requests, so a new one is needed to see the flag's effect,
        // and Last picks it out.
        r.M.testAds = test;
        AdmobManager.intersNo = 0;
        r.M.RequestInterstitial(false);
        Assert.Equal(expected, AdNetwork.Requests.Last(q => q.Kind == AdKind.Interstitial).AdUnitId);
    }

    [Fact]
    public void ShowInterstitial_TakesTheFirstLoadedSlot_BehindTheLoadingPanel_ThenRequestsItAgain()
    {
        // slot 0 never fills
        using var r = new AdRig(1, fillOf: id => id != AdUnits.Interstitial[0]);
        Log.ClearRecent();
        r.M.ShowInterstitial();
        // The number is the slot: 0 is empty, so 1 is chosen.
        Assert.True(Log.Saw("<color=red>Show: </color> 1"));
        r.H.Step();
        Assert.True(r.H.Visible("loading_advert_panel"));
        Assert.True(r.Until(() => r.Host.ShownCard == AdCardKind.Interstitial, 2.2f));
        // the card is the game's own advert: no unit id for the player to read
        Assert.DoesNotContain(r.H.Get("AdCard").GetComponentsInChildren<Text>(), t => t.text.Contains("ca-app-pub"));
        Assert.True(r.Until(() => !r.H.Visible("loading_advert_panel"), 1.2f));
        int before = AdNetwork.Requests.Count(q => q.AdUnitId == AdUnits.Interstitial[1]);
        r.Run(2.1f);
        // Counted before the card is closed, so the new request does not wait for the player.
        // Exactly one more is allowed.
        Assert.Equal(before + 1, AdNetwork.Requests.Count(q => q.AdUnitId == AdUnits.Interstitial[1]));
        r.Host.PressClose();
        Assert.False(r.Host.CardUp);
    }

    [Fact]
    public void NoInterstitialLoaded_NothingShows_AndTheLastSlotIsRequestedAgain()
    {
        using var r = new AdRig(1, fill: FillMode.NoFill);
        int before = AdNetwork.Requests.Count(q => q.Kind == AdKind.Interstitial);
        r.M.ShowInterstitial();
        r.Run(3);
        Assert.False(r.H.Visible("loading_advert_panel"));
        Assert.False(r.Host.CardUp);
        Assert.Equal(AdUnits.Interstitial[2], AdNetwork.Requests.Last(q => q.Kind == AdKind.Interstitial).AdUnitId);
        // The three seconds also show that the failed request is not repeated over and over.
        Assert.Equal(before + 1, AdNetwork.Requests.Count(q => q.Kind == AdKind.Interstitial));
    }

    [Fact]
    public void BannerThatNeverFills_GoesRoundTheRingWithoutEnd()
    {
        using var r = new AdRig(1, p => p.SetInt("yesprivacy", 1), FillMode.NoFill);
        r.Run(4);
        var ids = AdNetwork.Requests.Where(q => q.Kind == AdKind.Banner).Select(q => q.AdUnitId).ToList();
        // Five requests reach past one full round of three: the fifth, i = 4, must be banner 1
        // again.
        Assert.True(ids.Count >= 5, $"only {ids.Count} banner requests");
        for (int i = 0; i < ids.Count; i++) Assert.Equal(AdUnits.Banner[i % 3], ids[i]);
    }

    [Fact]
    public void RewardedLoadFailure_MovesTheCursorOn_AndAShowTakesTheFirstLoadedSlot()
    {
        // slot 1 never fills, so slots 0 and 2 are loaded
        using var r = new AdRig(1, fillOf: id => id != AdUnits.Rewarded[1]);
        // the start-up loop left the cursor at 2; slot 1's failure moves it on, round to 0
        Assert.True(Log.Saw("HandleRewardedAdFailedToLoad event received with message: "));
        Assert.Equal(0, AdmobManager.rewardBasedVideoNo);
        r.M.ShowRewardBasedVideo();
        Assert.Equal(0, AdmobManager.rewardBasedVideoNo);
        // No frame has run since the show, so slot 0 is requested again within the call itself.
        Assert.Equal(AdUnits.Rewarded[0], AdNetwork.Requests.Last(q => q.Kind == AdKind.Rewarded).AdUnitId);
        r.Host.PressClose();
        r.Run(1);

        // Slot 2 is the last, so one failed load has to bring the cursor round to 0 and not to 3.
        AdmobManager.rewardBasedVideoNo = 2;
        AdNetwork.FillOf = _ => false;
        r.M.RequestRewardedVideo();
        r.Run(1);
        Assert.Equal(0, AdmobManager.rewardBasedVideoNo);
    }
}
