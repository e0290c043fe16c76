namespace Skidvale.Game.World;

/// <summary>One layer's view distance for <see cref="LimitRenderDistance"/>.</summary>
public sealed class LayerRenderLimitData
{
    public string LayerName = "";
    public float RenderDistance = 200f;
}

/// <summary>On a camera: objects of each listed layer are not drawn beyond that layer's distance.</summary>
public class LimitRenderDistance : Behaviour
{
    public Camera? SelfCamera;
    public List<LayerRenderLimitData> RenderLimitData = new();

    public override void Awake()
    {
        SelfCamera = GetComponent<Camera>();
        if (SelfCamera == null)
        {
            Log.Error($"LimitRenderDistance was not attached to a camera! ({name})");
            return;
        }
        // 0 leaves a layer at the camera's own far limit
        var distances = new float[LayerMask.Count];
        foreach (var entry in RenderLimitData)
        {
            int layer = LayerMask.NameToLayer(entry.LayerName);
            if (layer < 0)
            {
                Log.Warn($"LimitRenderDistance on {name}: no layer is named \"{entry.LayerName}\"; entry skipped");
                continue;
            }
            distances[layer] = entry.RenderDistance;
        }
        SelfCamera.layerCullDistances = distances;
    }
}
