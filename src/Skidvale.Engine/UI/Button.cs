namespace Skidvale.Engine;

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
