/*
 * Defines a sphere collider whose local half extents equal its radius.
 */
namespace Skidvale.Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    internal override Vector3 LocalHalfExtents => new(radius);
}
