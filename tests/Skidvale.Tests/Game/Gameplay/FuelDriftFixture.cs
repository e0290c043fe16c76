using Skidvale.Game;
using Skidvale.Game.World;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.Shared;

namespace Skidvale.Tests.Game.Gameplay;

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
public sealed class FuelDriftFixture : GameHarness
{
    public readonly canvas_handler C;
    public readonly ScriptedCar Car;
    public readonly CarCamera Cam;
    public readonly GameObject Hud, GamePlay, Nitro;

    public FuelDriftFixture(Action<PreferenceStore>? prefs = null)
        : base(0, prefs: prefs, scenes: new SceneRegistry().Add(0, "FuelDriftFixture", Build))
    {
        C = Component<canvas_handler>("HUD");
        Car = Component<ScriptedCar>("PlayerCar");
        Cam = Component<CarCamera>("MainCamera");
        Hud = Get("HUD");
        GamePlay = Get("GamePlay");
        Nitro = Get("Nitro");
        Step();
    }

    private static void Build()
    {
        var camGo = new GameObject("MainCamera") { tag = "MainCamera" };
        camGo.AddComponent(new CarCamera());
        var source = camGo.AddComponent(new AudioSource());

        var hud = Ui.Canvas("HUD");
        var c = hud.AddComponent(new BareController
        {
            MainCamera = camGo, Source = source,
            beep = SoundBank.Get("beep"), btn_click = SoundBank.Get("click"),
        });
        var gamePlay = Ui.Fill("GamePlay", hud.transform);
        c.GamePlay = gamePlay;
        c.Total_Drift_forall = Ui.Label("Total_Drift_forall", gamePlay.transform, "0", 1, 0, -80, 40, 140, 40);
        FuelDriftHud.Build(new CitySceneContext { Hud = hud, GamePlay = gamePlay, Controller = c });

        var car = new GameObject("PlayerCar") { tag = "Player" };
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        car.AddComponent(new ScriptedCar());
        var nitro = new GameObject("Nitro", car.transform);
        car.AddComponent(new Booster { Nitro = nitro });
        car.AddComponent(new DriftMeasure());
        c.Player = car;
    }

    public int Coins => Prefs.GetInt("DriftCount", 0);

    public void Drive(float speed, float throttle = 1f, float direction = 1f)
    {
        Car.Speed = speed;
        Car.throttleInput = throttle;
        Car.Direction = direction;
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }
}
