namespace Skidvale.Engine;

/// <summary>
/// The bounds of everything drawn under its object, in world space (for geometry that never
/// moves): the renderer skips the whole subtree, without looking at each mesh in it, while the
/// sphere is out of view or beyond the view distance of the object's layer. A big city is mostly
/// such far subtrees.
/// </summary>
public sealed class CullVolume : Component
{
    public Vector3 center;
    public float radius;

    /// <summary>How far the subtree is drawn: the view's reach, or the camera's distance for this layer when it keeps one (scaled by the draw-distance setting).</summary>
    public float Reach(float far, float[] layerDistances) => LayerReach(gameObject.layer, far, layerDistances);

    /// <summary>The view's reach for anything on that layer: the camera's distance for it when it keeps one (scaled by the draw-distance setting), else the view's own.</summary>
    public static float LayerReach(int layer, float far, float[] layerDistances)
    {
        if (layer < 0 || layer >= layerDistances.Length || layerDistances[layer] <= 0) return far;
        return MathF.Min(far, layerDistances[layer] * RenderSettings.drawDistanceScale);
    }
}
