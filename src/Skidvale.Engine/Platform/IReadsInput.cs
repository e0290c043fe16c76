namespace Skidvale.Engine;

/// <summary>
/// A behaviour that reads the player's controls in the input phase of the frame, before the
/// physics steps, so what is held this frame reaches this frame's steps.
/// </summary>
public interface IReadsInput
{
    /// <summary>Runs once a frame after the pointer is routed and before the first physics step (also while the clock is stopped).</summary>
    void ReadInput();
}
