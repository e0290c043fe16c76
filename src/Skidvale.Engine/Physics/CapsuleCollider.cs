namespace Skidvale.Engine;

/// <summary>Capsule along the local Y axis (direction 1), X (0) or Z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    internal override Vector3 LocalHalfExtents
    {
        get
        {
            float h = MathF.Max(height * 0.5f, radius);
            return direction switch { 0 => new(h, radius, radius), 2 => new(radius, radius, h), _ => new(radius, h, radius) };
        }
    }
}
