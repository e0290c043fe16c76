namespace Skidvale.Engine;

/// <summary>Yield this to wait seconds of real time (runs at time scale 0).</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}
