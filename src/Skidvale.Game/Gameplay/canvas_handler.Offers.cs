using Skidvale.Game.Startup;

namespace Skidvale.Game.Gameplay;

// Offers and links of the gameplay scene: the car video, store links, advert pre-load, button reports.
public partial class canvas_handler
{
    public GameObject? Rate_us_popup_panel;

    public void WatchVideoAdForFreeCar() => AdHooks.ShowCarVideo();

    /// <summary>A finished car video (the ad manager calls it once per video marked "AdForCar").</summary>
    public void RewardForCar()
    {
        Prefs.Set(Keys.AdForCar, 0);
        Prefs.Add(Keys.TotalWatchedVideos, 1);
        AdHooks.RequestRewardedVideo();
    }

    public void RateUs()
    {
        PlayClip(btn_click);
        Links.Open(StoreLinks.AppPage);
    }

    public void MoreGames() => Links.Open(StoreLinks.DeveloperPage);

    public void LoadInterstitial() => AdmobManager.instance?.RequestInterstitial(false);

    public void FireBaseEvenetClick(string name) =>
        AdHooks.LogEvent("ButtonPressedGravmoor", ("ScreenName", "GamePlay"), ("ButtonClicked", name));

    /// <summary>The pause panel's rating button: the rating pop-up over it.</summary>
    public void ShowRateUs()
    {
        PlayClip(btn_click);
        Rate_us_popup_panel?.SetActive(true);
    }

    public void close_Rate_us_popup()
    {
        Prefs.Set(Keys.GameWon, 0);
        Rate_us_popup_panel?.SetActive(false);
    }
}
