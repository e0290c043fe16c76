/*
 * Mirrors a game object into Jitter and back. Rebuild makes the Jitter body from the current
 * colliders; before that and after Remove, jb is null and calls such as AddForce do nothing.
 * Forces from scripts gather in the pending fields until BeforeStep turns them into velocity, and
 * AfterStep copies the stepped pose to the transform. syncedVersion holds the transform version
 * last matched, so a differing one means something else moved it. The Jitter body's origin is the
 * centre of mass, so that offset is added on the way in and taken off on the way out.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Skidvale.Engine.PhysicsWorld;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skidvale.Engine;

/// <summary>
/// One Jitter body for a rigid body (with the colliders on it and its children) or for a single
/// static collider: builds its shapes, feeds the scripts' forces in before a step and writes the
/// pose back after it.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld pw;
    internal readonly Rigidbody? rb;
    internal readonly Collider? staticCollider;
    internal readonly List<Collider> colliders = new();
    private JBody? jb;
    private int syncedVersion = -1;
    /// <summary>
    /// Force and torque are multiplied by the step length in BeforeStep; the impulse pair is not.
    /// pendingImpulseVel is already divided by mass, while pendingAngularImpulse still has to go
    /// through the inverse inertia.
    /// </summary>
    private Vector3 pendingForce, pendingTorque, pendingImpulseVel, pendingAngularImpulse;

    public PhysicsBody(PhysicsWorld pw, Rigidbody? rb, Collider? staticCollider)
    {
        this.pw = pw; this.rb = rb; this.staticCollider = staticCollider;
    }

    private Transform T => rb?.transform ?? staticCollider!.transform;

    public Vector3 Velocity => jb != null ? V(jb.Velocity) : Vector3.Zero;
    public Vector3 AngularVelocity => jb != null ? V(jb.AngularVelocity) : Vector3.Zero;
    public Vector3 Position => jb != null ? V(jb.Position) : T.position;
    public bool IsSleeping => jb == null || !jb.IsActive;
    /// <summary>The friction the scripts set now (the Jitter body takes it over only when rebuilt).</summary>
    public float Friction => rb?.friction ?? staticCollider!.friction;

    private Vector3 ComOffsetWorld => rb == null ? Vector3.Zero : Vector3.Transform(rb.centerOfMass, T.rotation);

    public void Rebuild()
    {
        // Read before Remove drops the old body. Without one, the velocities saved when the body
        // was last deactivated are used, so it resumes its motion.
        var keepV = jb != null ? V(jb.Velocity) : rb?.lastVelocity ?? Vector3.Zero;
        var keepW = jb != null ? V(jb.AngularVelocity) : rb?.lastAngular ?? Vector3.Zero;
        Remove();
        colliders.Clear();
        if (rb != null)
        {
            foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
                if (!c.isTrigger && c.enabled && c.attachedRigidbody == rb) colliders.Add(c);
        }
        else if (staticCollider != null) colliders.Add(staticCollider);
        foreach (var c in colliders) c.owner = this;
        jb = pw.Jitter.CreateRigidBody();
        jb.Tag = this;
        jb.BeginCollide += pw.OnBeginCollide;
        var rootInv = Quaternion.Inverse(T.rotation);
        var rootScale = T.lossyScale;
        int added = 0;
        foreach (var c in colliders)
        {
            var shape = MakeShape(c, rootInv);
            if (shape == null) continue;
            // Preserve leaves mass and inertia alone while shapes are added; SetMassInertia works
            // them out below, when the set is complete.
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            pw.ShapeOwners[shape] = c;
            c.shapeHandle = shape;
            added++;
        }
        if (added == 0)
        {
            // a body without shapes still moves: give it a tiny ghost sphere that hits nothing useful
            var ghost = new SphereShape(0.05f);
            // Left out of ShapeOwners, so Queried rejects it and casts pass through.
            jb.AddShape(ghost, MassInertiaUpdateMode.Preserve);
        }
        if (rb != null)
        {
            jb.SetMassInertia(rb.mass);
            if (rb.inertiaScale != 1f)
            {
                // The inverse inertia is divided, so inertiaScale 2 halves the spin a torque
                // gives. The last argument of SetMassInertia says both values are inverses, hence
                // 1 / mass.
                var inv = jb.InverseInertia;
                var scaled = new JSymmetricMatrix(inv.M11 / rb.inertiaScale, inv.M12 / rb.inertiaScale, inv.M13 / rb.inertiaScale,
                    inv.M22 / rb.inertiaScale, inv.M23 / rb.inertiaScale, inv.M33 / rb.inertiaScale);
                jb.SetMassInertia(scaled, 1f / rb.mass, true);
            }
            jb.Friction = rb.friction;
            jb.EnableCcd = false;
        }
        else
        {
            jb.Friction = staticCollider!.friction;
        }
        jb.Position = J(T.position + ComOffsetWorld);
        jb.Orientation = J(T.rotation);
        ApplyMotionType();
        if (rb != null && !rb.isKinematic)
        {
            jb.Velocity = J(keepV);
            jb.AngularVelocity = J(keepW);
            rb.curPosition = rb.prevPosition = T.position;
            rb.curRotation = rb.prevRotation = T.rotation;
        }
        // Comes after the kept velocities, so one a script set while no body existed wins over
        // them.
        FlushVelocity();
        // Without this stamp the next step would take the pose for a script's move and teleport or
        // rebuild again.
        syncedVersion = T.version;
    }

    /// <summary>
    /// Sizes the shape in world units from the absolute scale, with a floor of 0.01, then places it
    /// relative to the centre of mass. Returns null when building the shape throws, and Rebuild
    /// goes on without that collider.
    /// </summary>
    private RigidBodyShape? MakeShape(Collider c, Quaternion rootInv)
    {
        var s = c.transform.lossyScale;
        var abs = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        RigidBodyShape baseShape;
        try
        {
            switch (c)
            {
                case BoxCollider bc:
                    var size = Vector3.Max(bc.size * abs, new Vector3(0.01f));
                    baseShape = new BoxShape(J(size));
                    break;
                case SphereCollider sc:
                    baseShape = new SphereShape(MathF.Max(0.01f, sc.radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z))));
                    break;
                case CapsuleCollider cc:
                    float r = MathF.Max(0.01f, cc.radius * MathF.Max(abs.X, abs.Z));
                    // Jitter's length is the straight part without the caps: height 2 and radius
                    // 0.5 at scale 1 give 1. A height below two radii ends at 0.01, close to a
                    // sphere.
                    float len = MathF.Max(0.01f, cc.height * abs.Y - 2 * r);
                    baseShape = new CapsuleShape(r, len);
                    break;
                default:
                    var he = c.WorldBox.Half;
                    baseShape = new BoxShape(J(Vector3.Max(he * 2, new Vector3(0.01f))));
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Warn($"collider on '{c.gameObject.name}' skipped: {e.Message}");
            return null;
        }
        // pose of the collider relative to the body origin (which sits at the centre of mass)
        var worldCenter = c.transform.TransformPoint(c.center);
        var rel = Vector3.Transform(worldCenter - (T.position + ComOffsetWorld), rootInv);
        var relRot = rootInv * c.transform.rotation;
        // Jitter's capsule stands along Y. A quarter turn about Z lays it along X, one about X
        // lays it along Z; multiplied on the right, it acts in the collider's own frame.
        if (c is CapsuleCollider cap && cap.direction != 1)
            relRot *= cap.direction == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        bool identity = rel.LengthSquared() < 1e-10f && MathF.Abs(relRot.W) > 0.99999f;
        if (identity) return baseShape;
        return new TransformedShape(baseShape, J(rel), JMatrix.CreateFromQuaternion(J(relRot)));
    }

    public void ApplyMotionType()
    {
        if (jb == null) return;
        if (rb == null) { jb.MotionType = MotionType.Static; return; }
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        // BeforeStep applies drag itself; Jitter's damping on top would slow the body twice.
        jb.Damping = (0f, 0f);
    }

    /// <summary>
    /// Moves a velocity set by a script into Jitter and wakes the body, as a sleeping one wouldn't
    /// act on it. Without a body the flags stay set until Rebuild calls this.
    /// </summary>
    public void FlushVelocity()
    {
        if (jb == null || rb == null) return;
        if (rb.hasPendingVelocity) { jb.Velocity = J(rb.pendingVelocity); rb.hasPendingVelocity = false; jb.SetActivationState(true); }
        if (rb.hasPendingAngular) { jb.AngularVelocity = J(rb.pendingAngular); rb.hasPendingAngular = false; jb.SetActivationState(true); }
    }

    public void AddForce(Vector3 f, Vector3? at, ForceMode mode)
    {
        if (jb == null || rb == null || rb.isKinematic) return;
        float m = rb.mass;
        // Holds a force or impulse, not yet a velocity: the modes that ignore mass are multiplied
        // by it here so the later division cancels. Mass 1000 and Acceleration 2 give 2000, which
        // over a 0.02 step adds 0.04.
        Vector3 dv = mode switch
        {
            ForceMode.Force => f,
            ForceMode.Acceleration => f * m,
            ForceMode.Impulse => f,
            _ => f * m,
        };
        bool instant = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        if (at is { } p)
        {
            // the lever from the pose the script sees: right after a teleport the body still sits at the old place
            var r = p - (T.position + ComOffsetWorld);
            var torque = Vector3.Cross(r, dv);
            if (instant) { pendingImpulseVel += dv / m; pendingAngularImpulse += torque; }
            else { pendingForce += dv; pendingTorque += torque; }
        }
        else
        {
            if (instant)
            {
                // instant changes show in velocity at once, as the game reads them right after
                jb.Velocity += J(dv / m);
            }
            else pendingForce += dv;
        }
        jb.SetActivationState(true);
    }

    public void AddTorque(Vector3 t, ForceMode mode)
    {
        if (jb == null || rb == null || rb.isKinematic) return;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) pendingAngularImpulse += t;
        else pendingTorque += t;
        jb.SetActivationState(true);
    }

    public void Sleep() => jb?.SetActivationState(false);
    public void Wake() => jb?.SetActivationState(true);

    public void SyncStaticFromTransform()
    {
        if (jb == null || staticCollider == null) return;
        var t = staticCollider.transform;
        if (t.version == syncedVersion) return;
        syncedVersion = t.version;
        // a moved or rescaled static collider is rebuilt (rare: moving platforms, props)
        Rebuild();
    }

    public void BeforeStep(float dt)
    {
        if (jb == null || rb == null) return;
        var t = rb.transform;
        if (t.version != syncedVersion)
        {
            // moved by a script: teleport the body
            jb.Position = J(t.position + ComOffsetWorld);
            jb.Orientation = J(t.rotation);
            syncedVersion = t.version;
            rb.prevPosition = rb.curPosition = t.position;
            rb.prevRotation = rb.curRotation = t.rotation;
            jb.SetActivationState(true);
        }
        FlushVelocity();
        if (rb.isKinematic) return;
        var v = V(jb.Velocity);
        var w = V(jb.AngularVelocity);
        float m = rb.mass;
        v += pendingForce / m * dt + pendingImpulseVel;
        if (pendingTorque != Vector3.Zero || pendingAngularImpulse != Vector3.Zero)
        {
            var invI = WorldInverseInertia();
            w += Vector3.Transform(pendingTorque * dt + pendingAngularImpulse, invI);
        }
        pendingForce = pendingTorque = pendingImpulseVel = pendingAngularImpulse = Vector3.Zero;
        // Dividing keeps the direction however large drag × step is, where multiplying by 1 - drag
        // × step could reverse it.
        if (rb.drag > 0) v /= 1f + rb.drag * dt;
        if (rb.angularDrag > 0) w /= 1f + rb.angularDrag * dt;
        var c = rb.constraints;
        // Freezing comes after forces and drag, so nothing added above survives on a frozen axis.
        // The axes are the world's.
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        jb.Velocity = J(v);
        jb.AngularVelocity = J(w);
        // With all axes frozen a dynamic body could still be pushed by contacts, so it turns
        // kinematic, and back to dynamic once a constraint is lifted.
        if ((c & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll)
            jb.MotionType = MotionType.Kinematic;
        else if (jb.MotionType == MotionType.Kinematic) jb.MotionType = MotionType.Dynamic;
        // Gravity is added inside the Jitter step, after v.Y was zeroed, so a frozen Y has to
        // switch it off here.
        jb.AffectedByGravity = rb.useGravity && (c & RigidbodyConstraints.FreezePositionY) == 0;
    }

    /// <summary>
    /// Jitter keeps the inverse inertia in body space. With row vectors the product reads left to
    /// right: turn the world torque into body space, apply the inverse inertia, turn back.
    /// </summary>
    private Matrix4x4 WorldInverseInertia()
    {
        var li = jb!.InverseInertia;
        var local = new Matrix4x4(li.M11, li.M12, li.M13, 0, li.M12, li.M22, li.M23, 0, li.M13, li.M23, li.M33, 0, 0, 0, 0, 1);
        var r = Matrix4x4.CreateFromQuaternion(Q(jb.Orientation));
        Matrix4x4.Invert(r, out var rt);
        return rt * local * r;
    }

    public void AfterStep(float dt)
    {
        if (jb == null || rb == null) return;
        var t = rb.transform;
        rb.prevPosition = rb.curPosition;
        rb.prevRotation = rb.curRotation;
        if (rb.isKinematic)
        {
            rb.curPosition = t.position; rb.curRotation = t.rotation;
            return;
        }
        var rot = Quaternion.Normalize(Q(jb.Orientation));
        var pos = V(jb.Position) - Vector3.Transform(rb.centerOfMass, rot);
        t.SetPositionAndRotation(pos, rot);
        // Marks this write as the engine's own; otherwise BeforeStep would take it for a script's
        // move.
        syncedVersion = t.version;
        rb.curPosition = pos; rb.curRotation = rot;
    }

    /// <summary>
    /// A second call does nothing. The ShapeOwners entries go too, so casts no longer resolve to
    /// these colliders; the colliders list is kept.
    /// </summary>
    public void Remove()
    {
        if (jb == null) return;
        foreach (var s in jb.Shapes) pw.ShapeOwners.Remove(s);
        jb.BeginCollide -= pw.OnBeginCollide;
        pw.Jitter.Remove(jb);
        jb = null;
    }
}
