namespace Skidvale.Game.Menu;

/// <summary>
/// The garage from the keyboard: Left / Right browse the cars; Enter presses the focused button,
/// DRIVE first, or BUY for a locked car, which says what is lacking. Quiet while a dialog of the
/// garage or the quit dialog is open, and the arrows go back to moving the focus there.
/// </summary>
public sealed class GarageKeys : Behaviour
{
    public MainMenu? menu;

    public override void Update()
    {
        var m = menu;
        var ui = Runtime.Current.UI;
        bool dialog = m == null || Open(m.QuitPanel) || Open(m.watchAdPanel) || Open(m.WarningVideo) || Open(m.WarningVideos);
        ui.SideArrowNavigation = dialog;
        if (dialog) return;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) m!.Next();
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) m!.Previous();
    }

    public override void OnDisable() => Runtime.Current.UI.SideArrowNavigation = true;

    private static bool Open(GameObject? g) => g != null && g.activeInHierarchy;
}
