/*
 * Registers live bodies, static colliders and triggers, steps them together and answers ray, sweep
 * and overlap queries. Registration fills bodies, staticBodies or the trigger pass, and a collider
 * that belongs to a live body is taken in by rebuilding that body. Step brings moved statics up to
 * date, lets each body feed in its forces, runs Jitter, copies poses back, then tests triggers and
 * sends the contacts queued meanwhile. Casts find their collider through shapeOwners, which has to
 * match the shapes now in Jitter.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvale.Engine;

/// <summary>
/// Jitter2 does the dynamics of bodies and static geometry (one <see cref="PhysicsBody"/> each);
/// trigger volumes are tested by the engine itself after each physics step (<see cref="TriggerPass"/>).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime rt;
    private readonly World world;
    private readonly Dictionary<Rigidbody, PhysicsBody> bodies = new();
    private readonly Dictionary<Collider, PhysicsBody> staticBodies = new();
    /// <summary>
    /// PhysicsBody adds entries in Rebuild and drops them in Remove; casts treat a shape without an
    /// entry as no hit.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new();
    private readonly TriggerPass triggers = new();
    /// <summary>
    /// Filled by OnBeginCollide while Jitter steps and sent afterwards by ReportContacts, so no
    /// collision hook runs inside the solver.
    /// </summary>
    private readonly List<(PhysicsBody a, PhysicsBody b)> newContacts = new();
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
        // A step of 0.02 is solved as two of 0.01, each with 8 solver and 4 relaxation iterations.
        w.SubstepCount = 2;
        w.SolverIterations = (8, 4);
        w.AllowDeactivation = true;
        return w;
    }

    public int BodyCount => bodies.Count;
    public int StaticCount => staticBodies.Count;
    public int TriggerCount => triggers.Count;
    internal World Jitter => world;
    internal Dictionary<RigidBodyShape, Collider> ShapeOwners => shapeOwners;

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
            var b = new PhysicsBody(this, rb, null);
            bodies[rb] = b;
            rb.body = b;
            // Collects the colliders freed above and takes up the velocity saved at the last
            // deactivation.
            b.Rebuild();
        }
        else if (bodies.Remove(rb, out var b))
        {
            // Must be read before Remove, after which both come back as zero.
            rb.lastVelocity = b.Velocity; rb.lastAngular = b.AngularVelocity;
            b.Remove();
            rb.body = null;
            triggers.Forget(rb);
        }
    }

    /// <summary>
    /// Routes a collider three ways: triggers to TriggerPass, colliders of a live body into that
    /// body's rebuild, the rest to a static body of their own. The same call serves switching on
    /// and off, and repeating it for a known static changes nothing.
    /// </summary>
    internal void OnColliderActive(Collider col, bool active)
    {
        if (col.gameObject == null) return;
        bool want = active && col.enabled && col.gameObject.activeInHierarchy && !col.gameObject.destroyed;
        if (col.isTrigger)
        {
            if (want) triggers.Add(col);
            else triggers.Remove(col);
            return;
        }
        var rb = col.attachedRigidbody;
        // Rebuild gathers the enabled colliders afresh, so it covers both adding and removing this
        // one.
        if (rb != null && bodies.TryGetValue(rb, out var owner)) { owner.Rebuild(); if (!want) triggers.Forget(col); return; }
        if (want)
        {
            if (staticBodies.ContainsKey(col)) return;
            var b = new PhysicsBody(this, null, col);
            staticBodies[col] = b;
            b.Rebuild();
        }
        else if (staticBodies.Remove(col, out var sb)) { sb.Remove(); triggers.Forget(col); }
    }

    internal void OnSceneSwitch()
    {
        // Drops the current overlaps without exit events; the registered triggers and bodies stay.
        triggers.Clear();
    }

    // ---------------- stepping ----------------

    internal void Step(float dt)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Gravity = J(gravity);
        // May rebuild a moved static, which changes ShapeOwners but not staticBodies, so this loop
        // stays valid.
        foreach (var b in staticBodies.Values) b.SyncStaticFromTransform();
        foreach (var b in bodies.Values) b.BeforeStep(dt);
        newContacts.Clear();
        // False keeps Jitter on this thread, so OnBeginCollide can fill newContacts without a
        // lock.
        world.Step(dt, false);
        foreach (var b in bodies.Values) b.AfterStep(dt);
        StepCount++;
        // Runs after AfterStep, so boxes come from the new poses. Trigger and collision hooks are
        // called from here on, with no loop over bodies open, so they may add or remove bodies.
        triggers.Run(bodies.Values);
        ReportContacts();
        LastStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    internal void OnBeginCollide(Arbiter arb)
    {
        if (arb.Body1.Tag is not PhysicsBody a || arb.Body2.Tag is not PhysicsBody b) return;
        newContacts.Add((a, b));
        // a body that asks for it slides along whatever it meets (a car along a wall)
        if (a.rb?.frictionCombine == FrictionCombine.Minimum || b.rb?.frictionCombine == FrictionCombine.Minimum)
        {
            ref var data = ref arb.Handle.Data;
            // Frictions 0.6 and 0.1 give 0.1, taken from the scripts' current values, not the ones
            // Jitter got at the last rebuild.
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

    /// <summary>
    /// Builds the event as self sees it. Velocities are read after the step, so the solver has
    /// already changed them: self at (5, 0, 0) against a static gives (-5, 0, 0). The contact point
    /// is only the midpoint of the two positions.
    /// </summary>
    private static void SendCollision(PhysicsBody self, PhysicsBody other)
    {
        var go = self.rb?.gameObject ?? self.staticCollider?.gameObject;
        var otherGo = other.rb?.gameObject ?? other.staticCollider?.gameObject;
        // An earlier hook in the same round may have destroyed either object.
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
        PhysicsBody? ignoreBody = ignore?.body;
        // dir has length 1, so lambda is a distance in world units and maxDistance can be passed
        // as it is.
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
        PhysicsBody? ignoreBody = ignore?.body;
        var from = J(origin);
        var along = J(dir);
        bool ok = world.DynamicTree.SweepCastSphere(radius, in from, in along, maxDistance, proxy => Queried(proxy, ignoreBody, layerMask),
            null, out var p, out _, out var pointB, out var normal, out var lambda);
        if (!ok || p is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var col)) return false;
        hit = new RaycastHit { point = V(pointB), normal = V(normal), distance = lambda, collider = col };
        return true;
    }

    /// <summary>
    /// Filters during the tree search, so a rejected shape doesn't hide what lies behind it. Layer
    /// 3 tests the mask against 1 &lt;&lt; 3 = 8; the default ~0 has that bit set, as it has the
    /// others.
    /// </summary>
    private bool Queried(IDynamicTreeProxy proxy, PhysicsBody? ignoreBody, int layerMask)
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
        // static geometry from the broadphase tree: the cost follows what is near, not the size of the world
        treeHits.Clear();
        var box = new JBoundingBox(J(center - new Vector3(radius)), J(center + new Vector3(radius)));
        world.DynamicTree.Query(treeHits, in box);
        // Shapes of rigid bodies are in the tree too; the staticBodies check keeps those tested
        // above from being listed twice.
        foreach (var proxy in treeHits)
            if (proxy is RigidBodyShape shape && shapeOwners.TryGetValue(shape, out var c) && staticBodies.ContainsKey(c)) Test(c);
        foreach (var c in triggers.Triggers) Test(c);
        return list;
    }

    /// <summary>
    /// Scratch list reused between OverlapSphere calls and cleared before each query.
    /// </summary>
    private readonly List<IDynamicTreeProxy> treeHits = new();

    public void Dispose()
    {
        world.Dispose();
    }
}
