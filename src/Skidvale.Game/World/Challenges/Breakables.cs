namespace Skidvale.Game.World.Challenges;

/// <summary>A prop that breaks when the player clicks it: its broken version takes its place.</summary>
public class DestruckObject : Behaviour
{
    public Template? Destruck;

    public override void OnPointerClick() => Break();

    public void Break()
    {
        if (gameObject.IsDestroyed) return;
        if (Destruck != null) Instantiate(Destruck, transform.position, transform.rotation);
        else Log.Warn($"'{name}' has no broken version");
        Destroy(gameObject);
    }
}

/// <summary>On a broken object: sets every piece below it loose when it starts.</summary>
public class HitParent : Behaviour
{
    public List<Transform> allChildren = new();
    public List<Rigidbody> allChildrenRB = new();

    public override void Start()
    {
        allChildren.Clear();
        Collect(transform);
        foreach (var t in allChildren.Skip(1))
        {
            var piece = t.gameObject.GetComponent<DeadObjectScript>();
            if (piece != null) piece.enabled = true;
            else Log.Warn($"piece '{t.name}' of '{name}' has no debris script");
        }
    }

    private void Collect(Transform t)
    {
        allChildren.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    public void DisableNow() => gameObject.SetActive(false);
}

/// <summary>A piece of debris: gets a collider and a live body, and a push from a blast near the world's centre.</summary>
public class DeadObjectScript : Behaviour
{
    public const float Force = 500f, Radius = 25f;
    public bool applyForce;
    /// <summary>Where the last blast came from (a random point 1 from the origin).</summary>
    public Vector3 BlastAt { get; private set; }

    public override void Start()
    {
        if (!applyForce) return;
        var mesh = GetComponent<MeshCollider>();
        if (mesh != null) mesh.convex = true;
        else if (GetComponent<BoxCollider>() == null) AddComponent<BoxCollider>();
        var body = GetComponent<Rigidbody>() ?? AddComponent(new Rigidbody { mass = 20f });
        body.isKinematic = false;
        BlastAt = RandomUnit();
        body.AddExplosionForce(Force, BlastAt, Radius);
    }

    private static Vector3 RandomUnit()
    {
        var r = System.Random.Shared;
        for (; ; )
        {
            var v = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
            float l = v.Length();
            if (l > 0.05f && l <= 1f) return v / l;
        }
    }

    public void DisableNow() => gameObject.SetActive(false);

    private T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    private T AddComponent<T>(T c) where T : Component => gameObject.AddComponent(c);
}

/// <summary>Debris that shrinks and fades away over its last moments instead of vanishing at once.</summary>
public class FadeAway : Behaviour
{
    public float seconds = 1f;
    /// <summary>Removes the object once it has faded (when nothing else removes it).</summary>
    public bool destroyAtEnd;
    private float t;
    private Vector3 scale;
    private readonly List<(MeshRenderer r, Color c)> looks = new();

    public override void OnEnable()
    {
        t = 0;
        scale = transform.localScale;
        looks.Clear();
        foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(true)) looks.Add((r, r.color));
    }

    public override void Update()
    {
        t += Time.deltaTime;
        float k = Math.Clamp(1f - t / MathF.Max(0.01f, seconds), 0f, 1f);
        // hold the full look for the first half so the pieces are seen falling
        float f = MathF.Min(1f, k * 2f);
        transform.localScale = scale * (0.15f + 0.85f * f);
        foreach (var (r, c) in looks) r.color = new Color(c.r, c.g, c.b, c.a * f);
        if (destroyAtEnd && k <= 0f) Destroy(gameObject);
    }
}

/// <summary>A pickup: hides itself, plays its sound and leaves an effect for a second.</summary>
public class HitEffetcs : Behaviour
{
    public Template? pickupEffect;
    public GameObject? newObject;
    public AudioSource? source;
    public AudioClip? clip;

    public override void OnTriggerEnter(Collider other)
    {
        if (!MissionTags.IsPlayer(other)) return;
        Pickup();
    }

    public void Pickup()
    {
        gameObject.SetActive(false);
        if (source != null && clip != null) source.PlayOneShot(clip, 1f);
        if (pickupEffect != null) newObject = Instantiate(pickupEffect, transform.position, transform.rotation);
        Invoke(nameof(Destry), 1f);
    }

    public void Destry()
    {
        if (newObject != null && !newObject.IsDestroyed) Destroy(newObject);
    }
}

/// <summary>A pickup that leaves its effect behind and removes itself.</summary>
public class PowerUp : Behaviour
{
    public Template? pickupEffect;
    public AudioSource? source;
    public AudioClip? clip;

    public override void OnTriggerEnter(Collider other)
    {
        if (!MissionTags.IsPlayer(other)) return;
        if (source != null && clip != null) source.PlayOneShot(clip, 1f);
        if (pickupEffect != null) Instantiate(pickupEffect, transform.position, transform.rotation);
        Destroy(gameObject);
    }
}
