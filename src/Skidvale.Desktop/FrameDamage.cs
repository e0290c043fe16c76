namespace Skidvale.Desktop;

/// <summary>
/// The part of the window that must be drawn again this frame: nothing, a box round what changed,
/// or all of it. Where the picture of the last frame is still in the back buffer, only that box is
/// redrawn: a menu whose only motion is the car on its turntable costs that car's pixels, not the
/// whole window's.
/// </summary>
public sealed class FrameDamage
{
    private float x0, y0, x1, y1;

    public FrameDamage() => Reset();

    public bool Full { get; private set; }
    public bool IsEmpty => !Full && x0 >= x1;

    public void Reset()
    {
        Full = false;
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
    }

    public void All() => Full = true;

    /// <summary>Adds a box in window pixels (from x0, y0 to x1, y1; y down).</summary>
    public void Add(float ax0, float ay0, float ax1, float ay1)
    {
        if (Full) return;
        if (!(ax1 >= ax0 && ay1 >= ay0)) { Full = true; return; } // NaN or inside out: play safe
        x0 = MathF.Min(x0, ax0); y0 = MathF.Min(y0, ay0);
        x1 = MathF.Max(x1, ax1); y1 = MathF.Max(y1, ay1);
        // an empty-width box still marks its line
        if (x1 <= x0) x1 = x0 + 1;
        if (y1 <= y0) y1 = y0 + 1;
    }

    public void Add(Raylib_cs.Rectangle r) => Add(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

    /// <summary>The box in whole pixels, grown by pad and cut to the window; empty when it misses the window.</summary>
    public (int x, int y, int w, int h) Pixels(int width, int height, int pad)
    {
        int ax = Math.Max(0, (int)MathF.Floor(x0) - pad), ay = Math.Max(0, (int)MathF.Floor(y0) - pad);
        int bx = Math.Min(width, (int)MathF.Ceiling(x1) + pad), by = Math.Min(height, (int)MathF.Ceiling(y1) + pad);
        return bx <= ax || by <= ay ? (0, 0, 0, 0) : (ax, ay, bx - ax, by - ay);
    }
}
