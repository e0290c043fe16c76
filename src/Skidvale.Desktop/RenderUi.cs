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
        UiShader.Load();
    }

    private static unsafe Font Upload(Glyphs g)
    {
        var f = new Font { BaseSize = FontSize, GlyphCount = g.count, GlyphPadding = GlyphPadding, Glyphs = g.glyphs, Recs = g.recs, Texture = Raylib.LoadTextureFromImage(g.atlas) };
        Raylib.UnloadImage(g.atlas);
        if (f.Texture.Mipmaps == 1) Raylib.GenTextureMipmaps(ref f.Texture);
        // one mip level a pixel (Raylib's bilinear with mipmaps): half the texel reads of trilinear, and
        // text from 11 to 40 px reads as crisp
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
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

    private float s;
    private Button? focus;

    /// <summary>Lays the UI out for drawing; with damage, also notes where it differs from the last frame prepared.</summary>
    public void Prepare(Runtime rt, FrameDamage? damage)
    {
        rt.UI.LayoutForDraw();
        s = Screen.UIScale;
        focus = rt.UI.FocusVisible ? rt.UI.Focused : null;
        if (damage != null) FindDamage(rt, damage);
    }

    public void Render(Runtime rt)
    {
        UiShader.Begin();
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
        UiShader.End();
    }

    // ---------------- what changed since the last frame ----------------

    private Dictionary<GameObject, (int key, Rectangle box)> seen = new(), seenBefore = new();

    /// <summary>
    /// Adds the screen boxes of the elements that came, went or look different (each at its old and
    /// its new place). An element's look is everything Render reads of it, and what is drawn just
    /// before it, so a change of order counts too.
    /// </summary>
    private void FindDamage(Runtime rt, FrameDamage damage)
    {
        (seen, seenBefore) = (seenBefore, seen);
        seen.Clear();
        int before = 0;
        foreach (var (go, rect, _) in rt.UI.DrawList)
        {
            if (!go.activeInHierarchy) continue;
            float alpha = rect.drawAlpha;
            var img = go.GetComponent<EImage>() is { enabled: true } i && alpha > 0 ? i : null;
            var txt = go.GetComponent<Text>() is { enabled: true } t && alpha > 0 && t.text.Length > 0 ? t : null;
            if (img == null && txt == null) continue;
            var r = new Rectangle(rect.rect.x * s, rect.rect.y * s, rect.rect.width * s, rect.rect.height * s);
            var btn = go.GetComponent<Button>();
            bool focused = btn != null && btn == focus;
            var h = new HashCode();
            h.Add(before); h.Add(r.X); h.Add(r.Y); h.Add(r.Width); h.Add(r.Height); h.Add(alpha); h.Add(rect.drawScale); h.Add(s); h.Add(focused);
            if (img != null)
            {
                h.Add(btn != null ? btn.Tint(img.color, focused) : img.color);
                h.Add(img.texture); h.Add(img.fillAmount); h.Add(img.fillMethod); h.Add(img.fillOrigin); h.Add(img.fillClockwise);
                h.Add(img.rotation); h.Add(img.shape); h.Add(img.cornerRadius); h.Add(img.outlineColor); h.Add(img.outlineWidth); h.Add(img.gradientBottom);
            }
            if (txt != null)
            {
                h.Add(txt.text); h.Add(txt.fontSize); h.Add(txt.alignment); h.Add(txt.bold); h.Add(txt.color);
                h.Add(txt.shadowColor); h.Add(txt.shadowOffset); h.Add(txt.wrap);
            }
            int key = h.ToHashCode();
            // who comes before it, not how that one looks: a change of one element is not a change of all after it
            before = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go);
            if (seenBefore.TryGetValue(go, out var was) && was.key == key) { seen[go] = was; continue; }
            var box = Box(img, txt, r, s * rect.drawScale, focused);
            seen[go] = (key, box);
            damage.Add(box);
            if (seenBefore.ContainsKey(go)) damage.Add(was.box);
        }
        foreach (var (go, was) in seenBefore)
            if (!seen.ContainsKey(go)) damage.Add(was.box);
        // the focus ring goes round whatever has the focus, drawn or not
        Rectangle? ring = null;
        if (focus?.GetComponent<UIRect>() is { } fr)
        {
            var rr = fr.rect;
            float pad = 14 * s + 3;
            ring = new Rectangle(rr.x * s - pad, rr.y * s - pad, rr.width * s + 2 * pad, rr.height * s + 2 * pad);
        }
        if (!ring.Equals(lastRing))
        {
            foreach (var b in (ReadOnlySpan<Rectangle?>)[ring, lastRing])
                if (b is { } x) damage.Add(x);
            lastRing = ring;
        }
    }

    private Rectangle? lastRing;

    /// <summary>Everything an element may paint: its box, soft edges, outline and focus ring, a turn, and text past its box.</summary>
    private Rectangle Box(EImage? img, Text? txt, Rectangle r, float scale, bool focused)
    {
        float pad = 3 + (img != null ? img.outlineWidth * scale : 0) + (focused ? 12 * s : 0);
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        if (img != null && MathF.Abs(img.rotation) > 0.01f)
        {
            // turned: the circle round it
            float rad = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
            float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
            (x0, y0, x1, y1) = (cx - rad, cy - rad, cx + rad, cy + rad);
        }
        if (txt != null)
        {
            laid.Clear();
            LayOut(txt, r, scale, laid);
            foreach (var (_, pos, w, size) in laid)
            {
                var so = txt.shadowOffset * scale;
                x0 = MathF.Min(x0, pos.X + MathF.Min(0, so.X)); x1 = MathF.Max(x1, pos.X + w + MathF.Max(0, so.X));
                y0 = MathF.Min(y0, pos.Y + MathF.Min(0, so.Y)); y1 = MathF.Max(y1, pos.Y + size * 1.25f + MathF.Max(0, so.Y));
                pad = MathF.Max(pad, 3 + size * 0.15f);
            }
        }
        return new Rectangle(x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);
    }

    private readonly List<(string line, Vector2 pos, float width, float size)> laid = new();

    private static readonly RColor FocusColor = new(120, 220, 255, 255);
    private static readonly RColor FocusShade = new(0, 0, 0, 150);

    /// <summary>The keyboard focus: a bright ring just outside the button (a round one with a dark edge, so it reads on any colour).</summary>
    private static void FocusRing(EImage? img, UIRect rect, float s)
    {
        float pad = 7 * s, width = 4 * s;
        var rr = rect.rect;
        var r = new Rectangle(rr.x * s - pad, rr.y * s - pad, rr.width * s + 2 * pad, rr.height * s + 2 * pad);
        if (img?.shape == ImageShape.Circle)
        {
            float rad = MathF.Min(r.Width, r.Height) / 2;
            new UiShape(Centre(r), new Vector2(rad), rad, 2 * s, FocusShade).Quad();
            new UiShape(Centre(r), new Vector2(rad), rad, -width, FocusColor).Quad();
            return;
        }
        // the band lies outside the padded box, its inner corners rounded to the button's radius plus the pad
        new UiShape(Centre(r), Half(r), ((img?.cornerRadius ?? 12f) + 7) * s, width, FocusColor).Quad();
    }

    // ---------------- images ----------------

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static Vector2 Half(Rectangle r) => new(r.Width / 2, r.Height / 2);

    private void DrawImage(EImage img, EColor color, Rectangle r, float alpha, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // the game's rotation turns counter-clockwise; the screen's y points down
        float turn = MathF.Abs(img.rotation) > 0.01f ? -img.rotation : 0f;
        var col = C(color, alpha);
        float fill = img.fillAmount;
        if (img.fillMethod == FillMethod.Radial360 && fill < 0.999f)
        {
            if (fill > 0.001f && col.A > 0) DrawRadial(img, r, col, fill, turn);
        }
        else if (img.texture != null)
        {
            var tex = world.TextureFor(img.texture);
            var (src, dst) = FillPart(img, r, new Rectangle(0, 0, tex.Width, tex.Height));
            if (dst.Width > 0 && dst.Height > 0)
            {
                if (turn != 0)
                {
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
                    Rlgl.Rotatef(turn, 0, 0, 1);
                    Rlgl.Translatef(-(r.X + r.Width / 2), -(r.Y + r.Height / 2), 0);
                }
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, col);
                if (turn != 0) Rlgl.PopMatrix();
            }
        }
        else if (col.A > 0)
        {
            var (_, dst) = FillPart(img, r, r);
            if (dst.Width > 0.01f && dst.Height > 0.01f)
            {
                var bottom = img.gradientBottom is { } gb ? C(gb, alpha) : (RColor?)null;
                bool part = img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical && fill < 0.999f;
                // a part of a box is a smaller box; a part of a round shape is the shape cut off
                if (img.shape == ImageShape.Rect || !part) Fill(img, img.shape == ImageShape.Rect ? dst : r, col, bottom, scale, turn).Quad();
                else
                {
                    var shape = Fill(img, r, col, bottom, scale, turn);
                    Vector2 c = Centre(r), reach = shape.Reach;
                    // the cut sides are sharp; the shape's own sides keep their soft edge
                    var min = new Vector2(dst.X > r.X ? dst.X - c.X : -reach.X, dst.Y > r.Y ? dst.Y - c.Y : -reach.Y);
                    var max = new Vector2(dst.X + dst.Width < r.X + r.Width ? dst.X + dst.Width - c.X : reach.X,
                        dst.Y + dst.Height < r.Y + r.Height ? dst.Y + dst.Height - c.Y : reach.Y);
                    shape.Quad(min, max);
                }
            }
        }
        if (img.outlineWidth > 0 && img.outlineColor.a > 0) Outline(img, r, C(img.outlineColor, alpha), img.outlineWidth * scale, scale, turn);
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

    /// <summary>The filled shape of the image over r: a circle (an ellipse when r is not square; one colour), a rounded box or a box.</summary>
    private static UiShape Fill(EImage img, Rectangle r, RColor col, RColor? bottom, float scale, float turn) => img.shape switch
    {
        ImageShape.Circle => new UiShape(Centre(r), Half(r), MathF.Abs(r.Width - r.Height) < 1f ? r.Width / 2 : -1f, 0, col, null, turn),
        ImageShape.Rounded => new UiShape(Centre(r), Half(r), img.cornerRadius * scale, 0, col, bottom, turn),
        _ => new UiShape(Centre(r), Half(r), 0, 0, col, bottom, turn),
    };

    /// <summary>A circle's outline runs inside its edge, as a box's does; a rounded box's runs outside it.</summary>
    private static void Outline(EImage img, Rectangle r, RColor col, float width, float scale, float turn)
    {
        var c = Centre(r);
        switch (img.shape)
        {
            case ImageShape.Circle:
                {
                    float rad = MathF.Min(r.Width, r.Height) / 2;
                    new UiShape(c, new Vector2(rad), rad, -MathF.Min(width, rad), col, null, turn).Band();
                    break;
                }
            case ImageShape.Rounded:
                new UiShape(c, Half(r), img.cornerRadius * scale, width, col, null, turn).Band();
                break;
            default:
                new UiShape(c, Half(r), 0, -MathF.Min(width, MathF.Min(r.Width, r.Height) / 2), col, null, turn).Band();
                break;
        }
    }

    /// <summary>
    /// A pie of the image's shape: origin 0 top, 1 right, 2 bottom, 3 left. The slices run to the
    /// corners of the shape's box, and the shader cuts a circle's curve out of them.
    /// </summary>
    private void DrawRadial(EImage img, Rectangle r, RColor col, float fill, float turn)
    {
        var shape = img.shape == ImageShape.Circle ? Fill(img, r, col, null, 1, turn) : new UiShape(Centre(r), Half(r), 0, 0, col, null, turn);
        var reach = shape.Reach;
        float start = (img.fillOrigin & 3) * 90f;
        float sweep = fill * 360f * (img.fillClockwise ? 1 : -1);
        fan.Clear();
        fan.Add(RimPoint(start, reach));
        corners.Clear();
        foreach (var k in stackalloc[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
        {
            float a = MathF.Atan2(k.X * reach.X, -k.Y * reach.Y) / MathUtil.Deg2Rad;
            // how far along the sweep the corner lies
            float t = ((sweep > 0 ? a - start : start - a) % 360f + 360f) % 360f;
            if (t > 0 && t < MathF.Abs(sweep)) corners.Add((t, k * reach));
        }
        corners.Sort((x, y) => x.t.CompareTo(y.t));
        foreach (var (_, p) in corners) fan.Add(p);
        fan.Add(RimPoint(start + sweep, reach));
        shape.Fan(fan);
    }

    private readonly List<(float t, Vector2 p)> corners = new();

    /// <summary>Where the ray at this bearing (0 up, clockwise on screen) leaves a box of this half size.</summary>
    private static Vector2 RimPoint(float degrees, Vector2 half)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float dist = MathF.Min(MathF.Abs(dir.X) > 1e-5f ? half.X / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-5f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue);
        return dir * dist;
    }

    // ---------------- texts ----------------

    private readonly List<string> lines = new();

    private void DrawText(Text t, Rectangle r, float alpha, float scale)
    {
        var font = t.bold ? bold : regular;
        laid.Clear();
        LayOut(t, r, scale, laid);
        var col = C(t.color, alpha);
        var shadow = t.shadowColor.a > 0.001f ? C(t.shadowColor, alpha * t.color.a) : (RColor?)null;
        var so = t.shadowOffset * scale;
        foreach (var (line, pos, _, size) in laid)
        {
            float spacing = size * 0.01f;
            if (shadow is { } sc) Raylib.DrawTextEx(font, line, pos + so, size, spacing, sc);
            Raylib.DrawTextEx(font, line, pos, size, spacing, col);
        }
    }

    /// <summary>Where each line of the text goes in r: its place, width and size.</summary>
    private void LayOut(Text t, Rectangle r, float scale, List<(string line, Vector2 pos, float width, float size)> into)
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
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
                float x = h == 0 ? r.X : h == 1 ? r.X + (r.Width - w) / 2 : r.X + r.Width - w;
                into.Add((line, new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2)), w, size));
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
        UiShader.Unload();
        if (!ownFonts) return;
        Raylib.UnloadFont(regular);
        if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
    }
}
