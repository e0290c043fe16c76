/*
 * Keeps one app-open advert ready and shows it on return from a pause, and starts analytics beside
 * it. CallAppOpenAd asks the shared manager for a load at start and for a show on resume; closing
 * or failing to show drops the advert and loads the next. Advert callbacks go through Runtime.Post
 * before they touch the manager's state.
 */
using Skidvale.Kits.Ads;
using Skidvale.Kits.Analytics;

namespace Skidvale.Game.Ads;

/// <summary>Holds the app-open advert and its age; shown when the game comes back to the foreground.</summary>
public sealed class AppOpenAdManager
{
    private static AppOpenAdManager? instance;
    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();
    internal static void Reset() => instance = null;

    public const string AD_UNIT_ID = AdUnits.AppOpen;
    /// <summary>The device clock (tests move it).</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    public AppOpenAd? ad;
    public bool isShowingAd;
    public DateTime loadTime;

    /// <summary>
    /// An advert counts for less than four hours after loading: one loaded at 10:00 is usable at
    /// 13:59 but not at 14:00.
    /// </summary>
    public bool IsAdAvailable => ad != null && (Now() - loadTime).TotalHours < 4;

    public void LoadAd()
    {
        var rt = Runtime.Current;
        AppOpenAd.Load(AD_UNIT_ID, AdmobManager.ConsentRequest(AdmobManager.CurrentNpa), (loaded, error) => rt.Post(() =>
        {
            if (error != null || loaded == null)
            {
                // A failed load leaves the ad and loadTime fields as they were and starts no retry
                // from here.
                Log.Info(string.Format("Failed to load the ad. (reason: {0})", error?.GetMessage()));
                return;
            }
            ad = loaded;
            loadTime = Now();
        }));
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var rt = Runtime.Current;
        var shown = ad!;
        shown.OnAdClosed += () => rt.Post(() =>
        {
            Log.Info("Closed app open ad");
            // A shown advert is spent, so it is dropped before the next load; until that load
            // succeeds, IsAdAvailable stays false.
            ad = null;
            isShowingAd = false;
            LoadAd();
        });
        shown.OnAdFailedToShow += e => rt.Post(() =>
        {
            Log.Info(string.Format("Failed to present the ad (reason: {0})", e.GetMessage()));
            ad = null;
            LoadAd();
        });
        shown.OnAdOpening += () => rt.Post(() => { Log.Info("Displayed app open ad"); isShowingAd = true; });
        shown.OnAdImpressionRecorded += () => rt.Post(() => Log.Info("Recorded ad impression"));
        shown.OnAdPaid += v => rt.Post(() => Log.Info(string.Format("Received paid event. (currency: {0}, value: {1}", v.CurrencyCode, v.Value)));
        shown.Show();
    }
}

/// <summary>Loads an app-open advert at start and shows it whenever the game resumes from a pause.</summary>
public class CallAppOpenAd : Behaviour
{
    public override void Start() => AppOpenAdManager.Instance.LoadAd();

    public override void OnApplicationPause(bool paused)
    {
        if (!paused) AppOpenAdManager.Instance.ShowAdIfAvailable();
    }
}

/// <summary>Starts the analytics SDK and switches its collection on (unless the player switched it off).</summary>
#pragma warning disable CS8981 // the start-up script keeps its own name
public class testingss : Behaviour
{
    /// <summary>
    /// Volatile because the continuation sets it on a scheduler thread, while PlayerSettings.Apply
    /// reads it to decide whether collection may be switched on.
    /// </summary>
    public static volatile bool Started;
    public object? app;

    public override void Start()
    {
        AnalyticsSink.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            // Result is read only after success, since reading it from a faulted or cancelled task
            // would throw.
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            Log.Info("analytics dependencies: " + status);
            // Set before the Analytics switch is read and whatever the status: an earlier toggle
            // is picked up by the next line, and a later one is applied by PlayerSettings itself.
            Started = true;
            AnalyticsSink.SetAnalyticsCollectionEnabled(PlayerSettings.Analytics);
            if (status == DependencyStatus.Available) app = "default";
            else Log.Error("Could not resolve all analytics dependencies: " + status);
        }, TaskScheduler.Default);
    }
}
#pragma warning restore CS8981
