using Skidvale.Engine;
using Skidvale.Game;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Skidvale.Tests.Harness;

/// <summary>
/// Boots the real game headless with a temporary data folder and a manual clock (1/60 s frames),
/// and acts as the player: press buttons, hold keys, read what is shown and stored.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    public string DataDir { get; }
    public GameHost Host { get; private set; }
    private readonly bool ownDir;

    /// <summary>
    /// Boots the game. The consent screen counts as confirmed unless prefs set "PolicyCheck" back
    /// to 0, and the ad calls only log unless ads is set, so other tests never meet an advert.
    /// </summary>
    public GameHarness(int scene = 0, string? dataDir = null, Action<PreferenceStore>? prefs = null, bool ads = false)
    {
        ownDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "skidvale-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.Console = false;
        var path = Path.Combine(DataDir, "data", "prefs.txt");
        // a store the test laid down itself (perhaps damaged on purpose) reaches the game as it is
        if (prefs != null || !File.Exists(path))
        {
            var store = new PreferenceStore(path);
            if (!store.HasKey("PolicyCheck")) store.SetInt("PolicyCheck", 1);
            prefs?.Invoke(store);
            store.Save();
        }
        if (ads) Skidvale.Game.Ads.AdHooks.UseManager(); else Skidvale.Game.Ads.AdHooks.UseStandIns();
        Host = new GameHost(DataDir, logToFile: false, startScene: scene);
    }

    public Runtime Rt => Host.Runtime;
    public PreferenceStore Prefs => Host.Prefs;

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Frame(Frame); }
    public void RunFor(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Runs until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> cond, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++) { if (cond()) return true; Step(); }
        return cond();
    }

    /// <summary>Quits and starts the game again from scene 0, keeping the data folder.</summary>
    public void Relaunch(int scene = 0)
    {
        Host.Dispose();
        Host = new GameHost(DataDir, logToFile: false, startScene: scene);
    }

    public GameObject? Find(string name) => Rt.FindObject(name, includeInactive: true);
    public GameObject Get(string name) => Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");
    public bool Visible(string name) => Find(name)?.activeInHierarchy ?? false;
    public string TextOf(string name) => Get(name).GetComponentInChildren<Text>(true)?.text ?? throw new Xunit.Sdk.XunitException($"'{name}' has no text");
    public T Component<T>(string name) where T : class => Get(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");

    /// <summary>Clicks the visible button of that name (or bound to that operation), then runs one frame.</summary>
    public void Press(string nameOrOperation, string? argument = null)
    {
        var b = Rt.UI.FindButton(nameOrOperation, argument) ?? throw new Xunit.Sdk.XunitException($"no visible button '{nameOrOperation}'{(argument != null ? " " + argument : "")}");
        b.Click();
        Step();
    }

    public bool CanPress(string nameOrOperation, string? argument = null) => Rt.UI.FindButton(nameOrOperation, argument) != null;

    public void KeyDown(Key k) => Rt.Input.SetKey(k, true);
    public void KeyUp(Key k) => Rt.Input.SetKey(k, false);
    public void Tap(Key k) { KeyDown(k); Step(); KeyUp(k); Step(); }
    public void Hold(Key k, float seconds) { KeyDown(k); RunFor(seconds); KeyUp(k); Step(); }

    public int Scene => Rt.Scenes.ActiveScene.buildIndex;

    public void Dispose()
    {
        Host.Dispose();
        if (ownDir) try { Directory.Delete(DataDir, true); } catch { }
    }
}
