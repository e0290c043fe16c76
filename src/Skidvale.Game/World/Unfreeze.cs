namespace Skidvale.Game.World;

/// <summary>Holds the city's frozen props (see <see cref="UnfreezeOnCollision"/>).</summary>
public class UnfreezeManager : Behaviour
{
    /// <summary>The last manager created.</summary>
    public static UnfreezeManager? Instance;
    public UnfreezeOnCollision[] UnfreezeRigidbodies = Array.Empty<UnfreezeOnCollision>();

    public override void Awake()
    {
        Instance = this;
        ShowAllPhysicalObjects();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowAllPhysicalObjects()
    {
        foreach (var p in UnfreezeRigidbodies) p?.Show();
    }

    public void HideAllPhysicalObjects()
    {
        foreach (var p in UnfreezeRigidbodies) p?.Hide();
    }

    /// <summary>Lists the props among the manager's active descendants.</summary>
    public void PopulateList() =>
        UnfreezeRigidbodies = gameObject.GetComponentsInChildren<UnfreezeOnCollision>().ToArray();
}

/// <summary>
/// A prop that stands frozen (no gravity, every axis locked, asleep) until the player's car hits
/// it: then it falls and tumbles. Shown again after being hidden, it is back at its spawn pose,
/// frozen and ready for the next hit. Other cars leave it frozen.
/// </summary>
public class UnfreezeOnCollision : Behaviour
{
    public Rigidbody? body;
    public MeshRenderer? rend;
    public Collider? col;
    public Vector3 SpawnPosition;
    public Quaternion SpawnRotation = Quaternion.Identity;
    public bool HasTriggered;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        rend = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        col = GetComponent<Collider>();
        SpawnPosition = transform.position;
        SpawnRotation = transform.rotation;
        ResetObj(true);
    }

    public override void OnEnable() => ResetObj(false);

    public void ResetObj(bool InitCall)
    {
        if (!InitCall && !HasTriggered) return;
        HasTriggered = false;
        if (body == null) return;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        if (!InitCall)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            transform.SetPositionAndRotation(SpawnPosition, SpawnRotation);
        }
        body.Sleep();
    }

    public override void OnCollisionEnter(Collision collision) => HitBy(collision.collider?.tag ?? collision.gameObject?.tag);

    /// <summary>
    /// A trigger shell a little larger than the prop (when the scene gives it one) frees it a step
    /// before the contact: a still-frozen prop would stop the car dead like a wall.
    /// </summary>
    public override void OnTriggerEnter(Collider other) => HitBy(other.tag);

    private void HitBy(string? tag)
    {
        if (HasTriggered || body == null || tag != "Player") return;
        body.constraints = RigidbodyConstraints.None;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.useGravity = true;
        body.WakeUp();
        HasTriggered = true;
    }

    public override void OnBecameVisible()
    {
        if (body == null) return;
        if (HasTriggered) body.interpolation = RigidbodyInterpolation.Interpolate;
        else
        {
            body.detectCollisions = true;
            if (col != null) col.enabled = true;
            body.isKinematic = false;
        }
    }

    public override void OnBecameInvisible()
    {
        if (body == null) return;
        if (HasTriggered) body.interpolation = RigidbodyInterpolation.None;
        else
        {
            body.detectCollisions = false;
            if (col != null) col.enabled = false;
            body.isKinematic = true;
        }
    }

    /// <summary>The manager's show: nothing to do, the prop is always drawn.</summary>
    public void Show() { }

    public void Hide()
    {
        if (rend != null) rend.enabled = false;
    }
}
