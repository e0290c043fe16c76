namespace Skidvale.Engine;

/// <summary>A collision shape. With isTrigger it reports enter/exit instead of blocking.</summary>
public abstract class Collider : Component
{
    private bool enabledValue = true;
    private bool trigger;
    internal PhysicsBody? owner;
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
