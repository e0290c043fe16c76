namespace Skidvale.Game.Gameplay;

// Pausing: the back key, the pause panel and the quit dialog, the clock held under dialogs, and who takes the keys.
public partial class canvas_handler
{
    /// <summary>
    /// Escape / pad B: the topmost dialog closes as its cancel button would; while driving the
    /// game pauses, and on the pause panel it resumes. Ignored while the fuel-end, advert loading
    /// or loading panel shows. The quit dialog is reached from the pause panel. A challenge offer
    /// closes as its lapse would, a challenge's result panels take their one button.
    /// </summary>
    private void BackKey()
    {
        if (Visible(Quit_Panel)) Quit();
        else if (Visible(fuelEndPanel) || Visible(loading_advert_panel) || Visible(LoadingPanel)) { }
        else if (Visible(watchAdPanel)) watchAdPanel!.SetActive(false);
        else if (Visible(MC_Panel) || Visible(MF_Panel)) Continue();
        else if (Visible(hintPanel)) OffHint();
        else if (Visible(CitySelectionPanel)) MainmenuToCitySelection(false);
        else if (Visible(Rate_us_popup_panel)) close_Rate_us_popup();
        else if (Visible(Pause_Panel)) Pause_Resume();
        else if (Visible(mission_Assign_panel)) Abort();
        else if (ChallengeBackKey()) { }
        else if (Visible(GamePlay)) Pause_Resume();
    }

    // the clock was stopped for a dialog over the city (gift offer, mission win and fail panels)
    private bool dialogHold;

    /// <summary>A dialog over the city stops the game clock as the pause panel does; closing it lets the clock run again.</summary>
    private void HoldClockForDialogs()
    {
        bool up = Visible(watchAdPanel) || Visible(MC_Panel) || Visible(MF_Panel);
        if (up) Time.timeScale = 0f;
        else if (dialogHold && !Visible(Pause_Panel) && !Visible(Quit_Panel)) Time.timeScale = 1f;
        dialogHold = up;
    }

    /// <summary>The pause panel or a clock-stopping dialog is up.</summary>
    private bool Covered => Visible(Pause_Panel) || dialogHold;

    /// <summary>While only the driving HUD shows the keys drive; any panel or dialog takes the keys and the pad for its focus.</summary>
    private void FocusPolicy()
    {
        var ui = Runtime.Current.UI;
        bool panel = !Visible(GamePlay) || Covered || Visible(Quit_Panel) || Visible(fuelEndPanel);
        ui.ArrowNavigation = panel;
        if (controls != null) controls.keysDrive = !panel;
        // the mission offer sits beside the road: Enter takes it, the arrows keep driving
        ui.KeyboardFocus = panel || Visible(mission_Assign_panel);
    }

    public void Pause_Resume()
    {
        PlayClip(btn_click);
        if (Visible(Pause_Panel))
        {
            Time.timeScale = 1f;
            Show(Pause_Panel, false);
            Show(GamePlay, true);
            Sound();
            if (mission_continue) { Show(mapObjNavi, true); ShowMiniMap(); }
            AdHooks.ResetMainBanners();
        }
        else
        {
            Time.timeScale = 0f;
            Show(Pause_Panel, true);
            Show(GamePlay, false);
            AudioListener.volume = 0f;
            if (mission_continue) { Show(mapObjNavi, false); HideMiniMap(); }
        }
    }

    public void Quit()
    {
        if (Visible(Quit_Panel))
        {
            Show(Quit_Panel, false);
            // opened from the pause panel (or over a dialog): the game stays stopped behind it
            if (Covered) { PlayClip(btn_click); return; }
            Time.timeScale = 1f;
            if (mission_continue) { Show(mapObjNavi, true); ShowMiniMap(); }
            AdHooks.ResetMainBanners();
        }
        else
        {
            Show(Quit_Panel, true);
            Time.timeScale = 0f;
            if (mission_continue) { Show(mapObjNavi, false); HideMiniMap(); }
        }
        PlayClip(btn_click);
    }

    public void Quit_Yes()
    {
        PlayClip(btn_click);
        Application.Quit();
    }
}
