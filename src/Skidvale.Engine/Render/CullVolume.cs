using System.Numerics;

namespace Skidvale.Engine;

/// <summary>
/// The bounds of everything drawn under its object, in world space (for geometry that never
/// moves): the renderer skips the whole subtree, without looking at each mesh in it, while the
/// sphere is out of view or farther than maxDistance. A big city is mostly such far subtrees.
/// </summary>
public sealed class CullVolume : Component
{
    public Vector3 center;
    public float radius;
    /// <summary>Not drawn beyond this (0 = up to the fog), scaled by the draw-distance setting.</summary>
    public float maxDistance;

    /// <summary>How far the subtree is drawn when the view reaches far.</summary>
    public float Reach(float far) => maxDistance > 0 ? MathF.Min(far, maxDistance * RenderSettings.drawDistanceScale) : far;
}
