namespace Skidvale.Game.Scenes.City.Challenges;

/// <summary>Meshes of the challenges: marker pillars, crates and their pieces, radar gantries.</summary>
public static class ChallengeShapes
{
    public static readonly Color CrateColor = Color.Hex("#ff7a1a");
    public static readonly Color RadarColor = Color.Hex("#b05cff");
    public static readonly Color Wood = Color.Hex("#c68a45"), WoodDark = Color.Hex("#7a4f22");

    private static readonly Dictionary<string, Mesh> cache = new();
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    private static void Add(Mesh m, Mesh part, Vector3 scale, Vector3 at, Color c) =>
        m.Append(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), c);

    /// <summary>
    /// A marker seen from down the road: a glowing stripe across it, a tall pillar at its side
    /// topped by the challenge's emblem (a crate or a radar dish), its base at y = 0.
    /// </summary>
    public static Mesh Marker(bool radar, float side) => Cached($"marker-{radar}-{side}", () =>
    {
        var c = radar ? RadarColor : CrateColor;
        var m = new Mesh();
        var box = Mesh.Box(Vector3.One, Color.white);
        var cyl = Mesh.Cylinder(12, Color.white);
        // stripes across the whole road
        for (int k = -1; k <= 1; k += 2)
            Add(m, box, new Vector3(CityLayout.RoadWidth, 0.06f, 0.7f), new Vector3(0, 0.04f, k * 1.6f), c);
        Add(m, box, new Vector3(CityLayout.RoadWidth, 0.05f, 2.2f), new Vector3(0, 0.03f, 0), Color.white.WithAlpha(0.8f));
        // the pillar and its foot on the pavement
        var foot = new Vector3(side, 0, 0);
        Add(m, cyl, new Vector3(2.4f, 0.4f, 2.4f), foot + new Vector3(0, 0.2f, 0), Color.Hex("#1b2533"));
        Add(m, cyl, new Vector3(1.0f, 15f, 1.0f), foot + new Vector3(0, 7.9f, 0), c);
        Add(m, cyl, new Vector3(1.6f, 0.5f, 1.6f), foot + new Vector3(0, 15.5f, 0), Color.white);
        var top = foot + new Vector3(0, 17.6f, 0);
        if (radar)
        {
            Add(m, cyl, new Vector3(3.6f, 0.35f, 3.6f), top, c);
            Add(m, Mesh.Sphere(6, 10, Color.white), new Vector3(1.2f), top + new Vector3(0, 0.6f, 0), Color.white);
            Add(m, box, new Vector3(0.25f, 2.2f, 0.25f), top + new Vector3(0, 1.3f, 0), Color.white);
        }
        else
        {
            m.Append(Crate(), Matrix4x4.CreateScale(2.6f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(top), Color.white);
        }
        return m;
    });

    /// <summary>A wooden crate 1 m across centred on its origin: dark frame, light planks.</summary>
    public static Mesh Crate() => Cached("crate", () =>
    {
        var m = new Mesh();
        var box = Mesh.Box(Vector3.One, Color.white);
        Add(m, box, new Vector3(0.94f), Vector3.Zero, Wood);
        // frame bars along the twelve edges
        for (int a = -1; a <= 1; a += 2)
            for (int b = -1; b <= 1; b += 2)
            {
                Add(m, box, new Vector3(1f, 0.12f, 0.12f), new Vector3(0, a * 0.47f, b * 0.47f), WoodDark);
                Add(m, box, new Vector3(0.12f, 1f, 0.12f), new Vector3(a * 0.47f, 0, b * 0.47f), WoodDark);
                Add(m, box, new Vector3(0.12f, 0.12f, 1f), new Vector3(a * 0.47f, b * 0.47f, 0), WoodDark);
            }
        return m;
    });

    /// <summary>A plank of a broken crate.</summary>
    public static Mesh Plank(bool dark) => Cached("plank-" + dark, () => Mesh.Box(new Vector3(0.5f, 0.5f, 0.12f), dark ? WoodDark : Wood));

    /// <summary>A radar gantry over the road: two posts, a beam with a camera box, its foot at y = 0, facing +Z.</summary>
    public static Mesh Gantry() => Cached("gantry", () =>
    {
        var m = new Mesh();
        var box = Mesh.Box(Vector3.One, Color.white);
        float half = CityLayout.RoadWidth / 2 + 0.5f;
        foreach (int s in new[] { -1, 1 })
            Add(m, box, new Vector3(0.5f, 6.5f, 0.5f), new Vector3(s * half, 3.25f, 0), Color.Hex("#d8dde4"));
        Add(m, box, new Vector3(2 * half + 0.5f, 0.7f, 0.6f), new Vector3(0, 6.3f, 0), RadarColor);
        Add(m, box, new Vector3(1.2f, 0.8f, 1.0f), new Vector3(0, 5.5f, 0), Color.Hex("#20262e"));
        Add(m, box, new Vector3(0.5f, 0.3f, 0.1f), new Vector3(0, 5.5f, -0.55f), Color.Hex("#ff4f5e"));
        // a glowing band on the road so the trap reads from afar
        Add(m, box, new Vector3(2 * half - 1f, 0.05f, 1.2f), new Vector3(0, 0.03f, 0), RadarColor.WithAlpha(0.85f));
        return m;
    });
}
