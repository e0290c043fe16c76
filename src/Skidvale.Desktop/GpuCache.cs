using Raylib_cs;
using EColor = Skidvale.Engine.Color;
using EMesh = Skidvale.Engine.Mesh;
using ETexture = Skidvale.Engine.Texture;

namespace Skidvale.Desktop;

/// <summary>A mesh as uploaded to the GPU, with the bounds the culling needs.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;
    public EMesh source = null!;
    public int version;
    public int lastUsed;
    public Vector3 center, min, max;
    public float radius;
    public bool valid;
    /// <summary>A copy with the light worked into its colours, made for lightVersion (see GpuCache.Prelit).</summary>
    public Raylib_cs.Mesh prelit;
    public int prelitLight = -1;

    /// <summary>Frees the GPU copies.</summary>
    public void Unload()
    {
        Raylib.UnloadMesh(mesh);
        if (prelitLight >= 0) Raylib.UnloadMesh(prelit);
        prelitLight = -1;
    }
}

/// <summary>The scene's sun and sky light, numbered: a change makes a new number.</summary>
internal readonly record struct WorldLight(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, int version);

/// <summary>A picture as uploaded to the GPU.</summary>
internal sealed class GpuTexture
{
    public Texture2D tex;
    public ETexture source = null!;
    public int lastUsed;
}

/// <summary>
/// GPU copies of the engine's meshes and pictures, made on first draw, remade when a mesh changes,
/// and freed once nobody drew them for a while (scenes that are gone).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;
    private readonly List<GpuMesh> uploaded = new();
    private readonly List<GpuTexture> textures = new();
    private int frame;
    private bool warnedBig;

    /// <summary>Counts frames for the unused-copy sweep, which runs every two seconds or so.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % 120 == 0) Collect();
    }

    public GpuMesh? Upload(EMesh src)
    {
        var g = src.gpu as GpuMesh;
        if (g != null && g.version == src.version && g.source == src) { g.lastUsed = frame; return g.valid ? g : null; }
        if (g != null && g.valid) { g.Unload(); uploaded.Remove(g); }
        g = new GpuMesh { source = src, version = src.version, lastUsed = frame };
        src.gpu = g;
        int n = src.vertices.Count;
        if (n == 0 || n > 65535 || src.triangles.Count < 3)
        {
            if (n > 65535 && !warnedBig) { warnedBig = true; Log.Warn($"mesh '{src.name}' has {n} vertices; more than 65535 cannot be drawn"); }
            return null;
        }
        var rm = new Raylib_cs.Mesh(n, src.triangles.Count / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocTexCoords(); rm.AllocIndices();
        var mn = src.vertices[0]; var mx = mn;
        for (int i = 0; i < n; i++)
        {
            var v = src.vertices[i];
            mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v);
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            var nn = i < src.normals.Count ? src.normals[i] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var c = RenderWorld.C(i < src.colors.Count ? src.colors[i] : EColor.white);
            rm.Colors[i * 4] = c.R; rm.Colors[i * 4 + 1] = c.G; rm.Colors[i * 4 + 2] = c.B; rm.Colors[i * 4 + 3] = c.A;
            var uv = i < src.uvs.Count ? src.uvs[i] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
        }
        int tris = rm.TriangleCount * 3;
        for (int i = 0; i < tris; i++)
        {
            int idx = src.triangles[i];
            rm.Indices[i] = (ushort)(idx >= 0 && idx < n ? idx : 0);
        }
        Raylib.UploadMesh(ref rm, false);
        g.mesh = rm;
        g.center = (mn + mx) / 2;
        g.min = mn; g.max = mx;
        g.radius = ((mx - mn) / 2).Length();
        g.valid = true;
        uploaded.Add(g);
        return g;
    }

    /// <summary>
    /// The mesh lit by the given light once, on the CPU, for a mesh drawn where it was made (the
    /// city's merged chunks never move): the same sums the lit vertex shader does per frame, so
    /// its many vertices go through the plain one. Made again when the light changes.
    /// </summary>
    public Raylib_cs.Mesh Prelit(GpuMesh g, in WorldLight light)
    {
        if (g.prelitLight == light.version) return g.prelit;
        if (g.prelitLight >= 0) Raylib.UnloadMesh(g.prelit);
        var src = g.source;
        int n = g.mesh.VertexCount, idx = g.mesh.TriangleCount * 3;
        var pm = new Raylib_cs.Mesh(n, g.mesh.TriangleCount);
        pm.AllocVertices(); pm.AllocColors(); pm.AllocTexCoords(); pm.AllocIndices();
        new Span<float>(g.mesh.Vertices, n * 3).CopyTo(new Span<float>(pm.Vertices, n * 3));
        new Span<ushort>(g.mesh.Indices, idx).CopyTo(new Span<ushort>(pm.Indices, idx));
        var sun = light.sunDir;
        var cool = new Vector3(0.9f, 0.96f, 1.12f);
        for (int i = 0; i < n; i++)
        {
            var nn = i < src.normals.Count ? src.normals[i] : Vector3.UnitY;
            nn = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : nn;
            float lit = MathF.Max(0, Vector3.Dot(nn, -sun));
            var amb = light.ambient * (0.8f + 0.2f * nn.Y) * Vector3.Lerp(Vector3.One, cool, MathF.Max(0, Vector3.Dot(nn, sun)));
            var l = amb + light.sunColor * lit;
            byte* c = pm.Colors + i * 4, o = g.mesh.Colors + i * 4;
            c[0] = Lit(o[0], l.X); c[1] = Lit(o[1], l.Y); c[2] = Lit(o[2], l.Z); c[3] = o[3];
        }
        Raylib.UploadMesh(ref pm, false);
        g.prelit = pm;
        g.prelitLight = light.version;
        return pm;
    }

    private static byte Lit(byte c, float light) => (byte)Math.Clamp((int)MathF.Round(c * light), 0, 255);

    /// <summary>A Raylib texture for a picture, uploaded on first use (main thread only).</summary>
    public Texture2D TextureFor(ETexture t)
    {
        if (t.gpu is GpuTexture g && g.source == t) { g.lastUsed = frame; return g.tex; }
        g = new GpuTexture { source = t, lastUsed = frame };
        fixed (byte* p = t.rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(g.tex, TextureFilter.Bilinear);
        t.gpu = g;
        textures.Add(g);
        return g.tex;
    }

    /// <summary>Frees GPU copies of meshes and pictures nobody drew for a while (scenes that are gone).</summary>
    private void Collect()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (frame - g.lastUsed < UnusedFramesBeforeUnload) continue;
            g.Unload();
            g.valid = false;
            if (g.source.gpu == g) g.source.gpu = null;
            uploaded.RemoveAt(i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (frame - g.lastUsed < UnusedFramesBeforeUnload) continue;
            Raylib.UnloadTexture(g.tex);
            if (g.source.gpu == g) g.source.gpu = null;
            textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in uploaded) { g.Unload(); if (g.source.gpu == g) g.source.gpu = null; }
        uploaded.Clear();
        foreach (var g in textures) { Raylib.UnloadTexture(g.tex); if (g.source.gpu == g) g.source.gpu = null; }
        textures.Clear();
    }
}
