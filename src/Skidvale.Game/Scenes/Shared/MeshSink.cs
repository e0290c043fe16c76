namespace Skidvale.Game.Scenes.Shared;

/// <summary>
/// Collects static geometry straight into merged meshes, chunked on a ground grid (so chunks out of
/// view are culled) and split by lit / emissive and by the wall direction a face looks along, so the
/// renderer can skip whole sets of walls that face away. It produces what the static batcher would,
/// without an object per piece, which keeps the city's build fast. The software rasteriser pays per
/// triangle sent, so less sent is what keeps the frame rate.
/// </summary>
public sealed class MeshSink
{
    // 0: slanted or mixed; 1..6: faces looking along +X, -X, +Z, -Z, +Y, -Y
    private static readonly Vector3[] Facings = { Vector3.Zero, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY };
    private readonly Dictionary<(int, int, bool, int), Mesh> chunks = new();
    private readonly float chunkSize;
    private readonly int layer;
    public int Vertices { get; private set; }

    /// <param name="chunkSize">Side of a chunk on the ground, in metres (a block and its streets).</param>
    /// <param name="layer">The layer its meshes are drawn on: a camera may keep a view distance for it (details).</param>
    public MeshSink(float chunkSize = 96f, string layer = "Default")
    {
        this.chunkSize = chunkSize;
        this.layer = Math.Max(0, LayerMask.NameToLayer(layer));
    }

    private static int FacingOf(Vector3 n)
    {
        for (int i = 1; i < Facings.Length; i++) if (Vector3.Dot(n, Facings[i]) > 0.999f) return i;
        return 0;
    }

    private Mesh For(Vector3 at, bool emissive, Vector3 normal)
    {
        // a piece being recorded files all its shapes in the chunk of its anchor, so it stays together
        if (piece != null) at = piece.Anchor;
        var key = ((int)MathF.Floor(at.X / chunkSize), (int)MathF.Floor(at.Z / chunkSize), emissive, FacingOf(normal));
        if (!chunks.TryGetValue(key, out var m)) chunks[key] = m = new Mesh { name = $"city {key}" };
        return m;
    }

    private SinkPiece? piece;

    /// <summary>Starts recording where the following shapes land, so one prop can be hidden from the merged meshes later.</summary>
    public SinkPiece BeginPiece(Vector3 anchor) => piece = new SinkPiece(anchor);

    public void EndPiece() => piece = null;

    private void Record(Mesh m, int v0, int t0, bool emissive)
    {
        if (piece == null) return;
        var r = piece.ranges;
        if (r.Count > 0 && r[^1].mesh == m && r[^1].v0 + r[^1].vn == v0 && r[^1].t0 + r[^1].tn == t0)
            r[^1] = r[^1] with { vn = m.vertices.Count - r[^1].v0, tn = m.triangles.Count - r[^1].t0 };
        else r.Add(new SinkPiece.Range(m, v0, m.vertices.Count - v0, t0, m.triangles.Count - t0, emissive));
    }

    /// <summary>A quad a-b-c-d (in order around its edge) facing n, filed in the chunk of at.</summary>
    /// <param name="low">Colour of a and b when not col: shading baked into the vertex colours (a wall's foot, a sheen).</param>
    public void Quad(Vector3 at, bool emissive, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color col, Color? low = null)
    {
        var m = For(at, emissive, n);
        int i = m.vertices.Count, t0 = m.triangles.Count;
        m.vertices.Add(a); m.vertices.Add(b); m.vertices.Add(c); m.vertices.Add(d);
        var lc = low ?? col;
        for (int k = 0; k < 4; k++) { m.normals.Add(n); m.colors.Add(k < 2 ? lc : col); }
        m.uvs.Add(new(0, 0)); m.uvs.Add(new(1, 0)); m.uvs.Add(new(1, 1)); m.uvs.Add(new(0, 1));
        m.triangles.Add(i); m.triangles.Add(i + 1); m.triangles.Add(i + 2);
        m.triangles.Add(i); m.triangles.Add(i + 2); m.triangles.Add(i + 3);
        Vertices += 4;
        Record(m, i, t0, emissive);
    }

    /// <summary>Flat rectangle on the ground plane at height y, facing up.</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color col, bool emissive = false)
    {
        var at = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        Quad(at, emissive, new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, col);
    }

    /// <summary>Flat strip from a to b (ground plane) of the given width.</summary>
    /// <param name="atA">The colour at a's end when not col (it fades to col at b).</param>
    public void Strip(Vector3 a, Vector3 b, float width, float y, Color col, Color? atA = null)
    {
        var d = b - a; d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        var r = Vector3.Normalize(new Vector3(d.Z, 0, -d.X)) * (width / 2);
        a.Y = b.Y = y;
        Quad((a + b) / 2, false, a - r, a + r, b + r, b - r, Vector3.UnitY, col, atA);
    }

    /// <summary>Axis-aligned box; faces can be left out (bottom by default) and the top coloured apart.</summary>
    /// <param name="foot">Colour of the sides' lower edge when not side (the dark of a corner with the ground).</param>
    public void Box(Vector3 center, Vector3 size, Color side, Color? top = null, bool bottom = false, bool emissive = false, bool sides = true, bool topFace = true, Color? foot = null)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var t = top ?? side;
        if (topFace) Quad(center, emissive, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, t);
        if (bottom) Quad(center, emissive, P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), -Vector3.UnitY, side);
        if (!sides) return;
        Quad(center, emissive, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, side, foot);
        Quad(center, emissive, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ, side, foot);
        Quad(center, emissive, P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Vector3.UnitX, side, foot);
        Quad(center, emissive, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, side, foot);
    }

    /// <summary>A vertical rectangle on a wall: centred at c, facing n (an axis), w wide and h tall.</summary>
    public void Panel(Vector3 c, Vector3 n, float w, float h, Color col, bool emissive = false, Color? low = null)
    {
        var along = new Vector3(n.Z, 0, -n.X) * (w / 2);
        var up = new Vector3(0, h / 2, 0);
        Quad(c, emissive, c - along - up, c + along - up, c + along + up, c - along + up, n, col, low);
    }

    /// <summary>A flat disc facing up, its colour fading from the centre to the rim (pools of lamp light).</summary>
    public void Disc(Vector3 c, float radius, int segments, Color centre, Color rim, bool emissive)
    {
        var m = For(c, emissive, Vector3.UnitY);
        int i = m.vertices.Count, t0 = m.triangles.Count;
        m.vertices.Add(c); m.normals.Add(Vector3.UnitY); m.colors.Add(centre); m.uvs.Add(new(0.5f, 0.5f));
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * k / segments;
            m.vertices.Add(c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius);
            m.normals.Add(Vector3.UnitY); m.colors.Add(rim); m.uvs.Add(Vector2.Zero);
            m.triangles.Add(i); m.triangles.Add(i + 1 + k); m.triangles.Add(i + 1 + (k + 1) % segments);
        }
        Vertices += segments + 1;
        Record(m, i, t0, emissive);
    }

    /// <summary>A pitched roof over a footprint, ridge along X or Z: two slopes and two gable ends.</summary>
    public void Gable(Vector3 eaveCentre, float sx, float sz, float rise, bool ridgeAlongX, Color slope, Color gable)
    {
        float hx = sx / 2, hz = sz / 2;
        var c = eaveCentre;
        Vector3 P(float x, float y, float z) => c + new Vector3(x, y, z);
        if (ridgeAlongX)
        {
            var nS = Vector3.Normalize(new Vector3(0, hz, -rise)); var nN = new Vector3(0, nS.Y, -nS.Z);
            Quad(c, false, P(-hx, 0, -hz), P(hx, 0, -hz), P(hx, rise, 0), P(-hx, rise, 0), nS, slope);
            Quad(c, false, P(hx, 0, hz), P(-hx, 0, hz), P(-hx, rise, 0), P(hx, rise, 0), nN, slope);
            Quad(c, false, P(-hx, 0, -hz), P(-hx, 0, hz), P(-hx, rise, 0), P(-hx, rise, 0), -Vector3.UnitX, gable);
            Quad(c, false, P(hx, 0, hz), P(hx, 0, -hz), P(hx, rise, 0), P(hx, rise, 0), Vector3.UnitX, gable);
        }
        else
        {
            var nW = Vector3.Normalize(new Vector3(-rise, hx, 0)); var nE = new Vector3(-nW.X, nW.Y, 0);
            Quad(c, false, P(-hx, 0, hz), P(-hx, 0, -hz), P(0, rise, -hz), P(0, rise, hz), nW, slope);
            Quad(c, false, P(hx, 0, -hz), P(hx, 0, hz), P(0, rise, hz), P(0, rise, -hz), nE, slope);
            Quad(c, false, P(hx, 0, -hz), P(-hx, 0, -hz), P(0, rise, -hz), P(0, rise, -hz), -Vector3.UnitZ, gable);
            Quad(c, false, P(-hx, 0, hz), P(hx, 0, hz), P(0, rise, hz), P(0, rise, hz), Vector3.UnitZ, gable);
        }
    }

    /// <summary>Appends a ready mesh (ramps, odd shapes) with a pose.</summary>
    public void Add(Mesh src, Matrix4x4 pose, Color tint, bool emissive = false)
    {
        var m = For(pose.Translation, emissive, Vector3.Zero);
        int v0 = m.vertices.Count, t0 = m.triangles.Count;
        m.Append(src, pose, tint);
        Vertices += src.VertexCount;
        Record(m, v0, t0, emissive);
    }

    /// <summary>
    /// Makes one drawn object per chunk set under parent, those of a ground chunk together under a
    /// "Chunk" object whose bounds let the renderer pass over the chunk at once; the sink is empty afterwards.
    /// </summary>
    public List<GameObject> Emit(Transform parent)
    {
        var list = new List<GameObject>();
        foreach (var cell in chunks.GroupBy(kv => (kv.Key.Item1, kv.Key.Item2)))
        {
            var holder = new GameObject("Chunk", parent) { layer = layer };
            Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
            foreach (var (key, mesh) in cell)
            {
                mesh.FixWinding();
                var b = mesh.Bounds;
                mn = Vector3.Min(mn, b.min); mx = Vector3.Max(mx, b.max);
                var go = new GameObject("StaticBatch", holder.transform) { layer = layer };
                go.AddComponent(new MeshRenderer(mesh, Color.white) { emissive = key.Item3, facing = Facings[key.Item4] });
                list.Add(go);
            }
            holder.AddComponent(new CullVolume { center = (mn + mx) / 2, radius = ((mx - mn) / 2).Length() });
        }
        chunks.Clear();
        return list;
    }
}

/// <summary>Where one prop's faces sit inside the merged meshes: it can be folded away and put back, or copied out.</summary>
public sealed class SinkPiece
{
    public readonly record struct Range(Mesh mesh, int v0, int vn, int t0, int tn, bool emissive);

    public readonly Vector3 Anchor;
    internal readonly List<Range> ranges = new();
    private Vector3[][]? saved;
    public SinkPiece(Vector3 anchor) => Anchor = anchor;
    public IReadOnlyList<Range> Ranges => ranges;
    public bool Hidden => saved != null;

    /// <summary>Folds the piece's vertices onto one point: nothing of it is drawn, the merged mesh stays one draw.</summary>
    public void Hide()
    {
        if (saved != null) return;
        saved = new Vector3[ranges.Count][];
        for (int k = 0; k < ranges.Count; k++)
        {
            var (m, v0, vn, _, _, _) = ranges[k];
            saved[k] = m.vertices.GetRange(v0, vn).ToArray();
            for (int i = 0; i < vn; i++) m.vertices[v0 + i] = saved[k][0];
            m.MarkChanged();
        }
    }

    public void Show()
    {
        if (saved == null) return;
        for (int k = 0; k < ranges.Count; k++)
        {
            var (m, v0, vn, _, _, _) = ranges[k];
            for (int i = 0; i < vn; i++) m.vertices[v0 + i] = saved[k][i];
            m.MarkChanged();
        }
        saved = null;
    }

    /// <summary>A mesh of the piece's lit or glowing faces, in the space of a pose (its world transform).</summary>
    public Mesh? CopyOut(Matrix4x4 pose, bool emissive)
    {
        Matrix4x4.Invert(pose, out var inv);
        var rot = inv; rot.Translation = Vector3.Zero;
        Mesh? copy = null;
        for (int k = 0; k < ranges.Count; k++)
        {
            var (m, v0, vn, t0, tn, em) = ranges[k];
            if (em != emissive) continue;
            copy ??= new Mesh { name = "prop" };
            int baseIndex = copy.vertices.Count;
            for (int i = 0; i < vn; i++)
            {
                var v = saved != null ? saved[k][i] : m.vertices[v0 + i];
                copy.vertices.Add(Vector3.Transform(v, inv));
                copy.normals.Add(Vector3.Normalize(Vector3.TransformNormal(m.normals[v0 + i], rot)));
                copy.colors.Add(m.colors[v0 + i]);
                copy.uvs.Add(m.uvs[v0 + i]);
            }
            for (int i = 0; i < tn; i++) copy.triangles.Add(m.triangles[t0 + i] - v0 + baseIndex);
        }
        return copy;
    }
}
