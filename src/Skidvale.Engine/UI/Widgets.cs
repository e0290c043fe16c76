using System.Numerics;

namespace Skidvale.Engine;

/// <summary>
/// Root of a UI tree laid out at the 1280×720 reference size. The layout widens (or heightens)
/// the reference to the window's aspect so anchored widgets stick to the edges.
/// Coordinates: pixels of the reference canvas, origin top-left, y down.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public static readonly Vector2 Reference = new(1280, 720);
    internal long seq;
    // registered with the UI so the per-frame layout never walks the whole world
    internal override void OnAttached() => Runtime.CurrentOrNull?.UI.Register(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.UI.Unregister(this);
}

/// <summary>
/// Anchored rectangle (Unity-like). anchorMin/anchorMax are fractions of the parent rect
/// (0,0 top-left); with equal anchors the widget has sizeDelta as its size and sits at
/// anchoredPosition from the anchor, placed by pivot. With spread anchors sizeDelta is added to
/// the anchored span.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>Computed by the layout: rect in canvas pixels.</summary>
    public RectF rect;
    /// <summary>Accumulated scale and alpha of animators on this widget and its parents.</summary>
    public float drawScale = 1f, drawAlpha = 1f;
    public Vector2 drawOffset;

    public UIRect Anchor(float ax, float ay) { anchorMin = anchorMax = new(ax, ay); return this; }
}

public struct RectF
{
    public float x, y, width, height;
    public RectF(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => $"[{x:0},{y:0} {width:0}x{height:0}]";
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum ImageShape { Rect, Rounded, Circle }

/// <summary>Base of drawable widgets.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool enabled = true;
    public bool raycastTarget = true;
}

/// <summary>A coloured or textured rectangle with an optional fill fraction and rotation.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;
    public Texture? texture;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Rotation about the screen axis in degrees; positive turns counter-clockwise, like the phone engine's z.</summary>
    public float rotation;
    public ImageShape shape = ImageShape.Rect;
    public float cornerRadius = 12f;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>Optional vertical gradient: the bottom colour (top is color).</summary>
    public Color? gradientBottom;

    /// <summary>Fill fraction, clamped to 0–1 (values outside are clamped when written).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public Color shadowColor = new(0, 0, 0, 0.45f);
    public Vector2 shadowOffset = new(2, 2);
    public bool wrap = true;
    public Text() { raycastTarget = false; }
}

/// <summary>A clickable widget; a click calls the operation that scene data bound to it.</summary>
public sealed class Button : Behaviour
{
    public Action? onClick;
    /// <summary>Name of the operation the click calls (for scripts and tests).</summary>
    public string operation = "";
    /// <summary>Argument passed to the operation, if any ("4" for Stars(4)).</summary>
    public string? argument;
    public bool interactable = true;
    public Color normalTint = Color.white, pressedTint = new(0.78f, 0.78f, 0.78f);
    /// <summary>How far the hovered (or focused) button's colour goes towards white.</summary>
    public float hoverLighten = 0.22f;
    /// <summary>Takes the keyboard focus first when its panel comes up (the safe or main choice of a dialog).</summary>
    public bool preferFocus;
    internal bool hovered, pressed;
    // a press by Enter or the pad shows the pressed look this long (real time)
    internal float keyPressUntil;
    public bool IsHovered => hovered;
    public bool IsPressed => pressed || Time.realtimeSinceStartup < keyPressUntil;

    /// <summary>The colour the button's image is drawn in: darker while pressed, lighter while hovered or focused.</summary>
    public Color Tint(Color c, bool focused)
    {
        if (!interactable) return new Color(c.r * 0.6f, c.g * 0.6f, c.b * 0.6f, c.a * 0.7f);
        if (IsPressed) return new Color(c.r * pressedTint.r, c.g * pressedTint.g, c.b * pressedTint.b, c.a);
        if (hovered || focused) return new Color(c.r + (1 - c.r) * hoverLighten, c.g + (1 - c.g) * hoverLighten, c.b + (1 - c.b) * hoverLighten, c.a);
        return new Color(c.r * normalTint.r, c.g * normalTint.g, c.b * normalTint.b, c.a * normalTint.a);
    }

    /// <summary>Runs the click as a tap would.</summary>
    public void Click()
    {
        if (!interactable || !gameObject.activeInHierarchy) return;
        var a = onClick;
        if (a == null) return;
        Runtime.Guard(this, "onClick " + operation, a);
    }
}

/// <summary>Named effects on a widget: "pulse" (loops), "pop", "shake", "blink" (loops), "fadein", "slidein", "spin".</summary>
public sealed class UIAnimator : Behaviour
{
    public string? playing;
    public float t;
    public string? defaultEffect;
    public bool useUnscaledTime = true;
    public float speed = 1f;

    public override void OnEnable()
    {
        if (defaultEffect != null) Play(defaultEffect);
    }

    internal override void OnAttached() => Runtime.CurrentOrNull?.UI.Register(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.UI.Unregister(this);

    public void Play(string effect) { playing = effect; t = 0; }
    public void Stop() { playing = null; t = 0; }
    public bool IsPlaying => playing != null;

    internal void Advance(float dt)
    {
        if (!enabled || playing == null) return;
        t += dt * speed;
        float dur = playing switch { "pop" => 0.35f, "shake" => 0.4f, "fadein" => 0.3f, "slidein" => 0.35f, _ => float.PositiveInfinity };
        if (t >= dur) { playing = null; t = 0; }
    }

    internal (float scale, float alpha, Vector2 offset, float rot) Sample()
    {
        if (!enabled || playing == null) return (1, 1, Vector2.Zero, 0);
        switch (playing)
        {
            case "pulse": return (1f + 0.07f * MathF.Sin(t * MathF.Tau * 1.3f), 1, Vector2.Zero, 0);
            case "pop":
                {
                    float k = t / 0.35f;
                    return (1f + 0.45f * MathF.Sin(k * MathF.PI) * (1 - k * 0.5f), 1, Vector2.Zero, 0);
                }
            case "shake": return (1, 1, new Vector2(MathF.Sin(t * 60f) * 8f * (1 - t / 0.4f), 0), 0);
            case "blink": return (1, 0.55f + 0.45f * MathF.Cos(t * MathF.Tau * 1.5f), Vector2.Zero, 0);
            case "fadein": return (1, t / 0.3f, Vector2.Zero, 0);
            case "slidein": { float k = 1 - t / 0.35f; return (1, 1 - k, new Vector2(0, 40f * k * k), 0); }
            case "spin": return (1, 1, Vector2.Zero, t * -360f);
            default: return (1, 1, Vector2.Zero, 0);
        }
    }
}
