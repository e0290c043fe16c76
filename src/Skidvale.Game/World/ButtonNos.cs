namespace Skidvale.Game.World;

/// <summary>
/// On the nitro button: boosts every frame while held. Releasing does not end the boost; the
/// gameplay controller's leavenitrous does.
/// </summary>
public class ButtonNos : Behaviour
{
    public bool pressing;

    public override void OnPointerDown() => pressing = true;
    public override void OnPointerUp() => pressing = false;
    public void OnPress(bool isPressed) => pressing = isPressed;
    public override void OnDisable() => pressing = false;

    public override void Update()
    {
        if (pressing) Booster.Instance?.nitrous();
    }
}
