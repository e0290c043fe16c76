namespace Skidvale.Game.Gameplay;

/// <summary>
/// The city's driving controls: the kit's controls steered by the player's stored control choice,
/// read every frame before the input is, so a choice made anywhere applies at once.
/// </summary>
public class PlayerControls : MobileControls
{
    /// <summary>Highlights of the control choice (0 buttons, 1 tilt, 2 wheel), set by scene data.</summary>
    public GameObject?[] choseControl = new GameObject?[3];
    /// <summary>The menu's highlights, used when "main" is 0.</summary>
    public GameObject?[]? menuChoseControl;

    public override void Start()
    {
        base.Start();
        ApplyStoredChoice();
    }

    public override void ReadInput()
    {
        ApplyStoredChoice();
        base.ReadInput();
    }

    private void ApplyStoredChoice()
    {
        var chosen = ControlChoice.Stored;
        // before the first choice the highlights stay as the scene made them
        if (chosen is { } c) ControlChoice.Highlight(choseControl, c);
        UseSteering(ControlChoice.Steering(chosen));
    }

    /// <summary>0 buttons, 1 tilt, 2 wheel; other values change nothing.</summary>
    public void ChangeController(int index)
    {
        if (!ControlChoice.IsChoice(index)) return;
        ControlChoice.Highlight(Prefs.IsOne(Keys.main) ? choseControl : menuChoseControl, index);
        ControlChoice.Store(index);
        UseSteering(ControlChoice.Steering(index));
    }
}
