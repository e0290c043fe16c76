namespace Skidvale.Game.Gameplay.Hud;

/// <summary>Says why the mission was lost: a chase lost by the gap, else the clock.</summary>
public sealed class FailReason : Behaviour
{
    public const string TimeUp = "Time is up. The next mission comes soon.";
    public const string GotAway = "It got away: the gap reached 150 m. The next mission comes soon.";
    public Text? text;
    public canvas_handler? ch;

    public override void OnEnable()
    {
        var mission = ch?.CurrentMission;
        bool chase = mission != null && !mission.IsDestroyed && mission.GetComponentInChildren<Kits.CarAI.CarAIControl>() != null;
        if (text != null) text.text = chase && ch!.winning ? GotAway : TimeUp;
    }
}
