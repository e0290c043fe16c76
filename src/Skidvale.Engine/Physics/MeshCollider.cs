namespace Skidvale.Engine;

/// <summary>A mesh shape; treated as its convex box hull (the game's meshes are boxes and ramps).</summary>
public sealed class MeshCollider : Collider
{
    public bool convex;
    public Mesh? sharedMesh;
    internal override Vector3 LocalHalfExtents => sharedMesh?.Bounds.extents ?? new Vector3(0.5f);
}
