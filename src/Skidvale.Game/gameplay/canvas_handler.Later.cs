using Skidvale.Engine;

namespace Skidvale.Game.Gameplay;

// Operations of topics built later (challenges); the start-up calls them.
public partial class canvas_handler
{
    public void BestScores() { }
    public void BestScoresKM() { }
}
