using System.Numerics;

namespace Skidvale.Engine;

/// <summary>One piece of a skid mark: a thin quad on the ground from the last edge (a) to the new one (b).</summary>
public struct MarkQuad
{
    public Vector3 a0, a1, b0, b1;
    public float born, strength;
}

/// <summary>Where a wheel's mark ended last, so the next piece joins on without a gap.</summary>
public struct MarkTrail
{
    public Vector3 left, right, at;
    /// <summary>False once the wheel stops sliding: its next mark starts afresh.</summary>
    public bool laying;
}

/// <summary>
/// Skid marks as a fixed ring of ground quads: the newest overwrites the oldest, nothing grows or is
/// allocated while driving. A piece stays for <see cref="Life"/> seconds, the last
/// <see cref="FadeTime"/> of them fading out.
/// </summary>
public sealed class TyreMarks
{
    /// <summary>Shortest piece laid; a slower wheel stretches its last piece until it is this long.</summary>
    public const float MinPiece = 0.35f;
    /// <summary>A wheel that jumped farther than this in one piece (a reset, a teleport) starts a new mark.</summary>
    public const float MaxPiece = 4f;
    /// <summary>Marks sit this far above the contact so the ground does not hide them.</summary>
    public const float Lift = 0.03f;

    private readonly MarkQuad[] quads;
    private int next, count;
    public float Life = 30f, FadeTime = 10f;

    public TyreMarks(int capacity = 2048) => quads = new MarkQuad[Math.Max(1, capacity)];

    public int Capacity => quads.Length;
    public int Count => count;
    /// <summary>The ring itself: the live pieces are the <see cref="Count"/> before <see cref="Next"/> (wrapping).</summary>
    public MarkQuad[] Quads => quads;
    public int Next => next;

    /// <summary>How dark a piece shows now, 0 … its strength.</summary>
    public float AlphaOf(in MarkQuad q, float now)
    {
        float age = now - q.born;
        if (age >= Life) return 0f;
        float fadeFrom = Life - FadeTime;
        return age <= fadeFrom ? q.strength : q.strength * (Life - age) / MathF.Max(1e-3f, FadeTime);
    }

    /// <summary>
    /// Lays the mark of a sliding wheel at its contact: joins it to the trail's last edge once the
    /// wheel has moved a piece's length. <paramref name="along"/> is the way the wheel travels.
    /// </summary>
    public void Lay(ref MarkTrail trail, Vector3 contact, Vector3 normal, Vector3 along, float width, float strength, float now)
    {
        var p = contact + normal * Lift;
        var side = Vector3.Cross(normal, along);
        if (side.LengthSquared() < 1e-8f) return;
        side = Vector3.Normalize(side) * (width / 2);
        if (!trail.laying)
        {
            trail = new MarkTrail { left = p - side, right = p + side, at = p, laying = true };
            return;
        }
        float d = Vector3.Distance(p, trail.at);
        if (d < MinPiece) return;
        if (d > MaxPiece)
        {
            trail = new MarkTrail { left = p - side, right = p + side, at = p, laying = true };
            return;
        }
        ref var q = ref quads[next];
        q.a0 = trail.left; q.a1 = trail.right; q.b0 = p - side; q.b1 = p + side;
        q.born = now; q.strength = Math.Clamp(strength, 0f, 1f);
        next = (next + 1) % quads.Length;
        if (count < quads.Length) count++;
        trail.left = q.b0; trail.right = q.b1; trail.at = p;
    }

    /// <summary>Drops the pieces that have faded out (the oldest are first in the ring).</summary>
    public void Expire(float now)
    {
        while (count > 0)
        {
            int oldest = (next - count + quads.Length) % quads.Length;
            if (now - quads[oldest].born < Life) break;
            count--;
        }
    }

    public void Clear() { count = 0; next = 0; }
}

public enum ParticleKind : byte
{
    /// <summary>Soft puff, alpha blended: tyre smoke, exhaust, dust.</summary>
    Smoke,
    /// <summary>Bright streak along its velocity, added to what is behind: sparks.</summary>
    Spark,
    /// <summary>Bright soft puff, added to what is behind: the nitro flame.</summary>
    Flame,
}

public struct Particle
{
    public Vector3 position, velocity;
    public float age, life, size, endSize, alpha;
    /// <summary>Metres per second squared, up positive: smoke rises, sparks fall.</summary>
    public float lift;
    /// <summary>Share of the velocity lost per second.</summary>
    public float drag;
    /// <summary>Sparks bounce off this height (the ground where they were made).</summary>
    public float floor;
    public Color color, endColor;
    public ParticleKind kind;

    public readonly float T => life > 0 ? Math.Clamp(age / life, 0f, 1f) : 1f;
    public readonly float Size => size + (endSize - size) * T;
    public readonly Color Tint => Color.Lerp(color, endColor, T);
    /// <summary>Opacity now: fades in over the first tenth of its life and out over the rest.</summary>
    public readonly float Alpha
    {
        get
        {
            float t = T;
            return alpha * MathF.Min(1f, t * 10f) * (1f - t) * (kind == ParticleKind.Spark ? 1f : (1f - t * 0.3f));
        }
    }
}

/// <summary>A capped pool of particles; when it is full new ones are dropped, nothing is allocated.</summary>
public sealed class ParticlePool
{
    private readonly Particle[] items;
    private int count;

    public ParticlePool(int capacity = 768) => items = new Particle[Math.Max(1, capacity)];

    public int Capacity => items.Length;
    public int Count => count;
    public ReadOnlySpan<Particle> Live => items.AsSpan(0, count);

    public bool Emit(in Particle p)
    {
        if (count >= items.Length) return false;
        items[count++] = p;
        return true;
    }

    public void Update(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < count;)
        {
            ref var p = ref items[i];
            p.age += dt;
            if (p.age >= p.life) { items[i] = items[--count]; continue; }
            p.velocity.Y += p.lift * dt;
            p.velocity *= MathF.Max(0f, 1f - p.drag * dt);
            p.position += p.velocity * dt;
            if (p.kind == ParticleKind.Spark && p.position.Y < p.floor)
            {
                p.position.Y = p.floor;
                p.velocity = new Vector3(p.velocity.X * 0.6f, -p.velocity.Y * 0.35f, p.velocity.Z * 0.6f);
            }
            i++;
        }
    }

    public void Clear() => count = 0;
}

/// <summary>A soft dark patch laid on the ground under a car.</summary>
public struct BlobShadow
{
    public Vector3 center, normal, forward;
    public float halfWidth, halfLength, strength;
    /// <summary>The car's body, so the renderer moves the patch with the car's drawn (interpolated) pose.</summary>
    public Rigidbody? follow;
}

/// <summary>This frame's car shadows, refilled every frame into a fixed array.</summary>
public sealed class BlobShadows
{
    private readonly BlobShadow[] items;
    private int count;

    public BlobShadows(int capacity = 64) => items = new BlobShadow[Math.Max(1, capacity)];

    public int Count => count;
    public ReadOnlySpan<BlobShadow> Live => items.AsSpan(0, count);
    public void Clear() => count = 0;

    public bool Add(in BlobShadow s)
    {
        if (count >= items.Length) return false;
        items[count++] = s;
        return true;
    }
}

/// <summary>
/// Shade cast by still things (buildings) on the ground, made once when the scene is built: convex
/// polygons, each drawn once per pixel however many overlap.
/// </summary>
public sealed class GroundShade
{
    public readonly record struct Patch(int Start, int Count, Vector3 Center, float Radius);

    private readonly List<Vector3> points = new();
    private readonly List<Patch> patches = new();
    public Color color = new(0.08f, 0.1f, 0.2f, 0.42f);

    public IReadOnlyList<Vector3> Points => points;
    public IReadOnlyList<Patch> Patches => patches;

    /// <summary>Adds a convex polygon (in order around its edge); fewer than three points add nothing.</summary>
    public void Add(IReadOnlyList<Vector3> polygon)
    {
        if (polygon.Count < 3) return;
        var c = Vector3.Zero;
        foreach (var p in polygon) c += p;
        c /= polygon.Count;
        float r = 0;
        foreach (var p in polygon) r = MathF.Max(r, Vector3.Distance(p, c));
        patches.Add(new Patch(points.Count, polygon.Count, c, r));
        points.AddRange(polygon);
    }

    public void Clear() { points.Clear(); patches.Clear(); }
}

/// <summary>
/// The scene's effects: skid marks, particles, car shadows and baked ground shade. The game decides
/// what exists; the renderer only draws the <see cref="Active"/> one.
/// </summary>
public sealed class WorldEffects : Behaviour
{
    public static WorldEffects? Active { get; private set; }

    public readonly TyreMarks Marks = new();
    public readonly ParticlePool Particles = new();
    public readonly BlobShadows Shadows = new();
    public readonly GroundShade Shade = new();
    /// <summary>Game seconds since the effects started; marks age by it.</summary>
    public float Now { get; private set; }

    public override void Awake() => Active = this;
    public override void OnEnable() => Active = this;

    public override void OnDestroy()
    {
        if (Active == this) Active = null;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        Now += dt;
        Particles.Update(dt);
        Marks.Expire(Now);
    }
}
