using Skidvale.Game.Scenes.City.Missions;

namespace Skidvale.Game.Scenes.City;

/// <summary>What the builders of the city scene share while they build it.</summary>
public sealed class CitySceneContext
{
    /// <summary>Root of the city's world (the controller's City1).</summary>
    public GameObject? City1;
    /// <summary>The HUD canvas object that carries canvas_handler.</summary>
    public GameObject? Hud;
    /// <summary>The driving HUD panel (GamePlay).</summary>
    public GameObject? GamePlay;
    public canvas_handler? Controller;
    /// <summary>Where the player's car first appears (the controller's PosCity1).</summary>
    public GameObject? PosCity1;
    /// <summary>Where the next player car is made (the controller's position_to_creat).</summary>
    public GameObject? SpawnMarker;

    /// <summary>
    /// Makes the two spawn markers at the city's spawn the first time it is asked and hands back the
    /// same ones after: the world makes them under the city, a HUD built without a world makes its own.
    /// </summary>
    public (GameObject pos, GameObject marker) SpawnMarkers(Transform? parent = null)
    {
        PosCity1 ??= AtSpawn(new GameObject("PosCity1", parent));
        SpawnMarker ??= AtSpawn(new GameObject("position_to_creat"));
        return (PosCity1, SpawnMarker);
    }

    private static GameObject AtSpawn(GameObject g)
    {
        g.transform.position = CityLayout.Spawn;
        return g;
    }
}

/// <summary>
/// Scene 2: the city. Each topic's builder adds its part; the order matters (world, camera, HUD,
/// topics). It yields between parts so a background load spreads over frames and its progress shows.
/// </summary>
public static class CityScene
{
    public static IEnumerable<float> Build()
    {
        var ctx = new CitySceneContext();
        CityWorld.Build(ctx);
        BuildEffects(ctx);
        yield return 0.55f;
        var cam = BuildCamera();
        CityHud.Build(ctx);
        if (ctx.Controller != null)
        {
            ctx.Controller.MainCamera = cam;
            WireWorldGroups(ctx.Controller, ctx.City1);
        }
        yield return 0.7f;
        FuelDriftHud.Build(ctx);
        yield return 0.8f;
        MissionContent.Build(ctx);
        Challenges.ChallengeContent.Build(ctx);
        yield return 0.9f;
        if (ctx.Controller != null) ctx.Controller.Player_to_creat = CarTemplates.All();
        if (ctx.Hud == null) Placeholder.Build("CITY", SceneCatalog.Menu);
        yield return 1f;
    }

    /// <summary>The world's groups the controller switches by mode: parked cars and cones, props, street lights.</summary>
    private static void WireWorldGroups(canvas_handler c, GameObject? city)
    {
        GameObject? Group(string name)
        {
            var g = city?.FindChild(name);
            if (g == null) Log.Warn($"city has no {name} group for the controller");
            return g;
        }
        c.offLevelsObjects = Group(nameof(canvas_handler.offLevelsObjects));
        c.probsObject = Group(nameof(canvas_handler.probsObject));
        c.streetLightsObjects = Group(nameof(canvas_handler.streetLightsObjects));
    }

    /// <summary>Skid marks, smoke, sparks, car shadows and the buildings' shade on the streets.</summary>
    private static void BuildEffects(CitySceneContext ctx)
    {
        var fx = CarEffects.Build();
        if (ctx.City1 != null) BuildingShade.Bake(ctx.City1, fx.Shade, RenderSettings.sunDirection, CityLayout.RoadWidth);
    }

    private static GameObject BuildCamera()
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { fieldOfView = 62f });
        cam.AddComponent(new LimitRenderDistance
        {
            RenderLimitData = CityBuilder.DetailDistances.Select(d => new LayerRenderLimitData { LayerName = d.layer, RenderDistance = d.distance }).ToList(),
        });
        cam.AddComponent<CarCamera>();
        cam.AddComponent<AudioSource>();
        cam.transform.position = CityLayout.Spawn + new System.Numerics.Vector3(0, 4, -9);
        cam.transform.LookAt(CityLayout.Spawn);
        return cam;
    }
}
