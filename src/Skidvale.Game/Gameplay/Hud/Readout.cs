namespace Skidvale.Game.Gameplay.Hud;

/// <summary>Keeps a text showing a value read each frame.</summary>
public sealed class Readout : Behaviour
{
    public Text? text;
    public Func<string>? read;
    public override void OnEnable() => Update();
    public override void Update() { if (text != null && read != null) text.text = read(); }
}
