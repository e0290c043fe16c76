namespace Skidvale.Game.Gameplay.Hud;

/// <summary>Pointer down / up on the nitro button start and end the boost through the controller.</summary>
public sealed class NitroPress : Behaviour
{
    public canvas_handler? controller;
    private bool down;

    private canvas_handler? Ctrl => controller ?? canvas_handler.instance;

    public override void OnPointerDown() { down = true; Ctrl?.usenitrous(); }
    public override void OnPointerUp() { if (!down) return; down = false; Ctrl?.leavenitrous(); }

    // a button hidden under a held finger (fuel out, pause) never sees the release; end the boost here
    public override void OnDisable() { if (!down) return; down = false; Ctrl?.leavenitrous(); }
}
