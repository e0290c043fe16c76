namespace Skidvale.Engine;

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
