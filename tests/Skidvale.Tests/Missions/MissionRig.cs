/*
 * Boots the mission content inside a small hand-built city scene, so tests can play missions frame
 * by frame on simulated time. The constructor redirects process-wide state (file paths,
 * preferences, game statics, ad hooks) to this rig, then loads the scene, whose factory is
 * BuildScene. Tests advance time with Step, RunFor or RunUntil, look objects up by name, and move
 * the car by writing its position. Dispose puts the hooks and overrides back, so two rigs must not
 * be alive at once.
 */
using System.Numerics;
using Skidvale.Engine;
using Skidvale.Game;
using Skidvale.Game.Ads;
using Skidvale.Game.Gameplay;
using Skidvale.Game.Scenes;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.City.Missions;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Tests.Missions;

/// <summary>
/// A small city stand-in: the controller on a HUD with the panels the mission code touches, a
/// box car that can be put anywhere, and the real mission content. Runs on a manual 1/60 s clock.
/// </summary>
public sealed class MissionRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Runtime Rt;
    public readonly PreferenceStore Prefs;
    /// <summary>
    /// One entry per logged event, as the name, a space, then comma-joined pairs: "start
    /// level=1,car=2". An event with no pairs keeps the trailing space, which matters for exact
    /// comparisons.
    /// </summary>
    public readonly List<string> Events = new();
    public int Interstitials;
    private readonly string dir;
    private readonly Action<string, (string key, string value)[]> oldLog;
    private readonly Action oldInterstitial;

    /// <summary>
    /// The prefs callback runs after "hint" is set to 1, so it can overwrite that value, and before
    /// the scene loads, so the scene starts with the result. The tweak callback runs later, inside
    /// BuildScene.
    /// </summary>
    public MissionRig(Action<PreferenceStore>? prefs = null, Action<canvas_handler>? tweak = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "skidvale-missions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.Console = false;
        Log.ClearRecent();
        AppPaths.Override(dir);
        Prefs = new PreferenceStore(Path.Combine(dir, "prefs.txt"));
        Prefs.SetInt("hint", 1);
        prefs?.Invoke(Prefs);
        PlayerPrefs.Use(Prefs);
        GameStatics.Reset();
        AudioSource.History.Clear();
        // The current hooks are saved before being replaced, because Dispose has to hand back
        // exactly these delegates.
        oldLog = AdHooks.LogEventImpl;
        oldInterstitial = AdHooks.ShowInterstitialImpl;
        AdHooks.LogEventImpl = (n, ps) => Events.Add(n + " " + string.Join(",", ps.Select(p => p.key + "=" + p.value)));
        AdHooks.ShowInterstitialImpl = () => Interstitials++;
        // Loading comes last, so whatever the scene does while being built already meets this
        // rig's preferences, paths and hooks.
        Rt = new Runtime(new SceneRegistry().Add(2, "City", () => BuildScene(tweak)));
        Rt.Scenes.LoadSceneNow(2);
    }

    public canvas_handler Ch => canvas_handler.instance!;
    public GameObject? Car => Ch.Player;

    private static void BuildScene(Action<canvas_handler>? tweak)
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent<AudioSource>();
        var city = new GameObject("City1");
        var spawn = new GameObject("PosCity1", city.transform);
        spawn.transform.position = CityLayout.Spawn;
        var hud = Ui.Canvas("Hud");
        var ch = hud.AddComponent(new canvas_handler());
        ch.MainCamera = cam;
        ch.City1 = city;
        ch.PosCity1 = spawn;
        ch.position_to_creat = new GameObject("position_to_creat");
        ch.TransformForTraffic = new GameObject("TransformForTraffic");
        ch.GamePlay = Ui.Fill("GamePlay", hud.transform);
        var timer = Ui.Rect("Timer_text_obj", ch.GamePlay.transform, 0.5f, 0, 0, 50, 200, 60);
        Ui.Label("Clock", timer.transform, "00", 0.5f, 0.5f, 0, 0, 200, 60);
        ch.Timer_text_obj = Ui.Hidden(timer);
        ch.mapObjNavi = Ui.Hidden(new GameObject("mapObjNavi", city.transform));
        var map = Ui.Rect("MiniMap", ch.GamePlay.transform, 0, 1, 130, -130, 220, 220);
        new GameObject("MapFrame", map.transform);
        new GameObject("MapSurface", map.transform);
        ch.MiniMap = map;
        ch.FuelPanel1 = Ui.Rect("FuelPanel1", ch.GamePlay.transform, 0, 0, 100, 40, 100, 30);
        Ui.Fill(CityHud.MissionLayer, hud.transform);
        foreach (var n in new[] { "Pause_Panel", "Quit_Panel", "fuelEndPanel", "LoadingPanel", "hintPanel", "ArrowHandlers" })
        {
            var p = Ui.Hidden(Ui.Fill(n, hud.transform));
            // Each name in the array must match a public field of canvas_handler exactly. GetField
            // returns null for an unknown name, so renaming a field breaks scene building here at
            // run time, not at compile time.
            typeof(canvas_handler).GetField(n)!.SetValue(ch, p);
        }
        ch.btn_click = SoundBank.Get("click");
        ch.winClip = SoundBank.Get("win");
        ch.failClip = SoundBank.Get("fail");
        ch.collectClip = SoundBank.Get("collect");
        ch.Player_to_creat = new[] { new Template("RigCar", BuildCar) };
        var ctx = new CitySceneContext { City1 = city, Hud = hud, GamePlay = ch.GamePlay, Controller = ch };
        MissionContent.Build(ctx);
        // Runs after the mission content is built, so a test can adjust the finished controller.
        tweak?.Invoke(ch);
    }

    private static GameObject BuildCar()
    {
        var car = new GameObject("RigCar") { tag = "Player" };
        // With a kinematic body and no gravity the car stays wherever a test puts it, even hanging
        // in mid-air.
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        car.AddComponent(new BoxCollider { size = new Vector3(2f, 1.4f, 4f), center = new Vector3(0, 0.7f, 0) });
        return car;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Rt.RunFrame(Frame); }
    /// <summary>
    /// Rounds to the nearest whole frame, so 0.5 s gives 30 frames despite the inexact float value
    /// of 1/60.
    /// </summary>
    public void RunFor(float seconds) => Step((int)MathF.Round(seconds / Frame));
    public bool RunUntil(Func<bool> cond, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++) { if (cond()) return true; Step(); }
        // The condition is tested before each frame, so one that already holds costs no time; this
        // last test covers the final frame.
        return cond();
    }

    public float Now => Time.time;
    public GameObject? Find(string name) => Rt.FindObject(name, includeInactive: true);
    public bool Visible(string name) => Find(name)?.activeInHierarchy ?? false;
    public string TextOf(string name) => Find(name)?.GetComponentInChildren<Text>(true)?.text ?? throw new Xunit.Sdk.XunitException($"no text '{name}'");
    /// <summary>
    /// Clicks the button, then runs one frame so that its effects can be seen by the caller.
    /// </summary>
    public void Press(string name)
    {
        var b = Rt.UI.FindButton(name, null) ?? throw new Xunit.Sdk.XunitException($"no visible button '{name}'");
        b.Click();
        Step();
    }

    /// <summary>Puts the car into a trigger volume for a few frames, then away from it.</summary>
    public void DriveThrough(GameObject target)
    {
        var car = Car ?? throw new Xunit.Sdk.XunitException("no car");
        car.transform.position = target.transform.position + new Vector3(0, 0.6f, 0);
        Step(3);
        // Moving 50 units up takes the car out of the volume, and the two frames after it let the
        // exit be noticed.
        car.transform.position = new Vector3(0, 50, 0);
        Step(2);
    }

    /// <summary>Runs to the first offer (20 s after the start) and accepts it.</summary>
    public GameObject AcceptFirstOffer()
    {
        // The limit of 25 simulated seconds leaves some slack beyond the expected offer time.
        if (!RunUntil(() => Visible("mission_Assign_panel"), 25)) throw new Xunit.Sdk.XunitException("no offer");
        Press("GO");
        return Ch.CurrentMission ?? throw new Xunit.Sdk.XunitException("no mission object");
    }

    public void Dispose()
    {
        AdHooks.LogEventImpl = oldLog;
        AdHooks.ShowInterstitialImpl = oldInterstitial;
        Rt.Shutdown();
        PlayerPrefs.Use(null);
        AppPaths.Override(null);
        // Deleting the folder is best effort: a file still held open must not fail a test that has
        // passed.
        try { Directory.Delete(dir, true); } catch { }
    }
}
