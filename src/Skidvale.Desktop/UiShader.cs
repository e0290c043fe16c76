using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skidvale.Desktop;

/// <summary>
/// One shader for the whole UI: flat shapes (boxes with any corner radius, circles, ellipses, their
/// outlines) come as one quad each, their edge worked out per pixel from a signed distance; pictures
/// and text come as Raylib draws them and sample their texture. Software GL pays for every triangle
/// it sets up and bins, so one quad beats a fan of slivers, and no shape needs a texture of its own,
/// so the batch only breaks where the texture changes.
/// </summary>
/// <remarks>
/// What a shape's vertices carry: the texture coordinate is the point's offset from the shape's
/// centre divided by the half size (so its screen derivatives give the half size back, turned or
/// not); the normal is (radius + 1, stroke, 1), or (-1, 0, 1) for an ellipse. Raylib normalises
/// every normal, so the shader reads the ratios to z, which normalising keeps; it also turns the
/// normal by Rlgl's matrix, so shapes are turned here on the CPU, never inside Rlgl.PushMatrix.
/// Raylib's own quads carry the normal (0, 0, 1): x = 0 means "sample the texture".
/// </remarks>
internal static class UiShader
{
    private const string Vertex = Shaders.VertexInputs + "\n" + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        // flat: one value a primitive, so the software rasteriser branches on it for real and a
        // shape skips the texture read, a glyph the distance
        flat out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragNormal;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            if (abs(fragNormal.x) < 0.5 * fragNormal.z)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
                return;
            }
            vec2 u = fragTexCoord;
            vec2 hs = 1.0 / vec2(length(vec2(dFdx(u.x), dFdy(u.x))), length(vec2(dFdx(u.y), dFdy(u.y))));
            vec2 p = u * hs;
            float radius = fragNormal.x / fragNormal.z - 1.0;
            float stroke = fragNormal.y / fragNormal.z;
            float d;
            if (radius < -1.5)
            {
                // an ellipse: its distance near the edge, good to a fraction of a pixel there
                float k0 = length(p / hs), k1 = length(p / (hs * hs));
                d = k0 * (k0 - 1.0) / max(k1, 1e-6);
            }
            else
            {
                vec2 q = abs(p) - hs + radius;
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            }
            // a stroke > 0 lies outside the edge, < 0 inside it; 0 fills
            float outer = max(stroke, 0.0);
            float a = clamp(0.5 - d + outer, 0.0, 1.0);
            if (stroke != 0.0) a -= clamp(0.5 - d + outer - abs(stroke), 0.0, 1.0);
            // nothing to blend: a block of pixels all outside the shape is left untouched
            if (a <= 0.0) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private static Shader shader;
    private static bool loaded;

    /// <summary>Loads the shader once; false (and a log line) when GL would not build it.</summary>
    public static bool Load()
    {
        if (loaded) return shader.Id > 0;
        loaded = true;
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id > 0 && shader.Id != Rlgl.GetShaderIdDefault()) return true;
        Log.Warn("ui shader did not build: shapes are not drawn");
        shader = default;
        return false;
    }

    public static bool Ready => shader.Id > 0;

    public static void Begin() { if (Ready) Raylib.BeginShaderMode(shader); }

    public static void End() { if (Ready) Raylib.EndShaderMode(); }

    public static void Unload()
    {
        if (Ready) Raylib.UnloadShader(shader);
        shader = default;
        loaded = false;
    }
}

/// <summary>
/// A shape's frame for <see cref="UiShader"/>: its centre on screen, half size, turn, colours and
/// what it is; <see cref="Quad"/> and <see cref="Fan"/> emit its vertices in its own frame.
/// </summary>
internal readonly struct UiShape
{
    private readonly Vector2 centre, half;
    private readonly float cos, sin, z, radiusCode, stroke;
    private readonly RColor top, bottom;
    private readonly bool flat;

    /// <param name="stroke">0 fills; a band this wide outside the edge when &gt; 0, inside it when &lt; 0</param>
    /// <param name="radius">corner radius, clamped to the half size; &lt; 0 for an ellipse</param>
    /// <param name="degrees">turn on screen, as Rlgl.Rotatef about z</param>
    /// <param name="z">depth, or NaN for Raylib's 2D depth</param>
    public UiShape(Vector2 centre, Vector2 half, float radius, float stroke, RColor top, RColor? bottom = null, float degrees = 0, float z = float.NaN)
    {
        this.centre = centre;
        this.half = Vector2.Max(half, new Vector2(1e-3f));
        radiusCode = radius < 0 ? -1f : Math.Min(radius, Math.Min(this.half.X, this.half.Y)) + 1f;
        this.stroke = stroke;
        this.top = top;
        this.bottom = bottom ?? top;
        flat = bottom is not { } b || b.Equals(top);
        float a = degrees * MathUtil.Deg2Rad;
        cos = MathF.Cos(a); sin = MathF.Sin(a);
        this.z = z;
    }

    /// <summary>How far the quad reaches past the centre: the shape, an outside stroke and a pixel for the soft edge.</summary>
    public Vector2 Reach => half + new Vector2(MathF.Max(stroke, 0) + 1);

    /// <summary>The whole shape as one quad.</summary>
    public void Quad() => Quad(-Reach, Reach);

    /// <summary>The part of the shape between two corners in its own frame (offsets from the centre).</summary>
    public void Quad(Vector2 min, Vector2 max)
    {
        if (!UiShader.Ready || max.X <= min.X || max.Y <= min.Y) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(radiusCode, stroke, 1);
        // the order Raylib's own quads take, so the culling keeps them
        V(min); V(new Vector2(min.X, max.Y)); V(max); V(new Vector2(max.X, min.Y));
        Rlgl.End();
    }

    /// <summary>
    /// An outline by the pixels near its band only: a ring of quads round a circle, strips and
    /// corner squares round a box; the inside of the shape, which an outline leaves clear, costs
    /// nothing. A shape too small to have an inside is one quad.
    /// </summary>
    public void Band()
    {
        var o = Reach;
        // from the quad's edge inwards: the outer soft pixel, an outside stroke, an inside one, the inner soft pixel
        float w = o.X - half.X + MathF.Max(-stroke, 0) + 1;
        if (radiusCode > 0 && MathF.Abs(half.X - half.Y) < 0.5f && radiusCode - 1 >= half.X - 0.5f)
        {
            Ring(half.X + MathF.Max(stroke, 0) + 1, half.X - MathF.Max(-stroke, 0) - 1);
            return;
        }
        float r = radiusCode > 0 ? radiusCode - 1 : 0;
        float cs = w + r;
        if (radiusCode < 0 || 2 * cs >= 2 * o.X - 2 || 2 * cs >= 2 * o.Y - 2) { Quad(); return; }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                Quad(Vector2.Min(new(sx * o.X, sy * o.Y), new(sx * (o.X - cs), sy * (o.Y - cs))), Vector2.Max(new(sx * o.X, sy * o.Y), new(sx * (o.X - cs), sy * (o.Y - cs))));
        Quad(new(-o.X + cs, -o.Y), new(o.X - cs, -o.Y + w));
        Quad(new(-o.X + cs, o.Y - w), new(o.X - cs, o.Y));
        Quad(new(-o.X, -o.Y + cs), new(-o.X + w, o.Y - cs));
        Quad(new(o.X - w, -o.Y + cs), new(o.X, o.Y - cs));
    }

    /// <summary>Quads between two circles about the centre: the inner polygon lies within the inner circle, the outer one round the outer.</summary>
    private void Ring(float outer, float inner)
    {
        if (!UiShader.Ready) return;
        inner = MathF.Max(0, inner);
        int n = Math.Clamp((int)MathF.Ceiling(outer / 3f), 12, 64);
        float step = MathF.Tau / n, far = outer / MathF.Cos(step / 2);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(radiusCode, stroke, 1);
        for (int i = 0; i < n; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            var d0 = new Vector2(MathF.Cos(i * step), MathF.Sin(i * step));
            var d1 = new Vector2(MathF.Cos((i + 1) * step), MathF.Sin((i + 1) * step));
            // the outer corners at outer / cos(half a step): each side then touches the circle from outside;
            // this order turns the way Raylib's own quads do, so the culling keeps them
            V(d0 * inner); V(d1 * inner); V(d1 * far); V(d0 * far);
        }
        Rlgl.End();
    }

    /// <summary>A fan from the centre through these points of the shape's frame, clipped to the shape; two slices a quad.</summary>
    public void Fan(List<Vector2> rim)
    {
        if (!UiShader.Ready || rim.Count < 2) return;
        // the culling keeps slices turning one way on screen only
        float cross = rim[0].X * rim[1].Y - rim[0].Y * rim[1].X;
        bool flip = cross > 0;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(radiusCode, stroke, 1);
        for (int i = 0; i + 1 < rim.Count; i += 2)
        {
            Rlgl.CheckRenderBatchLimit(4);
            var a = rim[i];
            var b = rim[i + 1];
            var c = i + 2 < rim.Count ? rim[i + 2] : b;
            V(Vector2.Zero);
            if (flip) { V(c); V(b); V(a); } else { V(a); V(b); V(c); }
        }
        Rlgl.End();
    }

    private void V(Vector2 local)
    {
        var col = top;
        if (!flat)
        {
            float t = Math.Clamp((local.Y / half.Y + 1) / 2, 0, 1);
            col = new RColor((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t),
                (byte)(top.B + (bottom.B - top.B) * t), (byte)(top.A + (bottom.A - top.A) * t));
        }
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(local.X / half.X, local.Y / half.Y);
        float x = centre.X + local.X * cos - local.Y * sin, y = centre.Y + local.X * sin + local.Y * cos;
        if (float.IsNaN(z)) Rlgl.Vertex2f(x, y); else Rlgl.Vertex3f(x, y, z);
    }
}
