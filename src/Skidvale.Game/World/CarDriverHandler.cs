namespace Skidvale.Game.World;

/// <summary>The four limb targets of a driver figure: hands on the wheel rim, feet on the pedals.</summary>
public sealed class IKPointsClass
{
    public Transform? RightHand, LeftHand, RightFoot, LeftFoot;
}

/// <summary>The limbs an inverse-kinematics pass can place.</summary>
public enum AvatarIKGoal { RightHand, LeftHand, RightFoot, LeftFoot }

/// <summary>
/// A driver figure's animation controller, as small as the figure: one weight, position and
/// rotation per limb goal. Each frame after the scripts' LateUpdate it asks the figure's
/// behaviours for their goals (OnAnimatorIK), then lays every limb from its root joint to its goal.
/// </summary>
public sealed class FigureAnimator : Behaviour
{
    private readonly float[] posWeight = new float[4], rotWeight = new float[4];
    private readonly Vector3[] goalPos = new Vector3[4];
    private readonly Quaternion[] goalRot = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    /// <summary>Per goal the limb drawn from its joint (its local +Y runs along the limb, its scale.Y is the length).</summary>
    public readonly Transform?[] limbs = new Transform?[4];

    public void SetIKPositionWeight(AvatarIKGoal g, float w) => posWeight[(int)g] = Math.Clamp(w, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal g, float w) => rotWeight[(int)g] = Math.Clamp(w, 0f, 1f);
    public void SetIKPosition(AvatarIKGoal g, Vector3 p) => goalPos[(int)g] = p;
    public void SetIKRotation(AvatarIKGoal g, Quaternion r) => goalRot[(int)g] = r;
    public float GetIKPositionWeight(AvatarIKGoal g) => posWeight[(int)g];
    public Vector3 GetIKPosition(AvatarIKGoal g) => goalPos[(int)g];

    private CarDriverHandler[] handlers = Array.Empty<CarDriverHandler>();

    public override void Start() => handlers = gameObject.GetComponents<CarDriverHandler>().ToArray();

    public override void LateUpdate()
    {
        foreach (var h in handlers) if (h.isActiveAndEnabled) h.OnAnimatorIK(0);
        for (int i = 0; i < 4; i++)
        {
            var limb = limbs[i];
            if (limb == null || posWeight[i] <= 0) continue;
            Lay(limb, goalPos[i], posWeight[i]);
        }
    }

    /// <summary>Lays a limb from its joint (its parent) towards a world point: +Y aimed at it, stretched to reach.</summary>
    public static void Lay(Transform limb, Vector3 goal, float weight = 1f)
    {
        var joint = limb.parent;
        if (joint == null) return;
        var to = joint.InverseTransformPoint(goal) * weight;
        float len = to.Length();
        if (len < 1e-4f) return;
        limb.localRotation = FromTo(Vector3.UnitY, to / len);
        var s = limb.localScale;
        limb.localScale = new Vector3(s.X, len, s.Z);
        limb.localPosition = to / 2;
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}

/// <summary>
/// On the driver figure inside a car: the hands rig and the steering wheel turn with the car's
/// steering, up to a limit, and ease back when the wheel is let go; the limbs follow their points.
/// </summary>
public class CarDriverHandler : Behaviour
{
    public float Sensitivity = 5f;
    /// <summary>How far the hands may turn: the z component of their local rotation against its start value.</summary>
    public float HandleTurnLimit = 0.2f;
    public IKPointsClass IKPoints = new();
    public bool IkActive;
    public FigureAnimator? animator;
    public Transform? hands;
    public Transform? SteeringWheel;
    public Quaternion startHandsRot = Quaternion.Identity;
    public float rotateAmount;
    private CarController? car;

    public override void Awake()
    {
        animator = GetComponent<FigureAnimator>();
        if (hands != null) startHandsRot = hands.localRotation;
        car = transform.root.gameObject.GetComponent<CarController>();
    }

    public override void Update()
    {
        if (car == null || hands == null) return;
        float s = car.steerInput;
        float dt = Time.deltaTime;
        if (s > 0.2f || s < -0.2f)
        {
            if (MathF.Abs(hands.localRotation.Z - startHandsRot.Z) < HandleTurnLimit)
            {
                rotateAmount = MathUtil.Lerp(0, s * Sensitivity * -2f, MathUtil.Clamp01(dt * 10f));
                hands.Rotate(Vector3.UnitZ, rotateAmount);
                SteeringWheel?.Rotate(Vector3.UnitZ, rotateAmount);
            }
        }
        else
        {
            float t = MathUtil.Clamp01(dt * 5f);
            hands.localRotation = Quaternion.Slerp(hands.localRotation, startHandsRot, t);
            // the wheel eases to the hands' start pose: both are built in the same pose
            if (SteeringWheel != null) SteeringWheel.localRotation = Quaternion.Slerp(SteeringWheel.localRotation, startHandsRot, t);
        }
    }

    /// <summary>For animation events and controls: the hands back in their start pose.</summary>
    public void FncResetHandsRot()
    {
        if (hands != null) hands.localRotation = startHandsRot;
    }

    /// <summary>The inverse-kinematics pass of the figure's animation controller.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null || !animator.isActiveAndEnabled) return;
        float w = IkActive ? 1f : 0f;
        for (int i = 0; i < 4; i++)
        {
            var goal = (AvatarIKGoal)i;
            var point = goal switch
            {
                AvatarIKGoal.RightHand => IKPoints.RightHand,
                AvatarIKGoal.LeftHand => IKPoints.LeftHand,
                AvatarIKGoal.RightFoot => IKPoints.RightFoot,
                _ => IKPoints.LeftFoot,
            };
            animator.SetIKPositionWeight(goal, w);
            animator.SetIKRotationWeight(goal, w);
            if (!IkActive || point == null || point.gameObject.IsDestroyed) continue;
            animator.SetIKPosition(goal, point.position);
            animator.SetIKRotation(goal, point.rotation);
        }
    }
}
