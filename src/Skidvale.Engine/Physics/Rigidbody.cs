namespace Skidvale.Engine;

/// <summary>A physics body; its colliders are those on its object and children (not under another body).</summary>
public sealed class Rigidbody : Component
{
    internal PhysicsBody? body;
    private float massValue = 1f;
    private bool kinematic;
    private bool gravity = true;
    internal Vector3 pendingVelocity;
    internal bool hasPendingVelocity;
    internal Vector3 pendingAngular;
    internal bool hasPendingAngular;
    internal Vector3 lastVelocity;
    internal Vector3 lastAngular;
    /// <summary>Pose at the previous physics step, for interpolated drawing.</summary>
    internal Vector3 prevPosition, curPosition;
    internal Quaternion prevRotation = Quaternion.Identity, curRotation = Quaternion.Identity;

    /// <summary>Linear drag: velocity is divided by (1 + drag × step) every physics step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public RigidbodyConstraints constraints;
    public RigidbodyInterpolation interpolation;
    private Vector3 com;
    /// <summary>Centre of mass in local coordinates (lower it to keep a car on its wheels); the body is rebuilt around it.</summary>
    public Vector3 centerOfMass
    {
        get => com;
        set { if (com == value) return; com = value; body?.Rebuild(); }
    }
    public bool detectCollisions = true;
    /// <summary>Extra inertia factor applied on top of the shapes' inertia (higher = harder to spin).</summary>
    public float inertiaScale = 1f;
    public float friction = 0.6f;
    /// <summary>How this body's friction meets another's: the larger (default) or the smaller of the two.</summary>
    public FrictionCombine frictionCombine = FrictionCombine.Maximum;

    public float mass
    {
        get => massValue;
        set { massValue = MathF.Max(0.0001f, value); body?.Rebuild(); }
    }

    /// <summary>
    /// True while the physics world moves this body (it is live and not kinematic): the renderer
    /// draws it at its <see cref="InterpolatedPose"/>.
    /// </summary>
    public bool IsSimulated => !isKinematic && body != null;

    /// <summary>
    /// True while the transform still sits where the last physics step put it; false after a
    /// script moved it by hand, until the next step.
    /// </summary>
    public bool IsAtLastStep => Vector3.DistanceSquared(transform.position, curPosition) < 1e-6f;

    /// <summary>Where the last physics step put the body (its transform's position then).</summary>
    public Vector3 LastStepPosition => curPosition;

    /// <summary>
    /// The pose between the last two physics steps: alpha 0 is the step before, 1 the last one.
    /// Both poses are written by each physics step (after FixedUpdate); a frame passes its share
    /// of a step, <see cref="Runtime.FixedAlpha"/>, known once the frame's steps have run.
    /// </summary>
    public (Vector3 position, Quaternion rotation) InterpolatedPose(float alpha) =>
        (Vector3.Lerp(prevPosition, curPosition, alpha), Quaternion.Slerp(prevRotation, curRotation, alpha));

    /// <summary>
    /// The pose the renderer draws this frame: between the last two physics steps by the frame's
    /// share of a step, or the transform's own pose when it was moved by hand. Valid after the
    /// frame's physics steps (Update, LateUpdate), so a camera can sit exactly on the drawn body.
    /// </summary>
    public (Vector3 position, Quaternion rotation) DrawnPose
    {
        get
        {
            var t = transform;
            if (!IsSimulated || !IsAtLastStep) return (t.position, t.rotation);
            return InterpolatedPose(Runtime.CurrentOrNull?.FixedAlpha ?? 1f);
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set { if (kinematic == value) return; kinematic = value; body?.ApplyMotionType(); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; body?.ApplyMotionType(); }
    }

    public Vector3 velocity
    {
        get => hasPendingVelocity ? pendingVelocity : body?.Velocity ?? lastVelocity;
        set { pendingVelocity = value; hasPendingVelocity = true; body?.FlushVelocity(); }
    }

    public Vector3 angularVelocity
    {
        get => hasPendingAngular ? pendingAngular : body?.AngularVelocity ?? lastAngular;
        set { pendingAngular = value; hasPendingAngular = true; body?.FlushVelocity(); }
    }

    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;
    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force) => body?.AddForce(f, null, mode);
    public void AddForceAtPosition(Vector3 f, Vector3 worldPos, ForceMode mode = ForceMode.Force) => body?.AddForce(f, worldPos, mode);
    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(f), mode);
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force) => body?.AddTorque(t, mode);
    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(t), mode);

    /// <summary>A push away from position that falls off linearly to nothing at radius; nothing beyond it.</summary>
    public void AddExplosionForce(float force, Vector3 explosionPosition, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        var c = worldCenterOfMass;
        var d = c - explosionPosition;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        if (upwardsModifier != 0) dir = Vector3.Normalize(dir + Vector3.UnitY * upwardsModifier);
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        AddForce(dir * force * falloff, mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Moves a kinematic body; it pushes dynamic bodies on the way.</summary>
    public void MovePosition(Vector3 p) { transform.position = p; }
    public void MoveRotation(Quaternion r) { transform.rotation = r; }

    public void Sleep() => body?.Sleep();
    public void WakeUp() => body?.Wake();
    public bool IsSleeping() => body?.IsSleeping ?? true;
}
