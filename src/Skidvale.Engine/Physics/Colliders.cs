using System.Numerics;

namespace Skidvale.Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

public enum RigidbodyInterpolation { None, Interpolate }

public enum FrictionCombine { Maximum, Minimum }

/// <summary>A physics body; its colliders are those on its object and children (not under another body).</summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld.Body? body;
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
    /// The pose the renderer draws this frame: between the last two physics steps by the frame's
    /// share of a step, or the transform's own pose when it was moved by hand. Valid after the
    /// frame's physics steps (Update, LateUpdate), so a camera can sit exactly on the drawn body.
    /// </summary>
    public (Vector3 position, Quaternion rotation) DrawnPose
    {
        get
        {
            var t = transform;
            if (isKinematic || body == null || Vector3.DistanceSquared(t.position, curPosition) >= 1e-6f) return (t.position, t.rotation);
            float alpha = Runtime.CurrentOrNull?.FixedAlpha ?? 1f;
            return (Vector3.Lerp(prevPosition, curPosition, alpha), Quaternion.Slerp(prevRotation, curRotation, alpha));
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

/// <summary>A collision shape. With isTrigger it reports enter/exit instead of blocking.</summary>
public abstract class Collider : Component
{
    private bool enabledValue = true;
    private bool trigger;
    internal PhysicsWorld.Body? owner;
    internal object? shapeHandle;
    internal int trackedVersion = -1;
    public Vector3 center;
    /// <summary>Set by a material of the scene; used for contact friction of static geometry.</summary>
    public float friction = 0.8f;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (gameObject.activeInHierarchy) Runtime.CurrentOrNull?.Physics.OnColliderActive(this, value);
        }
    }

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            bool live = enabledValue && gameObject != null && gameObject.activeInHierarchy && Runtime.CurrentOrNull != null;
            if (live) Runtime.Current.Physics.OnColliderActive(this, false);
            trigger = value;
            if (live) Runtime.Current.Physics.OnColliderActive(this, true);
        }
    }

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Half extents in local space (before the object's scale), for box-like tests.</summary>
    internal abstract Vector3 LocalHalfExtents { get; }

    /// <summary>World-space oriented box enclosing the collider.</summary>
    public Obb WorldBox
    {
        get
        {
            var s = transform.lossyScale;
            var absS = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            return new Obb(transform.TransformPoint(center), transform.rotation, LocalHalfExtents * absS);
        }
    }

    public Bounds bounds => WorldBox.Aabb;
    public bool IsSphere => this is SphereCollider;
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    internal override Vector3 LocalHalfExtents => size * 0.5f;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    internal override Vector3 LocalHalfExtents => new(radius);
}

/// <summary>Capsule along the local Y axis (direction 1), X (0) or Z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    internal override Vector3 LocalHalfExtents
    {
        get
        {
            float h = MathF.Max(height * 0.5f, radius);
            return direction switch { 0 => new(h, radius, radius), 2 => new(radius, radius, h), _ => new(radius, h, radius) };
        }
    }
}

/// <summary>A mesh shape; treated as its convex box hull (the game's meshes are boxes and ramps).</summary>
public sealed class MeshCollider : Collider
{
    public bool convex;
    public Mesh? sharedMesh;
    internal override Vector3 LocalHalfExtents => sharedMesh?.Bounds.extents ?? new Vector3(0.5f);
}

public struct Collision
{
    public Collider? collider;
    public GameObject gameObject;
    public Rigidbody? rigidbody;
    public Vector3 relativeVelocity;
    public Vector3 contactPoint;
    public Vector3 contactNormal;
    public Transform transform => gameObject.transform;
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform transform => collider.transform;
}

public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size => extents * 2;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;
    public bool Contains(Vector3 p) => MathF.Abs(p.X - center.X) <= extents.X && MathF.Abs(p.Y - center.Y) <= extents.Y && MathF.Abs(p.Z - center.Z) <= extents.Z;
    public void Encapsulate(Vector3 p)
    {
        var mn = Vector3.Min(min, p); var mx = Vector3.Max(max, p);
        center = (mn + mx) * 0.5f; extents = (mx - mn) * 0.5f;
    }
}

/// <summary>Oriented box used for trigger overlap tests.</summary>
public readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;
    public Obb(Vector3 c, Quaternion r, Vector3 h) { Center = c; Rotation = r; Half = h; }

    public Bounds Aabb
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
            return new Bounds { center = Center, extents = e };
        }
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public bool Overlaps(in Obb b)
    {
        Span<Vector3> A = stackalloc Vector3[3];
        Span<Vector3> B = stackalloc Vector3[3];
        A[0] = Vector3.Transform(Vector3.UnitX, Rotation); A[1] = Vector3.Transform(Vector3.UnitY, Rotation); A[2] = Vector3.Transform(Vector3.UnitZ, Rotation);
        B[0] = Vector3.Transform(Vector3.UnitX, b.Rotation); B[1] = Vector3.Transform(Vector3.UnitY, b.Rotation); B[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var t = b.Center - Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = A[i];
        for (int i = 0; i < 3; i++) axes[n++] = B[i];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(A[i], B[j]);
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        for (int k = 0; k < n; k++)
        {
            var ax = axes[k];
            float ra = Half.X * MathF.Abs(Vector3.Dot(A[0], ax)) + Half.Y * MathF.Abs(Vector3.Dot(A[1], ax)) + Half.Z * MathF.Abs(Vector3.Dot(A[2], ax));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(B[0], ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(B[1], ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(B[2], ax));
            if (MathF.Abs(Vector3.Dot(t, ax)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>Closest point of this box to p.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var inv = Quaternion.Inverse(Rotation);
        var l = Vector3.Transform(p - Center, inv);
        l = Vector3.Clamp(l, -Half, Half);
        return Center + Vector3.Transform(l, Rotation);
    }
}
