using Skidvale.Engine;

namespace Skidvale.Game.World;

/// <summary>On every player car: measures the slide each physics step into the controller's drift amount.</summary>
public class DriftMeasure : Behaviour
{
}
