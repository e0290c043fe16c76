namespace Skidvale.Game.World;

/// <summary>
/// Feeds the scene's effects from its cars: marks and smoke under sliding wheels, exhaust puffs,
/// the nitro flame, sparks where a hard hit lands, and a shadow under every car (traffic too).
/// Follows the controller's player car by itself; other driven cars are added with <see cref="Watch"/>.
/// </summary>
public sealed class CarEffects : Behaviour
{
    /// <summary>Marks start a little below the slip that scores a drift, so the dial and the marks agree.</summary>
    public const float MarkSlip = 0.22f, FullSlip = 0.5f;
    /// <summary>Steered front wheels run a wide slip angle in any tight turn; they mark only when they really scrub.</summary>
    public const float FrontMarkSlip = 0.45f, FrontFullSlip = 0.8f;
    /// <summary>Horizontal speed lost in one physics step (m/s) that counts as a hard hit.</summary>
    public const float HitSpeed = 4f;
    public const float MarkWidth = 0.22f;
    private const float ShadowRay = 1f, ShadowReach = 8f;

    private sealed class Tracked
    {
        public CarController car = null!;
        public Rigidbody body = null!;
        public readonly MarkTrail[] trails = new MarkTrail[4];
        public readonly float[] smokeDue = new float[4];
        public float exhaustDue, flameDue, hitCooldown;
        public Vector3 lastVelocity, lastPosition;
        public bool haveLast;
        public Transform? exhaust;
        public Booster? booster;
        public float halfWidth = 0.9f, halfLength = 2.1f;
        /// <summary>How high the car's origin rides above the ground on its wheels.</summary>
        public float rideHeight = 0.7f;
    }

    private readonly List<Tracked> cars = new();
    private readonly Random rng = new(20240612);
    private WorldEffects? fx;

    /// <summary>Hard hits seen so far (for tests and the sound of a crash).</summary>
    public int Hits { get; private set; }

    public override void Awake() => fx = GetComponent<WorldEffects>();

    /// <summary>The effects object a driving scene needs: the effects and this feed from its cars.</summary>
    public static WorldEffects Build()
    {
        var go = new GameObject("Effects");
        var fx = go.AddComponent(new WorldEffects());
        go.AddComponent(new CarEffects());
        return fx;
    }

    public void Watch(CarController car)
    {
        if (car == null || car.body == null) return;
        foreach (var t in cars) if (t.car == car) return;
        var box = car.GetComponent<BoxCollider>();
        cars.Add(new Tracked
        {
            car = car, body = car.body,
            exhaust = car.transform.Find("Body")?.Find("Exhaust"),
            booster = car.GetComponent<Booster>(),
            halfWidth = box != null ? box.size.X / 2 : 0.9f,
            halfLength = box != null ? box.size.Z / 2 : 2.1f,
            rideHeight = car.wheels.Count > 0 ? -car.wheels[0].mount.Y + car.tuning.SuspensionLength * 0.5f + car.wheels[0].radius : 0.7f,
        });
    }

    private WorldEffects? Fx => fx != null && !fx.gameObject.IsDestroyed ? fx : fx = WorldEffects.Active;

    public override void FixedUpdate()
    {
        if (Fx is not { } e) return;
        if (canvas_handler.instance?.PlayerCar is { } player) Watch(player);
        float dt = Time.fixedDeltaTime;
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            var t = cars[i];
            if (t.car == null || t.car.gameObject.IsDestroyed) { cars.RemoveAt(i); continue; }
            if (!t.car.gameObject.activeInHierarchy) continue;
            Wheels(e, t, dt);
            Impact(e, t, dt);
        }
    }

    public override void Update()
    {
        if (Fx is not { } e) return;
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        foreach (var t in cars)
        {
            if (t.car == null || t.car.gameObject.IsDestroyed || !t.car.gameObject.activeInHierarchy) continue;
            Exhaust(e, t, dt);
            Flame(e, t, dt);
        }
    }

    public override void LateUpdate()
    {
        if (Fx is not { } e) return;
        e.Shadows.Clear();
        if (!GameSettings.Current.Shadows) return;
        foreach (var t in cars)
        {
            if (t.car == null || t.car.gameObject.IsDestroyed || !t.car.gameObject.activeInHierarchy) continue;
            Shadow(e, t.car.transform, t.body, t.halfWidth, t.halfLength, t.rideHeight, t.car.AnyWheelGrounded);
        }
        if (TrafficSystem.Instance is { } traffic && !traffic.gameObject.IsDestroyed)
        {
            // by index: a foreach over the read-only list would allocate its enumerator every frame
            var list = traffic.Vehicles;
            for (int i = 0; i < list.Count; i++)
            {
                var v = list[i];
                if (v != null && !v.gameObject.IsDestroyed && v.gameObject.activeInHierarchy)
                    Shadow(e, v.transform, v.body, v.halfWidth, v.halfLength, 0f, true, flatRoad: v.drawnFar);
            }
        }
    }

    /// <summary>How hard a wheel slides, 0 … 1: sideways past the mark slip, or locked by the handbrake.</summary>
    public static float Slide(CarController car, CarWheel w)
    {
        if (!w.grounded) return 0f;
        float along = MathF.Abs(w.forwardSpeed), across = MathF.Abs(w.sideSpeed);
        if (along + across < 1.5f) return 0f;
        float from = w.front ? FrontMarkSlip : MarkSlip, full = w.front ? FrontFullSlip : FullSlip;
        float s = Math.Clamp((MathF.Abs(w.sideSlip) - from) / (full - from), 0f, 1f);
        if (!w.front && car.handbrakeInput && car.canControl && along > 2.5f) s = MathF.Max(s, 0.6f);
        return s;
    }

    private void Wheels(WorldEffects e, Tracked t, float dt)
    {
        var car = t.car;
        int n = Math.Min(car.wheels.Count, t.trails.Length);
        for (int i = 0; i < n; i++)
        {
            var w = car.wheels[i];
            float slide = Slide(car, w);
            // a hard launch spins the driven wheels: smoke, but no mark
            float spin = 0f;
            if (!w.front && w.grounded && car.canControl && car.engineRunning && car.throttleInput > 0.85f && car.ForwardSpeed > -0.5f && car.speed < 18f)
                spin = 0.45f * (1f - car.speed / 18f);
            if (slide <= 0f) t.trails[i].laying = false;
            else
            {
                var v = t.body.GetPointVelocity(w.contactPoint);
                v -= w.contactNormal * Vector3.Dot(v, w.contactNormal);
                var along = v.LengthSquared() > 0.01f ? v : car.transform.forward;
                e.Marks.Lay(ref t.trails[i], w.contactPoint, w.contactNormal, along, MarkWidth, 0.3f + 0.45f * slide, e.Now);
            }
            float smoke = MathF.Max(slide, spin);
            t.smokeDue[i] -= dt;
            if (smoke > 0.15f && t.smokeDue[i] <= 0)
            {
                t.smokeDue[i] = 1f / (10f + 26f * smoke);
                TyreSmoke(e, t, w, smoke);
            }
        }
    }

    private float R(float lo, float hi) => lo + (hi - lo) * rng.NextSingle();
    private Vector3 Jitter(float k) => new(R(-k, k), R(-k, k), R(-k, k));

    private void TyreSmoke(WorldEffects e, Tracked t, CarWheel w, float amount)
    {
        if (!GameSettings.Current.Particles) return;
        var pv = t.body.GetPointVelocity(w.contactPoint);
        e.Particles.Emit(new Particle
        {
            kind = ParticleKind.Smoke,
            position = w.contactPoint + w.contactNormal * 0.3f + Jitter(0.15f),
            velocity = pv * 0.2f + Vector3.UnitY * R(0.4f, 0.9f) + Jitter(0.5f),
            life = R(1.5f, 2.4f), size = R(0.7f, 0.9f), endSize = 2.8f + 1.4f * amount,
            alpha = 0.38f + 0.32f * amount, lift = 0.4f, drag = 1.6f,
            color = new Color(0.84f, 0.84f, 0.85f), endColor = new Color(0.93f, 0.93f, 0.95f),
        });
    }

    private void Impact(WorldEffects e, Tracked t, float dt)
    {
        var rb = t.body;
        var v = rb.velocity;
        var p = t.car.transform.position;
        t.hitCooldown -= dt;
        // a reset or a teleport is not a hit
        bool jumped = t.haveLast && Vector3.Distance(p, t.lastPosition) > MathF.Max(2f, t.lastVelocity.Length() * dt * 3f);
        if (t.haveLast && !jumped && !rb.isKinematic)
        {
            var lost = t.lastVelocity - v;
            lost.Y = 0;
            float hit = lost.Length();
            if (hit > HitSpeed && t.hitCooldown <= 0)
            {
                t.hitCooldown = 0.2f;
                Hits++;
                Sparks(e, t, lost / hit, hit);
            }
        }
        t.lastVelocity = v; t.lastPosition = p; t.haveLast = true;
    }

    /// <summary>Sparks fly off where the car met what stopped it: found by a ray from the car along the speed it lost.</summary>
    private void Sparks(WorldEffects e, Tracked t, Vector3 into, float hit)
    {
        if (!GameSettings.Current.Particles) return;
        var tr = t.car.transform;
        var origin = t.body.worldCenterOfMass + Vector3.UnitY * 0.1f;
        Vector3 at, normal;
        if (Runtime.Current.Physics.Raycast(origin, into, out var h, t.halfLength + 2f, ignore: t.body)) { at = h.point; normal = h.normal; }
        else
        {
            float reach = MathF.Abs(Vector3.Dot(into, tr.forward)) * t.halfLength + MathF.Abs(Vector3.Dot(into, tr.right)) * t.halfWidth;
            at = origin + into * reach; normal = -into;
        }
        float floor = at.Y - 0.6f;
        foreach (var w in t.car.wheels) if (w.grounded) floor = MathF.Min(floor, w.contactPoint.Y);
        floor = MathF.Min(floor + 0.02f, at.Y);
        // they skate on along the way the car was going, off the surface it hit
        var slide = t.lastVelocity; slide.Y = 0;
        slide -= normal * Vector3.Dot(slide, normal);
        int count = Math.Clamp((int)(hit * 5f), 16, 70);
        for (int k = 0; k < count; k++)
        {
            e.Particles.Emit(new Particle
            {
                kind = ParticleKind.Spark,
                position = at + Jitter(0.12f),
                velocity = normal * R(1f, 4f) + slide * R(0.2f, 0.7f) + Vector3.UnitY * R(1.5f, 5f) + Jitter(3f),
                life = R(0.35f, 0.9f), size = R(0.035f, 0.06f), endSize = 0.02f, alpha = 1f,
                lift = -9.81f, drag = 0.6f, floor = floor,
                color = new Color(1f, 0.85f, 0.45f), endColor = new Color(1f, 0.32f, 0.05f),
            });
        }
        for (int k = 0; k < 4; k++)
            e.Particles.Emit(new Particle
            {
                kind = ParticleKind.Smoke,
                position = at + Jitter(0.3f), velocity = normal * R(0.3f, 1f) + Vector3.UnitY * 0.5f + Jitter(0.4f),
                life = R(0.8f, 1.3f), size = 0.5f, endSize = 1.8f, alpha = 0.35f, lift = 0.3f, drag = 2f,
                color = new Color(0.62f, 0.6f, 0.58f), endColor = new Color(0.8f, 0.79f, 0.77f),
            });
    }

    private void Exhaust(WorldEffects e, Tracked t, float dt)
    {
        if (!GameSettings.Current.Particles) return;
        var car = t.car;
        if (t.exhaust == null || !car.engineRunning) return;
        float throttle = car.canControl ? car.throttleInput : 0f;
        t.exhaustDue -= dt;
        if (t.exhaustDue > 0) return;
        t.exhaustDue = 1f / (5f + 12f * throttle);
        var back = -car.transform.forward;
        e.Particles.Emit(new Particle
        {
            kind = ParticleKind.Smoke,
            position = t.exhaust.position + back * 0.12f,
            velocity = back * R(1f, 1.6f + 2f * throttle) + t.body.velocity * 0.5f + Vector3.UnitY * 0.2f + Jitter(0.15f),
            life = R(0.6f, 0.9f), size = 0.12f, endSize = 0.5f + 0.3f * throttle,
            alpha = 0.14f + 0.14f * throttle, lift = 0.3f, drag = 2.5f,
            color = new Color(0.5f, 0.51f, 0.53f), endColor = new Color(0.7f, 0.71f, 0.73f),
        });
    }

    private void Flame(WorldEffects e, Tracked t, float dt)
    {
        if (!GameSettings.Current.Particles) return;
        // the booster shows its flame object while the nitro burns
        var nitro = t.booster?.Nitro;
        if (nitro == null || nitro.IsDestroyed || !nitro.activeInHierarchy) return;
        t.flameDue -= dt;
        var back = -t.car.transform.forward;
        while (t.flameDue <= 0)
        {
            t.flameDue += 1f / 140f;
            e.Particles.Emit(new Particle
            {
                kind = ParticleKind.Flame,
                position = nitro.transform.position + back * R(0.05f, 0.3f) + Jitter(0.04f),
                velocity = t.body.velocity + back * R(6f, 10f) + Jitter(0.4f),
                life = R(0.1f, 0.2f), size = R(0.3f, 0.42f), endSize = 0.1f, alpha = 0.9f,
                color = new Color(1f, 0.62f, 0.22f), endColor = new Color(0.3f, 0.45f, 1f),
            });
        }
    }

    /// <summary>
    /// A soft patch on the ground under a car, found by a ray cast down. It fades and spreads with
    /// the car's height in the air (its origin rides <paramref name="rideHeight"/> above the ground on its wheels).
    /// </summary>
    /// <param name="flatRoad">The car stands on its lane's flat road (a far traffic car): no ray is cast for the ground under it.</param>
    private static void Shadow(WorldEffects e, Transform car, Rigidbody? body, float halfWidth, float halfLength, float rideHeight, bool onWheels, bool flatRoad = false)
    {
        var origin = car.position + Vector3.UnitY * ShadowRay;
        RaycastHit hit;
        if (flatRoad) hit = new RaycastHit { point = car.position, normal = Vector3.UnitY, distance = ShadowRay };
        else if (!Runtime.Current.Physics.Raycast(origin, -Vector3.UnitY, out hit, ShadowReach, ignore: body)) return;
        float height = onWheels ? 0f : MathF.Max(0f, hit.distance - ShadowRay - rideHeight);
        float strength = Math.Clamp(1f - height / 5f, 0f, 1f);
        if (strength <= 0.02f) return;
        var n = hit.normal;
        var fwd = car.forward;
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.Cross(car.right, n);
        e.Shadows.Add(new BlobShadow
        {
            center = hit.point, normal = n, forward = Vector3.Normalize(fwd),
            halfWidth = halfWidth * 1.35f + 0.15f + height * 0.15f, halfLength = halfLength * 1.15f + 0.3f + height * 0.15f,
            strength = strength,
            follow = body != null && !body.isKinematic ? body : null,
        });
    }
}
