using Skidvale.Game.Menu;

namespace Skidvale.Game.Scenes.Menu;

/// <summary>Scene 1: the menu over a 3D garage with the display cars on a turntable.</summary>
public static class MenuScene
{
    public static void Build()
    {
        var (cars, figures) = GarageRoom.Build(CarTemplates.Count);
        var go = new GameObject("MainMenu");
        go.AddComponent<AudioSource>();
        var m = go.AddComponent<MainMenu>();
        m.Click1 = SoundBank.Get("click");
        m.Click2 = SoundBank.Get("click");
        m.ClickConfirm = SoundBank.Get("confirm");
        m.ClickNaa = SoundBank.Get("click");
        m.DummyCars = cars;
        m.carFigures = figures;
        var canvas = Ui.Canvas("Canvas");
        MenuPanels.Build(m, canvas.transform);
    }
}
