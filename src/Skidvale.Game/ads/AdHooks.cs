using Skidvale.Engine;

namespace Skidvale.Game.Ads;

/// <summary>
/// Calls the game makes into the ad manager and the cross-promotion manager. Until those exist
/// they only log, so every call site is already in place.
/// </summary>
public static class AdHooks
{
    public static Action ShowInterstitialImpl = () => Log.Info("interstitial requested");
    public static Action ShowRewardBasedVideoImpl = () => Log.Info("rewarded video requested");
    public static Action RequestRewardedVideoImpl = () => Log.Info("rewarded video load requested");
    public static Action ResetMainBannersImpl = () => { };
    public static Action<string, (string key, string value)[]> LogEventImpl = (name, ps) =>
        Log.Info("analytics " + name + " " + string.Join(",", ps.Select(p => p.key + "=" + p.value)));

    public static void ShowInterstitial() => ShowInterstitialImpl();
    public static void ShowRewardBasedVideo() => ShowRewardBasedVideoImpl();
    public static void RequestRewardedVideo() => RequestRewardedVideoImpl();
    public static void ResetMainBanners() => ResetMainBannersImpl();
    public static void LogEvent(string name, params (string key, string value)[] ps) => LogEventImpl(name, ps);
}
