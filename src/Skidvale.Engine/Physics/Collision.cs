/*
 * Plain data about a contact; transform reads through gameObject, which must be set.
 */
namespace Skidvale.Engine;

public struct Collision
{
    public Collider? collider;
    public GameObject gameObject;
    public Rigidbody? rigidbody;
    public Vector3 relativeVelocity;
    public Vector3 contactPoint;
    public Vector3 contactNormal;
    public Transform transform => gameObject.transform;
}
