using Skidvale.Game.Menu;

namespace Skidvale.Game.Scenes.Menu;

/// <summary>
/// Display cars for the garage turntable: the meshes of the real car templates copied into a
/// plain tree (no body, colliders or scripts), or a simple model when a template has no meshes.
/// </summary>
public static class GarageModels
{
    private static readonly string[] Paint =
    {
        "#e8463c", "#2e8bff", "#f2c230", "#3ddc84", "#f07b22", "#9b59ff", "#e9edf2", "#1e2430", "#ff5fa8", "#23c4c4",
    };

    /// <summary>Degrees the display cars' front wheels are turned.</summary>
    public const float ShowSteer = 16f;

    public static Color PaintOf(int i) => Color.Hex(Paint[((i % Paint.Length) + Paint.Length) % Paint.Length]);

    /// <summary>The display car of car number index, and that car's figures as its template tunes it.</summary>
    public static GameObject Build(int index, Transform parent, out CarFigures figures)
    {
        var root = new GameObject("DummyCar" + index, parent);
        if (!CopyFromTemplate(index, root, out figures)) BuildSimple(index, root);
        return root;
    }

    /// <summary>What the car does on the road: the top speed and torque its engine reaches, the grip of its weaker axle.</summary>
    public static CarFigures FiguresOf(CarController c) =>
        new(c.EffectiveTopSpeed, c.EngineTorque * c.tuning.TorqueScale, MathF.Min(c.tuning.FrontGrip, c.tuning.RearGrip) * c.tuning.GripScale);

    private static bool CopyFromTemplate(int index, GameObject root, out CarFigures figures)
    {
        figures = default;
        GameObject? src = null;
        try
        {
            src = CarTemplates.Build(index);
            var controller = src.GetComponentInChildren<CarController>(true);
            if (controller != null) figures = FiguresOf(controller);
            else Log.Warn($"garage model {index}: car template has no car controller, so no figures");
            // shown as a showroom shows a car: front wheels turned in
            for (int w = 0; w < 2; w++)
                if (src.transform.Find(CarController.WheelNames[w]) is { } pivot) pivot.localRotation = MathUtil.Euler(0, ShowSteer, 0);
            int copied = 0;
            foreach (var mr in src.GetComponentsInChildren<MeshRenderer>(true))
            {
                // hidden parts (the nitro flame) stay hidden on the display car
                if (mr.mesh == null || !mr.enabled || !mr.gameObject.activeInHierarchy) continue;
                var part = new GameObject("Part", root.transform);
                // place the part relative to the template root
                part.transform.localPosition = src.transform.InverseTransformPoint(mr.transform.position);
                part.transform.localRotation = Quaternion.Inverse(src.transform.rotation) * mr.transform.rotation;
                part.transform.localScale = mr.transform.lossyScale;
                part.AddComponent(new MeshRenderer(mr.mesh, mr.color) { emissive = mr.emissive, texture = mr.texture });
                copied++;
            }
            return copied > 0;
        }
        catch (Exception e)
        {
            Log.Warn($"garage model {index}: car template could not be copied ({e.Message}); using a simple model");
            return false;
        }
        finally
        {
            if (src != null) GameObject.DestroyImmediate(src);
        }
    }

    private static void Part(GameObject root, string name, Mesh mesh, Color c, Vector3 pos, Vector3 scale, Quaternion? rot = null, bool emissive = false)
    {
        var g = new GameObject(name, root.transform);
        g.transform.localPosition = pos;
        g.transform.localScale = scale;
        if (rot is { } r) g.transform.localRotation = r;
        g.AddComponent(new MeshRenderer(mesh, c) { emissive = emissive });
    }

    /// <summary>A chunky arcade car about 4.2 m long, nose towards +Z.</summary>
    public static void BuildSimple(int index, GameObject root)
    {
        var paint = PaintOf(index);
        var box = Mesh.Box();
        var dark = Color.Hex("#1a1d22");
        var glass = Color.Hex("#2a3b52");
        float len = 4.0f + 0.04f * index, width = 1.85f;
        bool low = index % 3 == 2;
        Part(root, "Body", box, paint, new(0, 0.62f, 0), new(width, 0.5f, len));
        Part(root, "Cabin", box, glass, new(0, low ? 1.05f : 1.12f, -0.25f), new(width * 0.86f, low ? 0.42f : 0.5f, len * 0.46f));
        Part(root, "Roof", box, paint, new(0, low ? 1.28f : 1.4f, -0.3f), new(width * 0.8f, 0.06f, len * 0.36f));
        Part(root, "Bumper", box, dark, new(0, 0.45f, len / 2), new(width * 1.02f, 0.22f, 0.14f));
        Part(root, "BumperRear", box, dark, new(0, 0.45f, -len / 2), new(width * 1.02f, 0.22f, 0.14f));
        Part(root, "LightL", box, Color.Hex("#fff6c8"), new(-0.62f, 0.7f, len / 2 + 0.01f), new(0.34f, 0.12f, 0.04f), emissive: true);
        Part(root, "LightR", box, Color.Hex("#fff6c8"), new(0.62f, 0.7f, len / 2 + 0.01f), new(0.34f, 0.12f, 0.04f), emissive: true);
        Part(root, "TailL", box, Color.Hex("#ff2a2a"), new(-0.62f, 0.7f, -len / 2 - 0.01f), new(0.34f, 0.1f, 0.04f), emissive: true);
        Part(root, "TailR", box, Color.Hex("#ff2a2a"), new(0.62f, 0.7f, -len / 2 - 0.01f), new(0.34f, 0.1f, 0.04f), emissive: true);
        if (index % 2 == 1) Part(root, "Spoiler", box, dark, new(0, 1.05f, -len / 2 + 0.2f), new(width * 0.9f, 0.06f, 0.35f));
        var wheel = Mesh.Cylinder(14);
        var side = MathUtil.Euler(0, 0, 90);
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            Part(root, "Wheel", wheel, dark, new(x * (width / 2 - 0.05f), 0.36f, z * (len / 2 - 0.78f)), new(0.72f, 0.3f, 0.72f), side);
            Part(root, "Rim", wheel, Color.Hex("#c9ced6"), new(x * (width / 2 + 0.11f), 0.36f, z * (len / 2 - 0.78f)), new(0.42f, 0.03f, 0.42f), side);
        }
    }
}
