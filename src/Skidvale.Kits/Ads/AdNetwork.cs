using System.Collections.Concurrent;

namespace Skidvale.Kits.Ads;

/// <summary>How the simulated network answers a load.</summary>
public enum FillMode { Network, AlwaysFill, NoFill }

public enum AdKind { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

public sealed class AdError
{
    public string Message { get; }
    public AdError(string message) { Message = message; }
    public string GetMessage() => Message;
    public override string ToString() => Message;
}

public sealed class Reward
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}

public sealed class AdValue
{
    public string CurrencyCode { get; init; } = "USD";
    public long Value { get; init; }
}

/// <summary>An ad request: empty, or with string extras (the game sends its consent as "npa").</summary>
public sealed class AdRequest
{
    public IReadOnlyDictionary<string, string> Extras { get; }
    private AdRequest(Dictionary<string, string> extras) { Extras = extras; }
    public static AdRequest Empty => new(new());

    public sealed class Builder
    {
        private readonly Dictionary<string, string> extras = new();
        public Builder AddExtra(string key, string value) { extras[key] = value; return this; }
        public AdRequest Build() => new(new Dictionary<string, string>(extras));
    }
}

/// <summary>What a load asked for, kept for the debug log and for checks.</summary>
public readonly record struct AdRequestRecord(AdKind Kind, string AdUnitId, IReadOnlyDictionary<string, string> Extras);

/// <summary>
/// The simulated ad network. Loads answer after a latency of real time with a fill chosen by the
/// mode and fill rate; the public test ids always fill unless the mode is "no fill". Every
/// callback is raised on a worker thread, as a real SDK does: listeners bring it to the main thread.
/// No network is used.
/// </summary>
public static class AdNetwork
{
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public static readonly string[] TestIds = { TestBannerId, TestInterstitialId, TestRewardedId };

    public static FillMode Mode = FillMode.Network;
    /// <summary>Chance that a load fills in the network mode.</summary>
    public static double FillRate = 0.85;
    /// <summary>Seconds of real time a load takes.</summary>
    public static float LatencySeconds = 0.6f;
    /// <summary>Seconds a rewarded advert counts down before its reward is earned.</summary>
    public static float RewardSeconds = 5f;
    /// <summary>The device's connection; the desktop is always online.</summary>
    public static Func<bool> IsOnline = () => true;
    public static Random Rng = new();
    public static bool Initialized { get; private set; }
    /// <summary>Decides the fill of one ad unit when set (checks use it to fail chosen slots).</summary>
    public static Func<string, bool>? FillOf;

    private static readonly ConcurrentQueue<AdRequestRecord> requests = new();
    public static IReadOnlyCollection<AdRequestRecord> Requests => requests;

    public static void Reset()
    {
        Mode = FillMode.Network;
        FillRate = 0.85;
        LatencySeconds = 0.6f;
        RewardSeconds = 5f;
        IsOnline = () => true;
        Initialized = false;
        FillOf = null;
        requests.Clear();
    }

    /// <summary>Starts the SDK; the completion arrives on a worker thread.</summary>
    public static void Initialize(Action<string>? onDone)
    {
        Initialized = true;
        OnWorker(() => onDone?.Invoke("ready"));
    }

    internal static bool Fills(string adUnitId)
    {
        if (Mode == FillMode.NoFill) return false;
        if (FillOf is { } f) return f(adUnitId);
        if (Mode == FillMode.AlwaysFill || Array.IndexOf(TestIds, adUnitId) >= 0) return true;
        lock (Rng) return Rng.NextDouble() < FillRate;
    }

    /// <summary>The last requests are kept (a banner that never fills asks again without end).</summary>
    public const int KeptRequests = 1000;

    internal static void Record(AdKind kind, string id, AdRequest r)
    {
        requests.Enqueue(new(kind, id, r.Extras));
        while (requests.Count > KeptRequests) requests.TryDequeue(out _);
    }

    /// <summary>After the latency (real time of the running engine), decides the fill and answers on a worker thread.</summary>
    internal static void AnswerLoad(string adUnitId, Action loaded, Action<AdError> failed)
    {
        AdHost.Get().After(LatencySeconds, () =>
        {
            bool ok = Fills(adUnitId);
            OnWorker(() => { if (ok) loaded(); else failed(new AdError("No fill.")); });
        });
    }

    /// <summary>Raises a callback on a pool thread; a failing listener is logged, never lost silently.</summary>
    internal static void OnWorker(Action a) => ThreadPool.QueueUserWorkItem(_ =>
    {
        try { a(); }
        catch (Exception e) { Log.Error("ad callback failed: " + e.GetType().Name + ": " + e.Message); }
    });
}

/// <summary>What every simulated advert shares: its unit id, its load state and its callbacks.</summary>
public abstract class SimAd
{
    public string AdUnitId { get; }
    protected volatile bool loaded;
    protected volatile bool destroyed;
    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;
    protected abstract AdKind Kind { get; }

    protected SimAd(string adUnitId) { AdUnitId = adUnitId ?? ""; }

    /// <summary>Loaded and servable: in the "no fill" mode the network serves nothing, not even what it loaded before.</summary>
    public bool IsLoaded() => loaded && !destroyed && AdNetwork.Mode != FillMode.NoFill;
    public bool IsDestroyed => destroyed;

    public virtual void Destroy() { destroyed = true; loaded = false; }

    public void LoadAd(AdRequest request) => Load(request, null);

    internal void Load(AdRequest request, Action<AdError?>? done)
    {
        AdNetwork.Record(Kind, AdUnitId, request);
        Log.Info($"ads: {Kind} load {AdUnitId} {string.Join(",", request.Extras.Select(e => e.Key + "=" + e.Value))}");
        AdNetwork.AnswerLoad(AdUnitId,
            () => { if (destroyed) return; loaded = true; done?.Invoke(null); OnAdLoaded?.Invoke(); },
            e => { if (destroyed) return; done?.Invoke(e); OnAdFailedToLoad?.Invoke(e); });
    }

    /// <summary>Puts the advert on screen as a house card (main thread).</summary>
    protected void Present(AdCardKind card)
    {
        if (!IsLoaded())
        {
            AdNetwork.OnWorker(() => OnAdFailedToShow?.Invoke(new AdError("The ad is not ready.")));
            return;
        }
        // a shown advert is used up: a real one can be shown only once
        loaded = false;
        AdHost.Get().ShowCard(card, AdUnitId, Closed);
        AdNetwork.OnWorker(() =>
        {
            OnAdOpening?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue { Value = 1000 });
        });
    }

    private void Closed(bool earned) => AdNetwork.OnWorker(() =>
    {
        if (earned) Earned();
        OnAdClosed?.Invoke();
    });

    protected virtual void Earned() { }
}

public sealed class InterstitialAd : SimAd
{
    protected override AdKind Kind => AdKind.Interstitial;
    public InterstitialAd(string adUnitId) : base(adUnitId) { }
    public void Show() => Present(AdCardKind.Interstitial);
}

public sealed class AppOpenAd : SimAd
{
    protected override AdKind Kind => AdKind.AppOpen;
    private AppOpenAd(string adUnitId) : base(adUnitId) { }

    /// <summary>Loads one; the completion (advert or error) arrives on a worker thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, AdError?> done)
    {
        var ad = new AppOpenAd(adUnitId);
        ad.Load(request, e => done(e == null ? ad : null, e));
    }

    public void Show() => Present(AdCardKind.AppOpen);
}

/// <summary>A rewarded video: counts down, then its reward is earned; a skip before the end forfeits it.</summary>
public class RewardedAd : SimAd
{
    protected override AdKind Kind => AdKind.Rewarded;
    public event Action<Reward>? OnUserEarnedReward;
    private Action<Reward>? showCallback;
    public RewardedAd(string adUnitId) : base(adUnitId) { }

    public void Show(Action<Reward>? onReward = null) { showCallback = onReward; Present(AdCardKind.Rewarded); }

    protected override void Earned()
    {
        var r = new Reward { Type = "coins", Amount = 1 };
        showCallback?.Invoke(r);
        OnUserEarnedReward?.Invoke(r);
    }
}

public sealed class RewardedInterstitialAd : RewardedAd
{
    protected override AdKind Kind => AdKind.RewardedInterstitial;
    private RewardedInterstitialAd(string adUnitId) : base(adUnitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> done)
    {
        var ad = new RewardedInterstitialAd(adUnitId);
        ad.Load(request, e => done(e == null ? ad : null, e));
    }
}

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center, Custom }

public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    /// <summary>As wide as the screen (width 0 stands for it).</summary>
    public static readonly AdSize SmartBanner = new(0, 50);
}

/// <summary>A banner strip at an anchor (or a custom point); shown once loaded until hidden or destroyed.</summary>
public sealed class BannerView : SimAd
{
    protected override AdKind Kind => AdKind.Banner;
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public int X { get; }
    public int Y { get; }
    public bool Hidden { get; private set; }

    public BannerView(string adUnitId, AdSize size, AdPosition position) : base(adUnitId) { Size = size; Position = position; }
    public BannerView(string adUnitId, AdSize size, int x, int y) : base(adUnitId) { Size = size; Position = AdPosition.Custom; X = x; Y = y; }

    public new void LoadAd(AdRequest request)
    {
        AdHost.Get().AddBanner(this);
        base.LoadAd(request);
    }

    public void Show() { Hidden = false; }
    public void Hide() { Hidden = true; }
    public override void Destroy() { base.Destroy(); AdHost.Get().RemoveBanner(this); }

    /// <summary>A loaded banner on screen.</summary>
    public bool OnScreen => IsLoaded() && !Hidden;
}
