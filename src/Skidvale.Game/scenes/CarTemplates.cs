/*
 * Builds the ten player cars from tables of sizes, colours and engine data. All returns one
 * template per car, each with a factory that calls Build for its index. Build creates the physics
 * body and colliders, adds the visible boxes through BuildBody and Part, then the wheels,
 * controller, nitro flame and sound. One index selects the Look, the engine and the strength
 * scales, so the tables must keep the same order. Coordinates are relative to the chassis centre:
 * X is width, Y is height and +Z is the front.
 */
using System.Numerics;
using Skidvale.Engine;
using Skidvale.Game.World;
using Skidvale.Kits.Vehicle;

namespace Skidvale.Game.Scenes;

/// <summary>The ten player car templates (Player_to_creat 0–9).</summary>
public static class CarTemplates
{
    /// <summary>
    /// Build checks the index against this number and not against the table lengths, so Looks and
    /// Engines must each hold at least this many entries.
    /// </summary>
    public const int Count = 10;

    /// <summary>Shape and paint of one car: sizes in metres, the root sits at the chassis centre.</summary>
    public sealed record Look(string Name, Color Paint, Color Trim, float Width, float Length, float Height,
        float CabinLength, float CabinHeight, float CabinOffset, float WheelRadius, float WheelBase, bool Spoiler, bool Pickup = false);

    /// <summary>
    /// A negative cabin offset moves the cabin towards the tail; the pickup's +0.55 moves it
    /// forward to leave room for the bed.
    /// </summary>
    public static readonly Look[] Looks =
    {
        new("Hatch",    Color.Hex("#e8402f"), Color.Hex("#2a2a2e"), 1.74f, 3.90f, 0.56f, 2.00f, 0.50f, -0.35f, 0.32f, 2.45f, false),
        new("Sedan",    Color.Hex("#2f7de8"), Color.Hex("#1f2430"), 1.80f, 4.35f, 0.55f, 2.20f, 0.48f, -0.15f, 0.33f, 2.60f, false),
        new("Pickup",   Color.Hex("#f2c230"), Color.Hex("#33302a"), 1.90f, 4.60f, 0.66f, 1.55f, 0.56f,  0.55f, 0.37f, 2.75f, false, Pickup: true),
        new("Coupe",    Color.Hex("#3fbf6b"), Color.Hex("#1c2a22"), 1.80f, 4.20f, 0.52f, 1.80f, 0.42f, -0.30f, 0.33f, 2.55f, true),
        new("Wagon",    Color.Hex("#9aa3ad"), Color.Hex("#2b2f36"), 1.80f, 4.50f, 0.56f, 2.75f, 0.50f, -0.45f, 0.33f, 2.70f, false),
        new("Muscle",   Color.Hex("#f07c1e"), Color.Hex("#101012"), 1.88f, 4.55f, 0.60f, 1.85f, 0.44f, -0.40f, 0.36f, 2.70f, true),
        new("Rally",    Color.Hex("#ffffff"), Color.Hex("#1d5fd1"), 1.78f, 4.10f, 0.58f, 1.95f, 0.48f, -0.25f, 0.35f, 2.50f, true),
        new("Roadster", Color.Hex("#c21d4e"), Color.Hex("#1a1013"), 1.76f, 3.95f, 0.50f, 1.30f, 0.36f, -0.45f, 0.32f, 2.40f, true),
        new("GT",       Color.Hex("#7a3fd6"), Color.Hex("#141018"), 1.92f, 4.45f, 0.50f, 1.75f, 0.40f, -0.20f, 0.35f, 2.65f, true),
        new("Hyper",    Color.Hex("#12161c"), Color.Hex("#ffb21e"), 1.95f, 4.40f, 0.46f, 1.60f, 0.38f, -0.10f, 0.35f, 2.70f, true),
    };

    /// <summary>
    /// The lambda parameter i is separate for each element, so every factory keeps its own index
    /// however late it runs.
    /// </summary>
    public static Template[] All() => Enumerable.Range(0, Count).Select(i => new Template("Player_to_creat" + i, () => Build(i))).ToArray();

    /// <summary>
    /// The index also sets strength: car 0 has scales of 1, while car 9 gets torque 1.27, grip
    /// 1.135 and top speed 1.09.
    /// </summary>
    public static GameObject Build(int index)
    {
        // A bad index yields a usable car: 10 or -1 logs a warning and becomes 0, and the object
        // is then named PlayerCar0.
        if (index < 0 || index >= Count)
        {
            Log.Warn($"car template {index} does not exist; building car 0");
            index = 0;
        }
        var look = Looks[index];
        var car = new GameObject("PlayerCar" + index) { tag = "Player" };
        float w = look.Width, l = look.Length, h = look.Height;

        // The low centre of mass resists rolling over. On the Hatch the chassis box ends at -0.28,
        // so -0.3 lies just beneath it.
        car.AddComponent(new Rigidbody { mass = 1200f, centerOfMass = new Vector3(0, -0.3f, 0.05f), inertiaScale = 1.2f, interpolation = RigidbodyInterpolation.Interpolate });
        car.AddComponent(new BoxCollider { size = new Vector3(w, h, l) });
        var cabinCol = new GameObject("Player_collider", car.transform) { tag = "Player_collider" };
        // Stands the cabin box exactly on the chassis box. For the Hatch the centre is 0.28 + 0.25
        // = 0.53, so it spans 0.28 to 0.78.
        cabinCol.transform.localPosition = new Vector3(0, h / 2 + look.CabinHeight / 2, look.CabinOffset);
        cabinCol.AddComponent(new BoxCollider { size = new Vector3(w * 0.86f, look.CabinHeight, look.CabinLength) });

        BuildBody(car, look);

        // Wheel centres sit 12 cm inside the car's side: 0.87 - 0.12 = 0.75 for the Hatch.
        float axleX = w / 2 - 0.12f;
        float mountY = -0.15f;
        var tyre = new Color(0.07f, 0.07f, 0.08f);
        // The order is front left, front right, rear left, rear right, and
        // CarController.WheelNames is read by the same index. For the Hatch, z is +1.225 for the
        // first two wheels and -1.225 for the others.
        for (int i = 0; i < 4; i++)
        {
            float z = i < 2 ? look.WheelBase / 2 : -look.WheelBase / 2;
            float x = i % 2 == 0 ? -axleX : axleX;
            // The last colour is normally light grey; a trim of exactly #ffb21e, which the Hyper
            // has, is used instead. Changing that trim in the table therefore changes its wheels
            // too.
            CarController.MakeWheel(car, CarController.WheelNames[i], new Vector3(x, mountY, z), look.WheelRadius, 0.26f, tyre, look.Trim.Equals(Color.Hex("#ffb21e")) ? look.Trim : new Color(0.78f, 0.79f, 0.83f));
        }

        // each car a little stronger than the one before; the game keeps setting torque 2500 / 120 km/h
        car.AddComponent(new CarController
        {
            wheelRadius = look.WheelRadius,
            torqueScale = 1f + 0.03f * index,
            gripScale = 1f + 0.015f * index,
            topSpeedScale = 1f + 0.01f * index,
        });

        var nitro = BuildNitro(car, look);
        car.AddComponent(new Booster { Nitro = nitro });
        car.AddComponent<DriftMeasure>();
        car.AddComponent(new CarSound { character = Engines[index], roughGround = RoughGround });
        return car;
    }

    /// <summary>Each car's engine voice, in template order.</summary>
    public static readonly EngineCharacter[] Engines =
    {
        new("hatch", 4, 850, 6800, 5, 1.0f, 0.25f, 0.12f),
        new("sedan", 4, 750, 6200, 5, 0.7f, 0.1f, 0.08f),
        new("pickup", 6, 700, 5200, 5, 0.6f, 0.2f, 0.35f),
        new("coupe", 6, 850, 7200, 6, 1.1f, 0.2f, 0.15f),
        new("wagon", 4, 750, 6000, 5, 0.8f, 0.12f, 0.1f),
        new("muscle", 8, 700, 6200, 5, 0.9f, 0.35f, 0.6f),
        new("rally", 4, 1000, 7800, 6, 1.3f, 0.45f, 0.2f),
        new("roadster", 4, 900, 7500, 5, 1.2f, 0.25f, 0.15f),
        new("gt", 8, 850, 7800, 6, 1.2f, 0.25f, 0.35f),
        new("hyper", 12, 1000, 9000, 7, 1.4f, 0.3f, 0.1f),
    };

    // grass beyond the paved city, and the raised pavement and parks between the roads
    private static bool RoughGround(CarWheel w)
    {
        // A wheel without a contact counts as not rough.
        var c = w.contactCollider;
        if (c == null) return false;
        if (c.gameObject.name == "Block") return true;
        // Distance from the centre to the outer edge of the paved area on either axis. With a
        // HalfExtent of 100 and a RoadWidth of 10 it would be 105, so a "Ground" contact at X =
        // 106 is rough whatever its Z.
        float e = CityLayout.HalfExtent + CityLayout.RoadWidth / 2;
        return c.gameObject.name == "Ground" && (MathF.Abs(w.contactPoint.X) > e || MathF.Abs(w.contactPoint.Z) > e);
    }

    /// <summary>
    /// Adds one coloured box as a child, with pos relative to the parent and size applied as scale.
    /// No collider is added, so parts change the look of the car and not its collisions.
    /// </summary>
    private static void Part(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, bool emissive = false, Vector3? euler = null)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = pos;
        if (euler is { } e) go.transform.localRotation = MathUtil.Euler(e);
        go.transform.localScale = size;
        go.AddComponent(new MeshRenderer(Mesh.Box(), color) { emissive = emissive });
    }

    private static void BuildBody(GameObject car, Look k)
    {
        var body = new GameObject("Body", car.transform);
        float w = k.Width, l = k.Length, h = k.Height;
        var glass = new Color(0.1f, 0.14f, 0.2f);
        var dark = k.Trim;
        // chassis reaches a little lower than the collider so the car does not look lifted
        Part(body, "Chassis", new Vector3(0, -0.05f, 0), new Vector3(w, h + 0.1f, l * 0.96f), k.Paint);
        // The bumpers hide the shortened chassis ends. On the Hatch the chassis stops at 1.872 and
        // the front bumper spans 1.79 to 1.99, so they overlap without a gap.
        Part(body, "BumperFront", new Vector3(0, -h / 2 + 0.05f, l / 2 - 0.06f), new Vector3(w * 0.98f, 0.22f, 0.2f), dark);
        Part(body, "BumperRear", new Vector3(0, -h / 2 + 0.05f, -l / 2 + 0.06f), new Vector3(w * 0.98f, 0.22f, 0.2f), dark);
        // The cabin is sunk 2 cm into the chassis top so that no seam shows between them.
        float cabY = h / 2 + k.CabinHeight / 2 - 0.02f;
        if (k.Pickup)
        {
            Part(body, "Cabin", new Vector3(0, cabY, k.CabinOffset), new Vector3(w * 0.9f, k.CabinHeight, k.CabinLength), k.Paint);
            // The rail fills the space behind the cabin: with the pickup's numbers it runs from
            // -2.208 to -0.276, and the cabin's rear is at -0.225.
            Part(body, "BedRail", new Vector3(0, h / 2 + 0.12f, -l * 0.27f), new Vector3(w * 0.96f, 0.24f, l * 0.42f), dark);
        }
        else
        {
            Part(body, "Cabin", new Vector3(0, cabY, k.CabinOffset), new Vector3(w * 0.84f, k.CabinHeight, k.CabinLength), k.Paint.Scale(0.92f));
            // The hood starts 5 cm ahead of the cabin and is 1 m long. For the Hatch the cabin
            // ends at 0.65 and the hood spans 0.70 to 1.70, within the chassis front at 1.872.
            Part(body, "Hood", new Vector3(0, h / 2 + 0.02f, k.CabinOffset + k.CabinLength / 2 + 0.55f), new Vector3(w * 0.8f, 0.05f, 1.0f), k.Paint.Scale(1.06f));
        }
        // glass bands on the cabin
        Part(body, "Windshield", new Vector3(0, cabY + 0.02f, k.CabinOffset + k.CabinLength / 2 + 0.005f), new Vector3(w * 0.78f, k.CabinHeight * 0.72f, 0.02f), glass);
        // Set 5 mm beyond the cabin's rear face and 2 cm thick, so 1.5 cm stands outside and the
        // glass does not share a plane with the paint.
        Part(body, "RearWindow", new Vector3(0, cabY + 0.02f, k.CabinOffset - k.CabinLength / 2 - 0.005f), new Vector3(w * 0.74f, k.CabinHeight * 0.66f, 0.02f), glass);
        // One box through the whole cabin makes both side windows, 1 cm proud on each side. The
        // factors 0.9 and 0.84 must match the cabin widths used above, or the glass sinks in or
        // sticks out.
        Part(body, "SideWindows", new Vector3(0, cabY + 0.04f, k.CabinOffset), new Vector3(w * (k.Pickup ? 0.9f : 0.84f) + 0.02f, k.CabinHeight * 0.55f, k.CabinLength * 0.82f), glass);
        Part(body, "Stripe", new Vector3(0, -0.02f, 0), new Vector3(w + 0.02f, 0.08f, l * 0.9f), dark);
        if (k.Spoiler)
        {
            // Wing and posts share this position, 22 cm in from the tail. The posts reach 0.30
            // above the chassis and the wing's underside is at about 0.295, so they meet.
            float sz = -l / 2 + 0.22f;
            Part(body, "SpoilerWing", new Vector3(0, h / 2 + 0.32f, sz), new Vector3(w * 0.9f, 0.05f, 0.32f), dark, euler: new Vector3(-6, 0, 0));
            Part(body, "SpoilerPostL", new Vector3(-w * 0.32f, h / 2 + 0.15f, sz), new Vector3(0.06f, 0.3f, 0.12f), dark);
            Part(body, "SpoilerPostR", new Vector3(w * 0.32f, h / 2 + 0.15f, sz), new Vector3(0.06f, 0.3f, 0.12f), dark);
        }
        // lamps glow
        var head = new Color(1f, 0.97f, 0.85f);
        var tail = new Color(0.95f, 0.08f, 0.1f);
        // Each lamp is 6 cm deep and centred 3 cm inside the end, so its face is flush with the
        // main collider and stands clear of the shorter chassis.
        Part(car, "HeadlightL", new Vector3(-w * 0.33f, 0.05f, l / 2 - 0.03f), new Vector3(0.36f, 0.12f, 0.06f), head, emissive: true);
        Part(car, "HeadlightR", new Vector3(w * 0.33f, 0.05f, l / 2 - 0.03f), new Vector3(0.36f, 0.12f, 0.06f), head, emissive: true);
        Part(car, "TaillightL", new Vector3(-w * 0.35f, 0.08f, -l / 2 + 0.03f), new Vector3(0.34f, 0.1f, 0.06f), tail, emissive: true);
        Part(car, "TaillightR", new Vector3(w * 0.35f, 0.08f, -l / 2 + 0.03f), new Vector3(0.34f, 0.1f, 0.06f), tail, emissive: true);
        Part(body, "Exhaust", new Vector3(w * 0.28f, -h / 2 + 0.02f, -l / 2 - 0.02f), new Vector3(0.12f, 0.12f, 0.14f), new Color(0.3f, 0.3f, 0.32f));
    }

    /// <summary>The hidden nitro flame behind the exhaust: an orange cone round a blue core.</summary>
    private static GameObject BuildNitro(GameObject car, Look k)
    {
        var nitro = new GameObject("Nitro", car.transform);
        // Same X and Y as the exhaust in BuildBody, so move both together. The exhaust ends 9 cm
        // behind the car's tail and the flame begins at 10 cm.
        nitro.transform.localPosition = new Vector3(k.Width * 0.28f, -k.Height / 2 + 0.02f, -k.Length / 2 - 0.1f);
        var outer = new GameObject("Flame", nitro.transform);
        outer.transform.localScale = new Vector3(0.3f, 0.3f, 0.95f);
        outer.AddComponent(new MeshRenderer(Cone(8), new Color(1f, 0.55f, 0.1f)) { emissive = true });
        var core = new GameObject("Core", nitro.transform);
        core.transform.localScale = new Vector3(0.16f, 0.16f, 0.6f);
        core.AddComponent(new MeshRenderer(Cone(8), new Color(0.35f, 0.7f, 1f)) { emissive = true });
        nitro.SetActive(false);
        return nitro;
    }

    /// <summary>A cone of length 1 pointing along −Z from a base of diameter 1 at the origin.</summary>
    public static Mesh Cone(int segments)
    {
        // Each segment adds a side triangle and a base triangle, so 8 segments give 16 triangles
        // and 48 vertices. At least 3 segments are needed for a solid shape.
        var m = new Mesh { name = "cone" };
        var tip = new Vector3(0, 0, -1);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, MathF.Sin(a0) * 0.5f, 0);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, MathF.Sin(a1) * 0.5f, 0);
            // One flat normal per side: the outward direction at the segment's middle, tilted
            // towards the tip. The 0.5 comes from the slope of radius 0.5 over length 1 and must
            // change with those proportions.
            var n = Vector3.Normalize(Vector3.Normalize((p0 + p1) / 2) + new Vector3(0, 0, -0.5f));
            Tri(m, p0, p1, tip, n);
            // The base lies at z = 0 and faces +Z, away from the tip.
            Tri(m, p1, p0, Vector3.Zero, Vector3.UnitZ);
        }
        m.FixWinding();
        return m;
    }

    private static void Tri(Mesh m, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        // The first new index is read before the vertices are added. Vertices are not shared
        // between triangles, which lets each keep its own face normal, and every vertex needs one
        // normal, colour and uv to keep the lists equal in length.
        int i = m.vertices.Count;
        m.vertices.Add(a); m.vertices.Add(b); m.vertices.Add(c);
        for (int k = 0; k < 3; k++) { m.normals.Add(n); m.colors.Add(Color.white); m.uvs.Add(Vector2.Zero); }
        m.triangles.Add(i); m.triangles.Add(i + 1); m.triangles.Add(i + 2);
    }
}
