namespace Skidvale.Game.Gameplay.Hud;

/// <summary>Reads the player car's speed each frame into the HUD speedometer.</summary>
public sealed class SpeedReadout : Behaviour
{
    public canvas_handler? controller;
    public Text? text;
    public Text? unit;
    public Image? dial;
    public float topSpeed = 220f;
    /// <summary>The share of a full turn the dial's track spans.</summary>
    public float dialSweep = 1f;

    public override void Update()
    {
        float kmh = controller?.PlayerCar?.speed ?? 0f;
        var (value, units) = GameSettings.Current.Speed(kmh);
        if (text != null) text.text = value.ToString();
        if (unit != null) unit.text = units;
        if (dial != null) dial.fillAmount = Math.Min(1f, kmh / topSpeed) * dialSweep;
    }
}
