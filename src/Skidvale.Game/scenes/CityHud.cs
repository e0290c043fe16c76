namespace Skidvale.Game.Scenes;

/// <summary>The city HUD and its controller (GamePlay and the panels).</summary>
public static class CityHud
{
    public static void Build(CitySceneContext ctx) { }
}
