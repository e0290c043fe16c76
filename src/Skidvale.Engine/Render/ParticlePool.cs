/*
 * Keeps live particles packed at the front of a fixed array, where Emit appends, Update ages and
 * moves them, and Live exposes that stretch without copying.
 */
namespace Skidvale.Engine;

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
            // The last live particle fills the gap and i stays put, so the moved one is updated
            // next; order is not kept.
            if (p.age >= p.life) { items[i] = items[--count]; continue; }
            p.velocity.Y += p.lift * dt;
            // Clamped at zero so that a long step stops the particle instead of reversing it.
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
