namespace Skidvale.Game.Settings;

/// <summary>Pauses a drive when the window loses the focus, as the pause button would.</summary>
public static class FocusPause
{
    /// <summary>True when it paused; nothing happens off the road or when a panel already stops the clock.</summary>
    public static bool Pause()
    {
        var c = canvas_handler.instance;
        if (c == null || c.gameObject.IsDestroyed) return false;
        bool driving = c.GamePlay != null && c.GamePlay.activeInHierarchy && !(c.Pause_Panel?.activeInHierarchy ?? false);
        if (!driving || Time.timeScale <= 0f) return false;
        c.Pause_Resume();
        Log.Info("window lost the focus: game paused");
        return true;
    }
}
