using System.Diagnostics;
using Raylib_cs;
using EColor = Skidvale.Engine.Color;
using EImage = Skidvale.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Skidvale.Desktop;

/// <summary>Draws the UI draw list over the world: images (shapes, fills, gradients, pictures) and texts.</summary>
public sealed class RenderUi : IDisposable
{
    private Font regular, bold;
    private bool ownFonts;
    private readonly RenderWorld world;
    private readonly List<Vector2> fan = new();

    public RenderUi(RenderWorld world) => this.world = world;

    // glyphs as raylib would load them: 64 px, 4 px of padding round each in the atlas
    private const int FontSize = 64, GlyphPadding = 4;

    /// <summary>A font's glyphs and atlas made on the CPU, waiting for its texture.</summary>
    private sealed unsafe class Glyphs(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas)
    {
        public readonly string path = path;
        public readonly GlyphInfo* glyphs = glyphs;
        public readonly Rectangle* recs = recs;
        public readonly int count = count;
        public readonly Raylib_cs.Image atlas = atlas;
    }

    private static Task<(Glyphs? regular, Glyphs? bold)>? preparing;

    /// <summary>
    /// Starts reading and rasterising the fonts on a worker, so it happens while the window opens;
    /// Init then only uploads the atlases.
    /// </summary>
    public static void PrepareFonts() => preparing ??= Task.Run(() =>
    {
        var codepoints = Codepoints();
        var reg = FindFont(false);
        var bld = FindFont(true) ?? reg;
        // the two faces side by side
        var b = bld != null && bld != reg ? Task.Run(() => Rasterise(bld, codepoints)) : null;
        var r = reg != null ? Rasterise(reg, codepoints) : null;
        return (r, b != null ? b.GetAwaiter().GetResult() : r);
    });

    private static unsafe Glyphs? Rasterise(string path, int[] codepoints)
    {
        try
        {
            var file = File.ReadAllBytes(path);
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, FontSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontSize, GlyphPadding, 0);
            // each glyph keeps its part of the atlas, as raylib's own loader leaves it
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            Mipmaps(ref atlas);
            return new Glyphs(path, glyphs, recs, codepoints.Length, atlas);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"ui font {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Halves the grey-and-alpha atlas down to one pixel, each level the mean of 2 × 2 pixels of the
    /// one above, as GL's own mipmaps are made; here on the worker, because software GL first
    /// builds a shader for that, which costs the start a tenth of a second. Other formats are left
    /// for the GPU.
    /// </summary>
    private static unsafe void Mipmaps(ref Raylib_cs.Image img)
    {
        if (img.Format != PixelFormat.UncompressedGrayAlpha || img.Mipmaps != 1 || img.Width <= 1 && img.Height <= 1) return;
        int levels = 1, total = 0;
        for (int w = img.Width, h = img.Height; ; levels++)
        {
            total += w * h * 2;
            if (w == 1 && h == 1) break;
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(img.Data, data, total, img.Width * img.Height * 2);
        byte* src = data;
        for (int w = img.Width, h = img.Height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + w * h * 2;
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1), y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    for (int c = 0; c < 2; c++)
                        dst[(y * nw + x) * 2 + c] = (byte)((src[(y0 * w + x0) * 2 + c] + src[(y0 * w + x1) * 2 + c] + src[(y1 * w + x0) * 2 + c] + src[(y1 * w + x1) * 2 + c] + 2) / 4);
                }
            src = dst; w = nw; h = nh;
        }
        Raylib.UnloadImage(img);
        img.Data = data;
        img.Mipmaps = levels;
    }

    public void Init()
    {
        PrepareFonts();
        var (reg, bld) = preparing!.GetAwaiter().GetResult();
        if (reg is { } r)
        {
            regular = Upload(r);
            bold = bld != null && bld != r ? Upload(bld) : regular;
            ownFonts = true;
            Log.Info("ui font: " + r.path);
        }
        else
        {
            regular = bold = Raylib.GetFontDefault();
            Log.Info("ui font: Raylib's built-in font (no TTF found)");
        }
        preparing = null;
    }

    private static unsafe Font Upload(Glyphs g)
    {
        var f = new Font { BaseSize = FontSize, GlyphCount = g.count, GlyphPadding = GlyphPadding, Glyphs = g.glyphs, Recs = g.recs, Texture = Raylib.LoadTextureFromImage(g.atlas) };
        Raylib.UnloadImage(g.atlas);
        if (f.Texture.Mipmaps == 1) Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x00D7, 0x25B6, 0x25C0, 0x2764, 0x26A1 });
        return list.Distinct().ToArray();
    }

    /// <summary>DejaVu Sans (or its bold) through fc-match, else common places; null when none.</summary>
    private static string? FindFont(bool wantBold)
    {
        string name = wantBold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        string[] known =
        {
            "/usr/share/fonts/truetype/dejavu/" + name, "/usr/share/fonts/dejavu/" + name, "/usr/share/fonts/TTF/" + name,
            "/usr/local/share/fonts/" + name, "/Library/Fonts/" + name, @"C:\Windows\Fonts\" + (wantBold ? "arialbd.ttf" : "arial.ttf"),
        };
        foreach (var k in known) if (File.Exists(k)) return k;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(wantBold ? "DejaVu Sans:bold" : "DejaVu Sans");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch { } return null; }
            if (path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))) return path;
        }
        catch (Exception) { /* no fontconfig on this machine */ }
        return null;
    }

    private static RColor C(EColor c, float alpha = 1f) => RenderWorld.C(c, alpha);

    public void Draw(Runtime rt)
    {
        rt.UI.LayoutForDraw();
        float s = Screen.UIScale;
        var focus = rt.UI.FocusVisible ? rt.UI.Focused : null;
        foreach (var (go, rect, _) in rt.UI.DrawList)
        {
            if (!go.activeInHierarchy) continue;
            var r = new Rectangle(rect.rect.x * s, rect.rect.y * s, rect.rect.width * s, rect.rect.height * s);
            float alpha = rect.drawAlpha;
            if (go.GetComponent<EImage>() is { enabled: true } img && alpha > 0)
            {
                var btn = go.GetComponent<Button>();
                DrawImage(img, btn != null ? btn.Tint(img.color, btn == focus) : img.color, r, alpha, s * rect.drawScale);
            }
            if (go.GetComponent<Text>() is { enabled: true } txt && alpha > 0 && txt.text.Length > 0) DrawText(txt, r, alpha, s * rect.drawScale);
        }
        if (focus?.GetComponent<UIRect>() is { } fr) FocusRing(focus.GetComponent<EImage>(), fr, s);
    }

    private static readonly RColor FocusColor = new(120, 220, 255, 255);
    private static readonly RColor FocusShade = new(0, 0, 0, 150);

    /// <summary>The keyboard focus: a bright ring just outside the button, with a dark edge so it reads on any colour.</summary>
    private static void FocusRing(EImage? img, UIRect rect, float s)
    {
        float pad = 7 * s, width = 4 * s;
        var rr = rect.rect;
        var r = new Rectangle(rr.x * s - pad, rr.y * s - pad, rr.width * s + 2 * pad, rr.height * s + 2 * pad);
        if (img?.shape == ImageShape.Circle)
        {
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float rad = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawRing(c, rad, rad + 2 * s, 0, 360, ArcSegments(rad, 360), FocusShade);
            Raylib.DrawRing(c, rad - width, rad, 0, 360, ArcSegments(rad, 360), FocusColor);
            return;
        }
        float rn = Roundness(r, ((img?.cornerRadius ?? 12f) + 7) * s);
        var outer = new Rectangle(r.X - 2 * s, r.Y - 2 * s, r.Width + 4 * s, r.Height + 4 * s);
        Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer, ((img?.cornerRadius ?? 12f) + 9) * s), CornerSegments(outer, rn), 2 * s, FocusShade);
        Raylib.DrawRectangleRoundedLinesEx(r, rn, CornerSegments(r, rn), width, FocusColor);
    }

    // ---------------- images ----------------

    private void DrawImage(EImage img, EColor color, Rectangle r, float alpha, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        bool rotated = MathF.Abs(img.rotation) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
            // the game's rotation turns counter-clockwise; the screen's y points down
            Rlgl.Rotatef(-img.rotation, 0, 0, 1);
            Rlgl.Translatef(-(r.X + r.Width / 2), -(r.Y + r.Height / 2), 0);
        }
        var col = C(color, alpha);
        float fill = img.fillAmount;
        if (img.fillMethod == FillMethod.Radial360 && fill < 0.999f)
        {
            if (fill > 0.001f && col.A > 0) DrawRadial(img, r, col, fill);
        }
        else if (img.texture != null)
        {
            var tex = world.TextureFor(img.texture);
            var (src, dst) = FillPart(img, r, new Rectangle(0, 0, tex.Width, tex.Height));
            if (dst.Width > 0 && dst.Height > 0) Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, col);
        }
        else if (col.A > 0)
        {
            var (_, dst) = FillPart(img, r, r);
            if (dst.Width > 0.01f && dst.Height > 0.01f)
            {
                bool clip = (img.shape != ImageShape.Rect) && img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical && fill < 0.999f && !rotated;
                if (clip) Raylib.BeginScissorMode((int)MathF.Floor(dst.X), (int)MathF.Floor(dst.Y), (int)MathF.Ceiling(dst.Width), (int)MathF.Ceiling(dst.Height));
                var shapeRect = clip || img.shape != ImageShape.Rect ? r : dst;
                Shape(img, shapeRect, col, img.gradientBottom is { } gb ? C(gb, alpha) : null, scale);
                if (clip) Raylib.EndScissorMode();
            }
        }
        if (img.outlineWidth > 0 && img.outlineColor.a > 0) Outline(img, r, C(img.outlineColor, alpha), img.outlineWidth * scale, scale);
        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>The part of the source and the destination a horizontal or vertical fill shows.</summary>
    private static (Rectangle src, Rectangle dst) FillPart(EImage img, Rectangle dst, Rectangle src)
    {
        float f = img.fillAmount;
        if (img.fillMethod == FillMethod.Horizontal)
        {
            bool fromRight = img.fillOrigin == 1;
            var d = new Rectangle(fromRight ? dst.X + dst.Width * (1 - f) : dst.X, dst.Y, dst.Width * f, dst.Height);
            var s = new Rectangle(fromRight ? src.X + src.Width * (1 - f) : src.X, src.Y, src.Width * f, src.Height);
            return (s, d);
        }
        if (img.fillMethod == FillMethod.Vertical)
        {
            bool fromTop = img.fillOrigin == 1;
            var d = new Rectangle(dst.X, fromTop ? dst.Y : dst.Y + dst.Height * (1 - f), dst.Width, dst.Height * f);
            var s = new Rectangle(src.X, fromTop ? src.Y : src.Y + src.Height * (1 - f), src.Width, src.Height * f);
            return (s, d);
        }
        return (src, dst);
    }

    private static float Roundness(Rectangle r, float radiusPx) =>
        Math.Clamp(2 * radiusPx / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static void Shape(EImage img, Rectangle r, RColor col, RColor? bottom, float scale)
    {
        switch (img.shape)
        {
            case ImageShape.Circle:
                {
                    var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    if (MathF.Abs(r.Width - r.Height) < 1f) Raylib.DrawCircleSector(c, r.Width / 2, 0, 360, ArcSegments(r.Width / 2, 360), col);
                    else Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, col);
                    break;
                }
            case ImageShape.Rounded:
                {
                    float rn = Roundness(r, img.cornerRadius * scale);
                    int corner = CornerSegments(r, rn);
                    if (bottom is not { } b) { Raylib.DrawRectangleRounded(r, rn, corner, col); break; }
                    // a rounded gradient as horizontal slices of the rounded shape
                    const int slices = 8;
                    for (int i = 0; i < slices; i++)
                    {
                        float y0 = r.Y + r.Height * i / slices, y1 = r.Y + r.Height * (i + 1) / slices;
                        Raylib.BeginScissorMode((int)r.X - 1, (int)MathF.Floor(y0), (int)r.Width + 2, (int)MathF.Ceiling(y1 - y0));
                        Raylib.DrawRectangleRounded(r, rn, corner, Lerp(col, b, (i + 0.5f) / slices));
                        Raylib.EndScissorMode();
                    }
                    break;
                }
            default:
                if (bottom is { } bc) Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), col, bc);
                else Raylib.DrawRectangleRec(r, col);
                break;
        }
    }

    /// <summary>
    /// Segments for an arc that stays within half a pixel of the true curve. Software GL pays for
    /// every triangle, and a fixed 48 is far more than a small button needs.
    /// </summary>
    private static int ArcSegments(float radiusPx, float degrees)
    {
        if (radiusPx <= 1f) return 4;
        float step = MathF.Acos(Math.Clamp(1f - 0.5f / radiusPx, -1f, 1f));
        return Math.Clamp((int)MathF.Ceiling(degrees * MathUtil.Deg2Rad / MathF.Max(step, 1e-3f)), 4, 64);
    }

    private static int CornerSegments(Rectangle r, float roundness) =>
        Math.Clamp(ArcSegments(roundness * MathF.Min(r.Width, r.Height) / 2, 90), 2, 8);

    private static RColor Lerp(RColor a, RColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    private static void Outline(EImage img, Rectangle r, RColor col, float width, float scale)
    {
        switch (img.shape)
        {
            case ImageShape.Circle:
                {
                    var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    float rad = MathF.Min(r.Width, r.Height) / 2;
                    Raylib.DrawRing(c, MathF.Max(0, rad - width), rad, 0, 360, ArcSegments(rad, 360), col);
                    break;
                }
            case ImageShape.Rounded:
                {
                    float rn = Roundness(r, img.cornerRadius * scale);
                    Raylib.DrawRectangleRoundedLinesEx(r, rn, CornerSegments(r, rn), width, col);
                    break;
                }
            default:
                Raylib.DrawRectangleLinesEx(r, width, col);
                break;
        }
    }

    /// <summary>A pie of the image's shape: origin 0 top, 1 right, 2 bottom, 3 left.</summary>
    private void DrawRadial(EImage img, Rectangle r, RColor col, float fill)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float hw = r.Width / 2, hh = r.Height / 2;
        float start = (img.fillOrigin & 3) * 90f;
        float sweep = fill * 360f * (img.fillClockwise ? 1 : -1);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 3f));
        fan.Clear();
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float dist = img.shape == ImageShape.Circle
                ? 1f / MathF.Sqrt(dir.X * dir.X / (hw * hw) + dir.Y * dir.Y / (hh * hh))
                : MathF.Min(MathF.Abs(dir.X) > 1e-5f ? hw / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-5f ? hh / MathF.Abs(dir.Y) : float.MaxValue);
            fan.Add(c + dir * dist);
        }
        for (int i = 0; i < fan.Count - 1; i++) Tri(c, fan[i], fan[i + 1], col);
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // Raylib culls triangles that are not counter-clockwise on screen
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col); else Raylib.DrawTriangle(a, b, c, col);
    }

    // ---------------- texts ----------------

    private readonly List<string> lines = new();

    private void DrawText(Text t, Rectangle r, float alpha, float scale)
    {
        var font = t.bold ? bold : regular;
        float size = MathF.Max(1, t.fontSize * scale);
        float spacing = size * 0.01f;
        lines.Clear();
        foreach (var para in t.text.Replace("\r", "").Split('\n'))
        {
            if (!t.wrap) { lines.Add(para); continue; }
            Wrap(font, para, size, spacing, r.Width, lines);
        }
        float lineH = size * 1.12f;
        float total = lineH * lines.Count;
        int align = (int)t.alignment;
        int h = align % 3, v = align / 3;
        float y = v == 0 ? r.Y : v == 1 ? r.Y + (r.Height - total) / 2 : r.Y + r.Height - total;
        var col = C(t.color, alpha);
        var shadow = t.shadowColor.a > 0.001f ? C(t.shadowColor, alpha * t.color.a) : (RColor?)null;
        var so = t.shadowOffset * scale;
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
                float x = h == 0 ? r.X : h == 1 ? r.X + (r.Width - w) / 2 : r.X + r.Width - w;
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2));
                if (shadow is { } sc) Raylib.DrawTextEx(font, line, pos + so, size, spacing, sc);
                Raylib.DrawTextEx(font, line, pos, size, spacing, col);
            }
            y += lineH;
        }
    }

    private static void Wrap(Font font, string para, float size, float spacing, float width, List<string> into)
    {
        if (para.Length == 0 || Raylib.MeasureTextEx(font, para, size, spacing).X <= width + 0.5f) { into.Add(para); return; }
        var words = para.Split(' ');
        var cur = "";
        foreach (var word in words)
        {
            var next = cur.Length == 0 ? word : cur + " " + word;
            if (cur.Length > 0 && Raylib.MeasureTextEx(font, next, size, spacing).X > width + 0.5f)
            {
                into.Add(cur);
                cur = word;
            }
            else cur = next;
        }
        into.Add(cur);
    }

    /// <summary>A plain label in window pixels (the frame-time counter).</summary>
    public void Label(string text, float x, float y, float size, EColor color)
    {
        var p = new Vector2(x, y);
        Raylib.DrawTextEx(regular, text, p + new Vector2(1, 1), size, 0, new RColor(0, 0, 0, 180));
        Raylib.DrawTextEx(regular, text, p, size, 0, C(color));
    }

    public float MeasureLabel(string text, float size) => Raylib.MeasureTextEx(regular, text, size, 0).X;

    public void Dispose()
    {
        if (!ownFonts) return;
        Raylib.UnloadFont(regular);
        if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
    }
}
