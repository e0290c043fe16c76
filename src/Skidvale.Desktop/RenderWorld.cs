using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skidvale.Engine;
using EColor = Skidvale.Engine.Color;
using EMesh = Skidvale.Engine.Mesh;
using ETexture = Skidvale.Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Skidvale.Desktop;

/// <summary>
/// Draws the 3D object tree: sky, then every visible MeshRenderer lit by the sun with distance fog.
/// The engine is left-handed (+X right); Raylib is right-handed, so everything is drawn through a
/// mirror on X, which the meshes' winding already expects.
/// </summary>
public sealed unsafe class RenderWorld : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
    private const int UnusedFramesBeforeUnload = 600;
    // software GL only starts rasterising at a flush; handing it the world in parts lets its threads
    // fill pixels while this thread is still sending the rest
    private const int FlushEveryTriangles = 2500;
    private static readonly EColor DefaultBackground = new Camera().backgroundColor;

    /// <summary>A lit shader and where its uniforms are.</summary>
    private sealed class Lit
    {
        public readonly Shader shader;
        public readonly int mvp, model, normal, color, emissive, texture, sunDir, sunColor, ambient, viewPos, fogColor, fogRange;

        public Lit(string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
            int L(string name) => Raylib.GetShaderLocation(shader, name);
            mvp = L("mvp"); model = L("matModel"); normal = L("matNormal"); color = L("colDiffuse"); emissive = L("emissive"); texture = L("texture0");
            sunDir = L("sunDir"); sunColor = L("sunColor"); ambient = L("ambient"); viewPos = L("viewPos"); fogColor = L("fogColor"); fogRange = L("fogRange");
        }
    }

    private Lit plain = null!;
    // untextured meshes (nearly all of them) skip the texture fetch: software GL pays for it per pixel
    private Lit textured = null!;
    private Lit[] lits = Array.Empty<Lit>();
    private uint whiteTexture;
    private Matrix4x4 viewProj;
    private uint boundProgram, boundTexture;
    private Matrix4x4 lastModel;
    private Vector4 lastColor;
    private bool lastEmissive, haveModel, haveColor, haveEmissive;
    private readonly List<GpuMesh> uploaded = new();
    private readonly List<GpuTexture> textures = new();
    private readonly List<(Matrix4x4 m, MeshRenderer r, GpuMesh g, float dist)> transparent = new();
    private readonly List<(Matrix4x4 m, MeshRenderer r, GpuMesh g, float dist)> opaque = new();
    private readonly RenderEffects effects = new();
    private int frame;
    private bool warnedBig;

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh mesh;
        public EMesh source = null!;
        public int version;
        public int lastUsed;
        public Vector3 center, min, max;
        public float radius;
        public bool valid;
    }

    private sealed class GpuTexture
    {
        public Texture2D tex;
        public ETexture source = null!;
        public int lastUsed;
    }

    public void Init()
    {
        plain = new Lit(Shaders.LitFragmentPlain);
        textured = new Lit(Shaders.LitFragment);
        lits = new[] { plain, textured };
        whiteTexture = Rlgl.GetTextureIdDefault();
        effects.Init();
    }

    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);
    internal static RColor C(EColor c, float alphaScale = 1f) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * alphaScale * 255), 0, 255));

    /// <summary>Sky and world for the current state of the runtime.</summary>
    public void Draw(Runtime rt, int width, int height)
    {
        frame++;
        DrawCalls = 0; Triangles = 0;
        var cam = Camera.main;
        if (cam == null)
        {
            Gl.Clear(C(RenderSettings.skyHorizon));
            return;
        }
        var ct = cam.transform;
        Vector3 camPos = ct.position, fwd = ct.forward, up = ct.up, right = ct.right;
        float fov = Math.Clamp(cam.fieldOfView, 5f, 170f);
        float aspect = width / (float)Math.Max(1, height);
        // a camera given its own background colour clears to it; the default one shows the sky
        if (!cam.backgroundColor.Equals(DefaultBackground)) Gl.Clear(C(cam.backgroundColor));
        else SkyPainter.Draw(fwd, up, right, fov, width, height);

        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 1f, cam.farClipPlane);
        float drawFar = RenderSettings.fog ? MathF.Min(far, RenderSettings.fogEnd) : far;

        Rlgl.SetClipPlanes(near, far);
        var c3 = new Camera3D(M(camPos), M(camPos + fwd), M(up), fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        SetUniforms(camPos);

        float tanV = MathF.Tan(fov * MathUtil.Deg2Rad / 2);
        float tanH = tanV * aspect;
        float cosV = 1 / MathF.Sqrt(1 + tanV * tanV), sinV = tanV * cosV;
        float cosH = 1 / MathF.Sqrt(1 + tanH * tanH), sinH = tanH * cosH;
        var view = new ViewCull(camPos, fwd, up, right, drawFar, cosV, sinV, cosH, sinH, cam.layerCullDistances);

        transparent.Clear();
        opaque.Clear();
        foreach (var scene in rt.Scenes.Loaded)
            foreach (var root in scene.Roots.ToArray())
                Walk(root, Matrix4x4.Identity, null, in view, rt.FixedAlpha);

        // near to far, so the depth test spares the software rasteriser hidden pixels
        opaque.Sort((a, b) => a.dist.CompareTo(b.dist));
        BeginMeshes();
        int sent = 0;
        foreach (var (m, r, g, _) in opaque)
        {
            DrawOne(m, r, g);
            sent += g.mesh.TriangleCount;
            if (sent >= FlushEveryTriangles) { sent = 0; Gl.Flush(); }
        }
        EndMeshes();
        // marks, shade and shadows lie on the ground drawn so far
        var fx = WorldEffects.Active;
        bool drawFx = fx != null && !fx.gameObject.IsDestroyed && fx.gameObject.activeInHierarchy;
        if (drawFx) effects.DrawGround(fx!, in view, rt.FixedAlpha);
        // see-through meshes last, far to near
        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            BeginMeshes();
            foreach (var (m, r, g, _) in transparent) DrawOne(m, r, g);
            EndMeshes();
        }
        if (drawFx) effects.DrawParticles(fx!, in view);
        Raylib.EndMode3D();
        // the UI is sent while the world's last part is rasterised
        Gl.Flush();
        if (frame % 120 == 0) Collect();
    }

    internal readonly record struct ViewCull(Vector3 pos, Vector3 fwd, Vector3 up, Vector3 right, float far,
        float cosV, float sinV, float cosH, float sinH, float[] layerDist)
    {
        /// <summary>Whether a sphere may show: in front, within reach and inside the four sides of the view.</summary>
        public bool Sees(Vector3 center, float radius, float reach)
        {
            var d = center - pos;
            float z = Vector3.Dot(d, fwd);
            if (z < -radius || d.LengthSquared() > (reach + radius) * (reach + radius)) return false;
            if (MathF.Abs(Vector3.Dot(d, right)) * cosH - z * sinH > radius) return false;
            return MathF.Abs(Vector3.Dot(d, up)) * cosV - z * sinV <= radius;
        }
    }

    private void Walk(GameObject go, Matrix4x4 parentWorld, Matrix4x4? bodyOffset, in ViewCull view, float alpha)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var t = go.transform;
        var world = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition) * parentWorld;
        if (go.GetComponent<Rigidbody>() is { IsSimulated: true } rb)
        {
            // draw the body's subtree at the pose between the last two physics steps
            var pos = t.position;
            if (rb.IsAtLastStep)
            {
                var (ip, ir) = rb.InterpolatedPose(alpha);
                var now = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(pos);
                var then = Matrix4x4.CreateFromQuaternion(ir) * Matrix4x4.CreateTranslation(ip);
                if (Matrix4x4.Invert(now, out var inv)) bodyOffset = inv * then;
            }
            else bodyOffset = null;
        }
        var r = go.GetComponent<MeshRenderer>();
        if (r != null && r.enabled && !r.IsBatched && r.mesh is { } mesh && mesh.VertexCount > 0)
        {
            var m = bodyOffset is { } off ? world * off : world;
            Consider(m, r, mesh, go.layer, in view);
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject, world, bodyOffset, in view, alpha);
    }

    private void Consider(Matrix4x4 m, MeshRenderer r, EMesh mesh, int layer, in ViewCull view)
    {
        var g = Upload(mesh);
        if (g == null) return;
        var c = Vector3.Transform(g.center, m);
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        float rad = g.radius * scale;
        var d = c - view.pos;
        float z = Vector3.Dot(d, view.fwd);
        float far = view.far;
        float reach = RenderSettings.drawDistanceScale;
        if (layer >= 0 && layer < view.layerDist.Length && view.layerDist[layer] > 0) far = MathF.Min(far, view.layerDist[layer] * reach);
        if (r.cullDistance > 0) far = MathF.Min(far, r.cullDistance * reach);
        if (z < -rad || d.Length() - rad > far) return;
        float x = Vector3.Dot(d, view.right), y = Vector3.Dot(d, view.up);
        if (MathF.Abs(x) * view.cosH - z * view.sinH > rad) return;
        if (MathF.Abs(y) * view.cosV - z * view.sinV > rad) return;
        if (r.facing != Vector3.Zero && MeshRenderer.FacesAway(r.facing, m, g.min, g.max, view.pos)) return;
        // sort key: distance to the nearest point of the bounds (the ground is near though its centre is far)
        float key = MathF.Max(0, d.Length() - rad);
        if (r.color.a < 0.999f) transparent.Add((m, r, g, d.Length()));
        else opaque.Add((m, r, g, key));
    }

    /// <summary>Binds what every mesh draw of this frame shares; see DrawOne.</summary>
    private void BeginMeshes()
    {
        Rlgl.DrawRenderBatchActive();
        viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        boundProgram = 0; boundTexture = 0;
        haveModel = haveColor = haveEmissive = false;
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// One mesh. Raylib's DrawMesh binds and unbinds the shader and texture and sends every uniform
    /// for each mesh; here they stay bound from one mesh to the next and a uniform goes out only
    /// when it changes.
    /// </summary>
    private void DrawOne(Matrix4x4 m, MeshRenderer r, GpuMesh g)
    {
        var locs = r.texture != null ? textured : plain;
        uint program = locs.shader.Id;
        if (program != boundProgram) { Rlgl.EnableShader(program); boundProgram = program; haveModel = haveColor = haveEmissive = false; }
        uint tex = r.texture != null ? TextureFor(r.texture).Id : whiteTexture;
        if (tex != boundTexture)
        {
            Rlgl.EnableTexture(tex);
            boundTexture = tex;
            int unit = 0;
            Rlgl.SetUniform(locs.texture, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        // the merged world meshes share one pose, tint and lighting: most draws change no uniform at all
        if (!haveModel || m != lastModel)
        {
            var model = Matrix4x4.Transpose(m * Mirror);
            Rlgl.SetUniformMatrix(locs.mvp, Raymath.MatrixMultiply(model, viewProj));
            Rlgl.SetUniformMatrix(locs.model, model);
            Rlgl.SetUniformMatrix(locs.normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            lastModel = m; haveModel = true;
        }
        var c = r.color;
        var col = new Vector4(c.r, c.g, c.b, c.a);
        if (!haveColor || col != lastColor)
        {
            Rlgl.SetUniform(locs.color, &col, (int)ShaderUniformDataType.Vec4, 1);
            lastColor = col; haveColor = true;
        }
        if (!haveEmissive || r.emissive != lastEmissive)
        {
            float emissive = r.emissive ? 1f : 0f;
            Rlgl.SetUniform(locs.emissive, &emissive, (int)ShaderUniformDataType.Float, 1);
            lastEmissive = r.emissive; haveEmissive = true;
        }
        Rlgl.EnableVertexArray(g.mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, g.mesh.TriangleCount * 3, null);
        DrawCalls++;
        Triangles += g.mesh.TriangleCount;
    }

    /// <summary>Leaves GL as Raylib expects it for its own drawing.</summary>
    private void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        if (boundTexture != 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = 0; boundTexture = 0;
    }

    private void SetUniforms(Vector3 camPos)
    {
        var sun = RenderSettings.sunDirection;
        sun = sun.LengthSquared() > 1e-8f ? Vector3.Normalize(sun) : -Vector3.UnitY;
        var sc = RenderSettings.sunColor; var am = RenderSettings.ambientLight; var fc = RenderSettings.fogColor;
        var range = RenderSettings.fog ? new Vector2(RenderSettings.fogStart, MathF.Max(RenderSettings.fogStart + 0.01f, RenderSettings.fogEnd)) : new Vector2(1e9f, 2e9f);
        foreach (var l in lits)
        {
            Raylib.SetShaderValue(l.shader, l.sunDir, M(sun), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.sunColor, new Vector3(sc.r, sc.g, sc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.ambient, new Vector3(am.r, am.g, am.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.viewPos, M(camPos), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.fogRange, range, ShaderUniformDataType.Vec2);
        }
    }

    private GpuMesh? Upload(EMesh src)
    {
        var g = src.gpu as GpuMesh;
        if (g != null && g.version == src.version && g.source == src) { g.lastUsed = frame; return g.valid ? g : null; }
        if (g != null && g.valid) { Raylib.UnloadMesh(g.mesh); uploaded.Remove(g); }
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
            var c = C(i < src.colors.Count ? src.colors[i] : EColor.white);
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
            Raylib.UnloadMesh(g.mesh);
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
        foreach (var g in uploaded) { Raylib.UnloadMesh(g.mesh); if (g.source.gpu == g) g.source.gpu = null; }
        uploaded.Clear();
        foreach (var g in textures) { Raylib.UnloadTexture(g.tex); if (g.source.gpu == g) g.source.gpu = null; }
        textures.Clear();
        effects.Dispose();
        foreach (var l in lits) Raylib.UnloadShader(l.shader);
        lits = Array.Empty<Lit>();
    }
}

/// <summary>
/// The two GL calls Raylib does not offer as wanted. Its clear leaves the stencil out, and on
/// software GL a depth clear that must keep the stencil bits is a slow masked loop over every pixel;
/// clearing all three takes the fast fill. A flush starts rasterising what was sent so far.
/// </summary>
internal static unsafe class Gl
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private const uint StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Increment = 0x1E02;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush;
    private static delegate* unmanaged<uint, void> glEnable, glDisable;
    private static delegate* unmanaged<uint, int, uint, void> glStencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> glStencilOp;
    private static bool looked;

    public static void Clear(RColor c)
    {
        if (!looked) Find();
        if (glClear == null) { Raylib.ClearBackground(c); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        glClear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>Starts rasterising what was sent; Raylib's own pending batch must have gone out before.</summary>
    public static void Flush()
    {
        if (!looked) Find();
        if (glFlush != null) glFlush();
    }

    /// <summary>
    /// While on, each pixel takes the first thing drawn over it and no more (the stencil is cleared
    /// with the frame). False when that cannot be had; drawing then simply goes on without it.
    /// </summary>
    public static bool StencilOnce(bool on)
    {
        if (!looked) Find();
        if (glClear == null || glEnable == null || glDisable == null || glStencilFunc == null || glStencilOp == null) return false;
        if (on)
        {
            glEnable(StencilTest);
            // passes where nothing was drawn yet (and everywhere when there is no stencil buffer)
            glStencilFunc(Equal, 0, 0xFF);
            glStencilOp(Keep, Keep, Increment);
        }
        else glDisable(StencilTest);
        return true;
    }

    private static void Find()
    {
        looked = true;
        try
        {
            // Raylib's GL loader keeps the entry points it loaded in exported variables
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            glClear = (delegate* unmanaged<uint, void>)Entry(lib, "glad_glClear");
            glFlush = (delegate* unmanaged<void>)Entry(lib, "glad_glFlush");
            glEnable = (delegate* unmanaged<uint, void>)Entry(lib, "glad_glEnable");
            glDisable = (delegate* unmanaged<uint, void>)Entry(lib, "glad_glDisable");
            glStencilFunc = (delegate* unmanaged<uint, int, uint, void>)Entry(lib, "glad_glStencilFunc");
            glStencilOp = (delegate* unmanaged<uint, uint, uint, void>)Entry(lib, "glad_glStencilOp");
            if (glClear == null || glFlush == null) Log.Warn("GL clear or flush entry point not found: Raylib's clear is used and the world goes to the rasteriser in one part");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            Log.Warn("GL entry points not found, using Raylib's clear: " + e.Message);
        }
    }

    private static nint Entry(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var slot) && slot != 0 ? *(nint*)slot : 0;
}

internal static class Shaders
{
    // lighting per vertex (the meshes are flat-shaded, so faces look the same) and fog per pixel:
    // software GL pays for every instruction of the fragment shader
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float emissive;
        out vec3 fragPos;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = vertexColor * colDiffuse;
            float sun = max(0.0, dot(n, -sunDir));
            // a touch of sky light from above keeps shaded sides apart from each other
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            // faces turned from the sun take the sky's cool blue
            amb *= mix(vec3(1.0), vec3(0.9, 0.96, 1.12), max(0.0, dot(n, sunDir)));
            fragColor = vec4(emissive > 0.5 ? base.rgb : base.rgb * (amb + sunColor * sun), base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragmentPlain = """
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float f = clamp((distance(fragPos, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord);
            float f = clamp((distance(fragPos, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, fogColor, f), c.a);
        }
        """;
}
