namespace Skidvale.Game.World;

/// <summary>
/// Bakes the shade the city's buildings cast in the sun into ground patches, once at build: each
/// building's shadow is its footprint swept along the sun to its roof's reach. It is laid on its
/// own block's pavement and on the streets round the block; what would fall beyond them lies under
/// the next raised block, which hides it.
/// </summary>
public static class BuildingShade
{
    public const float StreetY = 0.035f, AbovePavement = 0.025f;

    /// <summary>Reads the buildings and blocks from the solid boxes named so under the city root.</summary>
    public static int Bake(GameObject city, GroundShade shade, Vector3 sunDirection, float streetWidth)
    {
        if (sunDirection.Y > -0.05f) return 0; // a sun at the horizon would cast endless shade
        var blocks = new List<(Vector2 min, Vector2 max, float top)>();
        var buildings = new List<(Vector2 min, Vector2 max, float top)>();
        foreach (var box in city.GetComponentsInChildren<BoxCollider>(true))
        {
            var name = box.gameObject.name;
            if (name != "Building" && name != "Block") continue;
            var c = box.transform.TransformPoint(box.center);
            var h = box.size / 2;
            var item = (new Vector2(c.X - h.X, c.Z - h.Z), new Vector2(c.X + h.X, c.Z + h.Z), c.Y + h.Y);
            (name == "Block" ? blocks : buildings).Add(item);
        }
        var per = new Vector2(sunDirection.X, sunDirection.Z) / -sunDirection.Y;
        int made = 0;
        var poly = new List<Vector2>(16);
        var clipped = new List<Vector2>(16);
        var points = new List<Vector3>(16);
        foreach (var (min, max, top) in buildings)
        {
            Hull(min, max, per * top, poly);
            made++;
            var foot = (min + max) / 2;
            int block = blocks.FindIndex(b => foot.X >= b.min.X && foot.X <= b.max.X && foot.Y >= b.min.Y && foot.Y <= b.max.Y);
            if (block < 0) { Lay(shade, poly, StreetY, points); continue; }
            var (bmin, bmax, btop) = blocks[block];
            ClipToRect(poly, bmin, bmax, clipped);
            Lay(shade, clipped, btop + AbovePavement, points);
            // on the street only what falls on the streets round the block: the blocks would hide
            // the rest, but the rasteriser would still pay for it. Four convex bands round the block.
            float w = streetWidth;
            foreach (var (lo, hi) in new[]
            {
                (new Vector2(bmin.X - w, bmin.Y - w), new Vector2(bmin.X, bmax.Y + w)),
                (new Vector2(bmax.X, bmin.Y - w), new Vector2(bmax.X + w, bmax.Y + w)),
                (new Vector2(bmin.X, bmin.Y - w), new Vector2(bmax.X, bmin.Y)),
                (new Vector2(bmin.X, bmax.Y), new Vector2(bmax.X, bmax.Y + w)),
            })
            {
                ClipToRect(poly, lo, hi, clipped);
                Lay(shade, clipped, StreetY, points);
            }
        }
        return made;
    }

    private static void Lay(GroundShade shade, List<Vector2> poly, float y, List<Vector3> points)
    {
        points.Clear();
        foreach (var p in poly) points.Add(new Vector3(p.X, y, p.Y));
        shade.Add(points);
    }

    /// <summary>Convex hull (counter-clockwise seen from above, X right and Z up) of a rectangle and its copy moved by offset.</summary>
    public static void Hull(Vector2 min, Vector2 max, Vector2 offset, List<Vector2> into)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        pts[0] = min; pts[1] = new(max.X, min.Y); pts[2] = max; pts[3] = new(min.X, max.Y);
        for (int i = 0; i < 4; i++) pts[i + 4] = pts[i] + offset;
        // monotone chain over the eight corners
        for (int i = 1; i < 8; i++)
            for (int j = i; j > 0 && (pts[j].X < pts[j - 1].X || pts[j].X == pts[j - 1].X && pts[j].Y < pts[j - 1].Y); j--)
                (pts[j], pts[j - 1]) = (pts[j - 1], pts[j]);
        into.Clear();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < 8; i++)
        {
            while (into.Count >= 2 && Cross(into[^2], into[^1], pts[i]) <= 0) into.RemoveAt(into.Count - 1);
            into.Add(pts[i]);
        }
        int lower = into.Count + 1;
        for (int i = 6; i >= 0; i--)
        {
            while (into.Count >= lower && Cross(into[^2], into[^1], pts[i]) <= 0) into.RemoveAt(into.Count - 1);
            into.Add(pts[i]);
        }
        into.RemoveAt(into.Count - 1);
    }

    /// <summary>The part of a convex polygon inside an axis-aligned rectangle.</summary>
    public static void ClipToRect(List<Vector2> poly, Vector2 min, Vector2 max, List<Vector2> into)
    {
        into.Clear();
        into.AddRange(poly);
        var tmp = new List<Vector2>(into.Count + 4);
        for (int edge = 0; edge < 4 && into.Count > 0; edge++)
        {
            tmp.Clear();
            for (int i = 0; i < into.Count; i++)
            {
                var a = into[i]; var b = into[(i + 1) % into.Count];
                float da = Inside(a, edge, min, max), db = Inside(b, edge, min, max);
                if (da >= 0) tmp.Add(a);
                if (da >= 0 != db >= 0) tmp.Add(a + (b - a) * (da / (da - db)));
            }
            into.Clear();
            into.AddRange(tmp);
        }
    }

    // signed distance inside one side of the rectangle (0: left, 1: right, 2: bottom, 3: top)
    private static float Inside(Vector2 p, int edge, Vector2 min, Vector2 max) => edge switch
    {
        0 => p.X - min.X,
        1 => max.X - p.X,
        2 => p.Y - min.Y,
        _ => max.Y - p.Y,
    };
}
