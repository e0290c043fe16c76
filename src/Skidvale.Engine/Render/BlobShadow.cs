namespace Skidvale.Engine;

/// <summary>A soft dark patch laid on the ground under a car.</summary>
public struct BlobShadow
{
    public Vector3 center, normal, forward;
    public float halfWidth, halfLength, strength;
    /// <summary>The car's body, so the renderer moves the patch with the car's drawn (interpolated) pose.</summary>
    public Rigidbody? follow;
}
