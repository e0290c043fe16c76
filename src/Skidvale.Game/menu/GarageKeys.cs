using Skidvale.Engine;

namespace Skidvale.Game.Menu;

/// <summary>
/// The garage from the keyboard: Left / Right browse the cars, Enter drives the one shown (or says
/// what is lacking for a locked one). Quiet while a dialog of the garage or the quit dialog is open.
/// </summary>
public sealed class GarageKeys : Behaviour
{
    public MainMenu? menu;

    public override void Update()
    {
        var m = menu;
        if (m == null || Open(m.QuitPanel) || Open(m.watchAdPanel) || Open(m.WarningVideo) || Open(m.WarningVideos)) return;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) m.Next();
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) m.Previous();
        else if (Input.GetKeyDown(Key.Enter))
        {
            if (Open(m.playBtn)) m.Play();
            else m.Buy();
        }
    }

    private static bool Open(GameObject? g) => g != null && g.activeInHierarchy;
}
