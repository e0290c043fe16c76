namespace Skidvale.Engine;

/// <summary>One action's controls: up to two keys and one pad button (Key.None / null for none).</summary>
public readonly record struct Binding(Key Key, Key Alt = Key.None, GamepadButton? Pad = null)
{
    public bool Uses(Key k) => k != Key.None && (Key == k || Alt == k);
}
