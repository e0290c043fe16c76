using Skidvale.Kits.Traffic;

namespace Skidvale.Game.Scenes.Shared;

/// <summary>
/// The traffic and the parked cars, built by the player cars' own builders in the traffic's
/// colours, then merged into a few meshes a car: one draw for the body, one for the glass and one
/// a wheel near the camera, one draw for the whole car in the middle distance.
/// </summary>
public sealed class TrafficLooks : ITrafficLooks
{
    public static readonly TrafficLooks Instance = new();

    public TrafficCarMeshes.Shape[] Shapes { get; } = CarTemplates.Looks.Select(ShapeOf).ToArray();

    /// <summary>Height of the car's root above the ground when its tyres stand on it.</summary>
    public static float Lift(CarTemplates.Look k) => k.WheelRadius - CarTemplates.WheelMountY;

    // the body from its floor (a little under the chassis' middle-height box) to its top, the cabin on it
    private static TrafficCarMeshes.Shape ShapeOf(CarTemplates.Look k)
    {
        float floor = Lift(k) - k.Height / 2 - 0.05f;
        return new(k.Name, k.Length, k.Width, k.Height + 0.05f, k.CabinHeight, k.CabinLength, k.CabinOffset, floor);
    }

    // each shape is built once in a marker paint; each colour is then a copy with the marker painted over
    private static readonly Color Marker = new(1f, 0f, 1f);
    private readonly Dictionary<(int shape, bool driver), TrafficModel> built = new();

    public TrafficModel Driven(int shape, Color paint)
    {
        var b = Built(shape, driver: true);
        return new TrafficModel
        {
            Near = Repaint(b.Near, paint), Whole = Repaint(b.Whole, paint), Glass = b.Glass, Brake = b.Brake,
            WheelLeft = b.WheelLeft, WheelRight = b.WheelRight, WheelMounts = b.WheelMounts, WheelRadius = b.WheelRadius,
        };
    }

    public Mesh Parked(int shape, Color paint) => Repaint(Built(shape, driver: false).Whole, paint);

    private TrafficModel Built(int shape, bool driver)
    {
        lock (built)
        {
            if (!built.TryGetValue((shape, driver), out var m)) built[(shape, driver)] = m = Bake(shape, driver);
            return m;
        }
    }

    /// <summary>A copy of the mesh with the marker paint, and its shades, in this paint.</summary>
    private static Mesh Repaint(Mesh src, Color paint)
    {
        var m = new Mesh { name = src.name };
        m.Append(src, Matrix4x4.Identity, Color.white);
        for (int i = 0; i < m.colors.Count; i++)
        {
            var c = m.colors[i];
            // the builders shade the paint by scaling it (the cabin, the arch lips): the marker's red is that scale
            if (c.g == 0f && c.r > 0f && MathF.Abs(c.r - c.b) < 1e-4f) m.colors[i] = new Color(paint.r * c.r, paint.g * c.r, paint.b * c.r, c.a);
        }
        return m;
    }

    private static TrafficModel Bake(int shape, bool driver)
    {
        var look = CarTemplates.Looks[Math.Clamp(shape, 0, CarTemplates.Looks.Length - 1)] with { Paint = Marker };
        // built hidden, so nothing on it wakes, and thrown away once merged
        var root = new GameObject("TrafficLook");
        root.SetActive(false);
        try
        {
            CarTemplates.BuildVisual(root, look);
            return Merge(root, look, driver);
        }
        finally
        {
            if (Runtime.CurrentOrNull != null) GameObject.DestroyImmediate(root);
        }
    }

    private static TrafficModel Merge(GameObject root, CarTemplates.Look look, bool driver)
    {
        var ground = Matrix4x4.CreateTranslation(0, Lift(look), 0);
        string name = "traffic " + look.Name;
        Mesh near = new() { name = name }, glass = new() { name = name + " glass" }, whole = new() { name = name + " whole" }, brake = new() { name = name + " brake lights" };
        Mesh left = new() { name = name + " wheel" }, right = new() { name = name + " wheel" };
        var mounts = new Vector3[4];
        var pivots = CarController.WheelNames.Select(w => root.transform.Find(w)!).ToArray();
        for (int i = 0; i < 4; i++) mounts[i] = Vector3.Transform(pivots[i].localPosition, ground);
        // behind the middle distance's opaque glass nobody sees the cabin's inside (the roadster has no roof to hide it)
        bool closed = look.Kind != CarTemplates.Kind.Roadster;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || !r.enabled || !Shown(r.transform, root.transform)) continue;
            bool inside = Under(r.transform, "Driver") || r.gameObject.name is "Interior" or "Dash";
            if (!driver && Under(r.transform, "Driver")) continue;
            var m = r.transform.localToWorldMatrix * ground;
            int wheel = Array.FindIndex(pivots, p => Under(r.transform, p));
            if (wheel >= 0)
            {
                // the hubs' spokes only show the spin, which nobody makes out from the middle distance, nor the wheels' inner faces
                float side = MathF.Sign(mounts[wheel].X);
                if (r.gameObject.name != "Hub") whole.Append(Without(Placed(r.mesh, m), n => n.X * side < -0.7f), Matrix4x4.Identity, r.color);
                // the wheel meshes round their own axle: the left one from the front left, the right from the front right
                if (wheel < 2) (wheel == 0 ? left : right).Append(r.mesh, r.transform.localToWorldMatrix * Matrix4x4.CreateTranslation(-pivots[wheel].localPosition), r.color);
                continue;
            }
            if (r.color.a < 0.999f)
            {
                glass.Append(r.mesh, m, r.color with { a = 1f });
                // the middle distance shows no driver through it: the glass goes opaque there
                whole.Append(r.mesh, m, r.color with { a = 1f });
                continue;
            }
            near.Append(r.mesh, m, r.color);
            if (!(inside && closed)) whole.Append(r.mesh, m, r.color);
            if (r.gameObject.name is "TaillightL" or "TaillightR")
            {
                // the lit lamp round the dim one, a touch larger and standing a hair behind it
                brake.Append(r.mesh, Matrix4x4.CreateScale(1.08f, 1.15f, 1.3f) * m * Matrix4x4.CreateTranslation(0, 0, -0.005f), CarLamps.TailBright);
            }
        }
        if (driver)
        {
            // a driven car is never seen from below (a parked one can be knocked over)
            near = Without(near, FacesDown);
            whole = Without(whole, FacesDown);
        }
        return new TrafficModel
        {
            Near = near, Glass = glass, Whole = whole, Brake = brake, WheelLeft = left, WheelRight = right,
            WheelMounts = mounts, WheelRadius = look.WheelRadius,
        };
    }

    private static bool FacesDown(Vector3 n) => n.Y < -0.7f;

    private static Mesh Placed(Mesh src, Matrix4x4 m)
    {
        var placed = new Mesh { name = src.name };
        placed.Append(src, m, Color.white);
        return placed;
    }

    /// <summary>The mesh without the faces whose normal is hidden, and without the corners only they used.</summary>
    private static Mesh Without(Mesh src, Func<Vector3, bool> hidden)
    {
        var m = new Mesh { name = src.name };
        var index = new int[src.vertices.Count];
        Array.Fill(index, -1);
        for (int t = 0; t + 2 < src.triangles.Count; t += 3)
        {
            // the meshes are flat-shaded: a corner's normal is its face's
            if (hidden(src.normals[src.triangles[t]])) continue;
            for (int k = t; k < t + 3; k++)
            {
                int v = src.triangles[k];
                if (index[v] < 0)
                {
                    index[v] = m.vertices.Count;
                    m.vertices.Add(src.vertices[v]); m.normals.Add(src.normals[v]); m.colors.Add(src.colors[v]); m.uvs.Add(src.uvs[v]);
                }
                m.triangles.Add(index[v]);
            }
        }
        return m;
    }

    private static bool Shown(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.parent) if (!p.gameObject.ActiveSelf) return false;
        return true;
    }

    private static bool Under(Transform t, string name)
    {
        for (var p = t; p != null; p = p.parent) if (p.gameObject.name == name) return true;
        return false;
    }

    private static bool Under(Transform t, Transform pivot)
    {
        for (var p = t; p != null; p = p.parent) if (p == pivot) return true;
        return false;
    }
}
