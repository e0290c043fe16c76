using Skidvale.Engine;
using Skidvale.Game.Gameplay;

namespace Skidvale.Game.Scenes;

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
}

/// <summary>Scene 2: the city. Each topic's builder adds its part; the order matters (world, HUD, topics).</summary>
public static class CityScene
{
    public static void Build()
    {
        var ctx = new CitySceneContext();
        CityWorld.Build(ctx);
        CityHud.Build(ctx);
        FuelDriftHud.Build(ctx);
        MissionContent.Build(ctx);
        if (ctx.Controller != null) ctx.Controller.Player_to_creat = CarTemplates.All();
        if (ctx.Hud == null) Placeholder.Build("CITY", SceneCatalog.Menu);
    }
}
