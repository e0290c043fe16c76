namespace Skidvale.Engine;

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
