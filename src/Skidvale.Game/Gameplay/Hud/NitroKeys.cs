namespace Skidvale.Game.Gameplay.Hud;

/// <summary>
/// Keyboard nitro: a held Shift or N (or the on-screen controls' own nitro pedal) boosts every
/// frame like the held button; letting go ends it.
/// </summary>
public sealed class NitroKeys : Behaviour
{
    public canvas_handler? controller;
    private bool held;

    private canvas_handler? Ctrl => controller ?? canvas_handler.instance;

    public static bool KeyHeld => Input.Held(GameSettings.Current.Controls.Drive[DriveAction.Nitro]);

    public override void Update()
    {
        if (KeyHeld || Ctrl?.controls?.NitroHeld == true)
        {
            held = true;
            Ctrl?.usenitrous();
        }
        else if (held)
        {
            held = false;
            Ctrl?.leavenitrous();
        }
    }

    public override void OnDisable()
    {
        if (!held) return;
        held = false;
        Ctrl?.leavenitrous();
    }
}
