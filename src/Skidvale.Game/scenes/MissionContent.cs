namespace Skidvale.Game.Scenes;

/// <summary>Mission templates and descriptions, the checkpoint course, the offer and result panels, mission HUD.</summary>
public static class MissionContent
{
    public static void Build(CitySceneContext ctx) { }
}
