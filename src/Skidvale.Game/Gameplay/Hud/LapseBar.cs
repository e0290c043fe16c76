namespace Skidvale.Game.Gameplay.Hud;

/// <summary>A bar that runs out over the seconds an offer stays up.</summary>
public sealed class LapseBar : TimedBar
{
    public LapseBar() => seconds = 4f;
    protected override float Fill(float elapsed) => Math.Clamp(1f - elapsed / seconds, 0f, 1f);
}
