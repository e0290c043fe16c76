using Skidvale.Engine;

namespace Skidvale.Game.Scenes;

/// <summary>Scene 3: the stunt levels. A holding screen until the stunt tracks are built; the player can always go back.</summary>
public static class StuntScene
{
    public static void Build()
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { backgroundColor = Style.Ink });
        var canvas = Ui.Canvas("Canvas");
        var bg = Ui.Backdrop("Background", canvas.transform, Style.PanelSolid);
        bg.GetComponent<Image>()!.gradientBottom = Style.Ink;
        int level = PlayerPrefs.GetInt("CurrentGTLevel", 0) + 1;
        Ui.Label("Title", canvas.transform, "STUNT LEVEL " + level, 0.5f, 0.38f, 0, 0, 900, 90, 64, Style.Accent, bold: true);
        Ui.Label("Info", canvas.transform, "The stunt tracks are being built. Check back soon!", 0.5f, 0.38f, 0, 80, 900, 40, 26, Style.TextDim);
        Ui.Button("Home", canvas.transform, "BACK TO MENU", 0.5f, 0.65f, 0, 0, 320, 76, () => SceneManager.LoadScene(SceneCatalog.Menu), "Home");
        canvas.AddComponent<StuntBackKey>();
    }
}

/// <summary>Escape / pad B on the stunt holding screen goes back to the menu, as its one button does.</summary>
public sealed class StuntBackKey : Behaviour
{
    public override void Update()
    {
        if (Input.BackKeyDown) SceneManager.LoadScene(SceneCatalog.Menu);
    }
}
