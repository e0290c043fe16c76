namespace Skidvale.Game.Gameplay.Hud;

/// <summary>
/// While a challenge dialog is up its buttons take Enter and the pad (the offer beside the road
/// takes Enter but leaves the arrows to the driving, as the mission offer does).
/// </summary>
public sealed class ChallengeFocus : Behaviour
{
    public canvas_handler? ch;

    private static bool Up(GameObject? g) => g != null && !g.IsDestroyed && g.activeInHierarchy;

    public override void LateUpdate()
    {
        if (ch == null || Up(ch.Pause_Panel) || Up(ch.Quit_Panel)) return;
        var ui = Runtime.Current.UI;
        bool dialog = Up(ch.welcomeDestrcutionPanel) || Up(ch.guildeLineDestruction) || Up(ch.endModePanel)
            || Up(ch.welcomeradarPanel) || Up(ch.guildeLineRadar) || Up(ch.radarEndModePanel) || Up(ch.radarRewardPanel);
        if (dialog)
        {
            ui.KeyboardFocus = true;
            ui.ArrowNavigation = true;
            if (ch.controls != null) ch.controls.keysDrive = false;
        }
        else if (Up(ch.startDestructionPanel) || Up(ch.startRadarPanel)) ui.KeyboardFocus = true;
    }
}
