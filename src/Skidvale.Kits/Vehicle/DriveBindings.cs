namespace Skidvale.Kits.Vehicle;

/// <summary>What the driving controls read from the keyboard and the pad.</summary>
public enum DriveAction { Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Nitro, Camera, Reset }

/// <summary>When the touch widgets show: always, never, or while the pointer drives.</summary>
public enum TouchShow { Always, Never, WhenPointer }

/// <summary>
/// The keys and pad buttons of the driving actions, with the steering sensitivity and when the
/// touch widgets show. The kit has no layout of its own: the game hands it one.
/// </summary>
public sealed class DriveBindings
{
    private readonly Binding[] map = new Binding[Enum.GetValues<DriveAction>().Length];
    /// <summary>Scales the summed steering before it is clamped to full lock.</summary>
    public float steerSensitivity = 1f;
    public TouchShow touchShow = TouchShow.WhenPointer;

    public Binding this[DriveAction a]
    {
        get => map[(int)a];
        set => map[(int)a] = value;
    }
}
