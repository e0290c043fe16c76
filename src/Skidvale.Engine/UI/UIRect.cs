namespace Skidvale.Engine;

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
