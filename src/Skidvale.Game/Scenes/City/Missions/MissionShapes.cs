namespace Skidvale.Game.Scenes.City.Missions;

/// <summary>The looks of gates, rings, beacons and the guide arrow; meshes are made once and shared.</summary>
public static class MissionShapes
{
    public enum GateLook { Coins, Points, Shields, Kits, Stars }

    public const float GateRadius = 5.6f;
    public const float RingRadius = 3.8f;

    private static readonly Dictionary<string, Mesh> cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) { m = make(); m.name = key; cache[key] = m; }
            return m;
        }
    }

    public static Color GateColor(GateLook look) => look switch
    {
        GateLook.Coins => Color.Hex("#ffc233"),
        GateLook.Points => Color.Hex("#2ec4ff"),
        GateLook.Shields => Color.Hex("#3ddc84"),
        GateLook.Kits => Color.Hex("#ff4f5e"),
        _ => Color.Hex("#d86bff"),
    };

    /// <summary>The HUD label of a course that collects this look.</summary>
    public static string Label(GateLook look) => look switch
    {
        GateLook.Coins => Handle_checkPoint.CoinsLabel,
        GateLook.Points => Handle_checkPoint.PointsLabel,
        GateLook.Shields => Handle_checkPoint.ShieldsLabel,
        GateLook.Kits => Handle_checkPoint.KitsLabel,
        _ => Handle_checkPoint.StarsLabel,
    };

    /// <summary>A ring standing in the XY plane (facing +Z), its lowest point at y = 0.</summary>
    public static Mesh Ring(float radius, float thickness, int segments, Color color)
    {
        var m = new Mesh();
        var box = Mesh.Box(Vector3.One, Color.white);
        float segLen = 2 * MathF.PI * radius / segments * 1.08f;
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var p = new Vector3(MathF.Cos(a) * radius, radius + MathF.Sin(a) * radius, 0);
            var mat = Matrix4x4.CreateScale(thickness, segLen, thickness)
                      * Matrix4x4.CreateRotationZ(a)
                      * Matrix4x4.CreateTranslation(p);
            m.Append(box, mat, color);
        }
        return m;
    }

    /// <summary>The mission gate: a big glowing ring with the emblem of what is collected at its centre.</summary>
    public static Mesh GateMesh(GateLook look) => Cached("gate-" + look, () =>
    {
        var c = GateColor(look);
        var m = Ring(GateRadius, 0.55f, 20, c);
        m.Append(Ring(GateRadius - 0.6f, 0.18f, 20, Color.white), Matrix4x4.Identity, Color.white);
        var center = new Vector3(0, GateRadius + 1.2f, 0);
        var emblem = Emblem(look);
        m.Append(emblem, Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(center), Color.white);
        // two short posts so the ring reads as standing on the road
        var post = Mesh.Box(Vector3.One, Color.Hex("#2b4060"));
        m.Append(post, Matrix4x4.CreateScale(0.8f, 0.6f, 0.8f) * Matrix4x4.CreateTranslation(-2.2f, 0.3f, 0), Color.white);
        m.Append(post, Matrix4x4.CreateScale(0.8f, 0.6f, 0.8f) * Matrix4x4.CreateTranslation(2.2f, 0.3f, 0), Color.white);
        return m;
    });

    /// <summary>The collected thing, about 1 unit across, facing +Z.</summary>
    public static Mesh Emblem(GateLook look)
    {
        var c = GateColor(look);
        var m = new Mesh();
        var box = Mesh.Box(Vector3.One, Color.white);
        switch (look)
        {
            case GateLook.Coins:
                m.Append(Mesh.Cylinder(16, Color.white), Matrix4x4.CreateScale(1.2f, 0.2f, 1.2f) * Matrix4x4.CreateRotationX(MathF.PI / 2), c);
                m.Append(box, Matrix4x4.CreateScale(0.18f, 0.6f, 0.26f), Color.Hex("#b37a00"));
                break;
            case GateLook.Points:
                m.Append(box, Matrix4x4.CreateScale(0.8f, 0.8f, 0.3f) * Matrix4x4.CreateRotationZ(MathF.PI / 4), c);
                m.Append(box, Matrix4x4.CreateScale(0.35f, 0.35f, 0.36f) * Matrix4x4.CreateRotationZ(MathF.PI / 4), Color.white);
                break;
            case GateLook.Shields:
                m.Append(box, Matrix4x4.CreateScale(0.9f, 0.7f, 0.25f) * Matrix4x4.CreateTranslation(0, 0.15f, 0), c);
                m.Append(box, Matrix4x4.CreateScale(0.6f, 0.6f, 0.25f) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, -0.25f, 0), c);
                m.Append(box, Matrix4x4.CreateScale(0.14f, 0.8f, 0.27f), Color.white);
                break;
            case GateLook.Kits:
                m.Append(box, Matrix4x4.CreateScale(1.1f, 1.1f, 0.25f), Color.white);
                m.Append(box, Matrix4x4.CreateScale(0.75f, 0.24f, 0.27f), c);
                m.Append(box, Matrix4x4.CreateScale(0.24f, 0.75f, 0.27f), c);
                break;
            default:
                for (int k = 0; k < 5; k++)
                {
                    float a = MathF.Tau * k / 5;
                    m.Append(box, Matrix4x4.CreateScale(0.26f, 0.7f, 0.25f) * Matrix4x4.CreateTranslation(0, 0.3f, 0) * Matrix4x4.CreateRotationZ(a), c);
                }
                m.Append(Mesh.Cylinder(10, Color.white), Matrix4x4.CreateScale(0.45f, 0.26f, 0.45f) * Matrix4x4.CreateRotationX(MathF.PI / 2), c);
                break;
        }
        return m;
    }

    /// <summary>A checkpoint-mode ring.</summary>
    public static Mesh RingMesh() => Cached("lap-ring", () =>
    {
        var m = Ring(RingRadius, 0.45f, 16, Color.Hex("#ffb21e"));
        m.Append(Ring(RingRadius - 0.45f, 0.14f, 16, Color.white), Matrix4x4.Identity, Color.white);
        return m;
    });

    /// <summary>A column of light with a disc on the road: a mission point seen from afar.</summary>
    public static Mesh Beacon(Color color) => Cached("beacon-" + color, () =>
    {
        var m = new Mesh();
        m.Append(Mesh.Cylinder(16, Color.white), Matrix4x4.CreateScale(9f, 0.08f, 9f) * Matrix4x4.CreateTranslation(0, 0.05f, 0), color);
        m.Append(Mesh.Cylinder(16, Color.white), Matrix4x4.CreateScale(6.5f, 0.1f, 6.5f) * Matrix4x4.CreateTranslation(0, 0.08f, 0), Color.white);
        m.Append(Mesh.Cylinder(10, Color.white), Matrix4x4.CreateScale(1.2f, 14f, 1.2f) * Matrix4x4.CreateTranslation(0, 7f, 0), color.WithAlpha(0.7f));
        m.Append(Mesh.Sphere(6, 10, Color.white), Matrix4x4.CreateScale(2.4f) * Matrix4x4.CreateTranslation(0, 14.5f, 0), color);
        return m;
    });

    /// <summary>The burst shown when an end point is reached.</summary>
    public static Mesh Burst(Color color) => Cached("burst-" + color, () =>
    {
        var m = new Mesh();
        var box = Mesh.Box(Vector3.One, Color.white);
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.Tau * k / 10;
            m.Append(box, Matrix4x4.CreateScale(0.3f, 3.5f, 0.3f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 2.5f, 2.5f, MathF.Sin(a) * 2.5f), color);
        }
        return m;
    });

    /// <summary>
    /// The guide arrow: a thick flat arrow in the XZ plane pointing along +Z, its face up (+Y),
    /// bright on the face and darker on the edges so it reads as a solid shape.
    /// </summary>
    public static Mesh Arrow() => Cached("guide-arrow", () =>
    {
        var face = Color.Hex("#3ddc84");
        var back = Color.Hex("#1f8a4c");
        var edge = Color.Hex("#0f4d2a");
        const float t = 0.14f;
        Vector2[] outline =
        {
            new(-0.28f, -1f), new(0.28f, -1f), new(0.28f, 0.05f), new(0.8f, 0.05f),
            new(0f, 1.05f), new(-0.8f, 0.05f), new(-0.28f, 0.05f),
        };
        var m = new Mesh();
        // the outline is not convex: the shaft and the head are filled as two convex pieces
        Vector2[][] pieces = { new[] { outline[0], outline[1], outline[2], outline[6] }, new[] { outline[3], outline[4], outline[5] } };
        foreach (var piece in pieces)
        {
            Polygon(m, piece, t, Vector3.UnitY, face);
            Polygon(m, piece, -t, -Vector3.UnitY, back);
        }
        for (int k = 0; k < outline.Length; k++)
        {
            var a = outline[k];
            var b = outline[(k + 1) % outline.Length];
            // the outline runs counter-clockwise in (x, z), so this normal points outward
            var n = Vector3.Normalize(new Vector3(b.Y - a.Y, 0, a.X - b.X));
            int i0 = m.vertices.Count;
            foreach (var (p2, y) in new[] { (a, -t), (b, -t), (b, t), (a, t) })
            {
                m.vertices.Add(new Vector3(p2.X, y, p2.Y));
                m.normals.Add(n);
                m.colors.Add(edge);
                m.uvs.Add(Vector2.Zero);
            }
            m.triangles.AddRange(new[] { i0, i0 + 1, i0 + 2, i0, i0 + 2, i0 + 3 });
        }
        m.FixWinding();
        return m;
    });

    private static void Polygon(Mesh m, Vector2[] pts, float y, Vector3 normal, Color color)
    {
        int i0 = m.vertices.Count;
        foreach (var p in pts)
        {
            m.vertices.Add(new Vector3(p.X, y, p.Y));
            m.normals.Add(normal);
            m.colors.Add(color);
            m.uvs.Add(Vector2.Zero);
        }
        for (int k = 1; k + 1 < pts.Length; k++) m.triangles.AddRange(new[] { i0, i0 + k, i0 + k + 1 });
    }
}
