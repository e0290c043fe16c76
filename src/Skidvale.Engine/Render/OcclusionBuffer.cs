namespace Skidvale.Engine;

/// <summary>
/// A coarse depth picture of the solid boxes in view (the city's buildings), drawn on the CPU each
/// frame, so the renderer can leave out what lies wholly behind them: down a street most of the city
/// is hidden by the first row of walls, and software GL pays for every triangle it is sent even when
/// the depth test then throws its pixels away.
/// </summary>
/// <remarks>
/// It never hides what might show: a cell holds a depth only where a box covers the whole cell, and
/// that depth is the farthest the box's front can be anywhere in the cell; a thing is hidden only
/// when it is farther than that in every cell its outline touches.
/// </remarks>
public sealed class OcclusionBuffer
{
    /// <summary>Cells across; the rows follow the view's aspect.</summary>
    public const int Width = 128;
    private float Near = 0.3f;
    // boxes smaller than this many cells on screen cannot cover a cell worth having
    private const float MinCells = 1.5f;

    private int w, h;
    private float[] depth = Array.Empty<float>();
    // each level a quarter of the one before, each cell the farthest of the four under it
    private readonly List<float[]> levels = new();
    private readonly List<(int w, int h)> sizes = new();
    private Vector3 pos, fwd, up, right;
    private float tanH, tanV;
    private bool any;

    public int Rows => h;
    public int BoxesDrawn { get; private set; }

    /// <summary>Starts a frame's picture for a camera at pos looking along fwd (tanH, tanV: the tangents of half the view; near: its near plane).</summary>
    public void Begin(Vector3 pos, Vector3 fwd, Vector3 up, Vector3 right, float tanH, float tanV, float near = 0.3f)
    {
        // what is nearer than the near plane is cut away and shows what lies behind it
        Near = MathF.Max(0.3f, near);
        this.pos = pos; this.fwd = fwd; this.up = up; this.right = right;
        this.tanH = tanH; this.tanV = tanV;
        int rows = Math.Clamp((int)MathF.Round(Width * tanV / MathF.Max(1e-4f, tanH)), 8, Width * 4);
        if (rows != h || depth.Length == 0)
        {
            w = Width; h = rows;
            depth = new float[w * h];
            levels.Clear(); sizes.Clear();
            int lw = w, lh = h;
            while (lw > 1 || lh > 1)
            {
                lw = (lw + 1) / 2; lh = (lh + 1) / 2;
                levels.Add(new float[lw * lh]);
                sizes.Add((lw, lh));
            }
        }
        Array.Fill(depth, float.PositiveInfinity);
        any = false;
        BoxesDrawn = 0;
    }

    private Vector3 View(Vector3 p)
    {
        var d = p - pos;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, fwd));
    }

    private Vector2 Cell(Vector3 v) => new((v.X / (v.Z * tanH) + 1) * 0.5f * w, (1 - v.Y / (v.Z * tanV)) * 0.5f * h);

    /// <summary>Draws a solid axis-aligned box (world space) into the picture.</summary>
    public void AddBox(Vector3 min, Vector3 max)
    {
        // the slabs whose near side faces the camera: a ray enters the box at the farthest of them
        Span<(float a, float b, float c)> planes = stackalloc (float, float, float)[3];
        int np = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = Get(pos, axis), lo = Get(min, axis), hi = Get(max, axis);
            if (p >= lo && p <= hi) continue;
            float face = p < lo ? lo : hi;
            // along a ray the depth to the plane is (face - p) / dir, and dir is affine in the cell
            float dist = face - p;
            float dr = Get(right, axis) * tanH, du = Get(up, axis) * tanV, df = Get(fwd, axis);
            // dir = fwd + right * tanH * (2x / w - 1) + up * tanV * (1 - 2y / h)
            float a = dr * 2 / w, b = -du * 2 / h, c = df - dr + du;
            planes[np++] = (a / dist, b / dist, c / dist);
        }
        if (np == 0) return; // the camera is inside it

        // the outline of the part in front of the near plane: its corners and where its edges cross that plane
        Span<Vector3> corner = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corner[i] = View(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        Span<Vector2> pts = stackalloc Vector2[20];
        int n = 0;
        for (int i = 0; i < 8; i++) if (corner[i].Z >= Near) pts[n++] = Cell(corner[i]);
        if (n < 8)
        {
            for (int i = 0; i < 8; i++)
                for (int bit = 1; bit < 8; bit <<= 1)
                {
                    int j = i | bit;
                    if (j == i) continue;
                    var p = corner[i]; var q = corner[j];
                    if ((p.Z < Near) == (q.Z < Near)) continue;
                    float t = (Near - p.Z) / (q.Z - p.Z);
                    pts[n++] = Cell(p + (q - p) * t);
                }
        }
        if (n < 3) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, pts[i].X); maxX = MathF.Max(maxX, pts[i].X);
            minY = MathF.Min(minY, pts[i].Y); maxY = MathF.Max(maxY, pts[i].Y);
        }
        if (maxX - minX < MinCells || maxY - minY < MinCells || maxX <= 0 || minX >= w || maxY <= 0 || minY >= h) return;
        Span<Vector2> hull = stackalloc Vector2[n + 1];
        int hn = Hull(pts[..n], hull);
        if (hn < 3) return;
        BoxesDrawn++;

        int y0 = Math.Max(0, (int)MathF.Ceiling(minY)), y1 = Math.Min(h, (int)MathF.Floor(maxY));
        for (int y = y0; y < y1; y++)
        {
            // a cell is inside the outline when its top and bottom edges are (the outline is convex)
            if (!Span(hull[..hn], y, out float la, out float ra) || !Span(hull[..hn], y + 1, out float lb, out float rb)) continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling(MathF.Max(la, lb))), x1 = Math.Min(w, (int)MathF.Floor(MathF.Min(ra, rb)));
            int row = y * w;
            for (int x = x0; x < x1; x++)
            {
                // the farthest the front can be in the cell: the nearest of 1/depth over its corners
                float inv = float.MaxValue;
                for (int k = 0; k < np; k++)
                {
                    var (a, b, c) = planes[k];
                    inv = MathF.Min(inv, a * x + b * y + c + MathF.Min(0, a) + MathF.Min(0, b));
                }
                if (inv <= 0 || inv > 1 / Near) continue;
                float z = 1 / inv;
                if (z < depth[row + x]) { depth[row + x] = z; any = true; }
            }
        }
    }

    /// <summary>After the boxes: readies the picture for <see cref="Hides"/>.</summary>
    public void Finish()
    {
        if (!any) return;
        float[] src = depth; int sw = w, sh = h;
        for (int l = 0; l < levels.Count; l++)
        {
            var dst = levels[l]; var (dw, dh) = sizes[l];
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int sx = x * 2, sy = y * 2;
                    int sx1 = Math.Min(sx + 1, sw - 1), sy1 = Math.Min(sy + 1, sh - 1);
                    dst[y * dw + x] = MathF.Max(MathF.Max(src[sy * sw + sx], src[sy * sw + sx1]), MathF.Max(src[sy1 * sw + sx], src[sy1 * sw + sx1]));
                }
            src = dst; sw = dw; sh = dh;
        }
    }

    /// <summary>True when the box (world space) lies wholly behind what was drawn, wherever it would show.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!any) return false;
        float nearest = float.MaxValue;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var v = View(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            if (v.Z < Near) return false;
            nearest = MathF.Min(nearest, v.Z);
            var c = Cell(v);
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(w - 1, (int)MathF.Floor(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(h - 1, (int)MathF.Floor(maxY));
        if (x0 > x1 || y0 > y1) return false;
        // the level at which the outline spans a few cells
        int level = 0;
        while (level < levels.Count && ((x1 - x0) >> level) > 3) level++;
        float[] cells = level == 0 ? depth : levels[level - 1];
        int cw = level == 0 ? w : sizes[level - 1].w;
        for (int y = y0 >> level; y <= y1 >> level; y++)
            for (int x = x0 >> level; x <= x1 >> level; x++)
                if (cells[y * cw + x] >= nearest) return false;
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Where the horizontal line at y crosses the convex outline; false when it misses it.</summary>
    private static bool Span(ReadOnlySpan<Vector2> hull, float y, out float left, out float rightX)
    {
        left = float.MaxValue; rightX = float.MinValue;
        for (int i = 0; i < hull.Length; i++)
        {
            var p = hull[i]; var q = hull[(i + 1) % hull.Length];
            if ((y < p.Y && y < q.Y) || (y > p.Y && y > q.Y)) continue;
            if (p.Y == q.Y) { left = MathF.Min(left, MathF.Min(p.X, q.X)); rightX = MathF.Max(rightX, MathF.Max(p.X, q.X)); continue; }
            float x = p.X + (y - p.Y) * (q.X - p.X) / (q.Y - p.Y);
            left = MathF.Min(left, x); rightX = MathF.Max(rightX, x);
        }
        return left <= rightX;
    }

    /// <summary>Convex hull (Andrew's monotone chain) of the points into hull; returns its vertex count.</summary>
    private static int Hull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // insertion sort: at most twenty points
        for (int i = 1; i < pts.Length; i++)
        {
            var v = pts[i]; int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        return k - 1;
    }
}
