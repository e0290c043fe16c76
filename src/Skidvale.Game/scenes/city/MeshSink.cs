using System.Numerics;
using Skidvale.Engine;

namespace Skidvale.Game.Scenes.City;

/// <summary>
/// Collects static geometry straight into merged meshes, chunked on a ground grid (so far chunks
/// can be culled) and split by lit / emissive. It produces what the static batcher would, without
/// an object per piece, which keeps the city's build fast.
/// </summary>
public sealed class MeshSink
{
    private readonly Dictionary<(int, int, bool), Mesh> chunks = new();
    private readonly float chunkSize;
    public int Vertices { get; private set; }

    public MeshSink(float chunkSize = 160f) => this.chunkSize = chunkSize;

    private Mesh For(Vector3 at, bool emissive)
    {
        var key = ((int)MathF.Floor(at.X / chunkSize), (int)MathF.Floor(at.Z / chunkSize), emissive);
        if (!chunks.TryGetValue(key, out var m)) chunks[key] = m = new Mesh { name = $"city {key}" };
        return m;
    }

    /// <summary>A quad a-b-c-d (in order around its edge) facing n.</summary>
    public void Quad(Mesh m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color col)
    {
        int i = m.vertices.Count;
        m.vertices.Add(a); m.vertices.Add(b); m.vertices.Add(c); m.vertices.Add(d);
        for (int k = 0; k < 4; k++) { m.normals.Add(n); m.colors.Add(col); }
        m.uvs.Add(new(0, 0)); m.uvs.Add(new(1, 0)); m.uvs.Add(new(1, 1)); m.uvs.Add(new(0, 1));
        m.triangles.Add(i); m.triangles.Add(i + 1); m.triangles.Add(i + 2);
        m.triangles.Add(i); m.triangles.Add(i + 2); m.triangles.Add(i + 3);
        Vertices += 4;
    }

    /// <summary>Flat rectangle on the ground plane at height y, facing up.</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color col, bool emissive = false)
    {
        var m = For(new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2), emissive);
        Quad(m, new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, col);
    }

    /// <summary>Flat strip from a to b (ground plane) of the given width.</summary>
    public void Strip(Vector3 a, Vector3 b, float width, float y, Color col)
    {
        var d = b - a; d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        var r = Vector3.Normalize(new Vector3(d.Z, 0, -d.X)) * (width / 2);
        a.Y = b.Y = y;
        var m = For((a + b) / 2, false);
        Quad(m, a - r, a + r, b + r, b - r, Vector3.UnitY, col);
    }

    /// <summary>Axis-aligned box; faces can be left out (bottom by default) and the top coloured apart.</summary>
    public void Box(Vector3 center, Vector3 size, Color side, Color? top = null, bool bottom = false, bool emissive = false, bool sides = true, bool topFace = true)
    {
        var m = For(center, emissive);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var t = top ?? side;
        if (topFace) Quad(m, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, t);
        if (bottom) Quad(m, P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), -Vector3.UnitY, side);
        if (!sides) return;
        Quad(m, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, side);
        Quad(m, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ, side);
        Quad(m, P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Vector3.UnitX, side);
        Quad(m, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, side);
    }

    /// <summary>A vertical rectangle on a wall: centred at c, facing n (an axis), w wide and h tall.</summary>
    public void Panel(Vector3 c, Vector3 n, float w, float h, Color col, bool emissive = false)
    {
        var m = For(c, emissive);
        var along = new Vector3(n.Z, 0, -n.X) * (w / 2);
        var up = new Vector3(0, h / 2, 0);
        Quad(m, c - along - up, c + along - up, c + along + up, c - along + up, n, col);
    }

    /// <summary>Appends a ready mesh (ramps, odd shapes) with a pose.</summary>
    public void Add(Mesh src, Matrix4x4 pose, Color tint, bool emissive = false)
    {
        var m = For(pose.Translation, emissive);
        m.Append(src, pose, tint);
        Vertices += src.VertexCount;
    }

    /// <summary>Makes one drawn object per chunk under parent; the sink is empty afterwards.</summary>
    public List<GameObject> Emit(Transform parent)
    {
        var list = new List<GameObject>();
        foreach (var (key, mesh) in chunks)
        {
            mesh.FixWinding();
            var go = new GameObject("StaticBatch", parent);
            go.AddComponent(new MeshRenderer(mesh, Color.white) { emissive = key.Item3 });
            list.Add(go);
        }
        chunks.Clear();
        return list;
    }
}
