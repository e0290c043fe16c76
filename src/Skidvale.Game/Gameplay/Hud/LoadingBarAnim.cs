namespace Skidvale.Game.Gameplay.Hud;

/// <summary>Fills a bar over a few seconds of game time each time its panel is shown (the loading look).</summary>
public sealed class LoadingBarAnim : TimedBar
{
    protected override float Fill(float elapsed) => 1f - MathF.Exp(-2.2f * elapsed / seconds);
}
