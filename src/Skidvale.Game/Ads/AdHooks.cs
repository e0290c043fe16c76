namespace Skidvale.Game.Ads;

/// <summary>
/// Calls the game makes into the ad manager and the cross-promotion manager. The ad calls go to
/// <see cref="AdmobManager.instance"/>; tests may put stand-ins in their place.
/// </summary>
public static class AdHooks
{
    public static Action ShowInterstitialImpl = Interstitial;
    public static Action ShowRewardBasedVideoImpl = RewardedVideo;
    public static Action RequestRewardedVideoImpl = RequestVideo;
    public static Action ResetMainBannersImpl = () => { };
    public static Action<string, (string key, string value)[]> LogEventImpl = LogThroughManager;

    // a scene without the manager (a bare test scene) only logs the call
    private static void Interstitial() { if (AdmobManager.instance is { } m) m.ShowInterstitial(); else Log.Info("interstitial requested"); }
    private static void RewardedVideo() { if (AdmobManager.instance is { } m) m.ShowRewardBasedVideo(); else Log.Info("rewarded video requested"); }
    private static void RequestVideo() { if (AdmobManager.instance is { } m) m.RequestRewardedVideo(); else Log.Info("rewarded video load requested"); }

    /// <summary>Rewarded videos really play (the manager is there and no test stand-in replaced it).</summary>
    public static bool VideosPlay => !standIns && AdmobManager.instance != null;
    private static bool standIns;

    public static void ShowInterstitial() => ShowInterstitialImpl();
    public static void ShowRewardBasedVideo() => ShowRewardBasedVideoImpl();

    /// <summary>A video for a free car, from the garage or the city: only the car flag is left up for its reward.</summary>
    public static void ShowCarVideo()
    {
        Prefs.Set(Keys.AdForCar, 1);
        Prefs.Set(Keys.AdForFuel, 0);
        Prefs.Set(Keys.AdForCoin, 0);
        ShowRewardBasedVideo();
    }
    public static void RequestRewardedVideo() => RequestRewardedVideoImpl();
    public static void ResetMainBanners() => ResetMainBannersImpl();
    public static void LogEvent(string name, params (string key, string value)[] ps) => LogEventImpl(name, ps);

    /// <summary>The game's events all carry two parameters: they go through the two-parameter wrapper.</summary>
    private static void LogThroughManager(string name, (string key, string value)[] ps)
    {
        var m = AdmobManager.instance;
        if (m == null) { Log.Info("analytics (no ad manager) " + name); return; }
        if (ps.Length == 2) m.TwoParamAnalyticsFunc(name, ps[0].key, ps[0].value, ps[1].key, ps[1].value);
        else if (ps.Length == 1) m.OneParamAnalyticsFunc(name, ps[0].key, ps[0].value);
        else Log.Warn($"analytics: event {name} with {ps.Length} parameters not sent");
    }

    /// <summary>Ad calls that only log, for tests that must not see adverts.</summary>
    public static void UseStandIns()
    {
        standIns = true;
        ShowInterstitialImpl = () => Log.Info("interstitial requested");
        ShowRewardBasedVideoImpl = () => Log.Info("rewarded video requested");
        RequestRewardedVideoImpl = () => Log.Info("rewarded video load requested");
    }

    public static void UseManager()
    {
        standIns = false;
        ShowInterstitialImpl = Interstitial;
        ShowRewardBasedVideoImpl = RewardedVideo;
        RequestRewardedVideoImpl = RequestVideo;
        LogEventImpl = LogThroughManager;
    }
}
