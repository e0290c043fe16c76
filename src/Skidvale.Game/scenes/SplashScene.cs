namespace Skidvale.Game.Scenes;

public static class SplashScene
{
    public static void Build() => Placeholder.Build("SKIDVALE", SceneCatalog.Menu);
}
