/*
 * Holds the palette and the static builders that scenes use to assemble their UI trees. Rect and
 * Fill make the bare object with its UIRect, one pinned to a point of the parent and the other
 * stretched over it; the widget builders start from these two and add Image, Text or Button
 * components. A colour left null falls back to a Style entry. The builders keep no state, so the
 * caller must hold on to the returned object or component if it wants to change it later.
 */
namespace Skidvale.Game.Scenes.Shared;

/// <summary>The game's UI look: one palette and a few builders every scene uses.</summary>
public static class Style
{
    public static readonly Color Ink = Color.Hex("#0f1722");
    /// <summary>
    /// The last two hex digits are alpha: e8 is 232 of 255, about 91% opaque. PanelSolid repeats
    /// the same RGB without them, so a change of tint belongs in both.
    /// </summary>
    public static readonly Color Panel = Color.Hex("#152233e8");
    public static readonly Color PanelSolid = Color.Hex("#152233");
    public static readonly Color PanelLight = Color.Hex("#22344bf0");
    public static readonly Color Accent = Color.Hex("#ffb21e");
    public static readonly Color Accent2 = Color.Hex("#2ec4ff");
    public static readonly Color Good = Color.Hex("#3ddc84");
    public static readonly Color Bad = Color.Hex("#ff4f5e");
    public static readonly Color TextMain = Color.Hex("#f4f7fb");
    public static readonly Color TextDim = Color.Hex("#a9b8c9");
    public static readonly Color Dim = Color.Hex("#000000a0");
    public static readonly Color ButtonBg = Color.Hex("#ffb21e");
    public static readonly Color ButtonText = Color.Hex("#1b1300");
    public static readonly Color ButtonDark = Color.Hex("#2b4060");
}

/// <summary>Builders for UI trees. Positions are in 1280×720 reference pixels, origin top-left.</summary>
public static class Ui
{
    public static GameObject Canvas(string name, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new Engine.Canvas { sortingOrder = order });
        return go;
    }

    /// <summary>A widget at an anchor (ax, ay as fractions of the parent), offset (x, y), of size (w, h), pivot at its centre.</summary>
    public static GameObject Rect(string name, Transform parent, float ax, float ay, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        // Both anchors are the same point, so sizeDelta is the widget's full size and does not
        // follow the parent's. With y pointing down, ay 0 and y 60 put the centre 60 below the
        // parent's top edge; ay 1 and y -60 put it 60 above the bottom.
        go.AddComponent(new UIRect { anchorMin = new(ax, ay), anchorMax = new(ax, ay), pivot = new(0.5f, 0.5f), anchoredPosition = new(x, y), sizeDelta = new(w, h) });
        return go;
    }

    /// <summary>A widget that fills its parent, inset by margin.</summary>
    public static GameObject Fill(string name, Transform parent, float margin = 0)
    {
        var go = new GameObject(name, parent);
        // The anchors span the whole parent, so sizeDelta is added to the parent's size: margin 4
        // in a 340×70 button leaves 332×62. A negative margin grows the widget past its parent,
        // which suits a frame drawn around it.
        go.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = new(0.5f, 0.5f), sizeDelta = new(-2 * margin, -2 * margin) });
        return go;
    }

    public static GameObject Panel(string name, Transform parent, float ax, float ay, float x, float y, float w, float h, Color? color = null, bool rounded = true)
    {
        var go = Rect(name, parent, ax, ay, x, y, w, h);
        go.AddComponent(new Image { color = color ?? Style.Panel, shape = rounded ? ImageShape.Rounded : ImageShape.Rect, cornerRadius = 18 });
        return go;
    }

    /// <summary>A full-screen dimmed backdrop that blocks clicks to what is behind it.</summary>
    public static GameObject Backdrop(string name, Transform parent, Color? color = null)
    {
        var go = Fill(name, parent);
        go.AddComponent(new Image { color = color ?? Style.Dim });
        return go;
    }

    public static Text Label(string name, Transform parent, string text, float ax, float ay, float x, float y, float w, float h,
        float size = 28, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Rect(name, parent, ax, ay, x, y, w, h);
        // Here x and y place the centre of the text's box, whatever the alignment. Left-aligned
        // text with x 230 and w 420 therefore starts 20 from the anchor, not 230.
        return go.AddComponent(new Text { text = text, fontSize = size, color = color ?? Style.TextMain, alignment = align, bold = bold });
    }

    /// <summary>A button named after its operation; the click runs action.</summary>
    public static Button Button(string name, Transform parent, string caption, float ax, float ay, float x, float y, float w, float h,
        Action action, string? operation = null, string? argument = null, Color? bg = null, Color? fg = null, float textSize = 26)
    {
        var go = Rect(name, parent, ax, ay, x, y, w, h);
        // Capping the radius at half the height keeps the corners from overlapping on low buttons:
        // h 30 gives 15, h 70 gives 18.
        go.AddComponent(new Image { color = bg ?? Style.ButtonBg, shape = ImageShape.Rounded, cornerRadius = Math.Min(h / 2, 18) });
        // Without an explicit operation, the name up to its first dot is used, so "Stars.3" yields
        // "Stars" and a name with no dot is taken whole. The part after the dot is not passed on;
        // it has to come through argument.
        var b = go.AddComponent(new Button { onClick = action, operation = operation ?? name.Split('.')[0], argument = argument });
        if (!string.IsNullOrEmpty(caption))
        {
            var t = Fill("Caption", go.transform, 4).AddComponent(new Text { text = caption, fontSize = textSize, color = fg ?? Style.ButtonText, bold = true });
            t.shadowColor = Color.clear;
        }
        return b;
    }

    /// <summary>A round icon button (HUD): a circle with a short glyph text.</summary>
    public static Button IconButton(string name, Transform parent, string glyph, float ax, float ay, float x, float y, float d,
        Action action, string? operation = null, Color? bg = null, float textSize = 22)
    {
        var go = Rect(name, parent, ax, ay, x, y, d, d);
        go.AddComponent(new Image { color = bg ?? Style.PanelLight, shape = ImageShape.Circle, outlineColor = Color.Hex("#ffffff40"), outlineWidth = 2 });
        var b = go.AddComponent(new Button { onClick = action, operation = operation ?? name.Split('.')[0] });
        var t = Fill("Caption", go.transform, 2).AddComponent(new Text { text = glyph, fontSize = textSize, color = Style.TextMain, bold = true });
        t.shadowColor = Color.clear;
        return b;
    }

    public static Image Bar(string name, Transform parent, float ax, float ay, float x, float y, float w, float h, Color fill, float amount = 1f)
    {
        var bg = Rect(name + "Bg", parent, ax, ay, x, y, w, h);
        // The track is named with a "Bg" suffix and the plain name goes to the fill inside it, so
        // a lookup by name finds the moving part.
        bg.AddComponent(new Image { color = Color.Hex("#00000080"), shape = ImageShape.Rounded, cornerRadius = h / 2 });
        var fg = Fill(name, bg.transform, 2);
        // Returns the fill's Image, not the track, because fillAmount is what callers change to
        // move the bar. To move or hide the whole bar, act on its parent.
        return fg.AddComponent(new Image { color = fill, fillMethod = FillMethod.Horizontal, fillAmount = amount, shape = ImageShape.Rounded, cornerRadius = h / 2 });
    }

    /// <summary>
    /// Hands back the object it was given, so a panel can be built, switched off and stored in one
    /// expression.
    /// </summary>
    public static GameObject Hidden(GameObject go) { go.SetActive(false); return go; }
}
