/*
 * Carries a top-left corner and size, y down, through UI layout and hit tests.
 */
namespace Skidvale.Engine;

public struct RectF
{
    public float x, y, width, height;
    public RectF(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public Vector2 center => new(x + width / 2, y + height / 2);
    /// <summary>
    /// Edges count as inside, so touching rectangles both contain a point on their border.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => $"[{x:0},{y:0} {width:0}x{height:0}]";
}
