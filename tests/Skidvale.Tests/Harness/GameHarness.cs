using Skidvale.Game;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Skidvale.Tests.Harness;

/// <summary>
/// Boots the game headless through its own host with a temporary data folder and a manual clock
/// (1/60 s frames), and acts as the player: press buttons, hold keys, read what is shown and stored.
/// Rigs that stage a scene of their own boot through here too, with their own scene registry.
/// </summary>
public class GameHarness : Rig
{
    public string DataDir { get; }
    public GameHost Host { get; private set; }
    private readonly bool ownDir;
    private readonly SceneRegistry? scenes;

    /// <summary>
    /// Boots the game. The consent screen counts as confirmed unless prefs set "PolicyCheck" back
    /// to 0, and the ad calls only log unless ads is set, so other tests never meet an advert.
    /// beforeBoot runs after the ad hooks are chosen and before the first scene loads.
    /// </summary>
    public GameHarness(int scene = 0, string? dataDir = null, Action<PreferenceStore>? prefs = null, bool ads = false,
        SceneRegistry? scenes = null, Action? beforeBoot = null)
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
        beforeBoot?.Invoke();
        this.scenes = scenes;
        Host = new GameHost(DataDir, logToFile: false, startScene: scene, scenes: scenes);
    }

    public override Runtime Rt => Host.Runtime;
    public PreferenceStore Prefs => Host.Prefs;

    protected override void Advance() => Host.Frame(Frame);

    /// <summary>Quits and starts the game again, keeping the data folder.</summary>
    public void Relaunch(int scene = 0)
    {
        Host.Dispose();
        Host = new GameHost(DataDir, logToFile: false, startScene: scene, scenes: scenes);
    }

    public int Scene => Rt.Scenes.ActiveScene.buildIndex;

    public override void Dispose()
    {
        Host.Dispose();
        if (ownDir) try { Directory.Delete(DataDir, true); } catch { }
    }
}
