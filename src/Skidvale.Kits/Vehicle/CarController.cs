using System.Numerics;
using Skidvale.Engine;

namespace Skidvale.Kits.Vehicle;

public enum Handling { Racing, Drift }

/// <summary>
/// Raycast-wheel arcade car on a physics body. Inputs are written by the on-screen controls,
/// the keyboard or the gamepad (through <see cref="SetInput"/>); physics runs in FixedUpdate.
/// </summary>
public class CarController : Behaviour
{
    /// <summary>The vehicle kit's global handling behaviour (drift or racing), applied to new cars.</summary>
    public static Handling GlobalHandling = Handling.Racing;

    public Rigidbody? body;
    /// <summary>Engine torque (default 2500; nitro raises it to 5000).</summary>
    public float EngineTorque = 2500f;
    /// <summary>Top speed in km/h (default 120; nitro raises it to 220).</summary>
    public float maxspeed = 120f;
    public Handling handling = Handling.Racing;
    public bool engineRunning = true;
    /// <summary>Set by the drift measurement owner; 6 by default.</summary>
    public float driftIncrement = 6f;

    public float throttleInput, brakeInput, steerInput;
    public bool handbrakeInput;
    public bool canControl = true;

    /// <summary>Current speed in km/h (always ≥ 0).</summary>
    public virtual float speed => body == null ? 0 : body.velocity.Length() * 3.6f;
    /// <summary>+1 when moving forward, −1 when reversing (0 standing).</summary>
    public virtual float direction => 1f;
    /// <summary>Sideways slip of the rear-right wheel's ground contact (tangent of its slip angle); 0 in the air.</summary>
    public virtual float RearRightSideSlip => 0f;
    public virtual bool AnyWheelGrounded => true;

    public void SetInput(float throttle, float brake, float steer, bool handbrake)
    {
        throttleInput = Math.Clamp(throttle, 0, 1);
        brakeInput = Math.Clamp(brake, 0, 1);
        steerInput = Math.Clamp(steer, -1, 1);
        handbrakeInput = handbrake;
    }

    public virtual void StartEngine() => engineRunning = true;
    public virtual void StopEngine() => engineRunning = false;
    public virtual void SetHandling(Handling h) => handling = h;
    /// <summary>Repairs visible body damage.</summary>
    public virtual void Repair() { }
    /// <summary>Upright, heading turned by +10°, lifted by 3 units.</summary>
    public virtual void ResetUpright()
    {
        var e = transform.eulerAngles;
        transform.rotation = MathUtil.Euler(0, e.Y + 10f, 0);
        transform.position += new Vector3(0, 3, 0);
        if (body != null) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
    }
}
