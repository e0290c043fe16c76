using System.Numerics;
using Skidvale.Engine;

namespace Skidvale.Kits.Vehicle;

/// <summary>
/// Chase camera of the vehicle kit, moved in LateUpdate after the car. Disabled (enabled = false)
/// it stops following. Modes: chase, far chase, bonnet (<see cref="NextCameraMode"/> cycles).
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
    public float farScale = 1.6f;
    /// <summary>Pulls the camera in front of walls between it and the car.</summary>
    public bool avoidWalls = true;

    private float yaw;
    private bool snap = true;
    private Transform? lastTarget;

    public string ModeName => ModeNames[Math.Clamp(mode, 0, ModeNames.Length - 1)];

    public void SetTarget(Transform? t) { target = t; snap = true; }
    public virtual void NextCameraMode() { mode = (mode + 1) % ModeNames.Length; snap = true; }

    public override void OnEnable() => snap = true;

    public override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed) return;
        if (target != lastTarget) { lastTarget = target; snap = true; }
        float dt = Time.deltaTime;
        var fwd = target.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float carYaw = flat.LengthSquared() > 1e-4f ? MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg : yaw;

        if (mode == 2)
        {
            // bonnet: sit on the car and look along it
            transform.position = target.TransformPoint(new Vector3(0, 0.95f, 0.7f));
            transform.rotation = target.rotation;
            yaw = carYaw;
            snap = false;
            return;
        }

        float k = 1f - MathF.Exp(-followSharpness * dt);
        float kTurn = 1f - MathF.Exp(-turnSharpness * dt);
        yaw = snap ? carYaw : yaw + MathUtil.DeltaAngle(yaw, carYaw) * kTurn;
        var dir = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0, MathF.Cos(yaw * MathUtil.Deg2Rad));
        float dist = mode == 1 ? distance * farScale : distance;
        float h = mode == 1 ? height * 1.45f : height;
        var pivot = target.position + Vector3.UnitY * 1.0f;
        var desired = target.position - dir * dist + Vector3.UnitY * h;

        if (avoidWalls)
        {
            var ray = desired - pivot;
            float len = ray.Length();
            var rb = target.gameObject.GetComponent<Rigidbody>();
            if (len > 0.01f && Runtime.Current.Physics.Raycast(pivot, ray / len, out var hit, len, ignore: rb))
                desired = pivot + ray / len * MathF.Max(0.5f, hit.distance - 0.3f);
        }

        // a far jump (respawn, reset) is not worth a long swoop
        if (snap || Vector3.Distance(transform.position, desired) > 40f) transform.position = desired;
        else transform.position = Vector3.Lerp(transform.position, desired, k);
        transform.LookAt(target.position + dir * lookAhead + Vector3.UnitY * 0.8f);
        snap = false;
    }
}
