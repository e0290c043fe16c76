namespace Skidvale.Game.World.City;

/// <summary>A street prop drawn inside the merged city meshes until a car knocks it over.</summary>
public sealed class KnockableProp
{
    public required string Kind;
    /// <summary>Pose and box of the loose body once knocked (its centre, in the world).</summary>
    public required Vector3 Centre;
    public Quaternion Rotation = Quaternion.Identity;
    public required Vector3 Size;
    public required float Mass;
    public required SinkPiece Piece;
    /// <summary>The static collider that stands for the prop while it is up.</summary>
    public required GameObject Standing;
    /// <summary>The group the prop belongs to (street lights, props, free-drive extras): hidden, it cannot be hit.</summary>
    public required GameObject Group;
    public GameObject? Loose;
    public float DownFor;
    internal Mesh? litMesh, glowMesh;
    internal bool meshesMade;
    public bool Knocked => Loose != null;
    public Matrix4x4 Pose => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Centre);
}

/// <summary>
/// Lamp posts, benches, bins, hydrants, cones and parked cars stay merged static geometry (cheap to
/// draw) until a car is about to touch one: then its faces fold out of the merged mesh and a loose
/// body with a copy of them takes its place, so the car knocks it over instead of stopping dead.
/// Out of the player's view, a while later, it stands back in its place.
/// </summary>
public class KnockableProps : Behaviour
{
    private const float Cell = 8f;
    public readonly List<KnockableProp> Props = new();
    /// <summary>Seconds a knocked prop lies before it may return (once out of view).</summary>
    public float ReturnAfter = 20f;
    /// <summary>Beyond this distance from the camera a spot counts as out of view.</summary>
    public float ViewDistance = 90f;

    private readonly Dictionary<(int, int), List<KnockableProp>> grid = new();
    private readonly List<Rigidbody> cars = new();
    private readonly List<KnockableProp> near = new();
    private float carScan;

    public int KnockedCount => Props.Count(p => p.Knocked);

    public void Add(KnockableProp p)
    {
        Props.Add(p);
        var h = Extent(p);
        for (int x = CellOf(p.Centre.X - h); x <= CellOf(p.Centre.X + h); x++)
            for (int z = CellOf(p.Centre.Z - h); z <= CellOf(p.Centre.Z + h); z++)
            {
                if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new();
                list.Add(p);
            }
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);
    private static float Extent(KnockableProp p) => MathF.Max(p.Size.X, p.Size.Z) / 2;

    public override void FixedUpdate()
    {
        carScan -= Time.fixedDeltaTime;
        // a new car (a respawn) is found within a few steps
        if (carScan <= 0 || cars.Exists(c => c.gameObject.IsDestroyed)) { carScan = 0.25f; FindCars(); }
        foreach (var rb in cars)
        {
            if (rb.gameObject.IsDestroyed || !rb.gameObject.activeInHierarchy) continue;
            // look one step and a bit ahead, so the prop is loose before the car reaches it
            var box = BoundsOf(rb);
            float ahead = rb.velocity.Length() * Time.fixedDeltaTime * 2f + 0.3f;
            var min = box.min - new Vector3(ahead); var max = box.max + new Vector3(ahead);
            near.Clear();
            for (int x = CellOf(min.X); x <= CellOf(max.X); x++)
                for (int z = CellOf(min.Z); z <= CellOf(max.Z); z++)
                    if (grid.TryGetValue((x, z), out var list))
                        foreach (var p in list)
                            if (!p.Knocked && !near.Contains(p) && Touches(p, min, max)) near.Add(p);
            foreach (var p in near) if (p.Group.activeInHierarchy) KnockOver(p);
        }
    }

    private static bool Touches(KnockableProp p, Vector3 min, Vector3 max)
    {
        float h = Extent(p);
        return p.Centre.X + h >= min.X && p.Centre.X - h <= max.X && p.Centre.Z + h >= min.Z && p.Centre.Z - h <= max.Z
            && p.Centre.Y + p.Size.Y / 2 >= min.Y && p.Centre.Y - p.Size.Y / 2 <= max.Y;
    }

    private static Bounds BoundsOf(Rigidbody rb)
    {
        var all = new Bounds(rb.position, Vector3.Zero);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger) continue;
            all.Encapsulate(c.bounds.min);
            all.Encapsulate(c.bounds.max);
        }
        return all;
    }

    private void FindCars()
    {
        cars.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag("Player"))
            if (go.GetComponent<Rigidbody>() is { isKinematic: false } rb) cars.Add(rb);
    }

    /// <summary>Swaps the standing prop for a loose body in the same place.</summary>
    public void KnockOver(KnockableProp p)
    {
        if (p.Knocked) return;
        if (!p.meshesMade)
        {
            p.litMesh = p.Piece.CopyOut(p.Pose, false);
            p.glowMesh = p.Piece.CopyOut(p.Pose, true);
            p.meshesMade = true;
        }
        p.Standing.SetActive(false);
        p.Piece.Hide();
        var go = new GameObject(p.Kind, transform) { tag = "Prop" };
        // built hidden and shown at the end, so the engine registers the body with its collider
        go.SetActive(false);
        go.transform.SetPositionAndRotation(p.Centre, p.Rotation);
        if (p.litMesh != null) go.AddComponent(new MeshRenderer(p.litMesh, Color.white));
        if (p.glowMesh != null)
        {
            var glow = new GameObject("Glow", go.transform);
            glow.AddComponent(new MeshRenderer(p.glowMesh, Color.white) { emissive = true });
        }
        go.AddComponent(new BoxCollider { size = p.Size });
        go.AddComponent(new Rigidbody { mass = p.Mass, angularDrag = 0.3f });
        go.SetActive(true);
        p.Loose = go;
        p.DownFor = 0;
    }

    public override void Update()
    {
        foreach (var p in Props)
        {
            if (!p.Knocked) continue;
            p.DownFor += Time.deltaTime;
            // one that fell off the world comes back as soon as nobody sees it; the others after a while
            bool lost = p.Loose!.transform.position.Y < -2f;
            if ((lost || p.DownFor >= ReturnAfter) && OutOfView(p.Centre) && OutOfView(p.Loose.transform.position) && NoCarAt(p.Centre))
                StandUp(p);
        }
    }

    /// <summary>Puts a knocked prop back in its place, standing.</summary>
    public void StandUp(KnockableProp p)
    {
        if (p.Loose != null) GameObject.Destroy(p.Loose);
        p.Loose = null;
        p.Piece.Show();
        p.Standing.SetActive(true);
        p.DownFor = 0;
    }

    private bool OutOfView(Vector3 at)
    {
        var cam = Camera.main?.transform;
        if (cam == null) return true;
        var rel = at - cam.position;
        return rel.Length() > ViewDistance || Vector3.Dot(rel, cam.forward) < -3f;
    }

    private bool NoCarAt(Vector3 at)
    {
        foreach (var rb in cars)
            if (!rb.gameObject.IsDestroyed && Vector3.DistanceSquared(rb.position, at) < 5f * 5f) return false;
        return true;
    }
}
