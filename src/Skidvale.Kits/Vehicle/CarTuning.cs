namespace Skidvale.Kits.Vehicle;

/// <summary>
/// How a car is built to drive: suspension, tyres, drive train, steering and body behaviour. A car
/// keeps one as data beside its runtime state (inputs, speed, damage); change it with <c>with</c>.
/// </summary>
public sealed record CarTuning
{
    // per-car character: the game sets torque and top speed, these scale what they mean for this car
    public float TorqueScale { get; init; } = 1f;
    public float GripScale { get; init; } = 1f;
    public float TopSpeedScale { get; init; } = 1f;

    // suspension
    public float SuspensionLength { get; init; } = 0.35f;
    public float SpringRate { get; init; } = 24000f;
    public float DamperRate { get; init; } = 2400f;
    public float WheelRadius { get; init; } = 0.34f;

    // tyres
    /// <summary>Share of a wheel's sideways velocity the tyre cancels per step before it slides.</summary>
    public float LateralStiffness { get; init; } = 0.4f;
    public float FrontGrip { get; init; } = 1.25f;
    public float RearGrip { get; init; } = 1.4f;
    /// <summary>Rear sideways grip factor in drift handling.</summary>
    public float DriftRearGrip { get; init; } = 0.62f;
    /// <summary>Share of the drift's rear grip a floored pedal takes away once the rear is sliding (lifting gives it back).</summary>
    public float DriftThrottleLoosen { get; init; } = 0.3f;
    /// <summary>Share of the drift's rear grip added back when the pedal is lifted in a slide.</summary>
    public float DriftLiftGrip { get; init; } = 0.4f;
    /// <summary>Rear sideways grip factor while the handbrake is held.</summary>
    public float HandbrakeRearGrip { get; init; } = 0.35f;
    public float LongitudinalGrip { get; init; } = 1.6f;

    // drive train
    /// <summary>Newtons of drive per unit of engine torque at standstill.</summary>
    public float DriveGain { get; init; } = 2.4f;
    public float RearDriveShare { get; init; } = 0.7f;
    public float BrakeForce { get; init; } = 13000f;
    public float ReverseSpeed { get; init; } = 35f;
    /// <summary>Newtons the engine holds the car back with when the pedal is lifted.</summary>
    public float EngineBraking { get; init; } = 2100f;
    /// <summary>Rolling resistance as a share of each wheel's load.</summary>
    public float RollingResistance { get; init; } = 0.02f;
    /// <summary>Share of a wheel's grip the locked rear wheels drag with under the handbrake.</summary>
    public float HandbrakeDrag { get; init; } = 0.2f;
    public float AeroDrag { get; init; } = 0.42f;
    public float Downforce { get; init; } = 0.8f;

    // steering
    public float MaxSteerAngle { get; init; } = 34f;
    public float HighSpeedSteerAngle { get; init; } = 8f;
    public float SteerSpeed { get; init; } = 160f;

    // body behaviour
    public float YawDamping { get; init; } = 700f;
    public float AirRighting { get; init; } = 2.5f;
    public float AirAngularDamping { get; init; } = 0.8f;
    /// <summary>Largest body slip angle (degrees) a drift settles at before the car pulls itself back.</summary>
    public float DriftAngleLimit { get; init; } = 38f;
    /// <summary>Largest body slip angle while the handbrake swings the tail, so a turn does not become a spin.</summary>
    public float HandbrakeAngleLimit { get; init; } = 70f;
    /// <summary>How hard the body is turned back past the limit (per degree over, per kg).</summary>
    public float SlideRecovery { get; init; } = 0.9f;
    /// <summary>Extra yaw damping while the rear slides (per kg), so a held slide stays steady.</summary>
    public float SlideYawDamping { get; init; } = 1.6f;
    /// <summary>How much sideways tyre force rolls the body: 0 none (force at the centre of mass' height), 1 at the ground.</summary>
    public float RollInfluence { get; init; } = 0.3f;
    public float DamageThreshold { get; init; } = 7f;
    /// <summary>Body friction against walls, posts and other cars (the tyres grip through the wheel rays, not this).</summary>
    public float BodyFriction { get; init; } = 0.2f;
    /// <summary>Share of the speed into a corner given back as a bounce (at most <see cref="CornerBounceMax"/> m/s).</summary>
    public float CornerBounce { get; init; } = 0.15f;
    public float CornerBounceMax { get; init; } = 2.5f;
    /// <summary>Share of the speed along the corner kept through the scrape.</summary>
    public float CornerScrapeKeep { get; init; } = 0.95f;
    /// <summary>Seconds the body takes to swing round to where the glance sends it.</summary>
    public float CornerSwingTime { get; init; } = 0.3f;
    /// <summary>Largest swing of the body off a corner, degrees.</summary>
    public float CornerSwingMax { get; init; } = 65f;
}
