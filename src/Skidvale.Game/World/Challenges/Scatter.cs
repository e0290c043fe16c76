namespace Skidvale.Game.World.Challenges;

/// <summary>
/// Throws the pieces of a broken thing apart (outward and up) the moment it shows; they fall,
/// tumble and settle on the ground where it stood. Visual only: nothing for the car to hit.
/// </summary>
public sealed class Scatter : Behaviour
{
    public float speed = 5f;
    public float gravity = 14f;
    private readonly List<(Transform t, Vector3 v, Vector3 spin)> pieces = new();
    private float ground;

    public override void Start()
    {
        var c = transform.position;
        ground = c.Y - 0.6f;
        int k = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            var out_ = t.position - c; out_.Y = MathF.Abs(out_.Y);
            out_ = out_.LengthSquared() > 1e-4f ? Vector3.Normalize(out_) : Vector3.UnitY;
            pieces.Add((t, out_ * speed + new Vector3(0, speed * 0.5f, 0), new Vector3(3 + k % 3, 2 + k % 4, 1 + k % 2) * 2f));
            k++;
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < pieces.Count; i++)
        {
            var (t, v, spin) = pieces[i];
            if (t.gameObject.IsDestroyed) continue;
            v.Y -= gravity * dt;
            var p = t.position + v * dt;
            if (p.Y < ground + 0.1f) { p.Y = ground + 0.1f; v = new Vector3(v.X * 0.5f, MathF.Abs(v.Y) * 0.25f, v.Z * 0.5f); spin *= 0.5f; }
            t.position = p;
            t.rotation = t.rotation * MathUtil.Euler(spin.X, spin.Y, spin.Z);
            pieces[i] = (t, v, spin);
        }
    }
}
