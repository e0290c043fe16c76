using Skidvale.Engine;

namespace Skidvale.Game.World;

/// <summary>On every player car: the nitro boost and the car's reaction to track triggers.</summary>
public class Booster : Behaviour
{
    public static Booster? Instance;
    /// <summary>The car's nitro flame, hidden when the car starts.</summary>
    public GameObject? Nitro;

    public void nitrous() { }
    public void nitrousoff() { }
}
