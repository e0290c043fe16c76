namespace Skidvale.Engine;

public enum ParticleKind : byte
{
    /// <summary>Soft puff, alpha blended: tyre smoke, exhaust, dust.</summary>
    Smoke,
    /// <summary>Bright streak along its velocity, added to what is behind: sparks.</summary>
    Spark,
    /// <summary>Bright soft puff, added to what is behind: the nitro flame.</summary>
    Flame,
}
