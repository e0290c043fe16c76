using Skidvale.Kits.Traffic;

namespace Skidvale.Kits.CarAI;

/// <summary>A drivable line: points in driving order, closed into a circuit or open with an end.</summary>
public sealed class RoutePath
{
    public readonly Vector3[] points;
    public readonly bool loop;
    private readonly float[] cum;

    public RoutePath(IReadOnlyList<Vector3> pts, bool loop)
    {
        if (pts.Count < 2) throw new ArgumentException("a route needs two points");
        this.loop = loop;
        var list = pts.ToList();
        if (loop) list.Add(pts[0]);
        points = list.ToArray();
        cum = new float[points.Length];
        for (int i = 1; i < points.Length; i++) cum[i] = cum[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public float Length => cum[^1];

    /// <summary>Distance along the route, wrapped on a circuit and clamped on an open route.</summary>
    public float Wrap(float s) => loop && Length > 0 ? ((s % Length) + Length) % Length : Math.Clamp(s, 0, Length);

    public Vector3 PointAt(float s)
    {
        s = Wrap(s);
        int i = Array.BinarySearch(cum, s);
        if (i >= 0) return points[i];
        i = ~i;
        if (i <= 0) return points[0];
        if (i >= points.Length) return points[^1];
        float seg = cum[i] - cum[i - 1];
        return Vector3.Lerp(points[i - 1], points[i], seg > 1e-6f ? (s - cum[i - 1]) / seg : 0);
    }

    /// <summary>Flat travel direction at s.</summary>
    public Vector3 DirectionAt(float s)
    {
        var d = PointAt(s + 1.5f) - PointAt(s - 1.5f);
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The distance along the route nearest to p, searched in [from, to] (flat distances).</summary>
    public float Nearest(Vector3 p, float from, float to, float step = 1f)
    {
        float best = from, bestD = float.MaxValue;
        for (float s = from; s <= to; s += step)
        {
            var q = PointAt(s) - p; q.Y = 0;
            float d = q.LengthSquared();
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }
}

/// <summary>Turns waypoints on a road graph's junctions into the lanes and turns a car drives between them.</summary>
public static class RoadRoute
{
    /// <summary>
    /// The right-hand lanes from waypoint to waypoint with the junction turns between them. A route
    /// whose last waypoint is its first is a circuit. Waypoints that are not neighbouring junctions
    /// of the graph are joined by a straight line (with a warning).
    /// </summary>
    public static RoutePath Build(RoadGraph graph, IReadOnlyList<Vector3> waypoints)
    {
        var wps = waypoints.ToList();
        bool loop = wps.Count > 2 && Flat(wps[0] - wps[^1]) < 1f;
        if (loop) wps.RemoveAt(wps.Count - 1);
        if (wps.Count < 2) throw new ArgumentException("a route needs two waypoints");
        int J(Vector3 p)
        {
            int best = -1; float bestD = float.MaxValue;
            for (int i = 0; i < graph.junctions.Count; i++)
            {
                float d = Flat(graph.junctions[i] - p);
                if (d < bestD) { bestD = d; best = i; }
            }
            return bestD < 10f ? best : -1;
        }
        var lanes = new Dictionary<(int, int), LanePath>();
        foreach (var l in graph.Lanes)
        {
            int a = J(l.Start - Vector3.Normalize(l.End - l.Start) * 8.5f);
            if (a >= 0 && l.junction >= 0) lanes[(a, l.junction)] = l;
        }
        var js = wps.Select(J).ToList();
        int legs = loop ? wps.Count : wps.Count - 1;
        var legLanes = new LanePath?[legs];
        for (int k = 0; k < legs; k++)
        {
            int a = js[k], b = js[(k + 1) % wps.Count];
            legLanes[k] = a >= 0 && b >= 0 && lanes.TryGetValue((a, b), out var l) ? l : null;
            if (legLanes[k] == null) Log.Warn($"route leg {k} is not a lane of the road graph; driving it straight");
        }
        var pts = new List<Vector3>();
        for (int k = 0; k < legs; k++)
        {
            var lane = legLanes[k];
            if (lane == null) { pts.Add(wps[k]); continue; }
            pts.AddRange(lane.points);
            var after = k + 1 < legs ? legLanes[k + 1] : loop ? legLanes[0] : null;
            var turn = after == null ? null : lane.next.FirstOrDefault(c => c.next.Contains(after));
            // the turn's end is the next lane's start
            if (turn != null) pts.AddRange(turn.points.Skip(1).SkipLast(1));
        }
        if (!loop && legLanes[^1] == null) pts.Add(wps[^1]);
        return new RoutePath(Dedupe(pts), loop);
    }

    private static List<Vector3> Dedupe(List<Vector3> pts)
    {
        var o = new List<Vector3>();
        foreach (var p in pts)
            if (o.Count == 0 || Vector3.Distance(o[^1], p) > 0.05f) o.Add(p);
        return o;
    }

    private static float Flat(Vector3 v) { v.Y = 0; return v.Length(); }
}
