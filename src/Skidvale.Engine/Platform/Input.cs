using System.Numerics;

namespace Skidvale.Engine;

public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, LeftShift, RightShift, N, C, R, M, P, H, T, F, G, B, E, Q,
    Escape, Enter, Tab, F1, F2, F3, F11, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5,
}

public enum GamepadButton { South, East, West, North, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick }

/// <summary>
/// Input of the current frame. The backend (window or script runner) writes the raw state;
/// BeginFrame turns it into down/up edges for this frame. Pointer positions are window pixels.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new(), prevHeld = new(), pendingDown = new(), pendingUp = new();
    private readonly HashSet<Key> downNow = new(), upNow = new();
    private readonly HashSet<GamepadButton> padHeld = new(), padPrev = new();
    private readonly HashSet<GamepadButton> padDownNow = new();
    private bool pointerHeld, pointerPrev, pendingPointerDown, pendingPointerUp;
    private Vector2 pointerLast;
    public Vector2 PointerPixels { get; set; }
    /// <summary>The pointer moved since the last frame (by more than a pixel).</summary>
    public bool PointerMoved { get; private set; }
    /// <summary>A key or pad button went down this frame.</summary>
    public bool AnyKeyDown => downNow.Count > 0 || padDownNow.Count > 0;
    public bool PointerPresent { get; set; } = true;
    public bool PointerDownThisFrame { get; private set; }
    public bool PointerUpThisFrame { get; private set; }
    public bool PointerHeld => pointerHeld;
    public Vector2 LeftStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>Device tilt stand-in: −1 … 1 (desktop: pointer offset or right stick).</summary>
    public Vector3 Acceleration { get; set; }

    public Vector2 PointerCanvas => PointerPixels / Screen.UIScale;

    /// <summary>
    /// A key went down or up. Every edge counts: a press and its release between two frames
    /// give that frame both a down and an up (and GetKey true for it).
    /// </summary>
    public void SetKey(Key k, bool down)
    {
        if (down) { if (held.Add(k)) pendingDown.Add(k); }
        else if (held.Remove(k)) pendingUp.Add(k);
    }

    /// <summary>A press the window queued: counts even when the key is up again by now, and again when it was held.</summary>
    public void PressKey(Key k)
    {
        if (held.Contains(k)) SetKey(k, false);
        SetKey(k, true);
    }

    /// <summary>Takes a press of this frame away from the readers after this one (an overlay that answered it).</summary>
    public void Consume(Key k) => downNow.Remove(k);
    public void Consume(GamepadButton b) => padDownNow.Remove(b);

    public void SetPointer(bool down)
    {
        if (down && !pointerHeld) { pointerHeld = true; pendingPointerDown = true; }
        else if (!down && pointerHeld) { pointerHeld = false; pendingPointerUp = true; }
    }

    public void SetPad(GamepadButton b, bool down) { if (down) padHeld.Add(b); else padHeld.Remove(b); }

    public void ReleaseAll()
    {
        foreach (var k in held.ToArray()) SetKey(k, false);
        SetPointer(false);
    }

    internal void BeginFrame()
    {
        downNow.Clear(); downNow.UnionWith(pendingDown);
        upNow.Clear(); upNow.UnionWith(pendingUp);
        pendingDown.Clear(); pendingUp.Clear();
        PointerDownThisFrame = pendingPointerDown; PointerUpThisFrame = pendingPointerUp;
        pendingPointerDown = pendingPointerUp = false;
        padDownNow.Clear();
        foreach (var b in padHeld) if (!padPrev.Contains(b)) padDownNow.Add(b);
        padPrev.Clear(); foreach (var b in padHeld) padPrev.Add(b);
        pointerPrev = pointerHeld;
        PointerMoved = Vector2.DistanceSquared(PointerPixels, pointerLast) > 1f;
        pointerLast = PointerPixels;
    }

    public bool GetKey(Key k) => held.Contains(k) || downNow.Contains(k);
    public bool GetKeyDown(Key k) => downNow.Contains(k);
    public bool GetKeyUp(Key k) => upNow.Contains(k);
    public bool GetPad(GamepadButton b) => padHeld.Contains(b);
    public bool GetPadDown(GamepadButton b) => padDownNow.Contains(b);
}

/// <summary>
/// A behaviour that reads the player's controls in the input phase of the frame, before the
/// physics steps, so what is held this frame reaches this frame's steps.
/// </summary>
public interface IReadsInput
{
    /// <summary>Runs once a frame after the pointer is routed and before the first physics step (also while the clock is stopped).</summary>
    void ReadInput();
}

/// <summary>The scripts' view of input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>The back key (Escape, the pad's B, Android back on phones) went down this frame.</summary>
    public static bool BackKeyDown => S.GetKeyDown(Key.Escape) || S.GetPadDown(GamepadButton.East);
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

    /// <summary>"Horizontal" / "Vertical" axes from arrows, WASD and the left stick.</summary>
    public static float GetAxis(string axis)
    {
        float v = 0;
        if (axis == "Horizontal")
        {
            if (GetKey(Key.Left) || GetKey(Key.A)) v -= 1;
            if (GetKey(Key.Right) || GetKey(Key.D)) v += 1;
            if (MathF.Abs(S.LeftStick.X) > 0.15f) v += S.LeftStick.X;
        }
        else if (axis == "Vertical")
        {
            if (GetKey(Key.Down) || GetKey(Key.S)) v -= 1;
            if (GetKey(Key.Up) || GetKey(Key.W)) v += 1;
            if (MathF.Abs(S.LeftStick.Y) > 0.15f) v -= S.LeftStick.Y;
        }
        return Math.Clamp(v, -1, 1);
    }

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
