/*
 * Box shape that reports half its local edge lengths to Collider.WorldBox.
 */
namespace Skidvale.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    internal override Vector3 LocalHalfExtents => size * 0.5f;
}
