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
