using System.Numerics;
using Skidvale.Engine;
using Skidvale.Game;
using Skidvale.Game.Gameplay;
using Skidvale.Game.Scenes;
using Skidvale.Game.World;
using Skidvale.Kits.Vehicle;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Tests.FuelDrift;

/// <summary>A car whose speed, direction and rear-right slip the test sets; it runs no physics.</summary>
public sealed class ScriptedCar : CarController
{
    public float Speed, Direction = 1f, Slip;
    public override float speed => Speed;
    public override float direction => Direction;
    public override float RearRightSideSlip => Slip;
    public override void FixedUpdate() { }
}

/// <summary>The controller without its scene start-up, so a test starts the fuel tick itself.</summary>
public sealed class BareController : canvas_handler
{
    public override void Start() { }
}

/// <summary>
/// A tiny scene: the HUD canvas with the controller and the GamePlay panel, the fuel and drift HUD
/// built by the game's own builder, the car camera and one scripted player car with Booster and
/// DriftMeasure. Frames are 1/60 s; physics steps at 0.02 s.
/// </summary>
public sealed class FuelDriftFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string dir;
    public Runtime Rt { get; }
    public PreferenceStore Prefs { get; }
    public canvas_handler C = null!;
    public ScriptedCar Car = null!;
    public CarCamera Cam = null!;
    public GameObject Hud = null!, GamePlay = null!, Nitro = null!;

    public FuelDriftFixture(Action<PreferenceStore>? prefs = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "skidvale-fueldrift-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.Console = false;
        Prefs = new PreferenceStore(Path.Combine(dir, "prefs.txt"));
        prefs?.Invoke(Prefs);
        PlayerPrefs.Use(Prefs);
        GameStatics.Reset();
        AudioSource.History.Clear();
        Rt = new Runtime(new SceneRegistry().Add(0, "FuelDriftFixture", Build));
        Rt.Scenes.LoadSceneNow(0);
        Step();
    }

    private void Build()
    {
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        Cam = camGo.AddComponent(new CarCamera());
        var source = camGo.AddComponent(new AudioSource());

        Hud = Ui.Canvas("HUD");
        C = Hud.AddComponent(new BareController
        {
            MainCamera = camGo, Source = source,
            beep = SoundBank.Get("beep"), btn_click = SoundBank.Get("click"),
        });
        GamePlay = Ui.Fill("GamePlay", Hud.transform);
        C.GamePlay = GamePlay;
        C.Total_Drift_forall = Ui.Label("Total_Drift_forall", GamePlay.transform, "0", 1, 0, -80, 40, 140, 40);
        FuelDriftHud.Build(new CitySceneContext { Hud = Hud, GamePlay = GamePlay, Controller = C });

        var car = new GameObject("PlayerCar") { tag = "Player" };
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        Car = car.AddComponent(new ScriptedCar());
        Nitro = new GameObject("Nitro", car.transform);
        car.AddComponent(new Booster { Nitro = Nitro });
        car.AddComponent(new DriftMeasure());
        C.Player = car;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Rt.RunFrame(Frame); }
    public void RunFor(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Clicks the visible button of that name, then runs one frame.</summary>
    public void Press(string name)
    {
        var b = Rt.UI.FindButton(name) ?? throw new Xunit.Sdk.XunitException($"no visible button '{name}'");
        b.Click();
        Step();
    }

    public GameObject Get(string name) => GameObject.FindAny(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");
    public bool Visible(string name) => Get(name).activeInHierarchy;
    public int Coins => Prefs.GetInt("DriftCount", 0);

    /// <summary>Holds the pointer down over a widget (the mouse plays the finger).</summary>
    public void PointerDownOn(string name)
    {
        Rt.UI.Layout();
        var r = Get(name).GetComponent<UIRect>()!.rect;
        Rt.Input.PointerPixels = r.center * Screen.UIScale;
        Rt.Input.SetPointer(true);
    }

    public void PointerUp() => Rt.Input.SetPointer(false);

    public void Drive(float speed, float throttle = 1f, float direction = 1f)
    {
        Car.Speed = speed;
        Car.throttleInput = throttle;
        Car.Direction = direction;
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Rt.Shutdown();
        PlayerPrefs.Use(null);
        try { Directory.Delete(dir, true); } catch { }
    }
}
