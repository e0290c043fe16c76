using Skidvale.Game.World.Stunt;

namespace Skidvale.Game.Scenes.Stunt;

/// <summary>
/// Scene 3: the stunt levels. All twenty tracks are built hidden under ModeGT; the gameplay
/// controller of the city (with its HUD) shows the chosen one and runs it.
/// </summary>
public static class StuntScene
{
    public static IEnumerable<float> Build()
    {
        FixFlags();
        var ctx = new CitySceneContext();
        var mode = new GameObject("ModeGT");
        var levels = new GameObject?[StuntLevels.Count];
        var starts = new GameObject?[StuntLevels.Count];
        var coin = SoundBank.Get("coin");
        for (int i = 0; i < StuntLevels.Count; i++)
        {
            levels[i] = StuntTrackBuilder.Build(StuntTrackPlan.Layout(i), mode.transform, coin, out var start);
            starts[i] = start;
            if (i % 5 == 4) yield return 0.1f + 0.5f * i / StuntLevels.Count;
        }
        var cam = BuildCamera();
        CarEffects.Build(); // skid marks, smoke and sparks on the tracks too
        CityHud.Build(ctx);
        FuelDriftHud.Build(ctx);
        StuntHud.Build(ctx);
        yield return 0.8f;
        var c = ctx.Controller;
        if (c == null) { Placeholder.Build("STUNT LEVELS", SceneCatalog.Menu); yield break; }
        c.MainCamera = cam;
        c.ModeGT = mode;
        c.GTLevels = levels;
        c.positionForStunt = starts;
        c.StuntLevelCount = StuntLevels.Count;
        c.Player_to_creat = Cars();
        c.ContactPaticles = new Template("ContactPaticles", Sparks.Build);
        // the minimap draws city roads and the gift fills the fuel tank: a stunt track has neither
        c.MiniMap?.SetActive(false);
        c.giftBtn?.SetActive(false);
        yield return 1f;
    }

    /// <summary>
    /// The scene is only reached by the menu's level choice, which writes the stunt flags. Flags
    /// left over from a city mode (or a start at this scene) would run that mode here instead.
    /// </summary>
    private static void FixFlags()
    {
        void Want(string key, int v)
        {
            if (Prefs.Int(key) == v) return;
            Log.Warn($"stunt scene started with \"{key}\" = {Prefs.Int(key)}; using {v}");
            Prefs.Set(key, v);
        }
        Want(Keys.stuntmode, 1);
        Want(Keys.checkpoint, 0);
        Want(Keys.levelsMode, 0);
        Want(Keys.traffic, 1);
    }

    /// <summary>The garage's cars, each with the pad and water reactions of the stunt tracks.</summary>
    public static Template[] Cars() => Enumerable.Range(0, CarTemplates.Count).Select(i => new Template("Player_to_creat" + i, () =>
    {
        var car = CarTemplates.Build(i);
        car.AddComponent<Boosterx>();
        return car;
    })).ToArray();

    private static GameObject BuildCamera()
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { fieldOfView = 64f, farClipPlane = 700f });
        cam.AddComponent<CarCamera>();
        cam.AddComponent<AudioSource>();
        cam.transform.position = new Vector3(0, StuntLevels.BaseHeight + 5, -6);
        cam.transform.LookAt(new Vector3(0, StuntLevels.BaseHeight, 20));
        return cam;
    }
}
