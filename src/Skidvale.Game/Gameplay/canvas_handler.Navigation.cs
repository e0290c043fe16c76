namespace Skidvale.Game.Gameplay;

// Leaving the scene: home to the menu (or its garage), a restart, the menu-to-city-selection switch.
public partial class canvas_handler
{
    public void MainmenuToCitySelection(bool Status)
    {
        PlayClip(btn_click);
        Show(MainMenuPanel, !Status);
        Show(CitySelectionPanel, Status);
    }

    public void Home()
    {
        PlayClip(btn_click);
        SceneManager.LoadScene(1);
    }

    public void Home1()
    {
        PlayClip(btn_click);
        Prefs.Set(Keys.garagebk, 1);
        SceneManager.LoadScene(1);
    }

    public void RestartGame()
    {
        PlayClip(btn_click);
        Show(LoadingPanel, true);
        SceneManager.LoadScene(2);
    }
}
