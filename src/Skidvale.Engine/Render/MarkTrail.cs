namespace Skidvale.Engine;

/// <summary>Where a wheel's mark ended last, so the next piece joins on without a gap.</summary>
public struct MarkTrail
{
    public Vector3 left, right, at;
    /// <summary>False once the wheel stops sliding: its next mark starts afresh.</summary>
    public bool laying;
}
