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

    private RoadIndex? index;
    /// <summary>The grid over roads and lanes, made again when roads or paths were added since.</summary>
    private RoadIndex Index => index != null && index.Matches(this) ? index : index = new RoadIndex(this);

    /// <summary>Distance from p (on the ground plane) to the nearest road surface edge; ≤ 0 on the road.</summary>
    public float DistanceOffRoad(Vector3 p) => Index.DistanceOffRoad(this, p);

    /// <summary>Lanes (not connectors) with a point within about radius of p on the ground, each once.</summary>
    public void LanesNear(Vector3 p, float radius, List<LanePath> into) => Index.LanesNear(this, p, radius, into);

    internal static float DistanceOffRoad(in RoadSegment r, Vector3 p)
    {
        var ab = r.B - r.A; ab.Y = 0;
        var ap = p - r.A; ap.Y = 0;
        float t = Math.Clamp(Vector3.Dot(ap, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
        var q = ap - ab * t;
        return q.Length() - r.Width / 2;
    }

    /// <summary>Right-hand lane offset: the right of travel direction d on the ground (left-handed, +Y up).</summary>
    public static Vector3 RightOf(Vector3 d) => new(d.Z, 0, -d.X);

    /// <summary>
    /// A square street grid: roads along X and Z at every grid line, one lane each way driving
    /// on the right, junctions at every crossing with straight, left and right connectors.
    /// </summary>
    public static RoadGraph BuildGrid(int lines, float spacing, float origin, float roadWidth, float laneOffset, float laneSpeed = 12.5f) =>
        BuildGrid(lines, lines, spacing, origin, origin, roadWidth, laneOffset, laneSpeed);

    /// <summary>The street grid with linesX lines along Z (at X = originX + i × spacing) and linesZ lines along X.</summary>
    public static RoadGraph BuildGrid(int linesX, int linesZ, float spacing, float originX, float originZ, float roadWidth, float laneOffset, float laneSpeed = 12.5f)
    {
        var g = new RoadGraph();
        Vector3 At(int i, int j) => new(originX + i * spacing, 0, originZ + j * spacing);
        for (int i = 0; i < linesX; i++)
            for (int j = 0; j < linesZ; j++)
                g.junctions.Add(At(i, j));
        int Id(int i, int j) => i * linesZ + j;
        float inset = roadWidth / 2 + 1f;
        var incoming = new List<LanePath>[linesX * linesZ];
        var outgoing = new List<(LanePath lane, int from)>[linesX * linesZ];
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
        for (int i = 0; i < linesX; i++)
            for (int j = 0; j < linesZ; j++)
            {
                if (i + 1 < linesX) Edge(i, j, i + 1, j);
                if (j + 1 < linesZ) Edge(i, j, i, j + 1);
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

/// <summary>
/// Roads and lanes filed on a square ground grid: an on-road check or a lane search looks at the
/// cells around a point, so its cost stays the same however big the city grows.
/// </summary>
internal sealed class RoadIndex
{
    private const float Cell = 64f;
    private readonly int roadCount, pathCount;
    private readonly Dictionary<(int, int), List<int>> roadCells = new(), laneCells = new();
    private readonly int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
    private readonly int[] stamp;
    private int stampNow;

    public RoadIndex(RoadGraph g)
    {
        roadCount = g.roads.Count;
        pathCount = g.paths.Count;
        stamp = new int[pathCount];
        for (int i = 0; i < g.roads.Count; i++)
        {
            var r = g.roads[i];
            float pad = r.Width / 2;
            File(roadCells, i, MathF.Min(r.A.X, r.B.X) - pad, MathF.Min(r.A.Z, r.B.Z) - pad, MathF.Max(r.A.X, r.B.X) + pad, MathF.Max(r.A.Z, r.B.Z) + pad,
                ref minX, ref minZ, ref maxX, ref maxZ);
        }
        foreach (var p in g.paths)
        {
            if (p.isConnector) continue;
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            foreach (var q in p.points) { x0 = MathF.Min(x0, q.X); z0 = MathF.Min(z0, q.Z); x1 = MathF.Max(x1, q.X); z1 = MathF.Max(z1, q.Z); }
            File(laneCells, p.id, x0, z0, x1, z1, ref minX, ref minZ, ref maxX, ref maxZ);
        }
    }

    public bool Matches(RoadGraph g) => g.roads.Count == roadCount && g.paths.Count == pathCount;

    private static int C(float v) => (int)MathF.Floor(v / Cell);

    private static void File(Dictionary<(int, int), List<int>> cells, int item, float x0, float z0, float x1, float z1,
        ref int minX, ref int minZ, ref int maxX, ref int maxZ)
    {
        for (int i = C(x0); i <= C(x1); i++)
            for (int j = C(z0); j <= C(z1); j++)
            {
                if (!cells.TryGetValue((i, j), out var list)) cells[(i, j)] = list = new();
                list.Add(item);
                minX = Math.Min(minX, i); maxX = Math.Max(maxX, i); minZ = Math.Min(minZ, j); maxZ = Math.Max(maxZ, j);
            }
    }

    public float DistanceOffRoad(RoadGraph g, Vector3 p)
    {
        if (roadCount == 0) return float.MaxValue;
        int ci = C(p.X), cj = C(p.Z);
        // rings of cells outward: a road filed in no cell of ring k is at least k cells away
        int rings = Math.Max(Math.Max(Math.Abs(ci - minX), Math.Abs(ci - maxX)), Math.Max(Math.Abs(cj - minZ), Math.Abs(cj - maxZ)));
        float best = float.MaxValue;
        for (int k = 0; k <= rings; k++)
        {
            for (int i = ci - k; i <= ci + k; i++)
                for (int j = cj - k; j <= cj + k; j++)
                {
                    if (Math.Max(Math.Abs(i - ci), Math.Abs(j - cj)) != k || !roadCells.TryGetValue((i, j), out var list)) continue;
                    foreach (int r in list) best = MathF.Min(best, RoadGraph.DistanceOffRoad(g.roads[r], p));
                }
            if (best <= k * Cell) break;
        }
        return best;
    }

    public void LanesNear(RoadGraph g, Vector3 p, float radius, List<LanePath> into)
    {
        if (++stampNow == int.MaxValue) { Array.Clear(stamp); stampNow = 1; }
        for (int i = C(p.X - radius); i <= C(p.X + radius); i++)
            for (int j = C(p.Z - radius); j <= C(p.Z + radius); j++)
            {
                if (!laneCells.TryGetValue((i, j), out var list)) continue;
                foreach (int id in list)
                {
                    if (stamp[id] == stampNow) continue;
                    stamp[id] = stampNow;
                    into.Add(g.paths[id]);
                }
            }
    }
}
