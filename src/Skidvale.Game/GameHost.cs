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
    /// <summary>The player's settings (settings.ini in the settings folder); also <see cref="GameSettings.Current"/>.</summary>
    public GameSettings Settings { get; }
    public string SettingsPath { get; }
    private float sinceSave;
    /// <summary>The store is flushed on its own this often (seconds of real time) when it changed.</summary>
    public float AutoSaveSeconds { get; set; } = 5f;
    /// <summary>The save at quit did not reach the disk: the command line reports it in its exit code.</summary>
    public bool FinalSaveFailed { get; private set; }
    public bool Disposed { get; private set; }
    private string? repairNotice;
    private StoreNotice? notice;

    /// <param name="scenes">Scenes other than the game's own, for a test that boots a stage of its own.</param>
    public GameHost(string? dataDir = null, bool logToFile = true, int startScene = 0, SceneRegistry? scenes = null)
    {
        if (dataDir != null) AppPaths.Override(dataDir);
        if (logToFile) Log.OpenFile(Path.Combine(AppPaths.Logs, "skidvale.log"));
        Prefs = new PreferenceStore(Path.Combine(AppPaths.Data, "prefs.txt"));
        Prefs.CheckWritable();
        repairNotice = Prefs.RecoveryNotice;
        PlayerPrefs.Use(Prefs);
        SettingsPath = SettingsFile.DefaultPath;
        Settings = GameSettings.Current = SettingsFile.Load(SettingsPath, out _);
        GameStatics.Reset();
        RenderSettings.Reset();
        AudioSource.History.Clear();
        Runtime = new Runtime(scenes ?? SceneCatalog.Build());
        Runtime.Scenes.SceneActivated += OnSceneActivated;
        Settings.Apply();
        Log.Info("Skidvale " + Application.version + " starting; " + AppPaths.Describe().Replace('\n', ';'));
        Runtime.Scenes.LoadSceneNow(startScene);
    }

    /// <summary>The repair notice waits for the menu and is shown once; the cannot-save one shows anywhere.</summary>
    private void OnSceneActivated(Scene s)
    {
        Settings.Apply(); // the new scene's camera and mixer take the player's settings
        notice = null;
        bool repairHere = repairNotice != null && s.buildIndex == SceneCatalog.Menu;
        if (!repairHere && Prefs.SaveProblem == null) return;
        notice = StoreNotice.Create(Prefs, repairHere ? repairNotice : null);
        if (repairHere) repairNotice = null;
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
            if (Settings.Dirty) SaveSettings();
        }
        // saving broke during play: say so in the scene being played
        if (Prefs.SaveProblem != null && notice == null) notice = StoreNotice.Create(Prefs, null);
    }

    public bool QuitRequested => Runtime.QuitRequested;

    public bool SaveSettings() => SettingsFile.Save(Settings, SettingsPath);

    /// <summary>The window lost or got back the focus: losing it pauses the drive when the player wants that.</summary>
    public void FocusChanged(bool focused)
    {
        if (!focused && Settings.PauseOnFocusLoss) FocusPause.Pause();
    }

    /// <summary>Quits the game: the scripts' quit hooks run, then the final save. Never throws.</summary>
    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        try { Runtime.Shutdown(); }
        catch (Exception e) { Log.Error("shutting the game down failed: " + e.Message); }
        // the last analytics events of the session reach the file before the process ends
        try { Kits.Analytics.AnalyticsSink.Flush(); }
        catch (Exception e) { Log.Error("flushing analytics failed: " + e.Message); }
        if (Settings.Dirty) SaveSettings();
        if (Prefs.Dirty && !Prefs.Save())
        {
            FinalSaveFailed = true;
            Log.Error("the last progress could not be saved");
        }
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
        lock (resets) foreach (var r in resets) r();
    }
}
