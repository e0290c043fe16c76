/*
 * Holds a label's string and style.
 */
namespace Skidvale.Engine;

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
    /// <summary>
    /// HitTest then passes through a caption to the button beneath it.
    /// </summary>
    public Text() { raycastTarget = false; }
}
