namespace Skidvale.Game.Menu;

/// <summary>Turns the display platform slowly (real time, so it keeps turning under dialogs).</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 18f;
    private float angle;

    public override void Update()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = MathUtil.Euler(0, angle, 0);
    }
}
