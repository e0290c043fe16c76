/*
 * Boots a one-scene city for the mission tests and gives them shortcuts to drive and to accept
 * offers. The constructor seeds the preferences, replaces the ad hooks and hands BuildScene to the
 * harness as scene 2; BuildScene wires the controller to its HUD and adds the mission content.
 * Tests then act through AcceptFirstOffer and DriveThrough and read back through Ch, Car, Events
 * and Interstitials. The ad hooks are static, so a rig has to be disposed to put the previous ones
 * back.
 */
using Skidvale.Game;
using Skidvale.Game.Ads;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.City.Missions;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Tests.Game.Scenes.City.Missions;

/// <summary>
/// A small city stand-in: the controller on a HUD with the panels the mission code touches, a
/// box car that can be put anywhere, and the real mission content. Runs on a manual 1/60 s clock.
/// </summary>
public sealed class MissionRig : GameHarness
{
    /// <summary>What the game sent to the ad and analytics hooks.</summary>
    private sealed class AdLog
    {
        public readonly List<string> Events = new();
        public int Interstitials;
        public Action<string, (string key, string value)[]> OldLog = null!;
        public Action OldInterstitial = null!;

        // in place before the scene starts
        public void Hook()
        {
            OldLog = AdHooks.LogEventImpl;
            OldInterstitial = AdHooks.ShowInterstitialImpl;
            // Flattens an event into one string that tests can compare, for example "SkidvaleWin
            // Mode=MissionCompleted,LevelNo=1".
            AdHooks.LogEventImpl = (n, ps) => Events.Add(n + " " + string.Join(",", ps.Select(p => p.key + "=" + p.value)));
            AdHooks.ShowInterstitialImpl = () => Interstitials++;
        }
    }

    private readonly AdLog ads;
    public List<string> Events => ads.Events;
    public int Interstitials => ads.Interstitials;

    public MissionRig(Action<PreferenceStore>? prefs = null, Action<canvas_handler>? tweak = null)
        : this(new AdLog(), prefs, tweak) { }

    /// <summary>
    /// The log is created by the public constructor and passed in, because the hooks are installed
    /// while the base constructor runs, before the ads field is assigned. The hint preference is
    /// set first, so the caller's own settings can override it.
    /// </summary>
    private MissionRig(AdLog ads, Action<PreferenceStore>? prefs, Action<canvas_handler>? tweak)
        : base(2, prefs: s => { s.SetInt("hint", 1); prefs?.Invoke(s); },
            scenes: new SceneRegistry().Add(2, "City", () => BuildScene(tweak)),
            beforeBoot: () => { Log.ClearRecent(); ads.Hook(); })
    {
        this.ads = ads;
    }

    public canvas_handler Ch => canvas_handler.instance!;
    /// <summary>
    /// Null until the controller has created the car, so tests that do not go through an offer wait
    /// for it.
    /// </summary>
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
        // Each name is both the object's name and the public controller field that receives it.
        // Renaming a field without changing the list makes the lookup return null and the scene
        // build fail.
        foreach (var n in new[] { "Pause_Panel", "Quit_Panel", "fuelEndPanel", "LoadingPanel", "hintPanel", "ArrowHandlers" })
        {
            var p = Ui.Hidden(Ui.Fill(n, hud.transform));
            typeof(canvas_handler).GetField(n)!.SetValue(ch, p);
        }
        ch.btn_click = SoundBank.Get("click");
        ch.winClip = SoundBank.Get("win");
        ch.failClip = SoundBank.Get("fail");
        ch.collectClip = SoundBank.Get("collect");
        ch.Player_to_creat = new[] { new Template("RigCar", BuildCar) };
        var ctx = new CitySceneContext { City1 = city, Hud = hud, GamePlay = ch.GamePlay, Controller = ch };
        MissionContent.Build(ctx);
        // Runs last because the callers' tweaks shorten or replace the mission lists, which the
        // content build has to fill first.
        tweak?.Invoke(ch);
    }

    private static GameObject BuildCar()
    {
        var car = new GameObject("RigCar") { tag = "Player" };
        // Kinematic and without gravity, so the car stays exactly where a test puts it.
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        // With half its height as centre, the box reaches from the car's origin up to 1.4.
        car.AddComponent(new BoxCollider { size = new Vector3(2f, 1.4f, 4f), center = new Vector3(0, 0.7f, 0) });
        return car;
    }

    public float Now => Time.time;

    /// <summary>Puts the car into a trigger volume for a few frames, then away from it.</summary>
    public void DriveThrough(GameObject target)
    {
        var car = Car ?? throw new Xunit.Sdk.XunitException("no car");
        car.transform.position = target.transform.position + new Vector3(0, 0.6f, 0);
        Step(3);
        // Moves the car far above the course so that the next call starts with a fresh entry. A
        // whole call takes five frames, about 0.08 s of game time.
        car.transform.position = new Vector3(0, 50, 0);
        Step(2);
    }

    /// <summary>Runs to the first offer (20 s after the start) and accepts it.</summary>
    public GameObject AcceptFirstOffer()
    {
        // The 25 s limit leaves five seconds of slack after the expected offer; running out fails
        // the test here with a clear message.
        if (!RunUntil(() => Visible("mission_Assign_panel"), 25)) throw new Xunit.Sdk.XunitException("no offer");
        Press("GO");
        return Ch.CurrentMission ?? throw new Xunit.Sdk.XunitException("no mission object");
    }

    public override void Dispose()
    {
        // Puts back the hooks saved before boot, so later tests do not write into this rig's log.
        AdHooks.LogEventImpl = ads.OldLog;
        AdHooks.ShowInterstitialImpl = ads.OldInterstitial;
        base.Dispose();
    }
}
