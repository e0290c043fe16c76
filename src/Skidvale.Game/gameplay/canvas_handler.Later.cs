using Skidvale.Engine;

namespace Skidvale.Game.Gameplay;

// Operations of topics built later (stunt levels, challenges); the start-up calls them.
public partial class canvas_handler
{
    public void BestScores()
    {
        string best = PlayerPrefs.GetInt(Progress.Keys.bestscore, 0).ToString();
        foreach (var t in new[] { bestTextStart, bestText2ndPanel, bestScoreEndpanel }) if (t != null) t.text = best;
    }
    public void BestScoresKM()
    {
        string best = PlayerPrefs.GetInt(Progress.Keys.bestscoreKm, 0).ToString();
        foreach (var t in new[] { bestTextStartRadr, bestText2ndPanelradr, bestScoreEndpanelradr, bestScoreKm }) if (t != null) t.text = best;
    }
    /// <summary>Stunt start: writes the level and runs its start sequence.</summary>
    public void GTModeLevel(int Value)
    {
        PlayerPrefs.SetInt("CurrentGTLevel", Value);
        PlayerPrefs.SetInt("GTMODE", 1);
    }
}
