using Skidvale.Engine;
using Skidvale.Game.Gameplay;

namespace Skidvale.Game.Scenes;

/// <summary>What the builders of the city scene share while they build it.</summary>
public sealed class CitySceneContext
{
    /// <summary>Root of the city's world (the controller's City1).</summary>
    public GameObject? City1;
    /// <summary>The HUD object that carries canvas_handler.</summary>
    public GameObject? Hud;
    public canvas_handler? Controller;
    public GameObject? Canvas;
}

public static class CityScene
{
    public static void Build() => Placeholder.Build("CITY", SceneCatalog.Menu);
}
