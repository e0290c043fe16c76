using Skidvale.Engine;

namespace Skidvale.Game.Gameplay;

// Fuel tick and refill.
public partial class canvas_handler
{
    public int count = 120;
    public bool ExtraFueling;
    public bool Fill_fuel_start;

    public void StartTimer() { }
    public void StopTimer() { }
    public void StopFuel() { }
    /// <summary>Per-frame refill step, called from the controller's frame step.</summary>
    internal void AdvanceRefill() { }
}
