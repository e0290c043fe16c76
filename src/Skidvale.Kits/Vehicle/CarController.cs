namespace Skidvale.Kits.Vehicle;

public enum Handling { Racing, Drift }

/// <summary>One raycast wheel: its mount on the body and what the last physics step measured.</summary>
public sealed class CarWheel
{
    public string name = "";
    public bool front;
    public bool left;
    /// <summary>Where the suspension ray starts, in the car's local space.</summary>
    public Vector3 mount;
    public float radius = 0.34f;
    /// <summary>Visual pivot (steers about Y, moves with the suspension); its first child is the tyre that spins.</summary>
    public Transform? pivot;
    public Transform? tyre;

    public bool grounded;
    /// <summary>Sideways speed at the contact patch over max(|forward speed|, 1 m/s); 0 in the air.</summary>
    public float sideSlip;
    public float forwardSpeed;
    public float sideSpeed;
    /// <summary>Suspension travel used, 0 (fully out) … 1 (bottomed).</summary>
    public float compression;
    public float load;
    public Vector3 contactPoint;
    public Vector3 contactNormal;
    /// <summary>What the wheel stands on (null in the air), so sounds and marks can tell road from grass.</summary>
    public Collider? contactCollider;
    internal float lastLength;
    internal float spin;
}

/// <summary>
/// Raycast-wheel arcade car on a physics body. Inputs are written by the on-screen controls,
/// the keyboard or the gamepad (through <see cref="SetInput"/>); physics runs in FixedUpdate.
/// Wheels are the children named Wheel_FL, Wheel_FR, Wheel_RL, Wheel_RR (made if missing);
/// each one's position at build time is its suspension mount.
/// </summary>
public class CarController : Behaviour
{
    public static readonly string[] WheelNames = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };
    /// <summary>Index of the rear-right wheel in <see cref="wheels"/>.</summary>
    public const int RearRight = 3;

    public Rigidbody? body;
    /// <summary>How this car is built to drive; the rest of the fields are what it is doing now.</summary>
    public CarTuning tuning = new();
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

    /// <summary>Visible damage 0 … 1 from hard hits; <see cref="Repair"/> clears it.</summary>
    public float damage;

    public readonly List<CarWheel> wheels = new();
    /// <summary>Front wheels' current steering angle in degrees (positive = right).</summary>
    public float steerAngle;
    private float forwardSpeedMs;
    private Vector3 velocityBeforeStep;
    private float lastSlipDeg;
    private readonly List<(MeshRenderer r, Color c)> bodyPaint = new();
    private Transform? bodyVisual;
    private Vector3 bodyVisualScale = Vector3.One;

    /// <summary>Current speed in km/h (always ≥ 0).</summary>
    public virtual float speed => body == null ? 0 : body.velocity.Length() * 3.6f;
    /// <summary>+1 when moving forward, −1 when reversing (0 standing).</summary>
    public virtual float direction => forwardSpeedMs > 0.3f ? 1f : forwardSpeedMs < -0.3f ? -1f : 0f;
    /// <summary>Speed along the car's nose in m/s (negative when reversing).</summary>
    public float ForwardSpeed => forwardSpeedMs;
    /// <summary>Sideways slip of the rear-right wheel's ground contact (tangent of its slip angle); 0 in the air.</summary>
    public virtual float RearRightSideSlip => wheels.Count > RearRight ? wheels[RearRight].sideSlip : 0f;
    public virtual bool AnyWheelGrounded => wheels.Any(w => w.grounded);
    public int GroundedWheels => wheels.Count(w => w.grounded);
    public bool WheelGrounded(int i) => i >= 0 && i < wheels.Count && wheels[i].grounded;
    public float WheelSideSlip(int i) => i >= 0 && i < wheels.Count ? wheels[i].sideSlip : 0f;
    /// <summary>Top speed this car actually reaches for the current <see cref="maxspeed"/>, km/h.</summary>
    public float EffectiveTopSpeed => maxspeed * tuning.TopSpeedScale;
    /// <summary>The brakes (or the handbrake) hold the car this physics step: the brake lights show it.</summary>
    public bool Braking { get; private set; }
    /// <summary>Driving or rolling backwards this physics step: the reverse lights show it.</summary>
    public bool Reversing { get; private set; }

    public void SetInput(float throttle, float brake, float steer, bool handbrake)
    {
        throttleInput = Math.Clamp(throttle, 0, 1);
        brakeInput = Math.Clamp(brake, 0, 1);
        steerInput = Math.Clamp(steer, -1, 1);
        handbrakeInput = handbrake;
    }

    public override void Awake()
    {
        body ??= GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Warn($"car '{gameObject.name}' has no Rigidbody; adding one");
            body = gameObject.AddComponent(new Rigidbody { mass = 1200f });
        }
        if (body.centerOfMass == Vector3.Zero) body.centerOfMass = new Vector3(0, -0.3f, 0.05f);
        body.angularDrag = 0.1f;
        SetupContacts();
        SetupWheels();
        bodyVisual = transform.Find("Body");
        if (bodyVisual != null) bodyVisualScale = bodyVisual.localScale;
        CollectPaint();
    }

    /// <summary>
    /// The body slides along what it hits: the wall takes the speed into it and little of the speed
    /// along it, so a shallow hit glances off and a head-on one stops the car.
    /// </summary>
    private void SetupContacts()
    {
        if (body == null) return;
        body.friction = tuning.BodyFriction;
        body.frictionCombine = FrictionCombine.Minimum;
    }

    private void SetupWheels()
    {
        wheels.Clear();
        var defaults = new[] { new Vector3(-0.8f, -0.15f, 1.3f), new Vector3(0.8f, -0.15f, 1.3f), new Vector3(-0.8f, -0.15f, -1.25f), new Vector3(0.8f, -0.15f, -1.25f) };
        for (int i = 0; i < 4; i++)
        {
            var pivot = transform.Find(WheelNames[i]);
            if (pivot == null)
            {
                pivot = MakeWheel(gameObject, WheelNames[i], defaults[i], tuning.WheelRadius, 0.26f, new Color(0.08f, 0.08f, 0.09f)).transform;
            }
            var tyre = pivot.childCount > 0 ? pivot.GetChild(0) : null;
            wheels.Add(new CarWheel
            {
                name = WheelNames[i],
                front = i < 2,
                left = i % 2 == 0,
                mount = pivot.localPosition,
                radius = tuning.WheelRadius,
                pivot = pivot,
                tyre = tyre,
                lastLength = tuning.SuspensionLength,
            });
        }
    }

    /// <summary>Makes a wheel pivot with a low-poly tyre and hub under a car (used by car builders too).</summary>
    public static GameObject MakeWheel(GameObject car, string name, Vector3 mount, float radius, float width, Color tyreColor, Color? hubColor = null)
    {
        var pivot = new GameObject(name, car.transform);
        pivot.transform.localPosition = mount;
        var tyre = new GameObject("Tyre", pivot.transform);
        tyre.transform.localRotation = MathUtil.Euler(0, 0, 90);
        tyre.transform.localScale = new Vector3(radius * 2, width, radius * 2);
        tyre.AddComponent(new MeshRenderer(Mesh.Cylinder(10), tyreColor));
        // the rim sits in the tyre's outer wall; its spokes show the spin
        var metal = hubColor ?? new Color(0.75f, 0.76f, 0.8f);
        // the tyre lies along x by a quarter turn about z, so its +y looks inboard on the left
        float side = mount.X < 0 ? 1f : -1f;
        var rim = new GameObject("Rim", tyre.transform);
        rim.transform.localPosition = new Vector3(0, side * 0.5f, 0);
        rim.transform.localScale = new Vector3(0.66f, 0.04f, 0.66f);
        rim.AddComponent(new MeshRenderer(Mesh.Cylinder(10), metal.Scale(0.62f)));
        for (int i = 0; i < 2; i++)
        {
            var spoke = new GameObject("Hub", tyre.transform);
            spoke.transform.localPosition = new Vector3(0, side * 0.53f, 0);
            spoke.transform.localRotation = MathUtil.Euler(0, i * 90f, 0);
            spoke.transform.localScale = new Vector3(0.6f, 0.04f, 0.13f);
            spoke.AddComponent(new MeshRenderer(Mesh.Box(), metal));
        }
        return pivot;
    }

    private void CollectPaint()
    {
        bodyPaint.Clear();
        var root = bodyVisual ?? transform;
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.emissive || IsUnder(r.transform, "Nitro") || wheels.Any(w => w.pivot != null && IsUnder(r.transform, w.pivot.name))) continue;
            bodyPaint.Add((r, r.color));
        }
    }

    private bool IsUnder(Transform t, string name)
    {
        for (var p = t; p != null && p != transform; p = p.parent) if (p.name == name) return true;
        return false;
    }

    public virtual void StartEngine() => engineRunning = true;
    public virtual void StopEngine() => engineRunning = false;
    public virtual void SetHandling(Handling h) => handling = h;

    /// <summary>Repairs visible body damage.</summary>
    public virtual void Repair()
    {
        damage = 0;
        ApplyDamageLook();
    }

    /// <summary>Adds visible damage (0 … 1 in total), as a hard hit does.</summary>
    public void AddDamage(float amount)
    {
        if (!(amount > 0)) return;
        damage = Math.Min(1f, damage + amount);
        ApplyDamageLook();
    }

    private void ApplyDamageLook()
    {
        foreach (var (r, c) in bodyPaint)
            if (r != null) r.color = Color.Lerp(c, c.Scale(0.45f), damage);
        if (bodyVisual != null)
            bodyVisual.localScale = new Vector3(bodyVisualScale.X * (1 - 0.04f * damage), bodyVisualScale.Y * (1 - 0.08f * damage), bodyVisualScale.Z * (1 - 0.05f * damage));
    }

    /// <summary>Upright, heading turned by +10°, lifted by 3 units.</summary>
    public virtual void ResetUpright()
    {
        var e = transform.eulerAngles;
        transform.rotation = MathUtil.Euler(0, e.Y + 10f, 0);
        transform.position += new Vector3(0, 3, 0);
        if (body != null) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (body == null) return;
        float impact = (velocityBeforeStep - body.velocity).Length();
        if (impact > tuning.DamageThreshold) AddDamage((impact - tuning.DamageThreshold) / 25f);
    }

    private float swingYawRate, swingLeft;

    /// <summary>
    /// A box body meets a building's vertical edge square-on and stops dead, however little of the
    /// nose caught it. So before each step the car looks for a free corner of an upright static box
    /// it is about to reach and takes that edge as rounded, with the car's width as its radius: the
    /// speed into that curve where the car meets it is lost (with a small bounce) and the rest is
    /// kept along the face, so a clip with the corner of the nose glances off, and the more of the
    /// front overlaps, the more squarely it hits. Flat faces are left to the physics.
    /// </summary>
    private void GlanceOffCorners(Rigidbody rb)
    {
        var v = rb.velocity;
        var flat = new Vector3(v.X, 0, v.Z);
        float dt = Time.fixedDeltaTime;
        if (GetComponent<Collider>() is not { } self) return;
        var c = self.WorldBox;
        if (flat.LengthSquared() < 9f) { swingLeft = 0f; return; }
        float reach = MathF.Sqrt(c.Half.X * c.Half.X + c.Half.Z * c.Half.Z) + flat.Length() * dt + 0.3f;
        foreach (var obstacle in Runtime.Current.Physics.OverlapSphere(c.Center, reach))
        {
            if (obstacle is not BoxCollider || obstacle.isTrigger || obstacle.attachedRigidbody != null) continue;
            if (CornerDeflection(obstacle, c, flat, dt) is not { } glance) continue;
            rb.velocity = glance.velocity + Vector3.UnitY * v.Y;
            // the glance takes the hit before the bodies touch, so it dents the car as the hit would
            float impact = (flat - glance.velocity).Length();
            if (impact > tuning.DamageThreshold) AddDamage((impact - tuning.DamageThreshold) / 25f);
            swingYawRate = glance.yawRate;
            swingLeft = tuning.CornerSwingTime;
            break;
        }
        // held for the swing, as the scraping corner would otherwise stop the turn at once
        if (swingLeft <= 0f) return;
        swingLeft -= dt;
        var w = rb.angularVelocity;
        rb.angularVelocity = new Vector3(w.X, swingYawRate, w.Z);
    }

    /// <summary>The car's new flat velocity and yaw rate off a corner of the obstacle it reaches this step; null when none.</summary>
    private (Vector3 velocity, float yawRate)? CornerDeflection(Collider obstacle, Obb car, Vector3 v, float dt)
    {
        var o = obstacle.WorldBox;
        // ramps, kerbs, benches and posts are no corners to glance off: buildings and walls are
        if (MathF.Abs(Vector3.Transform(Vector3.UnitY, o.Rotation).Y) < 0.98f || o.Center.Y + o.Half.Y < car.Center.Y + 1f
            || MathF.Max(o.Half.X, o.Half.Z) < 0.5f) return null;
        var inv = Quaternion.Inverse(o.Rotation);
        // the car's footprint and motion in the obstacle's frame (x, z)
        var centre = Flat(Vector3.Transform(car.Center - o.Center, inv));
        var right = Vector2.Normalize(Flat(Vector3.Transform(Vector3.Transform(Vector3.UnitX, car.Rotation), inv)));
        var ahead = new Vector2(-right.Y, right.X);
        var move = Flat(Vector3.Transform(v, inv));
        var half = new Vector2(car.Half.X, car.Half.Z);
        var step = new Vector2(Vector2.Dot(move, right), Vector2.Dot(move, ahead)) * dt;
        var oHalf = new Vector2(o.Half.X, o.Half.Z);
        const float margin = 0.15f;
        for (int k = 0; k < 4; k++)
        {
            var side = new Vector2(k % 2 == 0 ? -1 : 1, k < 2 ? -1 : 1);
            var corner = side * oHalf;
            // the edge has to lie in the car's path this step, within its width or length (not just brushing its side)
            var rel = corner - centre;
            var local = new Vector2(Vector2.Dot(rel, right), Vector2.Dot(rel, ahead));
            if (!Within(local.X, half.X, step.X, margin) || !Within(local.Y, half.Y, step.Y, margin)) continue;
            if (MathF.Abs(local.X) > half.X - 0.05f && MathF.Abs(local.Y) > half.Y - 0.05f) continue;
            // the face it runs into, and the way out past the edge
            var faceX = new Vector2(side.X, 0);
            var faceZ = new Vector2(0, side.Y);
            bool intoZ = Vector2.Dot(move, faceZ) < Vector2.Dot(move, faceX);
            var face = intoZ ? faceZ : faceX;
            var open = intoZ ? faceX : faceZ;
            // how much of the car's width (as seen along the face) reaches past the edge
            float across = half.X * MathF.Abs(Vector2.Dot(right, open)) + half.Y * MathF.Abs(Vector2.Dot(ahead, open));
            float overlap = Vector2.Dot(centre - corner, -open) + across;
            if (overlap < 0.05f || overlap > 2f * across) continue;
            // a rounded edge, its radius the car's width: the speed into its curve is lost and the rest kept
            float tilt = MathF.Asin(Math.Clamp(1f - overlap / (2f * across), 0f, 1f));
            var n2 = face * MathF.Cos(tilt) + open * MathF.Sin(tilt);
            float into = Vector2.Dot(move, n2);
            var rest = move - n2 * into;
            // a car running sideways onto the face is no glance off the edge
            if (into > -1f || Vector2.Dot(rest, open) < 0f || !FreeEdge(obstacle, o, corner, side)) continue;
            // the real face stays square, so what the curve keeps goes along it, plus a small bounce off it
            var kept = open * rest.Length() * tuning.CornerScrapeKeep + face * MathF.Min(-into * tuning.CornerBounce, tuning.CornerBounceMax);
            var result = Vector3.Transform(new Vector3(kept.X, 0, kept.Y), o.Rotation);
            // the body swings part of the way round towards where it now goes (its tail first when reversing)
            var fwd = transform.forward;
            var heading = new Vector3(fwd.X, 0, fwd.Z) * (Vector3.Dot(fwd, v) < 0 ? -1f : 1f);
            float yaw = 0f;
            if (result.LengthSquared() > 1f && heading.LengthSquared() > 1e-4f)
            {
                var a = Vector3.Normalize(heading);
                var b = Vector3.Normalize(result);
                // positive about up turns +Z towards +X
                float turn = MathF.Atan2(a.Z * b.X - a.X * b.Z, Vector3.Dot(a, b));
                yaw = Math.Clamp(turn, -tuning.CornerSwingMax * MathUtil.Deg2Rad, tuning.CornerSwingMax * MathUtil.Deg2Rad) / tuning.CornerSwingTime;
            }
            return (result, yaw);
        }
        return null;
    }

    /// <summary>Whether a coordinate lies in the span ±half swept by this step's travel, give or take the margin.</summary>
    private static bool Within(float x, float half, float travel, float margin) =>
        x >= -half - margin + MathF.Min(0f, travel) && x <= half + margin + MathF.Max(0f, travel);

    /// <summary>Whether the edge stands free: no other box continues either face just past it (a row of houses is a flat wall).</summary>
    private static bool FreeEdge(Collider obstacle, Obb o, Vector2 corner, Vector2 side)
    {
        foreach (var beyond in new[] { corner + side * new Vector2(0.3f, -0.1f), corner + side * new Vector2(-0.1f, 0.3f) })
        {
            var p = o.Center + Vector3.Transform(new Vector3(beyond.X, 0, beyond.Y), o.Rotation);
            foreach (var other in Runtime.Current.Physics.OverlapSphere(p, 0.05f))
                if (other != obstacle && !other.isTrigger && other.attachedRigidbody == null && other.WorldBox.Center.Y + other.WorldBox.Half.Y > p.Y) return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public override void FixedUpdate()
    {
        if (body == null || body.isKinematic || wheels.Count == 0) { velocityBeforeStep = body?.velocity ?? Vector3.Zero; return; }
        float dt = Time.fixedDeltaTime;
        if (dt <= 0) return;
        var rb = body;
        GlanceOffCorners(rb);
        var up = transform.up;
        var fwd = transform.forward;
        var vel = rb.velocity;
        velocityBeforeStep = vel;
        forwardSpeedMs = Vector3.Dot(vel, fwd);
        float speedKmh = MathF.Abs(forwardSpeedMs) * 3.6f;

        float throttle = canControl ? throttleInput : 0f;
        float brake = canControl ? brakeInput : 0f;
        float steer = canControl ? steerInput : 0f;
        bool handbrake = canControl && handbrakeInput;
        if (!engineRunning) { throttle = 0; brake = Math.Max(brake, 0.5f); }

        // speed-sensitive lock; the wheels turn at a finite rate so keys feel analogue
        float lockDeg = MathUtil.Lerp(tuning.MaxSteerAngle, tuning.HighSpeedSteerAngle, speedKmh / 140f);
        // body slip angle: where the car points against where it goes (positive = sliding to its right)
        var flatVel = vel - up * Vector3.Dot(vel, up);
        float slipDeg = flatVel.Length() > 4f ? MathF.Atan2(Vector3.Dot(flatVel, transform.right), Vector3.Dot(flatVel, fwd)) * MathUtil.Rad2Deg : 0f;
        // going backwards on purpose is not a slide
        if (MathF.Abs(slipDeg) > 135f) slipDeg = 0f;
        // counter-steering into a slide gets the full lock whatever the speed, so a slide can be caught
        if (steer * slipDeg > 0) lockDeg = MathF.Max(lockDeg, MathF.Min(tuning.MaxSteerAngle, MathF.Abs(slipDeg) + 6f));
        steerAngle = MathUtil.MoveTowards(steerAngle, steer * lockDeg, tuning.SteerSpeed * dt);

        // what the driver asks of the wheels along their forward: drive (+/−) and braking
        float top = EffectiveTopSpeed;
        float drive = 0f, braking = 0f;
        bool reversing = false;
        if (throttle > 0.01f)
        {
            if (forwardSpeedMs < -0.5f) braking = throttle;
            else drive = throttle * EngineTorque * tuning.TorqueScale * tuning.DriveGain * DriveCurve(forwardSpeedMs * 3.6f, top);
        }
        if (brake > 0.01f)
        {
            if (forwardSpeedMs > 0.5f && drive <= 0) braking = Math.Max(braking, brake);
            else if (drive <= 0 && engineRunning && canControl)
            {
                reversing = true;
                drive = -brake * EngineTorque * tuning.TorqueScale * tuning.DriveGain * 0.6f * DriveCurve(-forwardSpeedMs * 3.6f, tuning.ReverseSpeed);
            }
            else if (!engineRunning) braking = Math.Max(braking, brake);
        }
        bool coasting = throttle <= 0.01f && !reversing;
        Braking = engineRunning && (braking > 0.01f || handbrake);
        Reversing = reversing || (forwardSpeedMs < -0.5f && throttle <= 0.01f);

        int grounded = 0;
        float massPerWheel = rb.mass / wheels.Count;
        var comWorld = rb.worldCenterOfMass;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var origin = transform.TransformPoint(w.mount);
            float rayLen = tuning.SuspensionLength + w.radius;
            if (!Runtime.Current.Physics.Raycast(origin, -up, out var hit, rayLen, ignore: rb) || Vector3.Dot(hit.normal, up) < 0.2f)
            {
                w.grounded = false; w.sideSlip = 0; w.load = 0; w.compression = 0; w.contactCollider = null;
                w.lastLength = tuning.SuspensionLength;
                w.forwardSpeed = Vector3.Dot(rb.GetPointVelocity(origin), fwd);
                continue;
            }
            grounded++;
            w.grounded = true;
            float length = Math.Clamp(hit.distance - w.radius, 0f, tuning.SuspensionLength);
            float compression = tuning.SuspensionLength - length;
            float compressionSpeed = (w.lastLength - length) / dt;
            w.lastLength = length;
            w.compression = compression / tuning.SuspensionLength;
            float spring = tuning.SpringRate * compression + tuning.DamperRate * compressionSpeed;
            // bump stop near the end of travel
            if (w.compression > 0.85f) spring += tuning.SpringRate * 4f * (compression - 0.85f * tuning.SuspensionLength);
            spring = Math.Clamp(spring, 0f, rb.mass * 9.81f * 2.5f);
            w.load = spring;
            w.contactPoint = hit.point;
            w.contactNormal = hit.normal;
            w.contactCollider = hit.collider;
            rb.AddForceAtPosition(up * spring, origin);

            // wheel frame on the ground plane
            var n = hit.normal;
            var wheelFwd = w.front ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad)) : fwd;
            wheelFwd -= n * Vector3.Dot(wheelFwd, n);
            if (wheelFwd.LengthSquared() < 1e-6f) continue;
            wheelFwd = Vector3.Normalize(wheelFwd);
            var wheelSide = Vector3.Normalize(Vector3.Cross(n, wheelFwd));
            var pv = rb.GetPointVelocity(hit.point);
            float vf = Vector3.Dot(pv, wheelFwd);
            float vs = Vector3.Dot(pv, wheelSide);
            w.forwardSpeed = vf;
            w.sideSpeed = vs;
            w.sideSlip = vs / MathF.Max(MathF.Abs(vf), 1f);

            // sideways: cancel part of the sliding each step, capped by what the tyre can hold
            float grip = (w.front ? tuning.FrontGrip : tuning.RearGrip) * tuning.GripScale;
            if (!w.front)
            {
                if (handling == Handling.Drift)
                {
                    grip *= tuning.DriftRearGrip;
                    // in a slide the pedal sets the rear's grip: floored keeps it loose, lifted lets it bite
                    if (MathF.Abs(slipDeg) > 8f) grip *= MathUtil.Lerp(1f + tuning.DriftLiftGrip, 1f - tuning.DriftThrottleLoosen, throttle);
                }
                if (handbrake) grip *= tuning.HandbrakeRearGrip;
            }
            float sideMax = grip * spring;
            float side = Math.Clamp(-vs * massPerWheel * tuning.LateralStiffness / dt, -sideMax, sideMax);

            // along the wheel: drive, brakes, handbrake, rolling and engine drag
            float longMax = tuning.LongitudinalGrip * tuning.GripScale * spring;
            float share = w.front ? (1f - tuning.RearDriveShare) * 0.5f : tuning.RearDriveShare * 0.5f;
            float along = drive * share;
            float stopCap = MathF.Abs(vf) * massPerWheel / dt;
            float resist = braking * tuning.BrakeForce * (w.front ? 0.3f : 0.2f);
            if (handbrake && !w.front) { resist = Math.Max(resist, longMax * tuning.HandbrakeDrag); along = 0; }
            resist += tuning.RollingResistance * spring;
            // the engine's hold fades out at a crawl, where rolling resistance brings the car to rest
            if (coasting && engineRunning) resist += tuning.EngineBraking * share * Math.Clamp(MathF.Abs(vf) / 4f, 0f, 1f);
            // a standing car with nothing pressed holds still on slopes
            if (coasting && brake <= 0.01f && MathF.Abs(vf) < 0.6f) resist = Math.Max(resist, stopCap);
            along -= MathF.Sign(vf) * Math.Min(resist, stopCap);
            along = Math.Clamp(along, -longMax, longMax);

            var at = hit.point + up * (Vector3.Dot(comWorld - hit.point, up) * (1f - tuning.RollInfluence));
            rb.AddForceAtPosition(wheelSide * side + wheelFwd * along, at);
        }

        var av = rb.angularVelocity;
        float speedMs = vel.Length();
        if (speedMs > 0.1f) rb.AddForce(-vel * speedMs * tuning.AeroDrag);
        if (grounded > 0)
        {
            rb.AddForce(-up * tuning.Downforce * speedMs * speedMs);
            rb.AddTorque(-up * Vector3.Dot(av, up) * tuning.YawDamping);
            SteadySlide(rb, up, slipDeg, handbrake);
        }
        else
        {
            // airborne: ease back towards level and calm the tumble, so jumps land on the wheels
            var righting = Vector3.Cross(up, Vector3.UnitY);
            var tumble = av - Vector3.UnitY * av.Y;
            rb.AddTorque((righting * tuning.AirRighting - tumble * tuning.AirAngularDamping) * rb.mass);
        }
        // past top speed the engine stops pulling and a soft limiter eases it back
        float overKmh = MathF.Abs(forwardSpeedMs) * 3.6f - (forwardSpeedMs >= 0 ? top : tuning.ReverseSpeed);
        if (overKmh > 2f && grounded > 0) rb.AddForce(-fwd * MathF.Sign(forwardSpeedMs) * Math.Min(overKmh, 20f) * rb.mass * 0.1f);
    }

    /// <summary>
    /// Keeps a slide a slide: past the handling's angle limit the body is turned back towards
    /// where it is going, and a sliding rear gets extra yaw damping, so throttle and counter-steer
    /// can hold a drift and a handbrake turn keeps some speed instead of spinning out.
    /// </summary>
    private void SteadySlide(Rigidbody rb, Vector3 up, float slipDeg, bool handbrake)
    {
        float dt = Time.fixedDeltaTime;
        float slipRate = lastSlipDeg == 0f || slipDeg == 0f ? 0f : (slipDeg - lastSlipDeg) / dt;
        lastSlipDeg = slipDeg;
        float limit = handbrake ? tuning.HandbrakeAngleLimit : handling == Handling.Drift ? tuning.DriftAngleLimit : 0f;
        if (limit <= 0f || slipDeg == 0f) return;
        // a positive turn about up swings the nose right, towards a car sliding to its right
        float over = MathF.Abs(slipDeg) - limit;
        float torque = 0f;
        if (over > 0f) torque += MathF.Sign(slipDeg) * over * tuning.SlideRecovery;
        // only a slide that grows is damped; one the driver lets straighten goes freely
        if (MathF.Abs(slipDeg) > 0.4f * limit && slipRate * slipDeg > 0f) torque += slipRate * tuning.SlideYawDamping * (handbrake ? 0.5f : 1f);
        rb.AddTorque(up * torque * rb.mass);
    }

    /// <summary>Share of full drive at this speed: strong low down, fading to nothing at the top speed.</summary>
    public static float DriveCurve(float speedKmh, float topKmh)
    {
        if (topKmh <= 0 || speedKmh >= topKmh) return 0f;
        float v = Math.Max(0f, speedKmh);
        float taper = Math.Min(1f, (topKmh - v) / 3f);
        return (1f - 0.5f * v / topKmh) * taper;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        foreach (var w in wheels)
        {
            if (w.pivot == null) continue;
            float drop = w.grounded ? w.lastLength : tuning.SuspensionLength;
            w.pivot.localPosition = w.mount - new Vector3(0, drop, 0);
            if (w.front) w.pivot.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad);
            // locked rear wheels under the handbrake do not turn
            bool locked = !w.front && handbrakeInput && canControl;
            if (!locked) w.spin = (w.spin + w.forwardSpeed / MathF.Max(0.05f, w.radius) * dt) % MathF.Tau;
            if (w.tyre != null)
                w.tyre.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spin) * MathUtil.Euler(0, 0, 90);
        }
    }
}
