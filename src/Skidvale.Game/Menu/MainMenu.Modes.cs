/*
 * Turns a mode choice into stored flags and a scene load. The city modes go through PlayCity,
 * which releases the city held in the background, while GTModeLevel loads the stunt scene
 * directly. The flags have to be stored before the scene starts, because the gameplay controller
 * reads them in its Start.
 */
namespace Skidvale.Game.Menu;

// Choosing a mode: the city's flags, a stunt level, the pop-ups of locked modes.
public partial class MainMenu
{
    public void PlayFreeMode() => PlayCity(traffic: 1, checkpoint: 0, levels: 0);
    public void PlayCheckPointMode() => PlayCity(traffic: 1, checkpoint: 1, levels: 0);
    public void PlayTrafficMode() => PlayCity(traffic: 0, checkpoint: 0, levels: 0);
    public void PlayLevelsModeMode() => PlayCity(traffic: 0, checkpoint: 0, levels: 1);

    private void PlayCity(int traffic, int checkpoint, int levels)
    {
        Click(ClickConfirm);
        Show(GaragePanel, false);
        // While this panel is visible BackKey does nothing, so the choice cannot be backed out of
        // during the half second before activation.
        Show(LoadingPanel, true);
        WriteFlags(traffic, checkpoint, levels, stunt: 0);
        Invoke(nameof(Gameplay_active), 0.5f);
    }

    /// <summary>
    /// Writes the four flags together so that none survives from the previous choice.
    /// </summary>
    private static void WriteFlags(int traffic, int checkpoint, int levels, int stunt)
    {
        Prefs.Set(Keys.traffic, traffic);
        Prefs.Set(Keys.checkpoint, checkpoint);
        Prefs.Set(Keys.levelsMode, levels);
        Prefs.Set(Keys.stuntmode, stunt);
    }

    public void GTModeLevel(int Value)
    {
        // Checked before any write, so a refused level leaves the stored mode as it was. Value
        // counts from 0: 4 is logged as level 5.
        if (!World.Stunt.StuntLevelLocking.Unlocked(Value))
        {
            Log.Info($"stunt level {Value + 1} is locked");
            return;
        }
        Prefs.Set(Keys.CurrentGTLevel, Value);
        WriteFlags(traffic: 1, checkpoint: 0, levels: 0, stunt: 1);
        Prefs.Set(Keys.FreeMode, 0);
        SceneManager.LoadScene(3);
    }

    // ---- info pop-ups ----

    public void Twenty() { Show(FullPanel, true); Show(locked3okmPanel, true); Invoke(nameof(offAll), 2f); }
    public void Fifty() { Show(FullPanel, true); Show(locked50kmPanel, true); Invoke(nameof(offAll), 2f); }
    public void PlayMissionToUnlock() { Show(FullPanel, true); Show(playMission_panel, true); Invoke(nameof(offAll), 2f); }

    /// <summary>
    /// Closes all three pop-ups, whichever was opened. BackKey cancels the pending timer before
    /// calling this, or the late call could close a pop-up opened afterwards.
    /// </summary>
    public void offAll()
    {
        Show(locked3okmPanel, false);
        Show(locked50kmPanel, false);
        Show(playMission_panel, false);
        Show(FullPanel, false);
    }
}
