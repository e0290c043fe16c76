using Raylib_cs;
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
    // software GL only starts rasterising at a flush; handing it the world in parts lets its threads
    // fill pixels while this thread is still sending the rest
    private const int FlushEveryTriangles = 2500;
    private static readonly EColor DefaultBackground = new Camera().backgroundColor;

    private LitShader plain = null!;
    // untextured meshes (nearly all of them) skip the texture fetch: software GL pays for it per pixel
    private LitShader textured = null!;
    // and those wholly nearer than the fog's start skip the fog
    private LitShader clear = null!;
    // glowing meshes and those with their light in their colours skip the lighting
    private LitShader prelitFog = null!, prelitClear = null!;
    private WorldLight light;
    private LitShader[] lits = Array.Empty<LitShader>();
    private uint whiteTexture;
    private Matrix4x4 viewProj;
    private uint boundProgram, boundTexture;
    private Matrix4x4 lastModel;
    private Vector4 lastColor;
    private bool lastEmissive, haveModel, haveColor, haveEmissive;
    private readonly GpuCache gpu = new();
    private readonly List<(Matrix4x4 m, MeshRenderer r, GpuMesh g, float dist, bool fog)> transparent = new();
    private readonly List<(Matrix4x4 m, MeshRenderer r, GpuMesh g, float dist, bool fog)> opaque = new();
    private float fogFrom;
    private readonly RenderEffects effects = new();

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    // the lit shaders in the order they are compiled: the splash and the menus draw no mesh, so none
    // of this stands before the first picture; it is done a piece a frame after it, or all at once
    // when a mesh comes first
    private static readonly (string vertex, string fragment)[] ShaderSources =
    {
        (Shaders.LitVertex, Shaders.LitFragmentPlain), (Shaders.LitVertex, Shaders.LitFragment), (Shaders.LitVertex, Shaders.LitFragmentClear),
        (Shaders.PrelitVertex, Shaders.LitFragmentPlain), (Shaders.PrelitVertex, Shaders.LitFragmentClear),
    };

    /// <summary>True once the shaders and the effects' textures are made.</summary>
    public bool Ready => lits.Length == ShaderSources.Length && effects.Ready;

    /// <summary>Makes the next piece of what the world's drawing needs; true when nothing is left.</summary>
    public bool WarmUp()
    {
        if (lits.Length < ShaderSources.Length) CompileNext();
        else effects.Init();
        return Ready;
    }

    /// <summary>Everything the world's drawing needs, now.</summary>
    public void Init()
    {
        while (!WarmUp()) { }
    }

    private void CompileNext()
    {
        var (v, f) = ShaderSources[lits.Length];
        lits = [.. lits, new LitShader(v, f)];
        if (lits.Length < ShaderSources.Length) return;
        (plain, textured, clear, prelitFog, prelitClear) = (lits[0], lits[1], lits[2], lits[3], lits[4]);
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);
    internal static RColor C(EColor c, float alphaScale = 1f) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * alphaScale * 255), 0, 255));

    // what Prepare found for Render
    private Camera? cam;
    private Camera3D c3;
    private Vector3 camPos, fwd, up, right;
    private float fov, near, far, tanH, tanV;
    private int width, height;
    private bool sky;
    private ViewCull view;

    /// <summary>
    /// Works out what the frame shows (the camera, the meshes in view, near to far) without drawing
    /// it; with damage, also where on screen it differs from the last frame prepared.
    /// </summary>
    public void Prepare(Runtime rt, int width, int height, FrameDamage? damage)
    {
        gpu.NextFrame();
        DrawCalls = 0; Triangles = 0;
        (this.width, this.height) = (width, height);
        transparent.Clear();
        opaque.Clear();
        cam = Camera.main;
        if (cam == null)
        {
            damage?.All();
            shown.Clear();
            return;
        }
        var ct = cam.transform;
        (camPos, fwd, up, right) = (ct.position, ct.forward, ct.up, ct.right);
        fov = Math.Clamp(cam.fieldOfView, 5f, 170f);
        float aspect = width / (float)Math.Max(1, height);
        // a camera given its own background colour clears to it; the default one shows the sky,
        // painted after the opaque world into the pixels it left (see below)
        sky = cam.backgroundColor.Equals(DefaultBackground);
        near = MathF.Max(0.01f, cam.nearClipPlane);
        far = MathF.Max(near + 1f, cam.farClipPlane);
        float drawFar = RenderSettings.fog ? MathF.Min(far, RenderSettings.fogEnd) : far;
        c3 = new Camera3D(M(camPos), M(camPos + fwd), M(up), fov, CameraProjection.Perspective);

        tanV = MathF.Tan(fov * MathUtil.Deg2Rad / 2);
        tanH = tanV * aspect;
        float cosV = 1 / MathF.Sqrt(1 + tanV * tanV), sinV = tanV * cosV;
        float cosH = 1 / MathF.Sqrt(1 + tanH * tanH), sinH = tanH * cosH;
        view = new ViewCull(camPos, fwd, up, right, drawFar, cosV, sinV, cosH, sinH, cam.layerCullDistances);
        fogFrom = RenderSettings.fog ? RenderSettings.fogStart : float.PositiveInfinity;

        foreach (var scene in rt.Scenes.Loaded)
            foreach (var root in scene.Roots.ToArray())
                Walk(root, null, in view, rt.FixedAlpha);
        // near to far, so the depth test spares the software rasteriser hidden pixels
        opaque.Sort((a, b) => a.dist.CompareTo(b.dist));
        if (damage != null) FindDamage(damage);
    }

    /// <summary>Draws what Prepare found.</summary>
    public void Render(Runtime rt)
    {
        if (cam == null)
        {
            Gl.Clear(C(RenderSettings.skyHorizon));
            return;
        }
        PassProbe.Begin();
        Gl.Clear(C(sky ? SkyPainter.GroundColor : cam.backgroundColor));
        PassProbe.Mark("clear");

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(c3);
        // a mesh before the warm-up is done (a scene that starts in the world): the rest is made now
        if ((opaque.Count > 0 || transparent.Count > 0) && lits.Length < ShaderSources.Length)
            while (lits.Length < ShaderSources.Length) CompileNext();
        SetUniforms(fov);
        PassProbe.Mark("walk");
        BeginMeshes();
        int sent = 0;
        foreach (var (m, r, g, _, fog) in opaque)
        {
            DrawOne(m, r, g, fog);
            sent += g.mesh.TriangleCount;
            if (sent >= FlushEveryTriangles) { sent = 0; Gl.Flush(); }
        }
        EndMeshes();
        PassProbe.Mark("opaque");
        if (sky)
        {
            // the sky goes only where the world left the far plane: the depth test spares the
            // software rasteriser every sky pixel a building hides
            Raylib.EndMode3D();
            SkyPainter.Draw(fwd, up, right, fov, width, height);
            Raylib.BeginMode3D(c3);
            PassProbe.Mark("sky");
        }
        // marks, shade and shadows lie on the ground drawn so far
        var fx = WorldEffects.Active;
        bool drawFx = EffectsShow(fx);
        if (drawFx) effects.DrawGround(fx!, in view, rt.FixedAlpha);
        // see-through meshes last, far to near
        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            BeginMeshes();
            foreach (var (m, r, g, _, fog) in transparent) DrawOne(m, r, g, fog);
            EndMeshes();
        }
        PassProbe.Mark("transparent");
        if (drawFx) effects.DrawParticles(fx!, in view);
        Raylib.EndMode3D();
        PassProbe.Mark("particles");
        // the UI is sent while the world's last part is rasterised
        Gl.Flush();
    }

    private static bool EffectsShow(WorldEffects? fx) => fx != null && !fx.gameObject.IsDestroyed && fx.gameObject.activeInHierarchy;

    // ---------------- what changed since the last frame ----------------

    private readonly record struct Shown(Matrix4x4 m, GpuMesh g, int version, EColor color, bool emissive, ETexture? texture, Vector2 uvOffset, bool fog);
    private Dictionary<MeshRenderer, Shown> shown = new(), shownBefore = new();
    private int lastViewKey;
    private bool haveView;

    /// <summary>True when the last frame prepared with damage saw the view or the light change (all of the world changed).</summary>
    public bool ViewMoved { get; private set; } = true;

    /// <summary>
    /// Where the world's picture differs from the last frame: all of it when the view, the light or
    /// the effects moved; else the screen bounds of each mesh that came, went or changed, at its old
    /// and its new place.
    /// </summary>
    private void FindDamage(FrameDamage damage)
    {
        // the effects (marks, smoke, shadows) are not followed piece by piece: while they show (all
        // the drive long) every frame is whole, and nothing is noted; the first frame after is whole too
        if (EffectsShow(WorldEffects.Active))
        {
            (haveView, ViewMoved) = (false, true);
            shown.Clear();
            damage.All();
            return;
        }
        (shown, shownBefore) = (shownBefore, shown);
        shown.Clear();
        foreach (var list in (ReadOnlySpan<List<(Matrix4x4 m, MeshRenderer r, GpuMesh g, float dist, bool fog)>>)[opaque, transparent])
            foreach (var (m, r, g, _, fog) in list)
                shown[r] = new Shown(m, g, g.version, r.color, r.emissive, r.texture, r.textureOffset, fog);
        int key = ViewKey();
        bool same = haveView && key == lastViewKey;
        (lastViewKey, haveView) = (key, true);
        ViewMoved = !same;
        if (!same) { damage.All(); return; }
        foreach (var (r, now) in shown)
        {
            if (shownBefore.TryGetValue(r, out var was) && was.Equals(now)) continue;
            AddBounds(damage, now);
            if (shownBefore.ContainsKey(r)) AddBounds(damage, was);
            if (damage.Full) return;
        }
        foreach (var (r, was) in shownBefore)
            if (!shown.ContainsKey(r)) { AddBounds(damage, was); if (damage.Full) return; }
    }

    /// <summary>Everything besides the meshes that the world's picture depends on.</summary>
    private int ViewKey()
    {
        var h = new HashCode();
        h.Add(camPos); h.Add(fwd); h.Add(up); h.Add(fov); h.Add(near); h.Add(far); h.Add(width); h.Add(height);
        h.Add(sky); h.Add(cam!.backgroundColor);
        h.Add(RenderSettings.fog); h.Add(RenderSettings.fogColor); h.Add(RenderSettings.fogStart); h.Add(RenderSettings.fogEnd);
        h.Add(RenderSettings.sunDirection); h.Add(RenderSettings.sunColor); h.Add(RenderSettings.ambientLight);
        h.Add(RenderSettings.skyTop); h.Add(RenderSettings.skyHorizon); h.Add(RenderSettings.sunDisc);
        h.Add(RenderSettings.cloudCover); h.Add(RenderSettings.cloudColor);
        return h.ToHashCode();
    }

    /// <summary>Adds the mesh's screen bounds, or the whole screen when part of it is behind the camera.</summary>
    private void AddBounds(FrameDamage damage, in Shown s)
    {
        var (c, e) = WorldBox(s.m, s.g);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var d = p - camPos;
            float z = Vector3.Dot(d, fwd);
            if (z < near) { damage.All(); return; }
            float sx = width / 2f + Vector3.Dot(d, right) / (z * tanH) * width / 2f;
            float sy = height / 2f - Vector3.Dot(d, up) / (z * tanV) * height / 2f;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx); y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        damage.Add(x0, y0, x1, y1);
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

    private void Walk(GameObject go, Matrix4x4? bodyOffset, in ViewCull view, float alpha)
    {
        if (!go.ActiveSelf || go.IsDestroyed || !go.transform.HasMeshRendererBelow) return;
        if (go.GetComponent<CullVolume>() is { } cv && !view.Sees(cv.center, cv.radius, cv.Reach(view.far, view.layerDist))) return;
        var t = go.transform;
        var world = t.localToWorldMatrix;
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
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject, bodyOffset, in view, alpha);
    }

    private void Consider(Matrix4x4 m, MeshRenderer r, EMesh mesh, int layer, in ViewCull view)
    {
        var g = gpu.Upload(mesh);
        if (g == null) return;
        var c = Vector3.Transform(g.center, m);
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        float rad = g.radius * scale;
        var d = c - view.pos;
        float z = Vector3.Dot(d, view.fwd);
        float far = CullVolume.LayerReach(layer, view.far, view.layerDist);
        if (r.cullDistance > 0) far = MathF.Min(far, r.cullDistance * RenderSettings.drawDistanceScale);
        float dist = d.Length();
        if (z < -rad || dist - rad > far) return;
        float x = Vector3.Dot(d, view.right), y = Vector3.Dot(d, view.up);
        if (MathF.Abs(x) * view.cosH - z * view.sinH > rad) return;
        if (MathF.Abs(y) * view.cosV - z * view.sinV > rad) return;
        if (r.facing != Vector3.Zero && MeshRenderer.FacesAway(r.facing, m, g.min, g.max, view.pos)) return;
        // sort key: distance to the nearest point of the bounds (the ground is near though its centre is far)
        float key = MathF.Max(0, dist - rad);
        bool fog = dist + rad > fogFrom;
        if (r.color.a < 0.999f) transparent.Add((m, r, g, dist, fog));
        else opaque.Add((m, r, g, key, fog));
    }

    /// <summary>The centre and half size of the world box round the mesh's bounds placed by m.</summary>
    private static (Vector3 centre, Vector3 half) WorldBox(in Matrix4x4 m, GpuMesh g)
    {
        Vector3 lc = (g.min + g.max) / 2, le = (g.max - g.min) / 2;
        var c = Vector3.Transform(lc, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * le.X + MathF.Abs(m.M21) * le.Y + MathF.Abs(m.M31) * le.Z,
            MathF.Abs(m.M12) * le.X + MathF.Abs(m.M22) * le.Y + MathF.Abs(m.M32) * le.Z,
            MathF.Abs(m.M13) * le.X + MathF.Abs(m.M23) * le.Y + MathF.Abs(m.M33) * le.Z);
        return (c, e);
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
    private void DrawOne(Matrix4x4 m, MeshRenderer r, GpuMesh g, bool fog)
    {
        LitShader locs;
        uint vao = g.mesh.VaoId;
        if (r.texture != null) locs = textured;
        else if (r.emissive) locs = fog ? prelitFog : prelitClear;
        else if (m.IsIdentity)
        {
            vao = gpu.Prelit(g, in light).VaoId;
            locs = fog ? prelitFog : prelitClear;
        }
        else locs = fog ? plain : clear;
        uint program = locs.shader.Id;
        if (program != boundProgram) { Rlgl.EnableShader(program); boundProgram = program; haveModel = haveColor = haveEmissive = false; }
        uint tex = r.texture != null ? gpu.TextureFor(r.texture).Id : whiteTexture;
        if (tex != boundTexture)
        {
            Rlgl.EnableTexture(tex);
            boundTexture = tex;
            int unit = 0;
            Rlgl.SetUniform(locs.texture, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        if (r.texture != null)
        {
            // a scrolling texture (a billboard) moves its picture, not its mesh
            var uv = r.textureOffset;
            Rlgl.SetUniform(locs.uvOffset, &uv, (int)ShaderUniformDataType.Vec2, 1);
        }
        // the merged world meshes share one pose, tint and lighting: most draws change no uniform at all
        if (!haveModel || m != lastModel)
        {
            var model = Matrix4x4.Transpose(m * Mirror);
            Rlgl.SetUniformMatrix(locs.mvp, Raymath.MatrixMultiply(model, viewProj));
            if (locs.normal >= 0) Rlgl.SetUniformMatrix(locs.normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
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
        Rlgl.EnableVertexArray(vao);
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

    private void SetUniforms(float fov)
    {
        var sun = RenderSettings.sunDirection;
        sun = sun.LengthSquared() > 1e-8f ? Vector3.Normalize(sun) : -Vector3.UnitY;
        var sc = RenderSettings.sunColor; var am = RenderSettings.ambientLight; var fc = RenderSettings.fogColor;
        var now = new WorldLight(sun, new Vector3(sc.r, sc.g, sc.b), new Vector3(am.r, am.g, am.b), light.version);
        if (now != light) light = now with { version = light.version + 1 };
        // fog = clamp(distance * x + y): 0 at its start, 1 at its end
        bool fog = RenderSettings.fog;
        float span = MathF.Max(0.01f, RenderSettings.fogEnd - RenderSettings.fogStart);
        var line = fog ? new Vector2(1f / span, -RenderSettings.fogStart / span) : Vector2.Zero;
        fogFrom = fog ? RenderSettings.fogStart : float.PositiveInfinity;
        // the slope of the ray through a pixel, from its window position, as the projection has it
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        float tanV = MathF.Tan(fov * MathUtil.Deg2Rad / 2), tanH = tanV * rw / rh;
        var ray = new Vector4(2 * tanH / rw, 2 * tanV / rh, -tanH, -tanV);
        foreach (var l in lits)
        {
            Raylib.SetShaderValue(l.shader, l.sunDir, M(sun), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.sunColor, new Vector3(sc.r, sc.g, sc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.ambient, new Vector3(am.r, am.g, am.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(l.shader, l.fogRay, ray, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(l.shader, l.fogLine, line, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>A Raylib texture for a picture, uploaded on first use (main thread only).</summary>
    public Texture2D TextureFor(ETexture t) => gpu.TextureFor(t);

    public void Dispose()
    {
        gpu.Dispose();
        effects.Dispose();
        foreach (var l in lits) Raylib.UnloadShader(l.shader);
        lits = Array.Empty<LitShader>();
    }
}
