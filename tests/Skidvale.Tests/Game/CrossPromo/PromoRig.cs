using System.Collections.Concurrent;
using System.Diagnostics;
using Skidvale.Game.CrossPromo;
using Skidvale.Kits.Packages;

namespace Skidvale.Tests.Game.CrossPromo;

/// <summary>Answers the bridge with fixed texts per prefix.</summary>
internal sealed class FixedLister(Dictionary<string, string> answers) : PackageLister([])
{
    public override string GetPackageList(string prefix) => answers.TryGetValue(prefix, out var a) ? a : "";
}

/// <summary>
/// A promotion server on 127.0.0.1 started by the test, and the menu booted against it with a
/// data folder of its own. Routes answer by path (without the query).
/// </summary>
internal sealed class PromoRig : IDisposable
{
    public readonly PromoServer Server;
    public readonly ConcurrentDictionary<string, Func<PromoReply>> Routes = new();
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "skidvale-promo-" + Guid.NewGuid().ToString("N"));
    public GameHarness? H;
    public readonly List<string> Opened = new();
    /// <summary>Answers the paths no route names.</summary>
    public Func<string, PromoReply>? Fallback;

    public PromoRig()
    {
        Directory.CreateDirectory(Path.Combine(Dir, "config"));
        Server = new PromoServer(path => Routes.TryGetValue(path.Split('?')[0], out var r) ? r() : Fallback?.Invoke(path) ?? PromoReply.Text(404, "no"));
        File.WriteAllText(Path.Combine(Dir, "config", "promo.txt"), "# test server\nserver = " + Server.BaseUrl + "\n");
        Links.Opener = u => { lock (Opened) Opened.Add(u); return true; };
        PromoFetch.Timeout = TimeSpan.FromSeconds(12);
        Log.ClearRecent();
    }

    public static byte[] Png(int w = 6, int h = 2) => BannerArt.Png(w, h, new byte[w * h * 4]);

    public string Ad(string app) => Server.BaseUrl + "/app?id=" + app;
    public string Img(string app, int stamp = 1) => Server.BaseUrl + "/img/" + app + ".png?" + stamp;

    /// <summary>Serves a feed of (slot id, app) entries, and a small PNG for every app.</summary>
    public void Feed(params (string slot, string app)[] entries)
    {
        var items = entries.Select(e => $"{{\"slotid\":\"{e.slot}\",\"adurl\":\"{Ad(e.app)}\",\"imgurl\":\"{Img(e.app)}\"}}");
        var json = "{\"slots\":[" + string.Join(",", items) + "]}";
        Routes["/ad/1.json"] = () => PromoReply.Text(200, json, "application/json");
        foreach (var (_, app) in entries) Routes.TryAdd("/img/" + app + ".png", () => new PromoReply(200, "image/png", Png()));
    }

    /// <summary>The feed of the selection examples: screen 2 has A, B; screen 1 has C, D, E.</summary>
    public void ExampleFeed() => Feed(("s21", "com.x.A"), ("s22", "com.x.B"), ("s11", "com.x.C"), ("s12", "com.x.D"), ("s13", "com.x.E"));

    /// <summary>Boots the menu; setup runs on its manager before the manager starts.</summary>
    public GameHarness Boot(Action<IAS_Manager>? setup = null, string installed = "")
    {
        H = new GameHarness(1, dataDir: Dir);
        // the boot resets the bridge, so the test's lister goes in after it
        JarLoader.MakeLister = () => new FixedLister(new() { ["com.hollowmint."] = installed });
        setup?.Invoke(M);
        return H;
    }

    public IAS_Manager M => IAS_Manager.Instance ?? throw new Xunit.Sdk.XunitException("no promotion manager");

    /// <summary>Runs frames until the condition holds or 10 s of real time pass (downloads run on workers).</summary>
    public bool Until(Func<bool> cond, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (cond()) return true;
            H!.Step();
            Thread.Sleep(1);
        }
        return cond();
    }

    public void Ready() => Xunit.Assert.True(Until(() => M.Main_IASReady && M.Backscreen_IASReady), "the lists did not become ready");

    public static string App(string adurl) => adurl[(adurl.IndexOf("id=", StringComparison.Ordinal) + 3)..].Replace("com.x.", "");

    public string[] ImageRequests() => Server.RequestsSoFar().Where(p => p.StartsWith("/img/", StringComparison.Ordinal)).ToArray();

    public string CacheDir => Path.Combine(Dir, "cache", "banners");

    public void Dispose()
    {
        H?.Dispose();
        Server.Dispose();
        PromoFetch.Timeout = TimeSpan.FromSeconds(12);
        try { Directory.Delete(Dir, true); } catch { }
    }
}
