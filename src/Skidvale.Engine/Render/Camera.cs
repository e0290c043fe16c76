using System.Numerics;

namespace Skidvale.Engine;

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
