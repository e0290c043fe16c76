using Skidvale.Engine;

namespace Skidvale.Game.Gameplay;

// Free-roam missions: assignment and outcome.
public partial class canvas_handler
{
    public List<Template> mission_Prefabs = new();
    public List<Template> mission_Prefabs2 = new();
    public List<string> Mission_description_string = new();
    public List<string> Mission_description_string2 = new();

    public void RandomMission() { }
    public void MissionComplete() { }
    public void MissionFailed() { }
}
