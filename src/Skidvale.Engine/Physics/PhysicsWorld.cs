using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skidvale.Engine;

/// <summary>
/// Jitter2 does the dynamics of bodies and static geometry; trigger volumes are tested by the
/// engine itself each physics step (oriented boxes), counted per other body and tag so a car
/// made of several shapes enters once.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime rt;
    private World world;
    private readonly Dictionary<Rigidbody, Body> bodies = new();
    private readonly Dictionary<Collider, Body> staticBodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new();
    private readonly HashSet<Collider> triggers = new();
    private readonly Dictionary<(Collider trigger, object other, string tag), Collider> overlaps = new();
    private readonly List<(Body a, Body b)> newContacts = new();
    public Vector3 gravity = new(0, -9.81f, 0);
    public int StepCount { get; private set; }
    public double LastStepMs { get; private set; }

    internal PhysicsWorld(Runtime rt)
    {
        this.rt = rt;
        world = NewWorld();
    }

    private static World NewWorld()
    {
        var w = new World();
        w.SubstepCount = 2;
        w.SolverIterations = (8, 4);
        w.AllowDeactivation = true;
        return w;
    }

    public int BodyCount => bodies.Count;
    public int StaticCount => staticBodies.Count;
    public int TriggerCount => triggers.Count;

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---------------- registration ----------------

    internal void OnBodyActive(Rigidbody rb, bool active)
    {
        if (active)
        {
            if (bodies.ContainsKey(rb)) return;
            // colliders registered as static before the body came alive move onto it
            foreach (var col in rb.gameObject.GetComponentsInChildren<Collider>())
                if (staticBodies.TryGetValue(col, out var sb)) { sb.Remove(); staticBodies.Remove(col); }
            var b = new Body(this, rb, null);
            bodies[rb] = b;
            rb.body = b;
            b.Rebuild();
        }
        else if (bodies.Remove(rb, out var b))
        {
            rb.lastVelocity = b.Velocity; rb.lastAngular = b.AngularVelocity;
            b.Remove();
            rb.body = null;
            DropOverlapsOf(rb);
        }
    }

    internal void OnColliderActive(Collider col, bool active)
    {
        if (col.gameObject == null) return;
        bool want = active && col.enabled && col.gameObject.activeInHierarchy && !col.gameObject.destroyed;
        if (col.isTrigger)
        {
            if (want) triggers.Add(col);
            else { triggers.Remove(col); DropOverlapsOf(col); }
            return;
        }
        var rb = col.attachedRigidbody;
        if (rb != null && bodies.TryGetValue(rb, out var owner)) { owner.Rebuild(); if (!want) DropOverlapsOf(col); return; }
        if (want)
        {
            if (staticBodies.ContainsKey(col)) return;
            var b = new Body(this, null, col);
            staticBodies[col] = b;
            b.Rebuild();
        }
        else if (staticBodies.Remove(col, out var sb)) { sb.Remove(); DropOverlapsOf(col); }
    }

    private void DropOverlapsOf(object o)
    {
        if (overlaps.Count == 0) return;
        var dead = overlaps.Keys.Where(k => k.trigger == o || k.other == o || overlaps[k] == o).ToList();
        foreach (var k in dead) overlaps.Remove(k);
    }

    internal void OnSceneSwitch()
    {
        overlaps.Clear();
    }

    // ---------------- stepping ----------------

    internal void Step(float dt)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        world.Gravity = J(gravity);
        foreach (var b in staticBodies.Values) b.SyncStaticFromTransform();
        foreach (var b in bodies.Values) b.BeforeStep(dt);
        newContacts.Clear();
        world.Step(dt, false);
        foreach (var b in bodies.Values) b.AfterStep(dt);
        StepCount++;
        DetectTriggers();
        ReportContacts();
        LastStepMs = sw.Elapsed.TotalMilliseconds;
    }

    private readonly List<Collider> bodyColliders = new();
    private readonly HashSet<(Collider, object, string)> seen = new();
    // reused every step: trigger checks run for every physics step of every frame
    private readonly List<(Collider trig, Collider other, bool enter)> events = new();
    private readonly List<Collider> triggerList = new();
    private readonly List<(Collider trigger, object other, string tag)> gone = new();

    private void DetectTriggers()
    {
        if (triggers.Count == 0 && overlaps.Count == 0) return;
        bodyColliders.Clear();
        foreach (var b in bodies.Values)
            foreach (var c in b.colliders) if (c.enabled && c.gameObject.activeInHierarchy) bodyColliders.Add(c);
        seen.Clear();
        events.Clear();
        triggerList.Clear();
        triggerList.AddRange(triggers);
        foreach (var trig in triggerList)
        {
            if (!trig.gameObject.activeInHierarchy || !trig.enabled) continue;
            var tb = trig.WorldBox;
            var ta = tb.Aabb;
            var trigBody = trig.attachedRigidbody;
            // a trigger without a body meets bodies; a trigger on a body also meets static geometry of other bodies
            foreach (var other in bodyColliders)
            {
                var orb = other.owner?.rb;
                if (orb != null && orb == trigBody) continue;
                var ob = other.WorldBox;
                if (!ta.Intersects(ob.Aabb) || !tb.Overlaps(ob)) continue;
                object otherKey = (object?)orb ?? other;
                var key = (trig, otherKey, other.gameObject.tag);
                if (!seen.Add(key)) continue;
                if (!overlaps.ContainsKey(key))
                {
                    overlaps[key] = other;
                    events.Add((trig, other, true));
                }
            }
        }
        gone.Clear();
        foreach (var kv in overlaps)
            if (!seen.Contains(kv.Key)) { gone.Add(kv.Key); events.Add((kv.Key.trigger, kv.Value, false)); }
        foreach (var k in gone) overlaps.Remove(k);
        if (events.Count == 0) return;
        // hooks may add or remove triggers and bodies: send from a copy
        foreach (var (trig, other, enter) in events.ToArray())
        {
            SendTrigger(trig, other, enter);
            SendTrigger(other, trig, enter);
        }
    }

    private static void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        var targets = new List<GameObject> { receiver.gameObject };
        var rb = receiver.attachedRigidbody;
        if (rb != null && rb.gameObject != receiver.gameObject) targets.Add(rb.gameObject);
        foreach (var go in targets)
        {
            if (go.destroyed) continue;
            foreach (var b in go.GetComponents<Behaviour>().ToArray())
            {
                if (!b.isActiveAndEnabled) continue;
                if (enter) Runtime.Guard(b, "OnTriggerEnter", () => b.OnTriggerEnter(other));
                else Runtime.Guard(b, "OnTriggerExit", () => b.OnTriggerExit(other));
            }
        }
    }

    internal void OnBeginCollide(Arbiter arb)
    {
        if (arb.Body1.Tag is not Body a || arb.Body2.Tag is not Body b) return;
        newContacts.Add((a, b));
        // a body that asks for it slides along whatever it meets (a car along a wall)
        if (a.rb?.frictionCombine == FrictionCombine.Minimum || b.rb?.frictionCombine == FrictionCombine.Minimum)
        {
            ref var data = ref arb.Handle.Data;
            data.Friction = MathF.Min(a.Friction, b.Friction);
        }
    }

    private void ReportContacts()
    {
        foreach (var (a, b) in newContacts.ToArray())
        {
            SendCollision(a, b);
            SendCollision(b, a);
        }
        newContacts.Clear();
    }

    private static void SendCollision(Body self, Body other)
    {
        var go = self.rb?.gameObject ?? self.staticCollider?.gameObject;
        var otherGo = other.rb?.gameObject ?? other.staticCollider?.gameObject;
        if (go == null || otherGo == null || go.destroyed || otherGo.destroyed) return;
        var col = new Collision
        {
            gameObject = otherGo,
            rigidbody = other.rb,
            collider = other.staticCollider ?? other.colliders.FirstOrDefault(),
            relativeVelocity = other.Velocity - self.Velocity,
            contactPoint = (self.Position + other.Position) * 0.5f,
        };
        foreach (var bh in go.GetComponents<Behaviour>().ToArray())
            if (bh.isActiveAndEnabled) Runtime.Guard(bh, "OnCollisionEnter", () => bh.OnCollisionEnter(col));
    }

    // ---------------- queries ----------------

    /// <summary>Nearest hit of non-trigger geometry along the ray, ignoring an optional body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, Rigidbody? ignore = null, int layerMask = ~0)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        Body? ignoreBody = ignore?.body;
        bool ok = world.DynamicTree.RayCast(J(origin), J(dir), maxDistance, proxy => Queried(proxy, ignoreBody, layerMask),
            null, out var p, out var normal, out var lambda);
        if (!ok || p is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var col)) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = V(normal), distance = lambda, collider = col };
        return true;
    }

    /// <summary>
    /// First non-trigger geometry met by a sphere of that radius moved along the ray, ignoring an
    /// optional body; distance is how far the centre got (0 when it starts overlapping).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore = null, int layerMask = ~0)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0) return false;
        var dir = Vector3.Normalize(direction);
        Body? ignoreBody = ignore?.body;
        var from = J(origin);
        var along = J(dir);
        bool ok = world.DynamicTree.SweepCastSphere(radius, in from, in along, maxDistance, proxy => Queried(proxy, ignoreBody, layerMask),
            null, out var p, out _, out var pointB, out var normal, out var lambda);
        if (!ok || p is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var col)) return false;
        hit = new RaycastHit { point = V(pointB), normal = V(normal), distance = lambda, collider = col };
        return true;
    }

    private bool Queried(IDynamicTreeProxy proxy, Body? ignoreBody, int layerMask)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == null) return false;
        if (ignoreBody != null && s.RigidBody.Tag == ignoreBody) return false;
        if (!shapeOwners.TryGetValue(s, out var c)) return false;
        return ((1 << c.gameObject.layer) & layerMask) != 0;
    }

    /// <summary>Colliders (triggers included) whose boxes overlap a sphere; only those on bodies when bodiesOnly.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, bool bodiesOnly = false)
    {
        var list = new List<Collider>();
        var probe = new Obb(center, Quaternion.Identity, new Vector3(radius));
        void Test(Collider c)
        {
            var box = c.WorldBox;
            var cp = box.ClosestPoint(center);
            if (Vector3.DistanceSquared(cp, center) <= radius * radius && probe.Aabb.Intersects(box.Aabb)) list.Add(c);
        }
        foreach (var b in bodies.Values) foreach (var c in b.colliders) Test(c);
        if (bodiesOnly) return list;
        foreach (var c in staticBodies.Keys) Test(c);
        foreach (var c in triggers) Test(c);
        return list;
    }

    public void Dispose()
    {
        world.Dispose();
    }

    // ---------------- one Jitter body ----------------

    internal sealed class Body
    {
        private readonly PhysicsWorld pw;
        internal readonly Rigidbody? rb;
        internal readonly Collider? staticCollider;
        internal readonly List<Collider> colliders = new();
        private JBody? jb;
        private int syncedVersion = -1;
        private Vector3 pendingForce, pendingTorque, pendingImpulseVel, pendingAngularImpulse;

        public Body(PhysicsWorld pw, Rigidbody? rb, Collider? staticCollider)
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
            jb = pw.world.CreateRigidBody();
            jb.Tag = this;
            jb.BeginCollide += pw.OnBeginCollide;
            var rootInv = Quaternion.Inverse(T.rotation);
            var rootScale = T.lossyScale;
            int added = 0;
            foreach (var c in colliders)
            {
                var shape = MakeShape(c, rootInv);
                if (shape == null) continue;
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                pw.shapeOwners[shape] = c;
                c.shapeHandle = shape;
                added++;
            }
            if (added == 0)
            {
                // a body without shapes still moves: give it a tiny ghost sphere that hits nothing useful
                var ghost = new SphereShape(0.05f);
                jb.AddShape(ghost, MassInertiaUpdateMode.Preserve);
            }
            if (rb != null)
            {
                jb.SetMassInertia(rb.mass);
                if (rb.inertiaScale != 1f)
                {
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
            FlushVelocity();
            syncedVersion = T.version;
        }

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
            jb.Damping = (0f, 0f);
        }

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
            if (rb.drag > 0) v /= 1f + rb.drag * dt;
            if (rb.angularDrag > 0) w /= 1f + rb.angularDrag * dt;
            var c = rb.constraints;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
            jb.Velocity = J(v);
            jb.AngularVelocity = J(w);
            if ((c & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll)
                jb.MotionType = MotionType.Kinematic;
            else if (jb.MotionType == MotionType.Kinematic) jb.MotionType = MotionType.Dynamic;
            jb.AffectedByGravity = rb.useGravity && (c & RigidbodyConstraints.FreezePositionY) == 0;
        }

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
            syncedVersion = t.version;
            rb.curPosition = pos; rb.curRotation = rot;
        }

        public void Remove()
        {
            if (jb == null) return;
            foreach (var s in jb.Shapes) pw.shapeOwners.Remove(s);
            jb.BeginCollide -= pw.OnBeginCollide;
            pw.world.Remove(jb);
            jb = null;
        }
    }
}

/// <summary>The scripts' view of the physics world.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, int layerMask = ~0) =>
        Runtime.Current.Physics.Raycast(origin, direction, out hit, maxDistance, null, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = 1000f) =>
        Runtime.Current.Physics.Raycast(origin, direction, out _, maxDistance);

    public static List<Collider> OverlapSphere(Vector3 center, float radius) => Runtime.Current.Physics.OverlapSphere(center, radius);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0) =>
        Runtime.Current.Physics.SphereCast(origin, radius, direction, out hit, maxDistance, null, layerMask);

    public static Vector3 gravity
    {
        get => Runtime.Current.Physics.gravity;
        set => Runtime.Current.Physics.gravity = value;
    }
}
