/*
 * Holds indexed triangle geometry in parallel lists, builds simple primitive shapes, and merges
 * one mesh into another with a transform and a tint. The shape builders add faces without relying
 * on their index order, then end with FixWinding, which settles that order from the vertex normals
 * and raises version. Append copies another mesh's vertices, shifts its indices past those already
 * here and keeps the winding right under mirroring. The lists are public, so code that edits them
 * directly must call MarkChanged itself, or a version check sees no difference.
 */
namespace Skidvale.Engine;

/// <summary>
/// Triangle mesh with per-vertex colours. Static world geometry is merged into a few of these at
/// scene build; the renderer uploads a mesh once and again only when its version changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Entry i of vertices, normals, colors and uvs describes the same vertex, so the four lists
    /// must grow together. Append fills in normals, colours and uvs that src lacks, but FixWinding
    /// reads normals by index and needs one for each vertex a triangle uses.
    /// </summary>
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Color> colors = new();
    public readonly List<Vector2> uvs = new();
    /// <summary>
    /// Three indices per triangle. The loops step by three and read i + 1 and i + 2, so the count
    /// must stay a multiple of three.
    /// </summary>
    public readonly List<int> triangles = new();
    public string name = "mesh";
    public int version;
    /// <summary>Renderer-side handle (GPU mesh); set by the renderer.</summary>
    public object? gpu;

    public int VertexCount => vertices.Count;
    public void MarkChanged() => version++;

    /// <summary>
    /// Walks the whole vertex list on each read, so callers should keep the result rather than ask
    /// for it repeatedly.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            // There is no first vertex to start the minimum and maximum from, so an empty mesh
            // gives a zero-size box at the origin.
            if (vertices.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            var mn = vertices[0]; var mx = vertices[0];
            foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            return new Bounds((mn + mx) / 2, mx - mn);
        }
    }

    /// <summary>Appends another mesh transformed by m, tinted by tint.</summary>
    public void Append(Mesh src, Matrix4x4 m, Color tint)
    {
        // Taken before any vertex is added: with 24 vertices already here, index 2 of src becomes
        // 26.
        int baseIndex = vertices.Count;
        var nm = m; nm.Translation = Vector3.Zero;
        for (int i = 0; i < src.vertices.Count; i++)
        {
            vertices.Add(Vector3.Transform(src.vertices[i], m));
            var n = i < src.normals.Count ? Vector3.TransformNormal(src.normals[i], nm) : Vector3.UnitY;
            // A normal flattened to zero length (by a zero scale, say) would normalise to NaN, so
            // it becomes straight up instead.
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = i < src.colors.Count ? src.colors[i] : Color.white;
            colors.Add(new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
            uvs.Add(i < src.uvs.Count ? src.uvs[i] : Vector2.Zero);
        }
        // a mirrored transform flips winding; keep faces outward
        bool flip = m.GetDeterminant() < 0;
        for (int i = 0; i < src.triangles.Count; i += 3)
        {
            // Swapping the last two indices reverses a triangle: 0, 1, 2 becomes 0, 2, 1. The
            // normals went through the same mirroring, so they still match the faces and
            // FixWinding need not run again.
            if (flip) { triangles.Add(baseIndex + src.triangles[i]); triangles.Add(baseIndex + src.triangles[i + 2]); triangles.Add(baseIndex + src.triangles[i + 1]); }
            else { triangles.Add(baseIndex + src.triangles[i]); triangles.Add(baseIndex + src.triangles[i + 1]); triangles.Add(baseIndex + src.triangles[i + 2]); }
        }
        version++;
    }

    /// <summary>
    /// Splits the quad along a–c: with i = 4 the triangles are 4, 5, 6 and 4, 6, 7. The corners
    /// must run in order round the edge, or the halves overlap. It leaves version alone; the
    /// builders raise it through FixWinding.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color col)
    {
        // a, b, c, d counter-clockwise seen from outside (left-handed world, mirrored by the renderer)
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int k = 0; k < 4; k++) { normals.Add(n); colors.Add(col); }
        uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1)); uvs.Add(new(0, 1));
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
    }

    /// <summary>Unit cube centred at the origin (size 1).</summary>
    public static Mesh Box(Color? color = null) => Box(Vector3.One, color ?? Color.white);

    public static Mesh Box(Vector3 size, Color color)
    {
        var m = new Mesh { name = "box" };
        var h = size / 2;
        // Turns corner signs into positions: for size (2, 4, 6), P(-1, -1, 1) is (-1, -2, 3).
        // Corners are not shared between faces, so the box has 24 vertices and each face keeps its
        // own flat normal.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        m.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, color);
        m.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ, color);
        m.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Vector3.UnitX, color);
        m.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, color);
        m.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), Vector3.UnitY, color);
        m.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, color);
        m.FixWinding();
        return m;
    }

    /// <summary>Flat quad on the XZ plane, facing up, size 1.</summary>
    public static Mesh Plane(Color? color = null)
    {
        var m = new Mesh { name = "plane" };
        var c = color ?? Color.white;
        m.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY, c);
        m.FixWinding();
        return m;
    }

    /// <summary>Cylinder along Y, diameter 1, height 1.</summary>
    public static Mesh Cylinder(int segments = 12, Color? color = null)
    {
        var m = new Mesh { name = "cylinder" };
        var c = color ?? Color.white;
        for (int i = 0; i < segments; i++)
        {
            // Each segment adds one side quad and a triangle for each cap, 10 vertices in all, so
            // the default 12 segments give 120.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            // The normal at the middle angle serves all four corners, so each side is shaded flat.
            var n = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), 0, MathF.Sin((a0 + a1) / 2)));
            var up = new Vector3(0, 0.5f, 0);
            m.Quad(p0 - up, p1 - up, p1 + up, p0 + up, n, c);
            int t = m.vertices.Count;
            m.vertices.Add(up); m.vertices.Add(p0 + up); m.vertices.Add(p1 + up);
            for (int k = 0; k < 3; k++) { m.normals.Add(Vector3.UnitY); m.colors.Add(c); m.uvs.Add(Vector2.Zero); }
            m.triangles.Add(t); m.triangles.Add(t + 1); m.triangles.Add(t + 2);
            t = m.vertices.Count;
            m.vertices.Add(-up); m.vertices.Add(p1 - up); m.vertices.Add(p0 - up);
            for (int k = 0; k < 3; k++) { m.normals.Add(-Vector3.UnitY); m.colors.Add(c); m.uvs.Add(Vector2.Zero); }
            m.triangles.Add(t); m.triangles.Add(t + 1); m.triangles.Add(t + 2);
        }
        m.FixWinding();
        return m;
    }

    /// <summary>Low-poly sphere, diameter 1.</summary>
    public static Mesh Sphere(int rings = 8, int segments = 12, Color? color = null)
    {
        var m = new Mesh { name = "sphere" };
        var c = color ?? Color.white;
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            // Runs to segments inclusive, repeating the first column at the seam so that the
            // texture's u can reach 1 there. The defaults give 9 × 13 = 117 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float u = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                // Neighbouring faces share these vertices and their outward normals, which makes
                // the shading smooth.
                m.vertices.Add(n * 0.5f); m.normals.Add(n); m.colors.Add(c); m.uvs.Add(new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // b lies one ring below a: with 12 segments, r = 1 and s = 2 give a = 15 and b =
                // 28. At the poles a ring shrinks to a point, so one triangle of each pair has
                // practically no area.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                m.triangles.Add(a); m.triangles.Add(b); m.triangles.Add(a + 1);
                m.triangles.Add(a + 1); m.triangles.Add(b); m.triangles.Add(b + 1);
            }
        m.FixWinding();
        return m;
    }

    /// <summary>A wedge (ramp) of size 1: rises along +Z from height 0 at z=-0.5 to 1 at z=+0.5, base centred.</summary>
    public static Mesh Ramp(Color? color = null)
    {
        var m = new Mesh { name = "ramp" };
        var c = color ?? Color.white;
        Vector3 A = new(-0.5f, 0, -0.5f), B = new(0.5f, 0, -0.5f), C = new(0.5f, 0, 0.5f), D = new(-0.5f, 0, 0.5f);
        Vector3 E = new(-0.5f, 1, 0.5f), F = new(0.5f, 1, 0.5f);
        // The slope climbs along (0, 1, 1), and (0, 1, -1) is the upward direction at right angles
        // to it.
        var slopeN = Vector3.Normalize(new Vector3(0, 1, -1));
        m.Quad(A, B, F, E, slopeN, c);
        m.Quad(D, C, B, A, -Vector3.UnitY, c);
        m.Quad(C, D, E, F, Vector3.UnitZ, c);
        // The side triangles get their own vertices, because sharing the quads' corners would give
        // them the wrong normals.
        int t = m.vertices.Count;
        m.vertices.AddRange(new[] { B, C, F }); for (int k = 0; k < 3; k++) { m.normals.Add(Vector3.UnitX); m.colors.Add(c); m.uvs.Add(Vector2.Zero); }
        m.triangles.AddRange(new[] { t, t + 1, t + 2 });
        t = m.vertices.Count;
        m.vertices.AddRange(new[] { D, A, E }); for (int k = 0; k < 3; k++) { m.normals.Add(-Vector3.UnitX); m.colors.Add(c); m.uvs.Add(Vector2.Zero); }
        m.triangles.AddRange(new[] { t, t + 1, t + 2 });
        m.FixWinding();
        return m;
    }

    /// <summary>Orders every triangle so that its face normal agrees with its vertex normals.</summary>
    public void FixWinding()
    {
        for (int i = 0; i < triangles.Count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            var vn = normals[a] + normals[b] + normals[c];
            // counter-clockwise in a right-handed frame, which is what the mirrored renderer culls by
            if (Vector3.Dot(fn, vn) > 0) { triangles[i + 1] = c; triangles[i + 2] = b; }
        }
        version++;
    }
}
