/*
 * Without a Button, a widget takes the pointer only if its graphic is enabled, a raycastTarget and
 * above 0.01 alpha.
 */
namespace Skidvale.Engine;

/// <summary>Base of drawable widgets.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool enabled = true;
    public bool raycastTarget = true;
}
