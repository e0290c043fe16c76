namespace Skidvale.Game.Settings;

/// <summary>Every action the player can rebind: the driving ones the vehicle kit reads, and pause.</summary>
public enum ControlAction { Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Nitro, Camera, Reset, Pause }

/// <summary>
/// The one table of the game's controls: keys and pad buttons of every action, steering
/// sensitivity and the gamepad dead zone. The driving part is handed to the vehicle kit as is.
/// </summary>
public sealed class InputBindings
{
    public const float DefaultDeadZone = InputState.DefaultDeadZone, MinDeadZone = 0f, MaxDeadZone = 0.5f;
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;

    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    /// <summary>Escape and pad B are the back key everywhere; Enter and Tab move the menus; Backspace empties a slot being bound; F3 and F11 belong to the window.</summary>
    public static readonly Key[] ReservedKeys = { Key.Escape, Key.Enter, Key.KeypadEnter, Key.Tab, Key.Backspace, Key.F3, Key.F11 };
    public static readonly GamepadButton[] ReservedPad = { GamepadButton.East };

    public readonly DriveBindings Drive = new();
    public Binding Pause;
    public float DeadZone = DefaultDeadZone;

    public static Binding Default(ControlAction a) => a switch
    {
        ControlAction.Accelerate => new(Key.Up, Key.W, GamepadButton.RightTrigger),
        ControlAction.Brake => new(Key.Down, Key.S, GamepadButton.LeftTrigger),
        ControlAction.SteerLeft => new(Key.Left, Key.A, GamepadButton.DpadLeft),
        ControlAction.SteerRight => new(Key.Right, Key.D, GamepadButton.DpadRight),
        ControlAction.Handbrake => new(Key.Space, Key.None, GamepadButton.South),
        ControlAction.Nitro => new(Key.LeftShift, Key.N, GamepadButton.RightBumper),
        ControlAction.Camera => new(Key.C, Key.None, GamepadButton.North),
        ControlAction.Reset => new(Key.R, Key.None, GamepadButton.West),
        _ => new(Key.P, Key.None, GamepadButton.Start),
    };

    public InputBindings() => ResetToDefaults();

    public void ResetToDefaults()
    {
        foreach (var a in Actions) this[a] = Default(a);
        Drive.steerSensitivity = 1f;
        DeadZone = DefaultDeadZone;
    }

    public Binding this[ControlAction a]
    {
        get => a == ControlAction.Pause ? Pause : Drive[(DriveAction)(int)a];
        set { if (a == ControlAction.Pause) Pause = value; else Drive[(DriveAction)(int)a] = value; }
    }

    public static bool IsReserved(Key k) => Array.IndexOf(ReservedKeys, k) >= 0;
    public static bool IsReserved(GamepadButton b) => Array.IndexOf(ReservedPad, b) >= 0;

    /// <summary>The other actions that share a key or the pad button of this one.</summary>
    public IEnumerable<ControlAction> ConflictsOf(ControlAction a)
    {
        var b = this[a];
        foreach (var o in Actions)
        {
            if (o == a) continue;
            var ob = this[o];
            if (ob.Uses(b.Key) || ob.Uses(b.Alt) || (b.Pad != null && ob.Pad == b.Pad)) yield return o;
        }
    }

    public static string Title(ControlAction a) => a switch
    {
        ControlAction.Accelerate => "ACCELERATE",
        ControlAction.Brake => "BRAKE / REVERSE",
        ControlAction.SteerLeft => "STEER LEFT",
        ControlAction.SteerRight => "STEER RIGHT",
        ControlAction.Handbrake => "HANDBRAKE",
        ControlAction.Nitro => "NITRO",
        ControlAction.Camera => "CAMERA",
        ControlAction.Reset => "FLIP CAR",
        _ => "PAUSE",
    };

    /// <summary>The name the settings file and the screen use for a key.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "-",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        >= Key.Alpha1 and <= Key.Alpha5 => ((int)(k - Key.Alpha1) + 1).ToString(),
        >= Key.Alpha6 and <= Key.Alpha9 => ((int)(k - Key.Alpha6) + 6).ToString(),
        Key.Alpha0 => "0",
        _ => k.ToString(),
    };

    /// <summary>An action's keys as the HUD's help shows them ("UP / W").</summary>
    public string KeysShown(ControlAction a)
    {
        var b = this[a];
        var keys = new[] { b.Key, b.Alt }.Where(k => k != Key.None).Select(k => KeyName(k).ToUpperInvariant()).ToArray();
        return keys.Length == 0 ? "-" : string.Join(" / ", keys);
    }

    public static string PadName(GamepadButton? b) => b switch
    {
        null => "-",
        GamepadButton.South => "A", GamepadButton.East => "B", GamepadButton.West => "X", GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB", GamepadButton.RightBumper => "RB", GamepadButton.LeftTrigger => "LT", GamepadButton.RightTrigger => "RT",
        GamepadButton.Back => "Back", GamepadButton.Start => "Start",
        GamepadButton.DpadUp => "D-Up", GamepadButton.DpadDown => "D-Down", GamepadButton.DpadLeft => "D-Left", GamepadButton.DpadRight => "D-Right",
        GamepadButton.LeftStick => "LS", _ => "RS",
    };

    /// <summary>Reads a key name as <see cref="KeyName"/> writes it (or the enum's name); null when unknown.</summary>
    public static Key? ParseKey(string s)
    {
        s = s.Trim();
        if (s == "-" || s.Equals("none", StringComparison.OrdinalIgnoreCase)) return Key.None;
        if (s.Length == 1 && char.IsDigit(s[0])) return s[0] == '0' ? Key.Alpha0 : s[0] <= '5' ? Key.Alpha1 + (s[0] - '1') : Key.Alpha6 + (s[0] - '6');
        if (s.Equals("Shift", StringComparison.OrdinalIgnoreCase)) return Key.LeftShift;
        if (s.Equals("Ctrl", StringComparison.OrdinalIgnoreCase)) return Key.LeftControl;
        if (s.Equals("Alt", StringComparison.OrdinalIgnoreCase)) return Key.LeftAlt;
        return Enum.TryParse<Key>(s, true, out var k) && Enum.IsDefined(k) && !char.IsDigit(s[0]) ? k : null;
    }

    public static GamepadButton? ParsePad(string s, out bool ok)
    {
        s = s.Trim();
        ok = true;
        if (s == "-" || s.Equals("none", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (PadName(b).Equals(s, StringComparison.OrdinalIgnoreCase) || b.ToString().Equals(s, StringComparison.OrdinalIgnoreCase)) return b;
        ok = false;
        return null;
    }
}
