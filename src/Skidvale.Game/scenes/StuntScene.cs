namespace Skidvale.Game.Scenes;

public static class StuntScene
{
    public static void Build() => Placeholder.Build("STUNT LEVELS", SceneCatalog.Menu);
}
