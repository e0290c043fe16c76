namespace Skidvale.Engine;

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
