using Skidvale.Engine;

namespace Skidvale.Kits.Vehicle;

public enum SteeringInput { Buttons, Tilt, Wheel }

/// <summary>
/// On-screen driving controls: touch buttons, an on-screen steering wheel and tilt. Every frame
/// they read "btn", "steer", "gyro" (in that order, a later match wins) and apply the choice;
/// keyboard and gamepad always drive as well.
/// </summary>
public class MobileControls : Behaviour
{
    public CarController? car;
    /// <summary>Highlights of the control choice (0 buttons, 1 tilt, 2 wheel), set by scene data.</summary>
    public GameObject?[] choseControl = new GameObject?[3];
    /// <summary>The menu's highlights, used when "main" is 0.</summary>
    public GameObject?[]? menuChoseControl;
    public SteeringInput steering = SteeringInput.Buttons;

    public virtual void RegisterCar(CarController? c) => car = c;

    /// <summary>0 buttons, 1 tilt, 2 wheel; other values change nothing.</summary>
    public virtual void ChangeController(int index) { }
}
