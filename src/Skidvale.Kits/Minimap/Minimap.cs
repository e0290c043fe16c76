using Skidvale.Engine;

namespace Skidvale.Kits.Minimap;

/// <summary>Top-down map around its target. Its drawing surface can be switched off while it keeps running.</summary>
public class Minimap : Behaviour
{
    public Transform? target;
    /// <summary>The widget that draws the map (the second child of the MiniMap object).</summary>
    public GameObject? surface;
}
