namespace Skidvale.Engine;

/// <summary>The scripts' view of input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);

    /// <summary>
    /// A raw axis in -1 … 1: "Horizontal" (Left / A against Right / D, the stick's x) or "Vertical"
    /// (Down / S against Up / W, the stick's y); any other name reads 0.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        float Keys(Key neg, Key neg2, Key pos, Key pos2) => (S.GetKey(pos) || S.GetKey(pos2) ? 1f : 0f) - (S.GetKey(neg) || S.GetKey(neg2) ? 1f : 0f);
        return axisName switch
        {
            "Horizontal" => Math.Clamp(Keys(Key.Left, Key.A, Key.Right, Key.D) + S.LeftStick.X, -1f, 1f),
            "Vertical" => Math.Clamp(Keys(Key.Down, Key.S, Key.Up, Key.W) + S.LeftStick.Y, -1f, 1f),
            _ => 0f,
        };
    }
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>The back key (Escape, the pad's B, Android back on phones) went down this frame.</summary>
    public static bool BackKeyDown => S.GetKeyDown(Key.Escape) || S.GetPadDown(GamepadButton.East);
    /// <summary>The player's pause control went down this frame (the driving scenes pause on it as on the back key).</summary>
    public static bool PauseDown => S.Pause is { } b && S.Down(b);
    public static Vector2 mousePosition => S.PointerCanvas;
    public static bool GetMouseButton(int b) => b == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int b) => b == 0 && S.PointerDownThisFrame;
    public static bool GetMouseButtonUp(int b) => b == 0 && S.PointerUpThisFrame;
    public static Vector3 acceleration => S.Acceleration;
    public static Vector2 LeftStick => S.LeftStick;
    public static float RightTrigger => S.RightTrigger;
    public static float LeftTrigger => S.LeftTrigger;
    public static bool GetPad(GamepadButton b) => S.GetPad(b);
    public static bool GetPadDown(GamepadButton b) => S.GetPadDown(b);
    public static bool GamepadConnected => S.GamepadConnected;

    public static bool Held(Binding b) => S.Held(b);
    public static bool Down(Binding b) => S.Down(b);
    public static float PadValue(GamepadButton b) => S.PadValue(b);

    public static Key ParseKey(string name)
    {
        var n = name.Trim();
        return n.ToLowerInvariant() switch
        {
            "up" => Key.Up, "down" => Key.Down, "left" => Key.Left, "right" => Key.Right,
            "space" => Key.Space, "shift" or "leftshift" => Key.LeftShift, "esc" or "escape" or "back" => Key.Escape,
            "enter" or "return" => Key.Enter,
            _ => Enum.TryParse<Key>(n, true, out var k) ? k : Key.None,
        };
    }
}
