using System.Numerics;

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

/// <summary>A picture in memory (decoded RGBA); the renderer uploads it on first use.</summary>
public sealed class Texture
{
    public readonly int width, height;
    public readonly byte[] rgba;
    public object? gpu;
    public string name = "texture";
    public Texture(int w, int h, byte[] rgba) { width = w; height = h; this.rgba = rgba; }

    /// <summary>Decodes PNG/JPEG/BMP bytes; null when the bytes are not a picture.</summary>
    public static Texture? Decode(byte[] bytes)
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            Log.Warn("image decode failed: " + e.Message);
            return null;
        }
    }
}

/// <summary>The view into the 3D world. The first enabled camera tagged MainCamera is Camera.main.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 600f;
    public Color backgroundColor = Color.Hex("#8fc4ea");
    /// <summary>Per-layer cull distances (0 = use the far plane).</summary>
    public float[] layerCullDistances = new float[32];

    /// <summary>
    /// The ray from the eye through a window pixel (origin at the camera, unit direction), for a
    /// window of Screen.width × Screen.height; +X of the world is to the right on screen.
    /// </summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        var t = transform;
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 5f, 170f) * MathUtil.Deg2Rad / 2);
        float tanH = tanV * Screen.width / Math.Max(1, Screen.height);
        float nx = 2f * pixel.X / Math.Max(1, Screen.width) - 1f, ny = 1f - 2f * pixel.Y / Math.Max(1, Screen.height);
        var dir = t.forward + t.right * (nx * tanH) + t.up * (ny * tanV);
        return (t.position, Vector3.Normalize(dir));
    }

    internal override void OnAttached() => Runtime.CurrentOrNull?.Cameras.Add(this);
    internal override void OnRemoved() => Runtime.CurrentOrNull?.Cameras.Remove(this);

    /// <summary>The first shown camera tagged MainCamera, else the first shown camera (in the order they were made).</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Runtime.Current.Cameras)
                if (c.enabledCalled && !c.removed)
                {
                    if (c.gameObject.tag == "MainCamera") return c;
                    first ??= c;
                }
            return first;
        }
    }
}

/// <summary>The light a scene is built and drawn in.</summary>
public enum TimeOfDay { Noon, Evening }

/// <summary>The player's pick of the light: a fixed one, or a new roll on every visit.</summary>
public enum TimeOfDayChoice { Random, Noon, Evening }

/// <summary>Sun, ambient light, fog and sky for the renderer; set by scene builders.</summary>
public static class RenderSettings
{
    /// <summary>A plain setting (the settings screen writes it); Reset leaves it alone.</summary>
    public static TimeOfDayChoice timeOfDayChoice = TimeOfDayChoice.Random;
    /// <summary>The light of the scene being shown, fixed when the scene is built.</summary>
    public static TimeOfDay timeOfDay = TimeOfDay.Noon;
    public static Color cloudColor = Color.Hex("#f4f6f8");
    /// <summary>Clouds' share of the sky, 0 (clear) to 1.</summary>
    public static float cloudCover = 0.5f;
    /// <summary>Draws a sun disc and a glow round it in the sky.</summary>
    public static bool sunDisc = true;

    /// <summary>The light for a choice: a fixed one as it says, a random one from the roll (0…1).</summary>
    public static TimeOfDay Resolve(TimeOfDayChoice choice, double roll) => choice switch
    {
        TimeOfDayChoice.Noon => TimeOfDay.Noon,
        TimeOfDayChoice.Evening => TimeOfDay.Evening,
        _ => roll < 0.5 ? TimeOfDay.Noon : TimeOfDay.Evening,
    };

    public static Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public static Color sunColor = new(1f, 0.96f, 0.88f);
    public static Color ambientLight = new(0.42f, 0.45f, 0.52f);
    public static bool fog = true;
    public static Color fogColor = Color.Hex("#b9d3e6");
    public static float fogStart = 120f;
    public static float fogEnd = 420f;
    public static Color skyTop = Color.Hex("#4f8fd6");
    public static Color skyHorizon = Color.Hex("#cfe3f1");
    /// <summary>The player's draw distance: scales how far details with a cull distance are drawn (not reset with a scene).</summary>
    public static float drawDistanceScale = 1f;

    public static void Reset()
    {
        sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        sunColor = new(1f, 0.96f, 0.88f);
        ambientLight = new(0.42f, 0.45f, 0.52f);
        fog = true; fogColor = Color.Hex("#b9d3e6"); fogStart = 120f; fogEnd = 420f;
        skyTop = Color.Hex("#4f8fd6"); skyHorizon = Color.Hex("#cfe3f1");
        timeOfDay = TimeOfDay.Noon; cloudColor = Color.Hex("#f4f6f8"); cloudCover = 0.5f; sunDisc = true;
    }
}

/// <summary>
/// Call it once per show/hide group (a batch follows its parent's visibility, not the hidden
/// state of the objects merged into it).
/// Merges every static MeshRenderer under a root into a few meshes (chunked on a grid so distant
/// chunks can be culled). Vertex colours carry the tints, so one chunk holds every colour.
/// </summary>
public static class StaticBatcher
{
    public static List<GameObject> Combine(GameObject root, float chunkSize = 160f, int maxVertices = 60000)
    {
        var chunks = new Dictionary<(int, int, bool), List<Mesh>>();
        var result = new List<GameObject>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (!r.isStatic || r.mesh == null || !r.enabled || r.batched || r.texture != null) continue;
            var m = r.transform.localToWorldMatrix;
            var p = r.transform.position;
            var key = ((int)MathF.Floor(p.X / chunkSize), (int)MathF.Floor(p.Z / chunkSize), r.emissive);
            if (!chunks.TryGetValue(key, out var list)) chunks[key] = list = new List<Mesh> { new Mesh { name = $"static {key}" } };
            var target = list[^1];
            if (target.VertexCount + r.mesh.VertexCount > maxVertices) { target = new Mesh { name = $"static {key}" }; list.Add(target); }
            target.Append(r.mesh, m, r.color);
            r.batched = true;
        }
        foreach (var (key, list) in chunks)
            foreach (var mesh in list)
            {
                var go = new GameObject("StaticBatch", root.transform);
                go.transform.position = Vector3.Zero;
                go.transform.rotation = Quaternion.Identity;
                go.AddComponent(new MeshRenderer(mesh, Color.white) { emissive = key.Item3, batched = false });
                result.Add(go);
            }
        return result;
    }
}
