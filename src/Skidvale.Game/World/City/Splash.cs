namespace Skidvale.Game.World.City;

/// <summary>A splash on the water: a burst of droplets thrown up and out, and a ring that spreads on the surface.</summary>
public class Splash : Behaviour
{
    private const float Life = 1.4f, Gravity = 9.81f;
    private static Mesh? drop, ring;
    private static AudioClip? sound;
    private readonly List<(Transform t, Vector3 v)> drops = new();
    private Transform? ringT;
    private float age, surface;

    /// <summary>The splash sound, made in code: a burst of rushing noise that falls away, with a low thump under it.</summary>
    public static AudioClip Sound => sound ??= MakeSound();

    /// <summary>Throws a splash at a point of the water surface, scaled by the speed of what fell in.</summary>
    public static GameObject At(Vector3 at, Vector3 velocity, Transform? parent = null)
    {
        var go = new GameObject("Splash", parent);
        go.transform.position = at;
        var s = go.AddComponent<Splash>();
        s.Throw(at, velocity);
        Camera.main?.GetComponent<AudioSource>()?.PlayOneShot(Sound, 1f);
        return go;
    }

    private void Throw(Vector3 at, Vector3 velocity)
    {
        drop ??= Mesh.Box(Vector3.One, Color.white);
        ring ??= Mesh.Cylinder(16, Color.Hex("#e8f3fa"));
        surface = at.Y;
        float power = Math.Clamp(velocity.Length() / 15f, 0.5f, 1.6f);
        var rng = new Random(at.GetHashCode());
        var along = new Vector3(velocity.X, 0, velocity.Z) * 0.25f;
        for (int i = 0; i < 36; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, out_ = 1.5f + (float)rng.NextDouble() * 4f;
            var v = new Vector3(MathF.Cos(a) * out_, 4f + (float)rng.NextDouble() * 6f, MathF.Sin(a) * out_) * power + along;
            var d = new GameObject("Drop", transform);
            d.transform.position = at + new Vector3(MathF.Cos(a), 0.1f, MathF.Sin(a)) * 0.8f;
            d.transform.localScale = new Vector3(0.22f + (float)rng.NextDouble() * 0.25f);
            d.AddComponent(new MeshRenderer(drop, i % 3 == 0 ? Color.Hex("#cfe6f5") : Color.white) { emissive = true });
            drops.Add((d.transform, v));
        }
        var r = new GameObject("Ring", transform);
        r.transform.position = at + new Vector3(0, 0.03f, 0);
        r.transform.localScale = new Vector3(1f, 0.02f, 1f);
        r.AddComponent(new MeshRenderer(ring, Color.white) { emissive = true });
        ringT = r.transform;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        if (age >= Life) { Destroy(gameObject); return; }
        float shrink = 1f - age / Life;
        for (int i = 0; i < drops.Count; i++)
        {
            var (t, v) = drops[i];
            v.Y -= Gravity * dt;
            var p = t.position + v * dt;
            // droplets that fall back in are gone
            if (p.Y < surface) { t.gameObject.SetActive(false); continue; }
            t.position = p;
            t.localScale *= 1f - 0.6f * dt;
            drops[i] = (t, v);
        }
        if (ringT != null)
        {
            float w = 1.5f + age * 9f;
            ringT.localScale = new Vector3(w, 0.02f, w) * MathF.Max(0.2f, shrink);
        }
    }

    private static AudioClip MakeSound()
    {
        const int rate = 22050;
        var s = new float[(int)(rate * 0.9f)];
        uint x = 2463534242u;
        float low = 0, lower = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float n = (x & 0xffff) / 32768f - 1f;
            // a brighter rush at first that darkens as the water settles
            float k = 0.5f - 0.4f * MathF.Min(1f, t / 0.5f);
            low += (n - low) * k;
            lower += (low - lower) * 0.08f;
            float attack = MathF.Min(1f, t * 120f), decay = MathF.Exp(-t * 4.5f);
            float thump = MathF.Sin(MathF.Tau * (70f - 30f * t) * t) * MathF.Exp(-t * 9f);
            s[i] = Math.Clamp((low * 0.7f + lower * 0.8f) * attack * decay + thump * 0.5f, -1f, 1f);
        }
        return new AudioClip("splash", s, rate);
    }
}
