namespace Skidvale.Game.Ads;

/// <summary>Scene data: the buttons that report their presses to analytics, by their names.</summary>
public static class ButtonReports
{
    public static readonly string[] Menu = { "MainMenuToGarage", "DriveNow", "RateUs", "MoreGames", "PlayFreeMode", "PlayCheckPointMode", "PlayTrafficMode", "PlayLevelsModeMode" };
    public static readonly string[] GamePlay = { "Pause_Resume", "garageBtn", "Home", "giftBtn", "VideoIconFor2xFuel", "FuelAD" };

    /// <summary>Every button of those names under root reports itself, then does what it did.</summary>
    public static void Report(Transform root, Action<string> log, IReadOnlyCollection<string> names)
    {
        foreach (var b in root.gameObject.GetComponentsInChildren<Button>(true))
        {
            var name = b.gameObject.name;
            if (!names.Contains(name) || b.onClick is not { } act) continue;
            b.onClick = () => { log(name); act(); };
        }
    }
}
