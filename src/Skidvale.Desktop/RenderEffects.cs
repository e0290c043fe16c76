using Raylib_cs;
using EColor = Skidvale.Engine.Color;

namespace Skidvale.Desktop;

/// <summary>
/// Draws the scene's effects through Raylib's batch: ground shade, skid marks and car shadows laid
/// on the ground, then smoke, sparks and flame as camera-facing quads. Nothing here writes depth,
/// and the ground shade is drawn at most once per pixel (stencil) so overlapping patches do not
/// darken twice. Far effects fade out as the fog takes the ground behind them.
/// </summary>
internal sealed unsafe class RenderEffects : IDisposable
{
    private const float MarkDrawDistance = 160f, ParticleDrawDistance = 220f;
    private static readonly EColor MarkColor = new(0.07f, 0.07f, 0.075f);
    private static readonly EColor ShadowColor = new(0.03f, 0.035f, 0.05f);
    private const float ShadowDarkness = 0.75f, MarkDarkness = 0.85f;

    private Texture2D soft, blob, strip, spark;
    // a batch of our own with several vertex buffers: each flush fills the next one, so the CPU
    // does not wait for the rasteriser to finish with the buffer the last flush filled
    private RenderBatch* batch;
    private const int BatchBuffers = 4, BatchQuads = 2048;
    private uint white;
    private bool ready;
    private Vector3 cam, right, up;
    private RenderWorld.ViewCull view;
    private float fogStart, fogSpan;

    public void Init()
    {
        white = Rlgl.GetTextureIdDefault();
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        soft = Make(64, 64, (u, v) => { float r = MathF.Sqrt(u * u + v * v); return Smooth(1f - r) * Smooth(1f - r); });
        // a rounded, soft-edged footprint, a little darker in the middle
        blob = Make(64, 64, (u, v) =>
        {
            float dx = MathF.Max(MathF.Abs(u) - 0.62f, 0), dy = MathF.Max(MathF.Abs(v) - 0.62f, 0);
            float d = MathF.Sqrt(dx * dx + dy * dy) / 0.38f;
            return Smooth(1f - d) * (1f - 0.3f * MathF.Max(MathF.Abs(u), MathF.Abs(v)));
        });
        // across a mark: solid in the middle, soft at both edges
        strip = Make(16, 4, (u, _) => Smooth((1f - MathF.Abs(u)) / 0.45f));
        // along a spark (u) it tapers to both tips; across it (v) a thin hot core
        spark = Make(32, 16, (u, v) => MathF.Pow(Smooth(1f - MathF.Abs(v)), 2.5f) * Smooth((1f - MathF.Abs(u)) * 2.5f));
        ready = true;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>A white picture whose alpha is f(u, v), u and v from −1 to 1 across it.</summary>
    private static Texture2D Make(int w, int h, Func<float, float, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2 - 1, v = (y + 0.5f) / h * 2 - 1;
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha(u, v) * 255), 0, 255);
            }
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void Frame(in RenderWorld.ViewCull v)
    {
        view = v;
        cam = v.pos; right = v.right; up = v.up;
        fogStart = RenderSettings.fog ? RenderSettings.fogStart : 1e9f;
        fogSpan = RenderSettings.fog ? MathF.Max(0.01f, RenderSettings.fogEnd - RenderSettings.fogStart) : 1f;
    }

    /// <summary>How much of an effect at p still shows through the haze, 0 … 1.</summary>
    private float Clear(Vector3 p) => 1f - Math.Clamp((Vector3.Distance(p, cam) - fogStart) / fogSpan, 0f, 1f);

    private static void V(Vector3 p) => Rlgl.Vertex3f(-p.X, p.Y, p.Z);
    private static void Col(EColor c, float a) => Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(a));
    private static byte B(float x) => (byte)Math.Clamp((int)(x * 255 + 0.5f), 0, 255);

    private static void Begin(uint texture, DrawMode mode)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>What lies on the ground: shade, marks, shadows. Call inside the 3D mode, after the opaque world.</summary>
    public void DrawGround(WorldEffects fx, in RenderWorld.ViewCull v, float fixedAlpha)
    {
        if (!ready) return;
        Frame(in v);
        Rlgl.SetRenderBatchActive(batch);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        bool once = Gl.StencilOnce(true);
        Shade(fx.Shade);
        Rlgl.DrawRenderBatchActive();
        if (once) Gl.StencilOnce(false);
        PassProbe.Mark("shade");
        Marks(fx.Marks, fx.Now);
        Rlgl.DrawRenderBatchActive();
        PassProbe.Mark("marks");
        Shadows(fx.Shadows, fixedAlpha);
        Rlgl.DrawRenderBatchActive();
        PassProbe.Mark("shadows");
        Rlgl.SetRenderBatchActive(null);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Shade(GroundShade shade)
    {
        var pts = shade.Points;
        var patches = shade.Patches;
        if (patches.Count == 0) return;
        var c = shade.color;
        Begin(white, DrawMode.Triangles);
        for (int i = 0; i < patches.Count; i++)
        {
            var p = patches[i];
            if (!view.Sees(p.Center, p.Radius, view.far)) continue;
            float a = c.a * Clear(p.Center);
            if (a <= 0.004f) continue;
            Rlgl.CheckRenderBatchLimit(3 * (p.Count - 2));
            Col(c, a);
            var first = pts[p.Start];
            for (int k = 1; k + 1 < p.Count; k++)
            {
                V(first); V(pts[p.Start + k]); V(pts[p.Start + k + 1]);
            }
        }
        End();
    }

    private void Marks(TyreMarks marks, float now)
    {
        int n = marks.Count;
        if (n == 0) return;
        var q = marks.Quads;
        int cap = q.Length;
        Begin(strip.Id, DrawMode.Quads);
        for (int k = 0; k < n; k++)
        {
            ref var m = ref q[(marks.Next - 1 - k + cap) % cap];
            var mid = (m.a0 + m.b1) * 0.5f;
            if (!view.Sees(mid, 1f, MarkDrawDistance)) continue;
            float a = marks.AlphaOf(in m, now) * MarkDarkness * Clear(mid);
            if (a <= 0.004f) continue;
            Rlgl.CheckRenderBatchLimit(4);
            Col(MarkColor, a);
            Rlgl.TexCoord2f(0, 0); V(m.a0);
            Rlgl.TexCoord2f(0, 1); V(m.b0);
            Rlgl.TexCoord2f(1, 1); V(m.b1);
            Rlgl.TexCoord2f(1, 0); V(m.a1);
        }
        End();
    }

    private void Shadows(BlobShadows shadows, float fixedAlpha)
    {
        if (shadows.Count == 0) return;
        Begin(blob.Id, DrawMode.Quads);
        foreach (ref readonly var s in shadows.Live)
        {
            var c = s.center + s.normal * 0.045f;
            // follow the car as drawn, between its last two physics poses
            if (s.follow is { } rb)
            {
                var shift = rb.InterpolatedPose(fixedAlpha).position - rb.LastStepPosition;
                c += shift - s.normal * Vector3.Dot(shift, s.normal);
            }
            if (!view.Sees(c, s.halfLength + s.halfWidth, view.far)) continue;
            float a = s.strength * ShadowDarkness * Clear(c);
            if (a <= 0.004f) continue;
            var f = s.forward * s.halfLength;
            var r = Vector3.Normalize(Vector3.Cross(s.normal, s.forward)) * s.halfWidth;
            Rlgl.CheckRenderBatchLimit(4);
            Col(ShadowColor, a);
            Rlgl.TexCoord2f(0, 0); V(c - r - f);
            Rlgl.TexCoord2f(0, 1); V(c - r + f);
            Rlgl.TexCoord2f(1, 1); V(c + r + f);
            Rlgl.TexCoord2f(1, 0); V(c + r - f);
        }
        End();
    }

    /// <summary>Smoke, then sparks and flame added to what is behind. Call inside the 3D mode, last.</summary>
    public void DrawParticles(WorldEffects fx, in RenderWorld.ViewCull v)
    {
        var live = fx.Particles.Live;
        if (!ready || live.Length == 0) return;
        Frame(in v);
        Rlgl.SetRenderBatchActive(batch);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Puffs(live, ParticleKind.Smoke);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Puffs(live, ParticleKind.Flame);
        Streaks(live);
        Raylib.EndBlendMode();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private bool Visible(Vector3 p, float size) => view.Sees(p, size, ParticleDrawDistance);

    private void Puffs(ReadOnlySpan<Particle> live, ParticleKind kind)
    {
        Begin(soft.Id, DrawMode.Quads);
        foreach (ref readonly var p in live)
        {
            if (p.kind != kind) continue;
            float s = p.Size * 0.5f;
            if (!Visible(p.position, s)) continue;
            float a = p.Alpha * Clear(p.position);
            if (a <= 0.004f) continue;
            var r = right * s; var u = up * s;
            Rlgl.CheckRenderBatchLimit(4);
            Col(p.Tint, a);
            Rlgl.TexCoord2f(0, 0); V(p.position - r - u);
            Rlgl.TexCoord2f(0, 1); V(p.position - r + u);
            Rlgl.TexCoord2f(1, 1); V(p.position + r + u);
            Rlgl.TexCoord2f(1, 0); V(p.position + r - u);
        }
        End();
    }

    /// <summary>Sparks as short glowing streaks trailing behind their motion.</summary>
    private void Streaks(ReadOnlySpan<Particle> live)
    {
        Begin(spark.Id, DrawMode.Quads);
        foreach (ref readonly var p in live)
        {
            if (p.kind != ParticleKind.Spark) continue;
            if (!Visible(p.position, 1f)) continue;
            float a = p.Alpha * Clear(p.position);
            if (a <= 0.004f) continue;
            float speed = p.velocity.Length();
            var dir = speed > 0.01f ? p.velocity / speed : up;
            var side = Vector3.Cross(dir, cam - p.position);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * p.Size : right * p.Size;
            var head = p.position + dir * p.Size;
            var tail = p.position - dir * Math.Clamp(speed * 0.05f, 0.1f, 0.6f);
            Rlgl.CheckRenderBatchLimit(4);
            Col(p.Tint, a);
            Rlgl.TexCoord2f(0, 0); V(tail - side);
            Rlgl.TexCoord2f(0, 1); V(tail + side);
            Rlgl.TexCoord2f(1, 1); V(head + side);
            Rlgl.TexCoord2f(1, 0); V(head - side);
        }
        End();
    }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.UnloadTexture(soft);
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(strip);
        Raylib.UnloadTexture(spark);
        Rlgl.UnloadRenderBatch(*batch);
        System.Runtime.InteropServices.NativeMemory.Free(batch);
        batch = null;
        ready = false;
    }
}
