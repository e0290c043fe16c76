using Skidvale.Engine;

namespace Skidvale.Game.Gameplay;

// Operations of topics built later (stunt levels, challenges); the start-up calls them.
public partial class canvas_handler
{
    public void BestScores() { }
    public void BestScoresKM() { }
    /// <summary>Stunt start: writes the level and runs its start sequence.</summary>
    public void GTModeLevel(int Value)
    {
        PlayerPrefs.SetInt("CurrentGTLevel", Value);
        PlayerPrefs.SetInt("GTMODE", 1);
    }
}
