namespace Skidvale.Game.Menu;

// Moving between the menu's screens: the back key, the quit dialog, main menu, garage and mode selection.
public partial class MainMenu
{
    // the mode panel goes back to where the player came from
    private bool modeFromGarage;

    /// <summary>
    /// Escape / pad B: a dialog or pop-up closes as its cancel button would; otherwise one screen
    /// back (mode selection → garage or main menu, garage → main menu); at the top the quit dialog.
    /// </summary>
    private void BackKey()
    {
        if (Visible(QuitPanel)) Quit();
        // an advert on its way covers the screen: nothing under it takes the back key
        else if (Visible(LoadingPanel) || Visible(loading_advert_panel)) { }
        else if (Visible(FullPanel)) { CancelInvoke(nameof(offAll)); offAll(); }
        else if (Visible(WarningVideo) || Visible(WarningVideos)) WaringVideoOff();
        else if (Visible(watchAdPanel)) Show(watchAdPanel, false);
        else if (Visible(modeSelection))
        {
            Click(ClickConfirm);
            Show(modeSelection, false);
            if (modeFromGarage) MainMenuToGarage2();
            else Show(MainMenuPanel, true);
            AdHooks.ResetMainBanners();
        }
        else if (Visible(GaragePanel)) GarageToMainMenu();
        else Quit();
    }

    public void Quit()
    {
        Click(ClickNaa);
        if (Visible(QuitPanel))
        {
            Show(QuitPanel, false);
            AdHooks.ResetMainBanners();
            Time.timeScale = 1f;
        }
        else
        {
            Show(QuitPanel, true);
            Time.timeScale = 0f;
        }
    }

    public void Quit_Yes()
    {
        Click(ClickNaa);
        Application.Quit();
    }

    public void MainMenuToGarage()
    {
        Click(ClickConfirm);
        Show(GaragePanel, true);
        Show(MainMenuPanel, false);
        ShowCarsInGarage(TempNo);
    }

    public void MainMenuToGarage2()
    {
        Show(GaragePanel, true);
        Show(MainMenuPanel, false);
        ShowCarsInGarage(TempNo);
    }

    public void GarageToMainMenu()
    {
        Show(MainMenuPanel, true);
        Show(GaragePanel, false);
        CloseGarageDialogs();
        // browsing ends: the turntable goes back to the car that will be driven
        TempNo = CurrentCarNo;
        ShowCarsInGarage(TempNo);
        AdHooks.ResetMainBanners();
    }

    public void ModeToGarage()
    {
        Click(ClickConfirm);
        Show(GaragePanel, true);
        Show(MainMenuPanel, false);
        Show(modeSelection, false);
        ShowCarsInGarage(TempNo);
        AdHooks.ShowInterstitial();
        AdHooks.ResetMainBanners();
    }

    public void Play()
    {
        Click(ClickConfirm);
        Show(modeSelection, true);
        Show(GaragePanel, false);
        Show(MainMenuPanel, false);
        SelectCarFn();
        AdHooks.ShowInterstitial();
    }

    public void DriveNow()
    {
        Click(ClickConfirm);
        Show(modeSelection, true);
        Show(GaragePanel, false);
        Show(MainMenuPanel, false);
        AdHooks.ShowInterstitial();
    }
}
