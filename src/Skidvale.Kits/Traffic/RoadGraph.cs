using System.Numerics;

namespace Skidvale.Kits.Traffic;

/// <summary>One drivable path: a lane between junctions, or a connector across a junction box.</summary>
public sealed class LanePath
{
    public int id;
    public readonly Vector3[] points;
    private readonly float[] cum;
    public float Length => cum[^1];
    /// <summary>True for a path inside a junction box (only the junction's holder drives it).</summary>
    public bool isConnector;
    /// <summary>Lanes: the junction at their end (-1 for a dead end). Connectors: the junction they cross.</summary>
    public int junction = -1;
    /// <summary>Speed limit in m/s.</summary>
    public float speedLimit = 12f;
    /// <summary>Paths a car may take after this one.</summary>
    public readonly List<LanePath> next = new();
    /// <summary>Connectors: how strongly cars prefer it (straight on is preferred).</summary>
    public float weight = 1f;

    public LanePath(Vector3[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a path needs two points");
        this.points = points;
        cum = new float[points.Length];
        for (int i = 1; i < points.Length; i++) cum[i] = cum[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public Vector3 Start => points[0];
    public Vector3 End => points[^1];

    public Vector3 PointAt(float s)
    {
        if (s <= 0) return points[0];
        if (s >= Length) return points[^1];
        int i = Array.BinarySearch(cum, s);
        if (i >= 0) return points[i];
        i = ~i;
        float seg = cum[i] - cum[i - 1];
        float t = seg > 1e-6f ? (s - cum[i - 1]) / seg : 0;
        return Vector3.Lerp(points[i - 1], points[i], t);
    }

    /// <summary>Travel direction at s, smoothed over a couple of metres so turns look round.</summary>
    public Vector3 DirectionAt(float s)
    {
        float a = MathF.Max(0, s - 1.2f), b = MathF.Min(Length, s + 1.2f);
        var d = PointAt(b) - PointAt(a);
        if (d.LengthSquared() < 1e-8f) d = points[^1] - points[0];
        d.Y = 0;
        return d.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(d);
    }
}

/// <summary>A stretch of road surface (centre line and width), for maps and on-road checks.</summary>
public readonly record struct RoadSegment(Vector3 A, Vector3 B, float Width);

/// <summary>
/// Lanes as polylines joined by connectors across junctions. Cars drive lane → connector →
/// lane; a junction is held by one car at a time.
/// </summary>
public sealed class RoadGraph
{
    public readonly List<LanePath> paths = new();
    public readonly List<RoadSegment> roads = new();
    public readonly List<Vector3> junctions = new();
    public IEnumerable<LanePath> Lanes => paths.Where(p => !p.isConnector);

    public LanePath Add(LanePath p)
    {
        p.id = paths.Count;
        paths.Add(p);
        return p;
    }

    /// <summary>Distance from p (on the ground plane) to the nearest road surface edge; ≤ 0 on the road.</summary>
    public float DistanceOffRoad(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var r in roads)
        {
            var ab = r.B - r.A; ab.Y = 0;
            var ap = p - r.A; ap.Y = 0;
            float t = Math.Clamp(Vector3.Dot(ap, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            var q = ap - ab * t;
            float d = q.Length() - r.Width / 2;
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>Right-hand lane offset: the right of travel direction d on the ground (left-handed, +Y up).</summary>
    public static Vector3 RightOf(Vector3 d) => new(d.Z, 0, -d.X);

    /// <summary>
    /// A square street grid: roads along X and Z at every grid line, one lane each way driving
    /// on the right, junctions at every crossing with straight, left and right connectors.
    /// </summary>
    public static RoadGraph BuildGrid(int lines, float spacing, float origin, float roadWidth, float laneOffset, float laneSpeed = 12.5f)
    {
        var g = new RoadGraph();
        Vector3 At(int i, int j) => new(origin + i * spacing, 0, origin + j * spacing);
        for (int i = 0; i < lines; i++)
            for (int j = 0; j < lines; j++)
                g.junctions.Add(At(i, j));
        int Id(int i, int j) => i * lines + j;
        float inset = roadWidth / 2 + 1f;
        var incoming = new List<LanePath>[lines * lines];
        var outgoing = new List<(LanePath lane, int from)>[lines * lines];
        for (int k = 0; k < incoming.Length; k++) { incoming[k] = new(); outgoing[k] = new(); }

        void Edge(int i0, int j0, int i1, int j1)
        {
            var a = At(i0, j0); var b = At(i1, j1);
            g.roads.Add(new RoadSegment(a, b, roadWidth));
            foreach (var (from, to, fi, ti) in new[] { (a, b, Id(i0, j0), Id(i1, j1)), (b, a, Id(i1, j1), Id(i0, j0)) })
            {
                var d = Vector3.Normalize(to - from);
                var r = RightOf(d) * laneOffset;
                var lane = g.Add(new LanePath(new[] { from + d * inset + r, to - d * inset + r }) { junction = ti, speedLimit = laneSpeed });
                incoming[ti].Add(lane);
                outgoing[fi].Add((lane, ti));
            }
        }
        for (int i = 0; i < lines; i++)
            for (int j = 0; j < lines; j++)
            {
                if (i + 1 < lines) Edge(i, j, i + 1, j);
                if (j + 1 < lines) Edge(i, j, i, j + 1);
            }

        for (int jn = 0; jn < incoming.Length; jn++)
            foreach (var lin in incoming[jn])
            {
                var dIn = lin.DirectionAt(lin.Length);
                foreach (var (lout, to) in outgoing[jn])
                {
                    var dOut = lout.DirectionAt(0);
                    if (Vector3.Dot(dIn, dOut) < -0.9f) continue; // no U-turns
                    var c = Connector(lin.End, dIn, lout.Start, dOut, out bool straight, out bool left);
                    c.junction = jn;
                    c.isConnector = true;
                    c.speedLimit = straight ? laneSpeed : left ? 6.5f : 5f;
                    c.weight = straight ? 2f : 1f;
                    c.next.Add(lout);
                    lin.next.Add(g.Add(c));
                }
                // a lane whose only way on is back (never in a full grid) is a dead end
                if (lin.next.Count == 0) lin.junction = -1;
            }
        return g;
    }

    private static LanePath Connector(Vector3 p0, Vector3 dIn, Vector3 p1, Vector3 dOut, out bool straight, out bool left)
    {
        straight = Vector3.Dot(dIn, dOut) > 0.9f;
        left = !straight && Vector3.Dot(RightOf(dIn), dOut) < 0;
        if (straight) return new LanePath(new[] { p0, p1 });
        var corner = p0 + dIn * Vector3.Dot(p1 - p0, dIn);
        const int n = 8;
        var pts = new Vector3[n + 1];
        for (int k = 0; k <= n; k++)
        {
            float t = k / (float)n, u = 1 - t;
            pts[k] = u * u * p0 + 2 * u * t * corner + t * t * p1;
        }
        return new LanePath(pts);
    }
}
