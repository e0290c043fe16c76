namespace Skidvale.Kits.Vehicle;

/// <summary>
/// Chase camera of the vehicle kit, moved in LateUpdate after the car. Disabled (enabled = false)
/// it stops following. Modes: chase, far chase, bonnet (<see cref="NextCameraMode"/> cycles).
/// It never enters a collider: a sphere cast from above the car to the chase spot pulls it in at
/// once, and it eases back out when the way clears. B or the pad's right stick click looks back.
/// </summary>
public class CarCamera : Behaviour
{
    public Transform? target;
    /// <summary>Chase distance behind the car (nitro eases it out to 6.2).</summary>
    public float distance = 5.5f;
    public float height = 2.2f;
    public int mode;
    public static readonly string[] ModeNames = { "chase", "far chase", "bonnet" };

    /// <summary>How quickly the camera catches up (1/s); higher is stiffer.</summary>
    public float followSharpness = 7f;
    public float turnSharpness = 4f;
    /// <summary>The camera looks this far ahead of the car.</summary>
    public float lookAhead = 2.5f;
    /// <summary>Seconds of the car's speed the chase camera drops back by, up to <see cref="maxDropBack"/> metres.</summary>
    public float speedDropBack = 0.07f;
    public float maxDropBack = 2.5f;
    public float farScale = 1.6f;
    /// <summary>Pulls the camera in front of walls and cars between it and the car.</summary>
    public bool avoidWalls = true;
    /// <summary>Radius kept clear round the camera: it covers the corners of the near plane.</summary>
    public float clearance = 0.45f;
    /// <summary>How quickly (1/s) the camera eases back out once the way is clear again.</summary>
    public float easeOutSharpness = 2.5f;
    /// <summary>Share of a slide the chase camera follows: 0 keeps to the car's nose, 1 to its path.</summary>
    public float slideFollow = 0.6f;
    /// <summary>Degrees of field of view added at <see cref="fullSpeedKmh"/>.</summary>
    public float speedFieldOfView = 10f;
    public float fullSpeedKmh = 160f;
    /// <summary>Set by the game (a touch button) to look behind; B and the right stick click also do.</summary>
    public bool lookBack;
    /// <summary>Camera shake on heavy impacts and <see cref="Shake"/> calls; a setting may turn it off.</summary>
    public bool ShakeEnabled { get; set; } = true;
    /// <summary>Change of the car's velocity within one frame (m/s) that shakes the camera.</summary>
    public float impactThreshold = 7f;
    public float maxShakeDegrees = 3f;

    private float yaw;
    private bool snap = true;
    private Transform? lastTarget;
    private Rigidbody? body;
    // the car where it is drawn this frame, and the chase spot: its offset from the car across the ground, its height
    private Vector3 carPos, chaseOffset, prevVelocity, prevPosition;
    private Quaternion carRot = Quaternion.Identity;
    private float chaseY;
    // share of the way to the chase spot the camera may use; walls cut it at once, it grows back slowly
    private float reach = 1f;
    private bool wasLookingBack;
    private float trauma, shakeTime;
    private float? baseFieldOfView;
    private CarShape shape;

    public string ModeName => ModeNames[Math.Clamp(mode, 0, ModeNames.Length - 1)];
    public bool LookingBack => lookBack || Input.GetKey(Key.B) || Input.GetPad(GamepadButton.RightStick);
    /// <summary>Current shake, 0 (none) to 1.</summary>
    public float Trauma => trauma;

    public void SetTarget(Transform? t) { target = t; snap = true; }
    public virtual void NextCameraMode() { mode = (mode + 1) % ModeNames.Length; snap = true; }

    /// <summary>Shakes the camera by strength 0–1 (added to a shake under way); nothing when shake is off.</summary>
    public void Shake(float strength)
    {
        if (!ShakeEnabled || !(strength > 0)) return;
        trauma = MathF.Min(1f, trauma + strength);
    }

    public override void OnEnable() => snap = true;

    public override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed) return;
        if (target != lastTarget)
        {
            lastTarget = target;
            body = target.gameObject.GetComponentInParent<Rigidbody>();
            shape = CarShape.Measure(target);
            snap = true;
        }
        float dt = Time.deltaTime;
        // sit on the pose the car is drawn at, not its latest physics step, or it judders at speed
        (carPos, carRot) = body != null && body.transform == target ? body.DrawnPose : (target.position, target.rotation);
        var velocity = body?.velocity ?? Vector3.Zero;
        DetectImpact(velocity, dt);
        bool back = LookingBack;
        // looking back and forth is a cut, not a swoop
        if (back != wasLookingBack) { wasLookingBack = back; snap = true; }
        FollowSpeedWithFieldOfView(velocity, dt);

        if (mode == 2 && !back) Bonnet();
        else Chase(velocity, dt, back);
        ApplyShake(dt);
        snap = false;
    }

    private void Bonnet()
    {
        // just in front of the windscreen, high enough that the bonnet fills the lower part of the view
        transform.position = carPos + Vector3.Transform(shape.BonnetEye * target!.lossyScale, carRot);
        transform.rotation = carRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, CarShape.BonnetPitch * MathUtil.Deg2Rad);
        yaw = YawOf(Vector3.Transform(Vector3.UnitZ, carRot), yaw);
        reach = 1f;
    }

    private void Chase(Vector3 velocity, float dt, bool back)
    {
        float k = 1f - MathF.Exp(-followSharpness * dt);
        float kTurn = 1f - MathF.Exp(-turnSharpness * dt);
        float aim = AimYaw(velocity) + (back ? 180f : 0f);
        yaw = snap ? aim : yaw + MathUtil.DeltaAngle(yaw, aim) * kTurn;
        var dir = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0, MathF.Cos(yaw * MathUtil.Deg2Rad));
        float dist = mode == 1 ? distance * farScale : distance;
        // dropping back a little at speed; looking back it would bring the camera onto the car
        if (!back) dist += MathF.Min(new Vector3(velocity.X, 0, velocity.Z).Length() * speedDropBack, maxDropBack);
        float h = mode == 1 ? height * 1.45f : height;
        var offset = -dir * dist;
        float y = carPos.Y + h;

        // smoothed in the car's frame across the ground, so the distance holds at any speed;
        // a far jump (respawn, reset) is not worth a long swoop
        if (snap || MathF.Abs(chaseY - y) > 40f) { chaseOffset = offset; chaseY = y; }
        else { chaseOffset = Vector3.Lerp(chaseOffset, offset, k); chaseY += (y - chaseY) * k; }
        var spot = new Vector3(carPos.X + chaseOffset.X, chaseY, carPos.Z + chaseOffset.Z);
        transform.position = avoidWalls ? KeepClear(spot, dt) : spot;
        transform.LookAt(carPos + dir * lookAhead + Vector3.UnitY * 0.8f);
    }

    /// <summary>The chase spot, or the nearest point towards the car where the camera touches nothing.</summary>
    private Vector3 KeepClear(Vector3 spot, float dt)
    {
        // above the car's highest point, however it lies, and the spot no lower: the line clears the car itself
        var pivot = carPos;
        pivot.Y = TopOfCar() + clearance + 0.1f;
        spot.Y = MathF.Max(spot.Y, pivot.Y);
        var ray = spot - pivot;
        float len = ray.Length();
        if (len < 0.01f) return spot;
        var along = ray / len;
        float free = len;
        if (Runtime.Current.Physics.SphereCast(pivot, clearance, along, out var hit, len, ignore: body))
            free = MathF.Max(0f, hit.distance - 0.02f);
        float allowed = free / len;
        if (snap || allowed < reach) reach = allowed;
        else reach += (allowed - reach) * (1f - MathF.Exp(-easeOutSharpness * dt));
        return pivot + along * (len * MathF.Min(reach, allowed));
    }

    private float TopOfCar()
    {
        float top = carPos.Y + 0.5f;
        foreach (var c in shape.Colliders ?? Array.Empty<Collider>())
            if (c.enabled && !c.isTrigger) top = MathF.Max(top, c.bounds.max.Y);
        return top;
    }

    /// <summary>The car's heading, turned part of the way towards where it is going while it slides.</summary>
    private float AimYaw(Vector3 velocity)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, carRot);
        float carYaw = YawOf(fwd, yaw);
        var flatVel = new Vector3(velocity.X, 0, velocity.Z);
        float speed = flatVel.Length();
        if (speed < 3f || slideFollow <= 0) return carYaw;
        var flatFwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 0, 1e-6f));
        float cos = Vector3.Dot(flatVel / speed, flatFwd);
        // full share up to about 60° of slide, none when the car goes sideways or backwards
        float w = slideFollow * MathUtil.Clamp01((speed - 3f) / 5f) * MathUtil.Clamp01(cos * 2f);
        return carYaw + MathUtil.DeltaAngle(carYaw, YawOf(flatVel, carYaw)) * w;
    }

    private static float YawOf(Vector3 v, float fallback)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.LengthSquared() > 1e-4f ? MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg : fallback;
    }

    private void FollowSpeedWithFieldOfView(Vector3 velocity, float dt)
    {
        var cam = gameObject.GetComponent<Camera>();
        if (cam == null) return;
        baseFieldOfView ??= cam.fieldOfView;
        float kmh = velocity.Length() * 3.6f;
        float want = baseFieldOfView.Value + speedFieldOfView * MathUtil.Clamp01((kmh - 20f) / MathF.Max(1f, fullSpeedKmh - 20f));
        cam.fieldOfView = snap ? want : MathUtil.Lerp(cam.fieldOfView, want, 1f - MathF.Exp(-3f * dt));
    }

    private void DetectImpact(Vector3 velocity, float dt)
    {
        var pos = target!.position;
        // a reset or respawn moves the car further than it could go: not an impact
        bool moved = (pos - prevPosition).Length() <= (prevVelocity.Length() + velocity.Length()) * dt + 0.5f;
        if (!snap && dt > 0 && moved)
        {
            float dv = (velocity - prevVelocity).Length();
            if (dv > impactThreshold) Shake(0.35f + (dv - impactThreshold) / 20f);
        }
        prevVelocity = velocity;
        prevPosition = pos;
    }

    private void ApplyShake(float dt)
    {
        if (!ShakeEnabled) trauma = 0;
        if (trauma <= 0) return;
        shakeTime += dt;
        float a = trauma * trauma * maxShakeDegrees * MathUtil.Deg2Rad;
        float t = shakeTime;
        // a few unrelated sines read as noise
        float pitch = a * (MathF.Sin(t * 37f) * 0.6f + MathF.Sin(t * 61f + 1.3f) * 0.4f);
        float yawJ = a * (MathF.Sin(t * 43f + 2.1f) * 0.6f + MathF.Sin(t * 71f + 0.4f) * 0.4f);
        float roll = a * 0.5f * MathF.Sin(t * 29f + 4.2f);
        transform.rotation = transform.rotation * Quaternion.CreateFromYawPitchRoll(yawJ, pitch, roll);
        trauma = MathF.Max(0f, trauma - 1.6f * dt);
    }

    /// <summary>A child of the car by this name places the bonnet view; without one it is worked out from the colliders.</summary>
    public const string BonnetMount = "BonnetView";

    /// <summary>How high above the bonnet's front edge, that far ahead, the bonnet view sits so the edge shows low in the view.</summary>
    public static float BonnetLift(float bonnetLength) => CarShape.Lift(bonnetLength);

    /// <summary>Measures of the target's colliders in its own space, for the pivot and the bonnet view.</summary>
    private readonly struct CarShape
    {
        public const float BonnetPitch = 2f;
        // the bonnet's front edge sits this far below the middle of a 60° view: about the lowest fifth
        private const float BonnetEdgeDegrees = 19f;
        public readonly Collider[] Colliders;
        public readonly Vector3 BonnetEye;

        private CarShape(Collider[] colliders, Vector3 eye) { Colliders = colliders; BonnetEye = eye; }

        public static float Lift(float bonnetLength) => bonnetLength * MathF.Tan((BonnetEdgeDegrees + BonnetPitch) * MathUtil.Deg2Rad);

        public static CarShape Measure(Transform car)
        {
            float nose = float.MinValue, bonnet = 0f, cabinFront = float.MinValue;
            var boxes = new List<(float top, float front)>();
            var colliders = car.gameObject.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger).ToArray();
            foreach (var c in colliders)
            {
                var box = c.WorldBox;
                float top = float.MinValue, front = float.MinValue;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * box.Half;
                    var local = car.InverseTransformPoint(box.Center + Vector3.Transform(corner, box.Rotation));
                    top = MathF.Max(top, local.Y);
                    front = MathF.Max(front, local.Z);
                }
                boxes.Add((top, front));
                if (front > nose) { nose = front; bonnet = top; }
            }
            if (car.Find(BonnetMount) is { } mount) return new CarShape(colliders, mount.localPosition);
            if (boxes.Count == 0) return new CarShape(colliders, new Vector3(0, 0.95f, 0.7f));
            // the cabin: the furthest-forward box that stands above the bonnet
            foreach (var (top, front) in boxes)
                if (top > bonnet + 0.1f && front < nose - 0.1f) cabinFront = MathF.Max(cabinFront, front);
            if (cabinFront == float.MinValue) cabinFront = nose - 1.2f;
            float eyeZ = cabinFront + 0.2f;
            float lift = Lift(nose - eyeZ);
            return new CarShape(colliders, new Vector3(0, bonnet + MathF.Max(0.25f, lift), eyeZ));
        }
    }
}
