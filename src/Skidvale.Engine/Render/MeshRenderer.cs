namespace Skidvale.Engine;

/// <summary>Draws a mesh at its object's pose with a tint. Static ones are merged at scene build.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Color color = Color.white;
    public bool enabled = true;
    /// <summary>Never moves: merged into the world mesh at scene build (see StaticBatcher).</summary>
    public bool isStatic;
    /// <summary>Emissive meshes ignore lighting (lamps, flames, screens).</summary>
    public bool emissive;
    /// <summary>Optional texture key for the renderer (a picture loaded by the game).</summary>
    public Texture? texture;
    public Vector2 textureOffset;
    /// <summary>Not drawn when its bounds are farther than this from the camera (0 = no limit): small details.</summary>
    public float cullDistance;
    /// <summary>
    /// Not zero when every triangle of the mesh faces this way (local space): the renderer then skips
    /// the whole mesh while the camera is behind all of them.
    /// </summary>
    public Vector3 facing;

    /// <summary>
    /// True when every face of a mesh whose faces all point along facing (local) is turned away from
    /// the camera: the camera lies no higher along the normal than the lowest corner of the bounds.
    /// </summary>
    public static bool FacesAway(Vector3 facing, Matrix4x4 world, Vector3 boundsMin, Vector3 boundsMax, Vector3 cameraPosition)
    {
        var n = Vector3.TransformNormal(facing, world);
        float low = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? boundsMin.X : boundsMax.X, (i & 2) == 0 ? boundsMin.Y : boundsMax.Y, (i & 4) == 0 ? boundsMin.Z : boundsMax.Z);
            low = MathF.Min(low, Vector3.Dot(Vector3.Transform(corner, world), n));
        }
        return Vector3.Dot(cameraPosition, n) <= low;
    }
    /// <summary>Set by the batcher: this renderer is part of a merged mesh and is not drawn alone.</summary>
    internal bool batched;
    public bool IsBatched => batched;
    internal bool wasVisible;

    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Color color) { this.mesh = mesh; this.color = color; }
}
