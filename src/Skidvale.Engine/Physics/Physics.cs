/*
 * Forwards ray, sphere and gravity calls to the physics world of Runtime.Current. It keeps no
 * state of its own, so the calls need a current runtime.
 */
namespace Skidvale.Engine;

/// <summary>The scripts' view of the physics world.</summary>
public static class Physics
{
    /// <summary>
    /// The default mask ~0 has every bit set.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, int layerMask = ~0) =>
        Runtime.Current.Physics.Raycast(origin, direction, out hit, maxDistance, null, layerMask);

    /// <summary>
    /// For callers that need only a yes or no: the hit is discarded and no layer mask can be given.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = 1000f) =>
        Runtime.Current.Physics.Raycast(origin, direction, out _, maxDistance);

    public static List<Collider> OverlapSphere(Vector3 center, float radius) => Runtime.Current.Physics.OverlapSphere(center, radius);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0) =>
        Runtime.Current.Physics.SphereCast(origin, radius, direction, out hit, maxDistance, null, layerMask);

    public static Vector3 gravity
    {
        get => Runtime.Current.Physics.gravity;
        set => Runtime.Current.Physics.gravity = value;
    }
}
