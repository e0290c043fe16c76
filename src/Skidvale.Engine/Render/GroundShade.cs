namespace Skidvale.Engine;

/// <summary>
/// Shade cast by still things (buildings) on the ground, made once when the scene is built: convex
/// polygons, each drawn once per pixel however many overlap.
/// </summary>
public sealed class GroundShade
{
    public readonly record struct Patch(int Start, int Count, Vector3 Center, float Radius);

    private readonly List<Vector3> points = new();
    private readonly List<Patch> patches = new();
    public Color color = new(0.08f, 0.1f, 0.2f, 0.42f);

    public IReadOnlyList<Vector3> Points => points;
    public IReadOnlyList<Patch> Patches => patches;

    /// <summary>Adds a convex polygon (in order around its edge); fewer than three points add nothing.</summary>
    public void Add(IReadOnlyList<Vector3> polygon)
    {
        if (polygon.Count < 3) return;
        var c = Vector3.Zero;
        foreach (var p in polygon) c += p;
        c /= polygon.Count;
        float r = 0;
        foreach (var p in polygon) r = MathF.Max(r, Vector3.Distance(p, c));
        patches.Add(new Patch(points.Count, polygon.Count, c, r));
        points.AddRange(polygon);
    }

    public void Clear() { points.Clear(); patches.Clear(); }
}
