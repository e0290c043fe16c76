using Skidvale.Engine;
using Skidvale.Game.Scenes;

namespace Skidvale.Game;

/// <summary>
/// Boots the game: data folder, preference store, log, scene registry. The desktop window,
/// the headless runner and the test harness all start the game through here.
/// </summary>
public sealed class GameHost : IDisposable
{
    public Runtime Runtime { get; }
    public PreferenceStore Prefs { get; }
    private float sinceSave;
    /// <summary>The store is flushed on its own this often (seconds of real time) when it changed.</summary>
    public float AutoSaveSeconds { get; set; } = 5f;

    public GameHost(string? dataDir = null, bool logToFile = true, int startScene = 0)
    {
        if (dataDir != null) AppPaths.Override(dataDir);
        if (logToFile) Log.OpenFile(Path.Combine(AppPaths.Logs, "skidvale.log"));
        Prefs = new PreferenceStore(Path.Combine(AppPaths.Data, "prefs.txt"));
        PlayerPrefs.Use(Prefs);
        GameStatics.Reset();
        RenderSettings.Reset();
        AudioSource.History.Clear();
        Runtime = new Runtime(SceneCatalog.Build());
        Log.Info("Skidvale " + Application.version + " starting; " + AppPaths.Describe().Replace('\n', ';'));
        Runtime.Scenes.LoadSceneNow(startScene);
    }

    /// <summary>Runs one frame; render is drawn between LateUpdate and the end of the frame.</summary>
    public void Frame(float dt, Action? render = null)
    {
        Runtime.RunFrame(dt, render);
        sinceSave += dt;
        if (sinceSave >= AutoSaveSeconds)
        {
            sinceSave = 0;
            if (Prefs.Dirty) Prefs.Save();
        }
    }

    public bool QuitRequested => Runtime.QuitRequested;

    public void Dispose()
    {
        if (Prefs.Dirty) Prefs.Save();
        // the last analytics events of the session reach the file before the process ends
        Kits.Analytics.AnalyticsSink.Flush();
        Runtime.Shutdown();
        Log.CloseFile();
    }
}

/// <summary>Static fields of the game's scripts live for the process; a fresh boot in tests resets them here.</summary>
public static class GameStatics
{
    private static readonly List<Action> resets = new();
    public static void Register(Action reset) { lock (resets) resets.Add(reset); }

    public static void Reset()
    {
        Gameplay.canvas_handler.instance = null;
        Gameplay.canvas_handler.missionNo = 0;
        Gameplay.canvas_handler.challengeCounters = 0;
        Gameplay.canvas_handler.kmCount = 0;
        Gameplay.canvas_handler.checkPoint = 0;
        Gameplay.canvas_handler.checkPointReal = 0;
        Gameplay.canvas_handler.deadCounter = 0;
        Gameplay.canvas_handler.check1 = false;
        Gameplay.canvas_handler.check2 = false;
        Kits.Vehicle.CarController.GlobalHandling = Kits.Vehicle.Handling.Racing;
        lock (resets) foreach (var r in resets) r();
    }
}
