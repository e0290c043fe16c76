namespace Skidvale.Engine;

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
    private Vector2 leftStick;
    /// <summary>The left stick with the dead zone applied: inside it reads zero.</summary>
    public Vector2 LeftStick { get => ApplyDeadZone(leftStick); set => leftStick = value; }
    /// <summary>Stick length read as rest until the player's settings say otherwise.</summary>
    public const float DefaultDeadZone = 0.12f;
    /// <summary>The one gamepad dead zone (stick length), set from the player's settings.</summary>
    public float DeadZone { get; set; } = DefaultDeadZone;
    public Vector2 ApplyDeadZone(Vector2 v) => v.Length() < DeadZone ? Vector2.Zero : v;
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
        SetPad(GamepadButton.LeftTrigger, LeftTrigger > 0.5f);
        SetPad(GamepadButton.RightTrigger, RightTrigger > 0.5f);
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
    /// <summary>How far a pad control is pressed: the trigger's travel, else 0 or 1.</summary>
    public float PadValue(GamepadButton b) => b switch
    {
        GamepadButton.LeftTrigger => LeftTrigger,
        GamepadButton.RightTrigger => RightTrigger,
        _ => GetPad(b) ? 1f : 0f,
    };

    /// <summary>Keys and pad buttons that went down this frame (a key being rebound waits for one).</summary>
    public IEnumerable<Key> KeysDown => downNow;
    public IEnumerable<GamepadButton> PadDown => padDownNow;

    /// <summary>The back key (or the pause control) was handled: nothing later in the frame sees it go down.</summary>
    public void ConsumeBack()
    {
        Consume(Key.Escape); Consume(GamepadButton.East);
        if (Pause is not { } b) return;
        Consume(b.Key); Consume(b.Alt);
        if (b.Pad is { } p) Consume(p);
    }

    /// <summary>The player's pause control, besides Escape and pad B.</summary>
    public Binding? Pause { get; set; }

    public bool Held(Binding b) => Pair(b.Key, false) || Pair(b.Alt, false) || (b.Pad is { } p && GetPad(p));
    public bool Down(Binding b) => Pair(b.Key, true) || Pair(b.Alt, true) || (b.Pad is { } p && GetPadDown(p));

    // a bound Shift, Ctrl or Alt is either of the pair
    private bool Pair(Key k, bool down)
    {
        var other = k switch
        {
            Key.LeftShift => Key.RightShift, Key.RightShift => Key.LeftShift,
            Key.LeftControl => Key.RightControl, Key.RightControl => Key.LeftControl,
            Key.LeftAlt => Key.RightAlt, Key.RightAlt => Key.LeftAlt,
            _ => Key.None,
        };
        if (k == Key.None) return false;
        return down ? GetKeyDown(k) || (other != Key.None && GetKeyDown(other)) : GetKey(k) || (other != Key.None && GetKey(other));
    }
}
