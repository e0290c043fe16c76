/*
 * Loads, shows and refills the game's adverts and pays out what a watched video earned. Awake
 * keeps one manager alive, Start reads the consent value and makes the first requests, and the
 * show methods pick from the slots later. The request methods take no slot argument: they read a
 * static slot number, which the caller sets first. SDK events pass through Main, which posts the
 * handler to the runtime. An earned reward ends in AllRewardsOnWatchingRewardedAds, which reads
 * markers in Prefs to choose the receiver.
 */
using System.Runtime.CompilerServices;
using Skidvale.Game.Menu;
using Skidvale.Kits.Ads;
using Skidvale.Kits.Analytics;

namespace Skidvale.Game.Ads;

public enum BannerAdSizes { StandardBanner_320x50, LargeBanner_320x100, IABMediumRectangle_300x250, IABBanner_468x60, Leaderboard_728x90, SmartBanner }

/// <summary>
/// The game's single advertising object: keeps three slots of each kind filled, shows an
/// interstitial behind the scene's advert-loading panel, dispatches the rewards of finished
/// videos and hosts the analytics wrappers. It survives scene changes; the ads SDK answers on
/// worker threads, and every handler is brought back to the main thread before it runs.
/// </summary>
public class AdmobManager : Behaviour
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy or by the reset, so it is null in a scene that has had
    /// no manager; callers test for that.
    /// </summary>
    public static AdmobManager? instance;

    /// <summary>
    /// Slot n loads with id n of its kind; the ids are read at each request, so a changed field
    /// counts from the next request on.
    /// </summary>
    public string ANDROID_BannerId0 = AdUnits.Banner[0], ANDROID_BannerId1 = AdUnits.Banner[1], ANDROID_BannerId2 = AdUnits.Banner[2];
    public string ANDROID_InterstitialId0 = AdUnits.Interstitial[0], ANDROID_InterstitialId1 = AdUnits.Interstitial[1], ANDROID_InterstitialId2 = AdUnits.Interstitial[2];
    public string ANDROID_RewardedIdMy0 = AdUnits.Rewarded[0], ANDROID_RewardedIdMy1 = AdUnits.Rewarded[1], ANDROID_RewardedIdMy2 = AdUnits.Rewarded[2];
    public string ANDROID_RewardedInterstitialId0 = AdUnits.RewardedInterstitial[0], ANDROID_RewardedInterstitialId1 = AdUnits.RewardedInterstitial[1], ANDROID_RewardedInterstitialId2 = AdUnits.RewardedInterstitial[2];
    public BannerAdSizes bannerAdsize = BannerAdSizes.StandardBanner_320x50;
    // the menus keep their titles at the top edge; the bottom centre is free in most of them
    public AdPosition bannerAdPosition = AdPosition.Bottom;
    /// <summary>
    /// Not enough alone: Start also wants the stored yesprivacy value to be 1.
    /// </summary>
    public bool loadBannerInStart = true;
    public bool testAds;
    public int NpaValue;

    /// <summary>
    /// The slot, 0 to 2, that the next request of each kind fills. Handlers change them between
    /// frames, so code that means a certain slot sets the number right before it makes the request.
    /// </summary>
    public static int bannerNo, intersNo, rewardBasedVideoNo, rewardInterBasedVideoNo;

    /// <summary>
    /// Three slots per kind. The number is also built into Slot, NextSlot, the id switches and the
    /// loops, so all of them must change together.
    /// </summary>
    public readonly BannerView?[] bannerViews = new BannerView?[3];
    public readonly InterstitialAd?[] interstitials = new InterstitialAd?[3];
    public readonly RewardedAd?[] rewardBasedVideos = new RewardedAd?[3];
    public readonly RewardedInterstitialAd?[] rewardedInterstitialAds = new RewardedInterstitialAd?[3];
    public BannerView? bannerView0 => bannerViews[0];
    public InterstitialAd? interstitial0 => interstitials[0];
    public RewardedAd? rewardBasedVideo0 => rewardBasedVideos[0];
    public RewardedInterstitialAd? rewardedInterstitialAd0 => rewardedInterstitialAds[0];
    /// <summary>
    /// The id of the latest rewarded or rewarded interstitial request; both kinds write it.
    /// </summary>
    public string adUnitId = "";

    /// <summary>The revive reward of the gameplay controller; the stunt levels hand it in.</summary>
    public static Action? RewardForRevive;

    /// <summary>
    /// Set when Awake finds another living manager; it keeps Start from requesting a second set of
    /// adverts should Start still run on this object.
    /// </summary>
    private bool duplicate;
    /// <summary>
    /// Kept from Awake so that a callback on a worker thread has the runtime to post to without
    /// looking it up there.
    /// </summary>
    private Runtime? rt;

#pragma warning disable CA2255 // the game's statics are reset per boot; the manager registers its own
    /// <summary>
    /// Runs once when the assembly is loaded, so the reset is registered before any manager exists.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() =>
    {
        // The slot numbers go back to 0 together with the instance, so a new boot does not start
        // from the slot where the last one stopped.
        instance = null;
        bannerNo = intersNo = rewardBasedVideoNo = rewardInterBasedVideoNo = 0;
        AdNetwork.Reset();
        AppOpenAdManager.Reset();
        testingss.Started = false;
        // Collection is off after each reset and stays off until other code turns it on.
        AnalyticsSink.SetAnalyticsCollectionEnabled(false);
    });
#pragma warning restore CA2255

    public override void Awake()
    {
        // A destroyed manager still held in the field does not count, so a new one can take its
        // place. Otherwise the newcomer destroys itself and leaves instance, and the loaded
        // adverts behind it, untouched.
        if (instance != null && instance != this && !instance.gameObject.IsDestroyed)
        {
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        instance = this;
        rt = Runtime.Current;
        GameObject.DontDestroyOnLoad(gameObject);
        PlayerSettings.Load();
    }

    public override void OnDestroy()
    {
        // A duplicate is destroyed too, and must not clear the reference to the manager that
        // stays.
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        if (duplicate) return;
        // the driving HUD has no free edge: a banner there would cover the coins or the controls
        AdHost.BannersAllowed = () => canvas_handler.instance == null;
        // Read before the first request, since NpaRequest puts this value into each one. Without a
        // stored choice it is 1, non-personalised.
        NpaValue = Prefs.Int(Keys.npa, 1);
        AdNetwork.Initialize(_ => { });
        // The loop variable is copied to the static because the request reads its slot from there.
        // Afterwards intersNo is 2, so a later request that sets no slot refills slot 2.
        for (int n = 0; n < 3; n++) { intersNo = n; RequestInterstitial(false); }
        if (Prefs.Int(Keys.yesprivacy) == 1 && loadBannerInStart) RequestBanner();
        for (int n = 0; n < 3; n++) { rewardBasedVideoNo = n; RequestRewardedVideo(); }
        // Only the slot in rewardInterBasedVideoNo is filled here, unlike the three loads of the
        // loops above.
        RequestRewardedInterstitialVideo();
    }

    // ---------------- plumbing ----------------

    /// <summary>The SDK calls back on a worker thread: the handler runs on the main thread next frame.</summary>
    private Action Main(Action a) { var r = rt ?? Runtime.Current; return () => r.Post(a); }
    /// <summary>
    /// The runtime is picked when the handler is wrapped, not when the event fires; the event's
    /// argument is carried along in the closure until the posted call runs.
    /// </summary>
    private Action<T> Main<T>(Action<T> a) { var r = rt ?? Runtime.Current; return x => r.Post(() => a(x)); }

    private AdRequest NpaRequest() => ConsentRequest(NpaValue);

    /// <summary>A request with the player's consent as "npa" ("1" non-personalised): every kind of advert carries it.</summary>
    public static AdRequest ConsentRequest(int npa) => new AdRequest.Builder().AddExtra("npa", npa.ToString(CultureInfo.InvariantCulture)).Build();

    /// <summary>The consent value in force: the manager's, read at its start; before it exists, the stored one.</summary>
    public static int CurrentNpa => instance?.NpaValue ?? Prefs.Int(Keys.npa, 1);

    /// <summary>
    /// The request methods return without loading when this is false, which also protects the array
    /// accesses that follow.
    /// </summary>
    private static bool Slot(int n) => n >= 0 && n <= 2;

    /// <summary>
    /// With testAds set the network's public test id takes the place of the configured one.
    /// </summary>
    private string Pick(string configured, string test) => testAds ? test : configured;

    /// <summary>
    /// In these four switches the last arm stands for slot 2; callers check Slot first, so no other
    /// number gets there.
    /// </summary>
    private string InterstitialId(int n) => n switch { 0 => ANDROID_InterstitialId0, 1 => ANDROID_InterstitialId1, _ => ANDROID_InterstitialId2 };
    private string BannerId(int n) => n switch { 0 => ANDROID_BannerId0, 1 => ANDROID_BannerId1, _ => ANDROID_BannerId2 };
    private string RewardedId(int n) => n switch { 0 => ANDROID_RewardedIdMy0, 1 => ANDROID_RewardedIdMy1, _ => ANDROID_RewardedIdMy2 };
    private string RewardedInterstitialId(int n) => n switch { 0 => ANDROID_RewardedInterstitialId0, 1 => ANDROID_RewardedInterstitialId1, _ => ANDROID_RewardedInterstitialId2 };

    /// <summary>
    /// Goes round the three slots: 0 to 1, 1 to 2, 2 back to 0.
    /// </summary>
    private static int NextSlot(int n) => n == 2 ? 0 : n + 1;

    // ---------------- interstitials ----------------

    public void RequestInterstitial(bool showInstantly)
    {
        int n = intersNo;
        if (!Slot(n)) return;
        Log.Info("<color=red>Request: </color> " + n);
        // The old advert is released before its slot is overwritten, as the array holds the
        // manager's reference to it.
        interstitials[n]?.Destroy();
        var ad = new InterstitialAd(Pick(InterstitialId(n), AdNetwork.TestInterstitialId));
        interstitials[n] = ad;
        // Handlers are attached before LoadAd, so an early answer is not missed.
        ad.OnAdLoaded += Main(() => Log.Info("HandleInterstitialLoaded event received"));
        // A failed load is only logged. The slot keeps the unloaded advert, ShowInterstitial
        // passes over it, and a later request replaces it.
        ad.OnAdFailedToLoad += Main<AdError>(_ => Log.Info("HandleInterstitialFailedToLoad event received with message: "));
        ad.OnAdOpening += Main(() => Log.Info("HandleInterstitialOpened event received"));
        ad.OnAdClosed += Main(() => Log.Info("HandleInterstitialClosed event received"));
        ad.LoadAd(NpaRequest());
        if (showInstantly) ad.Show();
    }

    public void ShowInterstitial()
    {
        Log.Info("Interstitial");
        for (int n = 0; n < 3; n++)
        {
            // The comparison with true covers both an empty slot (null) and an advert that is
            // still loading or has failed.
            if (interstitials[n]?.IsLoaded() != true) continue;
            Log.Info("<color=red>Show: </color> " + n);
            StartCoroutine(AdvertSequence(n));
            return;
        }
        // Nothing was loaded: no panel and no advert this time, only a request in slot intersNo
        // for a later call.
        RequestInterstitial(false);
    }

    /// <summary>The running scene's advert-loading panel, chosen by "main" each time it is needed.</summary>
    private static GameObject? LoadingAdvertPanel() =>
        Prefs.Int(Keys.main) != 0 ? canvas_handler.instance?.loading_advert_panel : MainMenu.Instance?.loading_advert_panel;

    private IEnumerator AdvertSequence(int n)
    {
        // The panel is looked up again when it is hidden, because the scene may have changed
        // during the waits and the old panel with it.
        LoadingAdvertPanel()?.SetActive(true);
        // Real-time waits go on while the game's time scale is 0. Counted from the start: panel at
        // 0 s, advert at 2 s, panel hidden at 3 s, slot refilled at 5 s.
        yield return new WaitForSecondsRealtime(2f);
        interstitials[n]?.Show();
        yield return new WaitForSecondsRealtime(1f);
        LoadingAdvertPanel()?.SetActive(false);
        yield return new WaitForSecondsRealtime(2f);
        // Set only now, after the waits, because another request may have moved intersNo
        // meanwhile; the refill must go to the slot just shown. That request also destroys the
        // shown advert.
        intersNo = n;
        RequestInterstitial(false);
    }

    // ---------------- banners ----------------

    private static AdSize SizeOf(BannerAdSizes s) => s switch
    {
        BannerAdSizes.StandardBanner_320x50 => AdSize.Banner,
        // no size of its own in the SDK: the large banner's own 320 × 100
        BannerAdSizes.LargeBanner_320x100 => new AdSize(320, 100),
        BannerAdSizes.IABMediumRectangle_300x250 => AdSize.MediumRectangle,
        BannerAdSizes.IABBanner_468x60 => AdSize.IABBanner,
        BannerAdSizes.Leaderboard_728x90 => AdSize.Leaderboard,
        _ => AdSize.SmartBanner,
    };

    public void RequestBanner() => RequestBannerOf(SizeOf(bannerAdsize), bannerAdPosition, false);

    public void RequestBanner(AdSize size, AdPosition position, bool hide)
    {
        RequestBannerOf(size, position, false);
        if (hide) HideBannerAd();
    }

    /// <summary>
    /// Places the banner by coordinates instead of an edge. Fractions are cut off, not rounded: a
    /// size of (320.9, 50.5) becomes 320 × 50.
    /// </summary>
    public void RequestBanner(Vector2 custom_BannerSize, Vector2 custom_BannerPos)
    {
        int n = bannerNo;
        if (!Slot(n)) return;
        bannerViews[n]?.Destroy();
        var view = new BannerView(BannerId(n), new AdSize((int)custom_BannerSize.X, (int)custom_BannerSize.Y), (int)custom_BannerPos.X, (int)custom_BannerPos.Y);
        LoadBanner(n, view);
    }

    private void RequestBannerOf(AdSize size, AdPosition position, bool _)
    {
        int n = bannerNo;
        if (!Slot(n)) return;
        // Destroying the slot's old view first keeps it from staying on screen with nothing in the
        // array to hide it by.
        bannerViews[n]?.Destroy();
        LoadBanner(n, new BannerView(Pick(BannerId(n), AdNetwork.TestBannerId), size, position));
    }

    private void LoadBanner(int n, BannerView view)
    {
        bannerViews[n] = view;
        view.OnAdLoaded += Main(() => Log.Info("HandleAdLoaded event received "));
        // A failure moves on to the next slot and asks again, so a failure in slot 2 leads to a
        // request in slot 0. The new request takes bannerAdsize and bannerAdPosition, whatever
        // size the failed view had.
        view.OnAdFailedToLoad += Main<AdError>(_ =>
        {
            Log.Info("HandleFailedToReceiveAd event received with message: ");
            bannerNo = NextSlot(bannerNo);
            RequestBanner();
        });
        view.OnAdOpening += Main(() => Log.Info("HandleAdOpened event received"));
        view.OnAdClosed += Main(() => Log.Info("HandleAdClosed event received"));
        view.LoadAd(NpaRequest());
    }

    /// <summary>
    /// Goes by slot order and not by load state: the lowest slot that holds a view is the one
    /// shown, hidden or destroyed.
    /// </summary>
    private BannerView? FirstBanner() => bannerViews.FirstOrDefault(b => b != null);

    public void HideBannerAd()
    {
        Log.Info("Banner Hidden");
        FirstBanner()?.Hide();
    }

    public void ShowBannerAd() => FirstBanner()?.Show();
    public void DestroyBannerAd() => FirstBanner()?.Destroy();

    // ---------------- rewarded videos ----------------

    public void RequestRewardedVideo()
    {
        Log.Info("Request Reward");
        // An invalid number loads nothing, and RegisterRewardEvents below makes the same check for
        // itself.
        int n = rewardBasedVideoNo;
        if (Slot(n))
        {
            Log.Info("<color=red>Rewarded Video Request: </color> " + n);
            adUnitId = Pick(RewardedId(n), AdNetwork.TestRewardedId);
            var ad = new RewardedAd(adUnitId);
            // The previous advert is replaced but not destroyed, because it may be on screen:
            // ShowRewardBasedVideo refills the slot right after Show.
            rewardBasedVideos[n] = ad;
            ad.LoadAd(NpaRequest());
        }
        RegisterRewardEvents();
    }

    /// <summary>
    /// Works on the advert now in slot rewardBasedVideoNo and should run once for each: a second
    /// call would attach the handlers again and pay the reward twice.
    /// </summary>
    public void RegisterRewardEvents()
    {
        int n = rewardBasedVideoNo;
        if (!Slot(n) || rewardBasedVideos[n] is not { } ad) return;
        ad.OnAdLoaded += Main(() => Log.Info("HandleRewardedAdLoaded event received"));
        ad.OnAdFailedToLoad += Main<AdError>(_ =>
        {
            Log.Info("HandleRewardedAdFailedToLoad event received with message: ");
            // Only the number moves, with no new load here. The next request then tries another
            // id: after a failure with the number at 1, it goes to slot 2.
            rewardBasedVideoNo = NextSlot(rewardBasedVideoNo);
        });
        ad.OnAdOpening += Main(() => Log.Info("HandleRewardedAdOpening event received"));
        ad.OnAdFailedToShow += Main<AdError>(_ => Log.Info("HandleRewardedAdFailedToShow event received with message: "));
        ad.OnUserEarnedReward += Main<Reward>(r => HandleUserEarnedReward(this, r));
        ad.OnAdClosed += Main(() => Log.Info("HandleRewardedAdClosed event received"));
    }

    public bool IsVideoAdReady0() => rewardBasedVideos[0]?.IsLoaded() == true;
    public bool IsVideoAdReady1() => rewardBasedVideos[1]?.IsLoaded() == true;
    public bool IsVideoAdReady2() => rewardBasedVideos[2]?.IsLoaded() == true;

    public void ShowRewardBasedVideo()
    {
        // Checked first so that an offline player is told about the connection and not about
        // missing videos.
        if (!AdNetwork.IsOnline()) { TellPlayer(NoConnectionText); return; }
        for (int n = 0; n < 3; n++)
        {
            if (rewardBasedVideos[n]?.IsLoaded() != true) continue;
            // Makes the refill below go to the slot being shown. With slot 0 unloaded and slot 1
            // ready, slot 1 is shown and at once gets a new advert. The reward still arrives,
            // since its handler is attached to the shown advert and not to the slot.
            rewardBasedVideoNo = n;
            rewardBasedVideos[n]!.Show();
            RequestRewardedVideo();
            Log.Info("<color=red>Rewarded Video Show: </color> " + n);
            return;
        }
        // Second choice when no rewarded video is loaded. If this kind is missing too, one is
        // requested for a later press and the player gets the notice.
        if (ShowRewardedInterstitialAd()) return;
        RequestRewardedInterstitialVideo();
        TellPlayer(NoVideoText);
    }

    /// <summary>
    /// TellPlayer compares its argument with NoVideoText to choose the panel, so callers pass these
    /// constants and not texts of their own.
    /// </summary>
    public const string NoVideoText = "No video available right now.", NoConnectionText = "Please check your connection.";

    /// <summary>No video to show: the menu has its own notices; elsewhere the ad network's card says it.</summary>
    private static void TellPlayer(string text)
    {
        var m = MainMenu.Instance;
        var panel = text == NoVideoText ? m?.WarningVideo : m?.WarningVideos;
        // The menu's panel is used only if the menu exists and main is 0, so a notice never opens
        // on a menu that is not the running screen.
        if (panel != null && Prefs.Int(Keys.main) == 0) panel.SetActive(true);
        else AdHost.Get().ShowNotice(text);
        Log.Info("no rewarded video to show");
    }

    public void RequestRewardedInterstitialVideo()
    {
        // The result comes through a callback, not events: Main is called inside it, on the SDK's
        // thread, and posts AdLoadCallback to the main thread.
        int n = rewardInterBasedVideoNo;
        if (!Slot(n)) return;
        adUnitId = RewardedInterstitialId(n);
        // with the consent too: a player who declined personalised adverts gets none of any kind
        RewardedInterstitialAd.Load(adUnitId, NpaRequest(), (ad, error) => Main(() => AdLoadCallback(ad, error))());
    }

    public void AdLoadCallback(RewardedInterstitialAd? ad, AdError? error)
    {
        // After a failed load the slot stays as it was and nothing is requested; the next video
        // button that finds no advert asks again.
        if (error != null || ad == null) return;
        int n = rewardInterBasedVideoNo;
        if (!Slot(n)) return;
        rewardedInterstitialAds[n] = ad;
        // Moves to the next slot and loads there, so that one advert's failure to show does not
        // stop later ones.
        ad.OnAdFailedToShow += Main<AdError>(_ =>
        {
            Log.Info("Rewarded interstitial ad has failed to present.");
            rewardInterBasedVideoNo = NextSlot(rewardInterBasedVideoNo);
            RequestRewardedInterstitialVideo();
            // it was the last resort of a video button: the player hears that there is none
            TellPlayer(NoVideoText);
        });
        ad.OnAdOpening += Main(() => Log.Info("Rewarded interstitial ad has presented."));
        ad.OnAdClosed += Main(() => Log.Info("Rewarded interstitial ad has dismissed presentation."));
        ad.OnAdPaid += Main<AdValue>(_ => Log.Info("Rewarded interstitial ad has received a paid event."));
    }

    /// <summary>Shows the first rewarded interstitial there is; false when there is none.</summary>
    public bool ShowRewardedInterstitialAd()
    {
        var ad = rewardedInterstitialAds.FirstOrDefault(a => a != null);
        if (ad == null) return false;
        // True means only that showing was started. If it fails after that, the OnAdFailedToShow
        // handler tells the player, since the caller has already returned.
        ad.Show(Main<Reward>(userEarnedRewardCallback));
        return true;
    }

    public void userEarnedRewardCallback(Reward reward) => AllRewardsOnWatchingRewardedAds();

    public void HandleUserEarnedReward(object sender, Reward reward)
    {
        // The reward is paid before the next load is requested, so it does not depend on that
        // request.
        AllRewardsOnWatchingRewardedAds();
        RequestRewardedVideo();
        Log.Info("Reward");
    }

    /// <summary>
    /// One finished video, one reward. A car or fuel video (marked "AdForCar" / "AdForFuel") goes
    /// to its own handler in the running scene and the marker is used up; only an unmarked video
    /// goes to the coin and revive dispatch, since car and fuel buttons leave "AdForCoin" stale.
    /// </summary>
    public void AllRewardsOnWatchingRewardedAds()
    {
        // The car marker is tested before the fuel marker, so if both are 1 the car is given and
        // the fuel marker stays. It is cleared before the handler runs, so one video cannot give
        // two cars.
        if (Prefs.Int(Keys.AdForCar) == 1)
        {
            Prefs.Set(Keys.AdForCar, 0);
            if (Prefs.Int(Keys.main) != 0 && canvas_handler.instance is { } c) c.RewardForCar();
            else MainMenu.Instance?.RewardForCar();
            return;
        }
        if (Prefs.Int(Keys.AdForFuel) == 1)
        {
            // False means that no fuel reward was waiting; the marker is then dropped here, or it
            // would catch the reward of a later video. On true this method leaves the marker
            // alone.
            if (!canvas_handler.GiveFuelRewardIfPending()) Prefs.Set(Keys.AdForFuel, 0);
            return;
        }
        GiveReward();
    }

    public void GiveReward()
    {
        // AdForCoin names the receiver: 1 the menu's coins, 2 the driving scene's coins, 3 a
        // revive. Other values, such as the 0 that AdHooks.ShowCarVideo stores, give nothing. The
        // value is not cleared here.
        switch (Prefs.Int(Keys.AdForCoin))
        {
            case 1: MainMenu.Instance?.RewardForCoin(); break;
            case 2: canvas_handler.instance?.RewardForCoins(); break;
            case 3:
                // A handler set by a stunt level comes first; only without one is the driving
                // scene asked whether a revive is pending.
                if (RewardForRevive != null) RewardForRevive();
                else if (!canvas_handler.GiveReviveRewardIfPending()) Log.Warn("revive reward: no revive handler in this scene");
                break;
        }
    }

    // ---------------- analytics ----------------

    private static void LogEvent(string name, params string[] pairs)
    {
        // The strings alternate between name and value, so four strings make two parameters, the
        // second from pairs[2] and pairs[3]. A last string without a partner would be dropped by
        // the integer division.
        var ps = new Parameter[pairs.Length / 2];
        for (int i = 0; i < ps.Length; i++) ps[i] = new Parameter(pairs[2 * i], pairs[2 * i + 1]);
        AnalyticsSink.LogEvent(name, ps);
    }

    /// <summary>
    /// These wrappers fix the number of pairs by their signature, so LogEvent always gets an even
    /// count from them. AdHooks calls the one- and two-parameter forms.
    /// </summary>
    public void OneParamAnalyticsFunc(string EventName, string param1, string param1Value) => LogEvent(EventName, param1, param1Value);
    public void TwoParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value) =>
        LogEvent(EventName, param1, param1Value, param2, param2Value);
    public void ThreeParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value, string param3, string param3Value) =>
        LogEvent(EventName, param1, param1Value, param2, param2Value, param3, param3Value);
    public void FourParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value, string param3, string param3Value,
        string param4, string param4Value) =>
        LogEvent(EventName, param1, param1Value, param2, param2Value, param3, param3Value, param4, param4Value);
    public void FiveParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value, string param3, string param3Value,
        string param4, string param4Value, string param5, string param5Value) =>
        LogEvent(EventName, param1, param1Value, param2, param2Value, param3, param3Value, param4, param4Value, param5, param5Value);
    public void SixParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value, string param3, string param3Value,
        string param4, string param4Value, string param5, string param5Value, string param6, string param6Value) =>
        LogEvent(EventName, param1, param1Value, param2, param2Value, param3, param3Value, param4, param4Value, param5, param5Value, param6, param6Value);
    public void SevenParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value, string param3, string param3Value,
        string param4, string param4Value, string param5, string param5Value, string param6, string param6Value, string param7, string param7Value) =>
        LogEvent(EventName, param1, param1Value, param2, param2Value, param3, param3Value, param4, param4Value, param5, param5Value, param6, param6Value, param7, param7Value);
    public void EightParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value, string param3, string param3Value,
        string param4, string param4Value, string param5, string param5Value, string param6, string param6Value, string param7, string param7Value,
        string param8, string param8Value) =>
        LogEvent(EventName, param1, param1Value, param2, param2Value, param3, param3Value, param4, param4Value, param5, param5Value, param6, param6Value, param7, param7Value, param8, param8Value);
}

/// <summary>The debug panel's buttons: they drive the manager directly.</summary>
public class AdmobTestCall : Behaviour
{
    /// <summary>
    /// Must equal an entry of SceneNames exactly, including upper and lower case.
    /// </summary>
    public string sceneToLoad = "Menu";
    /// <summary>
    /// The position is the scene number given to LoadScene, so the order must match the game's
    /// scene order: "City" loads scene 2.
    /// </summary>
    private static readonly string[] SceneNames = { "Splash", "Menu", "City", "Stunt" };

    /// <summary>
    /// Without a manager in the scene these buttons do nothing.
    /// </summary>
    public void LoadInterstitial() => AdmobManager.instance?.RequestInterstitial(false);
    public void ShowInterstitial() => AdmobManager.instance?.ShowInterstitial();
    public void LoadBanner() => AdmobManager.instance?.RequestBanner();
    public void ShowBanner() => AdmobManager.instance?.ShowBannerAd();
    public void HideBanner() => AdmobManager.instance?.HideBannerAd();
    public void DestroyBanner() => AdmobManager.instance?.DestroyBannerAd();
    public void SceneLoad()
    {
        // IndexOf gives -1 for an unknown name, which is logged and not passed on as a scene
        // number.
        int i = Array.IndexOf(SceneNames, sceneToLoad);
        if (i < 0) { Log.Warn($"ad test panel: no scene named '{sceneToLoad}'"); return; }
        SceneManager.LoadScene(i);
    }
    public void ShowRewardedVideo() => AdmobManager.instance?.ShowRewardBasedVideo();
    public void LoadRewardedBasedVideo() => AdmobManager.instance?.RequestRewardedVideo();
}
