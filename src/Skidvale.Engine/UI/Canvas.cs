namespace Skidvale.Engine;

/// <summary>
/// Root of a UI tree laid out at the 1280×720 reference size. The layout widens (or heightens)
/// the reference to the window's aspect so anchored widgets stick to the edges.
/// Coordinates: pixels of the reference canvas, origin top-left, y down.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public static readonly Vector2 Reference = new(1280, 720);
    internal long seq;
    // registered with the UI so the per-frame layout never walks the whole world
    internal override void OnAttached() => Runtime.CurrentOrNull?.UI.Register(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.UI.Unregister(this);
}
