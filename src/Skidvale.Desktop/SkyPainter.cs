using Raylib_cs;
using EColor = Skidvale.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Skidvale.Desktop;

/// <summary>
/// The sky behind the world: the gradient, a glow at the horizon, the sun, a ring of far hills and
/// bands of clouds fixed to the compass, so they turn with the camera. A few dozen flat shapes, far
/// cheaper on software GL than a dome of triangles with fog; painted after the opaque world at the
/// far plane, so only the pixels the world left open are filled.
/// </summary>
internal static class SkyPainter
{
    private readonly record struct Puff(float yaw, float pitch, float width, float height);

    // clouds as clusters of puffs at fixed bearings; made once from a fixed seed
    private static readonly Puff[][] Clouds = MakeClouds();
    private static readonly float[] Hills = MakeHills();

    private static Puff[][] MakeClouds()
    {
        var rng = new Random(7321);
        var list = new Puff[18][];
        for (int c = 0; c < list.Length; c++)
        {
            float yaw = c * MathF.Tau / list.Length + (float)rng.NextDouble() * 0.25f;
            float pitch = 0.07f + (float)rng.NextDouble() * 0.22f;
            float size = 0.06f + (float)rng.NextDouble() * 0.08f;
            var puffs = new Puff[3 + rng.Next(3)];
            for (int p = 0; p < puffs.Length; p++)
            {
                float dx = (p - (puffs.Length - 1) / 2f) * size * 0.9f;
                float k = 1f - MathF.Abs(dx) / (size * puffs.Length) * 0.8f;
                puffs[p] = new Puff(yaw + dx, pitch + (float)rng.NextDouble() * size * 0.12f, size * (0.8f + (float)rng.NextDouble() * 0.4f), size * 0.38f * k);
            }
            list[c] = puffs;
        }
        return list;
    }

    // heights (radians above the horizon) of the far hills at evenly spaced bearings
    private static float[] MakeHills()
    {
        var h = new float[96];
        for (int i = 0; i < h.Length; i++)
        {
            float a = i * MathF.Tau / h.Length;
            h[i] = 0.012f + 0.01f * MathF.Sin(a * 3f + 1.3f) + 0.007f * MathF.Sin(a * 7f + 0.4f) + 0.004f * MathF.Sin(a * 17f);
        }
        return h;
    }

    private static RColor Mix(EColor a, EColor b, float t, float alpha = 1f) =>
        RenderWorld.C(new EColor(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, alpha));

    /// <summary>The screen point of a direction, or null behind the camera.</summary>
    private static Vector2? Project(Vector3 d, Vector3 fwd, Vector3 up, Vector3 right, float tanH, float tanV, int w, int h)
    {
        float z = Vector3.Dot(d, fwd);
        if (z < 0.05f) return null;
        return new Vector2(w / 2f + Vector3.Dot(d, right) / z / tanH * w / 2f, h / 2f - Vector3.Dot(d, up) / z / tanV * h / 2f);
    }

    private static Vector3 Dir(float yaw, float pitch) => new(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));

    /// <summary>What the frame is cleared to: the ground's haze below the horizon.</summary>
    public static EColor GroundColor => RenderSettings.fog ? RenderSettings.fogColor : RenderSettings.skyHorizon;

    // in the 2D projection (depth 0 … 1) a hair in front of the cleared far plane: the depth test
    // keeps the sky out of every pixel the world has drawn
    private const float FarZ = -0.99999f;

    /// <summary>Paints the sky into the frame cleared to GroundColor; call outside the 3D mode, after the opaque world.</summary>
    public static void Draw(Vector3 fwd, Vector3 up, Vector3 right, float fov, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        // the UI's shader: the glow and the clouds are one quad each, cut round per pixel
        UiShader.Begin();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
        Paint(fwd, up, right, fov, w, h);
        Rlgl.End();
        UiShader.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private static void Paint(Vector3 fwd, Vector3 up, Vector3 right, float fov, int w, int h)
    {
        float tanV = MathF.Tan(fov * MathUtil.Deg2Rad / 2), tanH = tanV * w / MathF.Max(1, h);
        // the horizon's height on screen follows the camera's pitch
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float hy = h / 2f + MathF.Tan(pitch) / tanV * h / 2f;
        var top = RenderSettings.skyTop;
        var horizon = RenderSettings.skyHorizon;
        var ground = GroundColor;
        if (hy <= 0) return;
        // the gradient spans a fixed angle above the horizon, so it does not stretch as the camera tilts
        float span = h * 0.9f;
        int y0 = (int)(hy - span);
        int mid = (int)(hy - span * 0.22f);
        // most of the height goes from the top colour to a pale blend; a narrow band brightens into the horizon
        var pale = Mix(top, horizon, 0.72f);
        Gradient(0, y0, w, mid - y0 + 1, RenderWorld.C(top), pale);
        Gradient(0, mid, w, (int)hy - mid + 1, pale, RenderWorld.C(horizon));
        if (y0 > 0) Gradient(0, 0, w, y0, RenderWorld.C(top), RenderWorld.C(top));

        var sunDir = -RenderSettings.sunDirection;
        if (RenderSettings.sunDisc && sunDir.Y > -0.05f && Project(Vector3.Normalize(sunDir), fwd, up, right, tanH, tanV, w, h) is { } sp)
        {
            float r = h * 0.028f;
            var sc = RenderSettings.sunColor;
            var glow = new EColor(MathF.Min(1, sc.r * 1.3f), MathF.Min(1, sc.g * 1.3f), MathF.Min(1, sc.b * 1.2f));
            for (int k = 4; k >= 1; k--) Ellipse(sp, r * (1 + k * 1.6f), r * (1 + k * 1.6f), RenderWorld.C(glow, 0.07f));
            Ellipse(sp, r, r, Mix(glow, EColor.white, 0.6f));
        }

        CloudBands(fwd, up, right, tanH, tanV, w, h);
        HillsRing(fwd, up, right, tanH, tanV, w, h, ground);
    }

    private static void CloudBands(Vector3 fwd, Vector3 up, Vector3 right, float tanH, float tanV, int w, int h)
    {
        int shown = (int)MathF.Round(Clouds.Length * Math.Clamp(RenderSettings.cloudCover, 0, 1));
        var cc = RenderSettings.cloudColor;
        var under = Mix(cc, RenderSettings.skyHorizon, 0.45f, 0.9f);
        var body = RenderWorld.C(cc, 0.92f);
        float pxPerRad = h / 2f / tanV;
        for (int c = 0; c < shown; c++)
            foreach (var p in Clouds[c * Clouds.Length / Math.Max(1, shown)])
            {
                if (Project(Dir(p.yaw, p.pitch), fwd, up, right, tanH, tanV, w, h) is not { } s) continue;
                float rw = p.width * pxPerRad, rh = p.height * pxPerRad;
                if (s.X + rw < 0 || s.X - rw > w || s.Y + rh < 0 || s.Y - rh > h) continue;
                // a darker flat underside, then the lit body above it
                Ellipse(new Vector2((int)s.X, (int)(s.Y + rh * 0.35f)), rw, rh * 0.6f, under);
                Ellipse(new Vector2((int)s.X, (int)s.Y), rw * 0.85f, rh, body);
            }
    }

    private static void HillsRing(Vector3 fwd, Vector3 up, Vector3 right, float tanH, float tanV, int w, int h, EColor ground)
    {
        // far hills in the haze: a shade darker than the fog, so the horizon has an edge
        var col = RenderWorld.C(new EColor(ground.r * 0.8f, ground.g * 0.85f, ground.b * 0.9f));
        int n = Hills.Length;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = Project(Dir(a0, Hills[i]), fwd, up, right, tanH, tanV, w, h);
            var p1 = Project(Dir(a1, Hills[(i + 1) % n]), fwd, up, right, tanH, tanV, w, h);
            var b0 = Project(Dir(a0, 0), fwd, up, right, tanH, tanV, w, h);
            var b1 = Project(Dir(a1, 0), fwd, up, right, tanH, tanV, w, h);
            if (p0 is not { } q0 || p1 is not { } q1 || b0 is not { } c0 || b1 is not { } c1) continue;
            if (MathF.Max(q0.X, q1.X) < 0 || MathF.Min(q0.X, q1.X) > w) continue;
            // down a little past the horizon so no gap shows between the hills and the ground
            c0.Y += 2; c1.Y += 2;
            Rlgl.CheckRenderBatchLimit(4);
            V(q0.X, q0.Y, col); V(c0.X, c0.Y, col); V(c1.X, c1.Y, col); V(q1.X, q1.Y, col);
        }
    }

    private static void V(float x, float y, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x, y, FarZ);
    }

    /// <summary>A rectangle fading from top to bottom.</summary>
    private static void Gradient(int x, int y, int w, int h, RColor top, RColor bottom)
    {
        Rlgl.CheckRenderBatchLimit(4);
        V(x, y, top); V(x, y + h, bottom); V(x + w, y + h, bottom); V(x + w, y, top);
    }

    /// <summary>An ellipse as one quad; the plain quads after it take the texture's white again.</summary>
    private static void Ellipse(Vector2 c, float rx, float ry, RColor col)
    {
        if (!UiShader.Ready) return;
        new UiShape(c, new Vector2(rx, ry), -1, 0, col, z: FarZ).Quad();
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
    }
}
