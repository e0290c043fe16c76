/*
 * Builds the menu as a placeholder labelled MENU, passing SceneCatalog.City.
 */
namespace Skidvale.Game.Scenes;

public static class MenuScene
{
    public static void Build() => Placeholder.Build("MENU", SceneCatalog.City);
}
