using Skidvale.Game.Scenes.Menu;
using Skidvale.Game.Scenes.Splash;
using Skidvale.Game.Scenes.Stunt;

namespace Skidvale.Game.Scenes;

/// <summary>Build indexes: 0 splash, 1 menu, 2 city, 3 stunt levels.</summary>
public static class SceneCatalog
{
    public const int Splash = 0, Menu = 1, City = 2, Stunt = 3;

    public static SceneRegistry Build() => new SceneRegistry()
        .Add(Splash, "Splash", WithAds(SplashScene.Build))
        .Add(Menu, "Menu", WithAds(MenuScene.Build))
        .Add(City, "City", WithAds(CityScene.Build))
        .Add(Stunt, "Stunt", WithAds(StuntScene.Build));

    // every scene brings the ad manager along, so any scene can be the first; later copies remove themselves
    private static Action WithAds(Action build) => () => { build(); Ads.AdsObject.Build(); };

    private static Func<IEnumerable<float>> WithAds(Func<IEnumerable<float>> build) => () => Then(build(), () => Ads.AdsObject.Build());

    private static IEnumerable<float> Then(IEnumerable<float> steps, Action last)
    {
        foreach (var p in steps) yield return p;
        last();
    }
}

/// <summary>A titled screen with a button to the next scene, for scenes not built yet.</summary>
public static class Placeholder
{
    public static void Build(string title, int next)
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new System.Numerics.Vector3(0, 3, -8);
        var canvas = Ui.Canvas("Canvas");
        Ui.Backdrop("Background", canvas.transform, Style.PanelSolid);
        Ui.Label("Title", canvas.transform, title, 0.5f, 0.4f, 0, 0, 900, 90, 64, Style.Accent, bold: true);
        Ui.Button("Next", canvas.transform, "CONTINUE", 0.5f, 0.62f, 0, 0, 320, 76, () => SceneManager.LoadScene(next), "LoadScene", next.ToString());
    }
}
