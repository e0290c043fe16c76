namespace Skidvale.Engine;

/// <summary>Yield this to wait seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
