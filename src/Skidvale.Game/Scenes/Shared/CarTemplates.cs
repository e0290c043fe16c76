/*
 * Builds the player cars in code from a table of looks. All wraps each index in a template whose
 * delegate calls Build; Build puts physics, body, wheels, controller, lamps, nitro and sound on
 * one root, while BuildVisual makes only the visible half. BuildBody derives its shapes from a
 * Look and a Rake: Hexa gives eight corners, which Solid, Shell and Pane turn into meshes through
 * Quad, and plain boxes come from Part. Local +Z is forward, +X is right and y = 0 is the chassis
 * centre. Build finds lamps by name, so the body must exist before CarLamps is added.
 */
namespace Skidvale.Game.Scenes.Shared;

/// <summary>The ten player car templates (Player_to_creat 0–9).</summary>
public static class CarTemplates
{
    /// <summary>
    /// Build checks its index against this and then reads both Looks and Engines with it, so both
    /// tables need this many rows.
    /// </summary>
    public const int Count = 10;

    /// <summary>The body styles; each sets the rake of the glass, the nose and the extras.</summary>
    public enum Kind { Hatchback, Saloon, Pickup, Coupe, Estate, Muscle, Van, Roadster, Suv, Sports }

    /// <summary>Shape and paint of one car: sizes in metres, the root sits at the chassis centre.</summary>
    public sealed record Look(string Name, Kind Kind, Color Paint, Color Trim, float Width, float Length, float Height,
        float CabinLength, float CabinHeight, float CabinOffset, float WheelRadius, float WheelBase, bool Spoiler)
    {
        public bool Pickup => Kind == Kind.Pickup;
    }

    /// <summary>
    /// The row number is the car's index, and Engines must keep the same order. CabinOffset is the
    /// z of the cabin's middle, negative towards the tail: the hatchback's 2.10 m cabin at -0.70
    /// spans -1.75 to 0.35.
    /// </summary>
    public static readonly Look[] Looks =
    {
        new("Hatchback", Kind.Hatchback, Color.Hex("#e8402f"), Color.Hex("#2a2a2e"), 1.74f, 3.90f, 0.56f, 2.10f, 0.52f, -0.70f, 0.32f, 2.45f, false),
        new("Saloon",    Kind.Saloon,    Color.Hex("#2f7de8"), Color.Hex("#1f2430"), 1.80f, 4.50f, 0.55f, 2.20f, 0.48f, -0.20f, 0.33f, 2.70f, false),
        new("Pickup",    Kind.Pickup,    Color.Hex("#f2c230"), Color.Hex("#33302a"), 1.90f, 4.60f, 0.66f, 1.55f, 0.58f,  0.55f, 0.37f, 2.75f, false),
        new("Coupe",     Kind.Coupe,     Color.Hex("#3fbf6b"), Color.Hex("#1c2a22"), 1.80f, 4.25f, 0.52f, 2.30f, 0.42f, -0.40f, 0.33f, 2.55f, false),
        new("Estate",    Kind.Estate,    Color.Hex("#9aa3ad"), Color.Hex("#2b2f36"), 1.80f, 4.60f, 0.56f, 2.95f, 0.52f, -0.60f, 0.33f, 2.75f, false),
        new("Muscle",    Kind.Muscle,    Color.Hex("#f07c1e"), Color.Hex("#101012"), 1.88f, 4.70f, 0.60f, 1.90f, 0.44f, -0.55f, 0.36f, 2.80f, true),
        new("Van",       Kind.Van,       Color.Hex("#ffffff"), Color.Hex("#1d5fd1"), 1.90f, 4.70f, 0.70f, 3.70f, 0.90f, -0.45f, 0.35f, 2.90f, false),
        new("Roadster",  Kind.Roadster,  Color.Hex("#c21d4e"), Color.Hex("#1a1013"), 1.76f, 3.95f, 0.50f, 1.30f, 0.36f, -0.45f, 0.32f, 2.40f, false),
        new("SUV",       Kind.Suv,       Color.Hex("#7a3fd6"), Color.Hex("#141018"), 1.92f, 4.55f, 0.74f, 2.60f, 0.60f, -0.35f, 0.38f, 2.75f, false),
        new("Sports",    Kind.Sports,    Color.Hex("#12161c"), Color.Hex("#ffb21e"), 1.95f, 4.40f, 0.46f, 1.80f, 0.38f, -0.15f, 0.35f, 2.70f, true),
    };

    /// <summary>
    /// Only the templates are made here; a car is built when a template runs its delegate. The
    /// lambda's i is separate for each element, so each delegate keeps its own index.
    /// </summary>
    public static Template[] All() => Enumerable.Range(0, Count).Select(i => new Template("Player_to_creat" + i, () => Build(i))).ToArray();

    /// <summary>
    /// Returns a complete, drivable car. Looks that a display car should share belong in BuildBody
    /// or AddWheels, and parts for driving belong here.
    /// </summary>
    public static GameObject Build(int index)
    {
        // A bad index is logged and replaced rather than thrown on. Since index itself is
        // overwritten, the name, tuning and engine below follow car 0 as well.
        if (index < 0 || index >= Count)
        {
            Log.Warn($"car template {index} does not exist; building car 0");
            index = 0;
        }
        var look = Looks[index];
        var car = new GameObject("PlayerCar" + index) { tag = "Player" };
        float w = look.Width, l = look.Length, h = look.Height;

        // The centre of mass lies 0.3 m below the root, which makes the car less ready to roll
        // over in corners.
        car.AddComponent(new Rigidbody { mass = 1200f, centerOfMass = new Vector3(0, -0.3f, 0.05f), inertiaScale = 1.2f, interpolation = RigidbodyInterpolation.Interpolate });
        // Covers the lower body only; the cabin gets its own box below.
        car.AddComponent(new BoxCollider { size = new Vector3(w, h, l) });
        var cabinCol = new GameObject("Player_collider", car.transform) { tag = "Player_collider" };
        // Half the body plus half the cabin puts the box's underside on the body's top. For the
        // hatchback that is 0.28 + 0.26 = 0.54.
        cabinCol.transform.localPosition = new Vector3(0, h / 2 + look.CabinHeight / 2, look.CabinOffset);
        cabinCol.AddComponent(new BoxCollider { size = new Vector3(w * 0.86f, look.CabinHeight, look.CabinLength) });

        BuildBody(car, look);
        // the bonnet view: just ahead of the windscreen's foot, high enough that the dipping nose shows low in the view
        var rake = RakeOf(look.Kind);
        // noseY and noseZ repeat the front top edge of the chassis mesh in BuildBody, so a change
        // to the 0.49 or 0.14 there has to be made here too. For the hatchback eyeZ is -0.70 +
        // 1.05 + 0.15 = 0.50, noseY 0.18 and noseZ 1.771.
        float eyeZ = look.CabinOffset + look.CabinLength / 2 + 0.15f, noseY = h / 2 - rake.NoseDrop, noseZ = l * 0.49f - 0.14f;
        // The higher of two heights wins: 0.15 m above the body's top, or the nose edge plus the
        // lift BonnetLift returns for the distance from eye to nose, about 1.27 m for the
        // hatchback.
        new GameObject(CarCamera.BonnetMount, car.transform).transform.localPosition =
            new Vector3(0, MathF.Max(h / 2 + 0.15f, noseY + CarCamera.BonnetLift(noseZ - eyeZ)), eyeZ);
        AddWheels(car, look);

        // each car a little stronger than the one before; the game keeps setting torque 2500 / 120 km/h
        car.AddComponent(new CarController
        {
            tuning = new CarTuning
            {
                WheelRadius = look.WheelRadius,
                TorqueScale = 1f + 0.03f * index,
                GripScale = 1f + 0.015f * index,
                TopSpeedScale = 1f + 0.01f * index,
            },
        });

        // Finds the lamps by name among the objects BuildBody has just made. Renaming a lamp
        // there, or adding this component before the body, would make Find come back empty and the
        // lookup throw.
        car.AddComponent(new CarLamps
        {
            brakeLamps = new[] { "TaillightL", "TaillightR" }.Select(n => car.transform.Find(n)!.gameObject.GetComponent<MeshRenderer>()!).ToArray(),
            reverseLamps = new[] { "ReverseLightL", "ReverseLightR" }.Select(n => car.transform.Find(n)!.gameObject.GetComponent<MeshRenderer>()!).ToArray(),
        });
        var nitro = BuildNitro(car, look);
        // The booster receives the flame object while it is still inactive.
        car.AddComponent(new Booster { Nitro = nitro });
        car.AddComponent<DriftMeasure>();
        car.AddComponent(new CarSound { character = Engines[index], roughGround = RoughGround });
        return car;
    }

    /// <summary>Where the wheel pivots sit on the car's root (it sits at the chassis centre).</summary>
    public const float WheelMountY = -0.15f;

    /// <summary>The car's body, cabin, driver and lamps, and its four wheels, under car: what the car looks like, nothing that drives it.</summary>
    internal static void BuildVisual(GameObject car, Look look)
    {
        // These are the same two calls Build makes, so a display car and a driven car with the
        // same Look match.
        BuildBody(car, look);
        AddWheels(car, look);
    }

    // tyres stand a little proud of the body, in front of the dark wheel wells
    private static void AddWheels(GameObject car, Look look)
    {
        // The wheel centre lies 0.09 m inside the body's side. Half of the 0.26 m tyre then
        // reaches 0.04 m past the side, further than the wheel wells and the plain arch lips.
        float axleX = look.Width / 2 - 0.09f;
        var tyre = new Color(0.07f, 0.07f, 0.08f);
        for (int i = 0; i < 4; i++)
        {
            // The order is front left, front right, rear left, rear right: the first two indexes
            // are the front axle and even ones are on the left. CarController.WheelNames must list
            // the names in that order.
            float z = i < 2 ? look.WheelBase / 2 : -look.WheelBase / 2;
            float x = i % 2 == 0 ? -axleX : axleX;
            // Only the Sports row has this trim, so only that car's wheels take the trim colour;
            // the others get light grey. Changing the trim in the table without this test would
            // turn its wheels grey too.
            CarController.MakeWheel(car, CarController.WheelNames[i], new Vector3(x, WheelMountY, z), look.WheelRadius, 0.26f, tyre, look.Trim.Equals(Color.Hex("#ffb21e")) ? look.Trim : new Color(0.78f, 0.79f, 0.83f));
        }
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
        // A wheel with no contact is not on rough ground. The surface is told by the object's
        // name, so the city's objects have to keep the names Block and Ground.
        var c = w.contactCollider;
        if (c == null) return false;
        if (c.gameObject.name == "Block") return true;
        return c.gameObject.name == "Ground" && CityLayout.OutsidePaved(w.contactPoint, CityLayout.RoadWidth / 2);
    }

    /// <summary>
    /// Adds a box by scaling one box mesh to the wanted size, with its centre at pos. It has no
    /// collider, so parts made here change the car's looks and not its collisions.
    /// </summary>
    private static void Part(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, bool emissive = false, Vector3? euler = null)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = pos;
        if (euler is { } e) go.transform.localRotation = MathUtil.Euler(e);
        go.transform.localScale = size;
        go.AddComponent(new MeshRenderer(Mesh.Box(), color) { emissive = emissive });
    }

    /// <summary>Per style: rake of the windscreen and the rear glass (m), dip of the nose and tail, roof taper.</summary>
    private readonly record struct Rake(float Screen, float Rear, float NoseDrop, float TailDrop, float Taper);

    /// <summary>
    /// Sports takes the default arm, and so would a new Kind without its own line. Taper is the
    /// roof's width as a share of the body's width.
    /// </summary>
    private static Rake RakeOf(Kind k) => k switch
    {
        Kind.Hatchback => new(0.55f, 0.22f, 0.10f, 0.02f, 0.80f),
        Kind.Saloon => new(0.60f, 0.50f, 0.08f, 0.04f, 0.80f),
        Kind.Pickup => new(0.30f, 0.05f, 0.06f, 0.00f, 0.86f),
        Kind.Coupe => new(0.65f, 1.00f, 0.12f, 0.06f, 0.78f),
        Kind.Estate => new(0.55f, 0.10f, 0.08f, 0.02f, 0.82f),
        Kind.Muscle => new(0.55f, 0.70f, 0.04f, 0.06f, 0.78f),
        Kind.Van => new(0.60f, 0.04f, 0.08f, 0.00f, 0.88f),
        Kind.Roadster => new(0.30f, 0.00f, 0.12f, 0.06f, 0.80f),
        Kind.Suv => new(0.40f, 0.10f, 0.06f, 0.02f, 0.86f),
        _ => new(0.85f, 0.75f, 0.16f, 0.08f, 0.74f),
    };

    private static void BuildBody(GameObject car, Look k)
    {
        var body = new GameObject("Body", car.transform);
        float w = k.Width, l = k.Length, h = k.Height;
        var rake = RakeOf(k.Kind);
        // tinted and see-through: the driver shows behind it
        var glass = new Color(0.1f, 0.14f, 0.2f, 0.55f);
        var dark = k.Trim;
        var well = new Color(0.05f, 0.05f, 0.06f);

        // the lower body: its top dips towards the nose and tail, its ends are raked
        float yb = -h / 2 - 0.05f, zf = l * 0.49f, zr = -l * 0.49f;
        // The top is 3% narrower than the bottom, sinks by TailDrop and NoseDrop at its ends, and
        // is 0.1 m shorter at the rear and 0.14 m shorter at the front, which gives the raked
        // ends.
        var chassis = Hexa(w / 2, w / 2 * 0.97f, yb, h / 2 - rake.TailDrop, h / 2 - rake.NoseDrop, zr, zf, zr + 0.1f, zf - 0.14f);
        Solid(body, "Chassis", chassis, k.Paint);
        // The z of the sloping front at height y: zf at the bottom, 0.14 m further back at the
        // top. The lamps use it to sit on the surface. The hatchback's headlights at y = 0.075 are
        // about 79% of the way up, so z is 1.911 - 0.111 = 1.80.
        float FrontAt(float y) => zf - 0.14f * (y - yb) / (h / 2 - rake.NoseDrop - yb);
        float RearAt(float y) => zr + 0.1f * (y - yb) / (h / 2 - rake.TailDrop - yb);

        // the glasshouse, sunk into the body so the dipping top leaves no gap
        float c0 = h / 2 - MathF.Max(rake.NoseDrop, rake.TailDrop) - 0.02f, c1 = h / 2 + k.CabinHeight - 0.02f;
        // The cabin's rear and front ends at its foot; the roof is shorter by the two rakes.
        float cr = k.CabinOffset - k.CabinLength / 2, cf = k.CabinOffset + k.CabinLength / 2;
        if (k.Kind == Kind.Roadster)
        {
            OpenCockpit(body, k, cf, glass);
            DriverFigure.Seat(car, new Vector3(-w * 0.2f, h / 2 - 0.08f, cf - 1.05f), h / 2 + 0.62f, 0.42f, (int)k.Kind);
        }
        else
        {
            // The cabin's foot is at least 86% of the body's width and at least 4% wider than its
            // roof, so the sides lean inwards. The sports car's 0.78 is raised to 0.86, while the
            // van keeps 0.92.
            float bw = w / 2 * MathF.Max(0.86f, rake.Taper + 0.04f);
            var cabin = Hexa(bw, w / 2 * rake.Taper, c0, c1, c1, cr, cf, cr + rake.Rear, cf - rake.Screen);
            float sill = h / 2 + 0.04f;
            // the glasshouse is a roof on pillars round see-through panes, so the driver shows
            var windows = new (string name, int[] face, float lift, float inset)[]
            {
                ("Windshield", new[] { 4, 6, 7, 5 }, sill, 0.08f), ("RearWindow", new[] { 1, 3, 2, 0 }, sill, 0.1f),
                ("SideWindowL", new[] { 0, 2, 6, 4 }, sill + 0.06f, 0.1f), ("SideWindowR", new[] { 5, 7, 3, 1 }, sill + 0.06f, 0.1f),
            };
            // The openings are made with the same Lift and inset as the panes below, so each pane
            // fits its hole. Change one and the other must follow. The corners in each face run
            // round its edge, as Lift and Shell both rely on neighbours.
            Shell(body, "Cabin", cabin, windows.Select(x => Inner(Lift(Face(cabin, x.face[0], x.face[1], x.face[2], x.face[3]), c0, x.lift), x.inset)).ToArray(),
                windows.Select(x => x.face).ToArray(), k.Paint.Scale(0.92f));
            foreach (var x in windows) Pane(body, x.name, Lift(Face(cabin, x.face[0], x.face[1], x.face[2], x.face[3]), c0, x.lift), x.inset, glass);
            // a dark floor under the glass, so the paint does not show through as the inside
            Part(body, "Interior", new Vector3(0, h / 2 + 0.01f, (cr + cf) / 2), new Vector3(w * 0.84f, 0.02f, (cf - cr) * 0.92f), new Color(0.1f, 0.1f, 0.11f));
            Part(body, "Dash", new Vector3(0, h / 2 - 0.02f, cf - 0.12f), new Vector3(w * 0.8f, 0.1f, 0.3f), new Color(0.09f, 0.09f, 0.1f));
            // The seat is on the left, 0.3 m behind the windscreen's top edge, so a flatter screen
            // moves the driver back.
            DriverFigure.Seat(car, new Vector3(-w * 0.22f, h / 2 - 0.08f, cf - rake.Screen - 0.3f), c1 - 0.05f, 0.42f, (int)k.Kind);
        }

        Part(body, "BumperFront", new Vector3(0, -h / 2 + 0.05f, zf + 0.02f), new Vector3(w * 0.98f, 0.2f, 0.16f), dark);
        Part(body, "BumperRear", new Vector3(0, -h / 2 + 0.05f, zr - 0.02f), new Vector3(w * 0.98f, 0.2f, 0.16f), dark);
        WheelArches(body, k, well);
        // c1 is passed as the roof height, so roof parts follow the cabin as built and not the
        // nominal CabinHeight, which is 0.02 more.
        Extras(body, k, rake, cr, cf, c1);

        // lamps glow; each style its own shape
        var head = new Color(1f, 0.97f, 0.85f);
        var (hw, hh) = k.Kind switch { Kind.Sports => (0.46f, 0.06f), Kind.Van or Kind.Suv or Kind.Pickup => (0.3f, 0.18f), Kind.Muscle => (0.4f, 0.14f), _ => (0.36f, 0.11f) };
        // Puts the lamp's upper edge 0.05 m below the front edge of the bonnet, whatever the
        // lamp's height.
        float hy = h / 2 - rake.NoseDrop - hh / 2 - 0.05f;
        Part(car, "HeadlightL", new Vector3(-w * 0.32f, hy, FrontAt(hy) + 0.01f), new Vector3(hw, hh, 0.06f), head, emissive: true);
        Part(car, "HeadlightR", new Vector3(w * 0.32f, hy, FrontAt(hy) + 0.01f), new Vector3(hw, hh, 0.06f), head, emissive: true);
        var (tw, th, tx) = k.Kind switch
        {
            Kind.Sports => (w * 0.4f, 0.06f, w * 0.21f),
            Kind.Van or Kind.Suv or Kind.Estate or Kind.Hatchback => (0.16f, 0.3f, w * 0.43f),
            _ => (0.34f, 0.1f, w * 0.34f),
        };
        float ty = h / 2 - rake.TailDrop - th / 2 - 0.05f;
        // The lamps hang on the car and not on Body, because Build looks them up as the car's own
        // children.
        Part(car, "TaillightL", new Vector3(-tx, ty, RearAt(ty) - 0.01f), new Vector3(tw, th, 0.06f), CarLamps.TailDim, emissive: true);
        Part(car, "TaillightR", new Vector3(tx, ty, RearAt(ty) - 0.01f), new Vector3(tw, th, 0.06f), CarLamps.TailDim, emissive: true);
        // reverse lamps sit inboard of the tail lights, low on the tail
        // (under the full-width strip of the sports car)
        float ry = k.Kind == Kind.Sports ? ty - th / 2 - 0.06f : MathF.Min(ty, h / 2 - rake.TailDrop - 0.1f) - 0.02f;
        // Steps inwards from the tail light's inner edge, but not closer than 0.2 m to the middle.
        // The hatchback gets 0.748 - 0.08 - 0.1 = 0.568; with a lamp 0.12 m wide that leaves a gap
        // of 0.04.
        float rx = k.Kind == Kind.Sports ? w * 0.3f : MathF.Max(0.2f, tx - tw / 2 - 0.1f);
        Part(car, "ReverseLightL", new Vector3(-rx, ry, RearAt(ry) - 0.01f), new Vector3(0.12f, 0.07f, 0.05f), CarLamps.ReverseOff, emissive: true);
        Part(car, "ReverseLightR", new Vector3(rx, ry, RearAt(ry) - 0.01f), new Vector3(0.12f, 0.07f, 0.05f), CarLamps.ReverseOff, emissive: true);
        Part(body, "Exhaust", new Vector3(w * 0.28f, -h / 2 + 0.02f, zr - 0.06f), new Vector3(0.12f, 0.12f, 0.14f), new Color(0.3f, 0.3f, 0.32f));
    }

    /// <summary>Dark wells round the tyres under a lip: SUVs and pickups get wide black flares.</summary>
    private static void WheelArches(GameObject body, Look k, Color well)
    {
        bool flares = k.Kind is Kind.Suv or Kind.Pickup;
        var lip = flares ? k.Trim : k.Paint.Scale(0.8f);
        float r = k.WheelRadius, y = -0.3f;
        foreach (float z in new[] { k.WheelBase / 2, -k.WheelBase / 2 })
        {
            // One box spans the whole car, so it serves both wheels of an axle. It stands out
            // 0.006 m on each side, enough to show in front of the paint, and at 2.3 radii it is a
            // little longer than the tyre.
            Part(body, "WheelWell", new Vector3(0, y + 0.04f, z), new Vector3(k.Width + 0.012f, r * 1.3f, r * 2.3f), well);
            Part(body, "ArchLip", new Vector3(0, y + r * 0.72f + 0.04f, z), new Vector3(k.Width + (flares ? 0.1f : 0.04f), flares ? 0.1f : 0.06f, r * 2.5f), lip);
        }
    }

    /// <summary>
    /// Adds what sets a style apart. Coupe and Roadster have no case and so get nothing from the
    /// switch; the spoiler hangs on its own flag after it.
    /// </summary>
    private static void Extras(GameObject body, Look k, Rake rake, float cr, float cf, float roof)
    {
        float w = k.Width, l = k.Length, h = k.Height;
        var dark = k.Trim;
        switch (k.Kind)
        {
            case Kind.Hatchback:
                // cr + rake.Rear is the roof's rear edge, so the spoiler overlaps the roof and
                // sticks out behind it.
                Part(body, "RoofSpoiler", new Vector3(0, roof - 0.02f, cr + rake.Rear - 0.08f), new Vector3(w * 0.7f, 0.05f, 0.22f), k.Paint.Scale(0.85f));
                break;
            case Kind.Saloon:
                Part(body, "BootLip", new Vector3(0, h / 2 - rake.TailDrop + 0.01f, -l * 0.47f), new Vector3(w * 0.8f, 0.04f, 0.14f), dark);
                break;
            case Kind.Pickup:
                // The bed fills the space from just behind the cabin to the chassis end. For the
                // pickup that is -0.275 to -2.254, a length of 1.979.
                float bedFront = cr - 0.05f, bedRear = -l * 0.49f, bedZ = (bedFront + bedRear) / 2, bedLen = bedFront - bedRear;
                Part(body, "BedFloor", new Vector3(0, h / 2 + 0.01f, bedZ), new Vector3(w * 0.9f, 0.02f, bedLen), dark);
                Part(body, "BedSideL", new Vector3(-w * 0.47f, h / 2 + 0.15f, bedZ), new Vector3(0.07f, 0.3f, bedLen), k.Paint);
                Part(body, "BedSideR", new Vector3(w * 0.47f, h / 2 + 0.15f, bedZ), new Vector3(0.07f, 0.3f, bedLen), k.Paint);
                // Moved forward by half its thickness, so its outer face ends level with the bed.
                Part(body, "Tailgate", new Vector3(0, h / 2 + 0.15f, bedRear + 0.035f), new Vector3(w * 0.94f, 0.3f, 0.07f), k.Paint.Scale(0.9f));
                break;
            case Kind.Estate:
            case Kind.Suv:
                // The roof runs from cr + Rear to cf - Screen, so its middle shifts by half the
                // difference of the rakes. The rails are 0.1 m shorter than the roof; on the
                // estate that is 2.95 - 0.10 - 0.55 - 0.1 = 2.2 m.
                foreach (float x in new[] { -w * 0.33f, w * 0.33f })
                    Part(body, "RoofRail", new Vector3(x, roof + 0.04f, (cr + cf) / 2 + (rake.Rear - rake.Screen) / 2), new Vector3(0.05f, 0.05f, (cf - cr) - rake.Rear - rake.Screen - 0.1f), dark);
                if (k.Kind == Kind.Suv) Part(body, "BullBar", new Vector3(0, -h / 2 + 0.2f, l * 0.5f + 0.06f), new Vector3(w * 0.6f, 0.16f, 0.06f), dark);
                break;
            case Kind.Muscle:
                // The bonnet slopes down to the nose, so half of NoseDrop approximates its height
                // part way along. The stripes use the same height.
                Part(body, "Scoop", new Vector3(0, h / 2 - rake.NoseDrop / 2 + 0.06f, cf + 0.75f), new Vector3(w * 0.3f, 0.12f, 0.7f), dark);
                foreach (float x in new[] { -0.14f, 0.14f })
                    Part(body, "Stripe", new Vector3(x, h / 2 - rake.NoseDrop / 2 + 0.005f, (cf + l * 0.49f) / 2 + 0.1f), new Vector3(0.14f, 0.02f, l * 0.49f - cf - 0.2f), Color.white);
                break;
            case Kind.Van:
                Part(body, "SideStripe", new Vector3(0, h / 2 - 0.12f, -0.2f), new Vector3(w + 0.02f, 0.1f, l * 0.8f), dark);
                break;
            case Kind.Sports:
                foreach (float x in new[] { -w / 2, w / 2 })
                    Part(body, "SideIntake", new Vector3(x, 0.02f, cr - 0.1f), new Vector3(0.03f, 0.18f, 0.55f), new Color(0.04f, 0.04f, 0.05f));
                Part(body, "Splitter", new Vector3(0, -h / 2 - 0.04f, l * 0.49f + 0.02f), new Vector3(w * 0.9f, 0.03f, 0.22f), dark);
                break;
        }
        if (k.Spoiler)
        {
            // top is the wing's height above the tail. The posts are that tall and centred at half
            // of it, so they reach from the body to the wing.
            float sz = -l / 2 + 0.22f, top = k.Kind == Kind.Sports ? 0.34f : 0.14f;
            Part(body, "SpoilerWing", new Vector3(0, h / 2 - rake.TailDrop + top, sz), new Vector3(w * 0.9f, 0.05f, 0.32f), dark, euler: new Vector3(-6, 0, 0));
            Part(body, "SpoilerPostL", new Vector3(-w * 0.32f, h / 2 - rake.TailDrop + top / 2, sz), new Vector3(0.06f, top, 0.12f), dark);
            Part(body, "SpoilerPostR", new Vector3(w * 0.32f, h / 2 - rake.TailDrop + top / 2, sz), new Vector3(0.06f, top, 0.12f), dark);
        }
    }

    /// <summary>No roof: a raked screen in a frame, two seats and roll hoops behind them.</summary>
    private static void OpenCockpit(GameObject body, Look k, float screenFoot, Color glass)
    {
        float w = k.Width, h = k.Height, top = h / 2 + 0.34f;
        // The corners run round the edge: bottom left, top left, top right, bottom right. Pane
        // needs that order for its normal and its two triangles.
        var screen = new[] { new Vector3(-w * 0.42f, h / 2, screenFoot), new Vector3(-w * 0.38f, top, screenFoot - 0.22f),
            new Vector3(w * 0.38f, top, screenFoot - 0.22f), new Vector3(w * 0.42f, h / 2, screenFoot) };
        Pane(body, "Windshield", screen, 0f, glass);
        Part(body, "ScreenFrame", new Vector3(0, top, screenFoot - 0.22f), new Vector3(w * 0.78f, 0.04f, 0.05f), k.Trim);
        Part(body, "Cockpit", new Vector3(0, h / 2 + 0.005f, screenFoot - 0.75f), new Vector3(w * 0.76f, 0.02f, 1.3f), new Color(0.08f, 0.07f, 0.07f));
        foreach (float x in new[] { -w * 0.2f, w * 0.2f })
        {
            Part(body, "Seat", new Vector3(x, h / 2 + 0.22f, screenFoot - 1.25f), new Vector3(0.46f, 0.44f, 0.12f), k.Trim, euler: new Vector3(-12, 0, 0));
            Part(body, "RollHoop", new Vector3(x, h / 2 + 0.3f, screenFoot - 1.45f), new Vector3(0.4f, 0.05f, 0.05f), new Color(0.7f, 0.7f, 0.74f));
        }
    }

    /// <summary>Eight corners: bit 0 right, bit 1 top, bit 2 front; the top may be narrower, shorter and tilted.</summary>
    private static Vector3[] Hexa(float halfBottom, float halfTop, float yBottom, float yTopRear, float yTopFront, float zRear, float zFront, float zTopRear, float zTopFront)
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The index is read as three bits, so 5 (101) is right, bottom, front and 6 (110) is
            // left, top, front. The face lists in BuildBody, Solid and Shell depend on this
            // numbering.
            bool right = (i & 1) != 0, top = (i & 2) != 0, front = (i & 4) != 0;
            float half = top ? halfTop : halfBottom;
            float z = top ? (front ? zTopFront : zTopRear) : (front ? zFront : zRear);
            float y = top ? (front ? yTopFront : yTopRear) : yBottom;
            c[i] = new Vector3(right ? half : -half, y, z);
        }
        return c;
    }

    /// <summary>
    /// The four indexes must go round the face, because Lift, Shell and Quad treat consecutive
    /// corners as neighbours.
    /// </summary>
    private static Vector3[] Face(Vector3[] c, int a, int b, int d, int e) => new[] { c[a], c[b], c[d], c[e] };

    /// <summary>Moves a face's lower corners (those at the cabin's foot) up its rising edges to the sill.</summary>
    private static Vector3[] Lift(Vector3[] quad, float foot, float sill)
    {
        var q = (Vector3[])quad.Clone();
        for (int i = 0; i < 4; i++)
        {
            // Corners above the foot already belong to the roof edge and stay put. The tests read
            // quad and not q, since a corner that was already lifted would pass for an upper one.
            if (quad[i].Y > foot + 0.01f) continue;
            // One neighbour of a lower corner is the other lower corner and one is above it; this
            // picks the one above, whichever way round the face is listed.
            var up = quad[(i + 1) % 4].Y > foot + 0.01f ? quad[(i + 1) % 4] : quad[(i + 3) % 4];
            // Sliding along the edge keeps the pane in the plane of the slanted face. The
            // hatchback's foot is 0.16, roof 0.78 and sill 0.32, so t = 0.16 / 0.62, about 0.26.
            // The cap of 0.9 stops a high sill from closing the window completely.
            q[i] = Vector3.Lerp(quad[i], up, Math.Clamp((sill - foot) / MathF.Max(0.01f, up.Y - foot), 0f, 0.9f));
        }
        return q;
    }

    /// <summary>A closed solid from eight corners, flat-shaded.</summary>
    private static void Solid(GameObject parent, string name, Vector3[] c, Color color)
    {
        var m = new Mesh { name = name };
        // The average of the corners lies inside the solid, and Quad uses it to tell outside from
        // inside.
        var centre = c.Aggregate(Vector3.Zero, (s, v) => s + v) / 8;
        // In order: left, right, bottom, top, rear and front, each listed round its edge.
        int[][] faces = { new[] { 0, 2, 6, 4 }, new[] { 1, 5, 7, 3 }, new[] { 0, 4, 5, 1 }, new[] { 2, 3, 7, 6 }, new[] { 0, 1, 3, 2 }, new[] { 4, 6, 7, 5 } };
        foreach (var f in faces) Quad(m, c[f[0]], c[f[1]], c[f[2]], c[f[3]], centre);
        // Quad may turn a normal round without reordering the triangle's corners, so the winding
        // is settled once, after the last face is in.
        m.FixWinding();
        AddMesh(parent, name, m, color);
    }

    /// <summary>
    /// Draws each corner the given fraction of the way to the face's middle, the same step Pane
    /// takes for the glass.
    /// </summary>
    private static Vector3[] Inner(Vector3[] q, float inset)
    {
        var mid = (q[0] + q[1] + q[2] + q[3]) / 4;
        return q.Select(v => Vector3.Lerp(v, mid, inset)).ToArray();
    }

    /// <summary>
    /// A solid from eight corners whose window faces are frames only: the band between the face's
    /// edge and its pane (pillars, sill and header), so the inside shows through the glass.
    /// </summary>
    private static void Shell(GameObject parent, string name, Vector3[] c, Vector3[][] openings, int[][] openFaces, Color color)
    {
        var m = new Mesh { name = name };
        var centre = c.Aggregate(Vector3.Zero, (s, v) => s + v) / 8;
        int[][] faces = { new[] { 0, 2, 6, 4 }, new[] { 1, 5, 7, 3 }, new[] { 0, 4, 5, 1 }, new[] { 2, 3, 7, 6 }, new[] { 0, 1, 3, 2 }, new[] { 4, 6, 7, 5 } };
        foreach (var f in faces)
        {
            // Compared as sets, because the window lists start at other corners or run the other
            // way: the rear window's 1, 3, 2, 0 must match 0, 1, 3, 2 here.
            int open = Array.FindIndex(openFaces, o => o.ToHashSet().SetEquals(f));
            if (open < 0) { Quad(m, c[f[0]], c[f[1]], c[f[2]], c[f[3]], centre); continue; }
            // Taken in the window's own order and not in f's, so that outer[i] and inner[i] are
            // the same corner. With f's order the frame would twist.
            var outer = openFaces[open].Select(i => c[i]).ToArray();
            var inner = openings[open];
            for (int i = 0; i < 4; i++)
            {
                // Wraps from the last corner to the first, so four strips close the frame round
                // the opening.
                int j = (i + 1) % 4;
                Quad(m, outer[i], outer[j], inner[j], inner[i], centre);
            }
        }
        m.FixWinding();
        AddMesh(parent, name, m, color);
    }

    /// <summary>A sheet of glass on a face, drawn in from its edges and lifted off it.</summary>
    private static void Pane(GameObject parent, string name, Vector3[] q, float inset, Color color)
    {
        var mid = (q[0] + q[1] + q[2] + q[3]) / 4;
        var n = Vector3.Normalize(Vector3.Cross(q[1] - q[0], q[3] - q[0]));
        // outwards: away from the car's middle line
        var probe = new Vector3(0, mid.Y - 0.3f, mid.Z * 0.5f);
        // The normal's direction depends on the order of the corners, so it is checked against a
        // point on the car's middle line, lower and nearer the centre than the pane, and turned to
        // face away from it.
        if (Vector3.Dot(n, mid - probe) < 0) n = -n;
        // The 0.012 m along the normal keeps the glass from lying in the same plane as the frame
        // round it.
        var p = q.Select(v => Vector3.Lerp(v, mid, inset) + n * 0.012f).ToArray();
        var m = new Mesh { name = name };
        // mid - n lies behind the glass, so Quad arrives at the same outward normal.
        Quad(m, p[0], p[1], p[2], p[3], mid - n);
        m.FixWinding();
        AddMesh(parent, name, m, color);
    }

    /// <summary>
    /// The corners are already in the car's coordinates, so the object stays at its parent's
    /// origin. Part does the opposite and places a box by its transform.
    /// </summary>
    private static void AddMesh(GameObject parent, string name, Mesh m, Color color)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent(new MeshRenderer(m, color));
    }

    /// <summary>
    /// Adds a flat face with four vertices of its own; sharing them with other faces would blend
    /// the normals at the edges. inside is a point behind the face.
    /// </summary>
    private static void Quad(Mesh m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, d - a);
        // If a and d coincide, or a, b and d lie on one line, the first product is near zero and
        // normalising it would give no usable direction. The corner at b is tried instead.
        if (n.LengthSquared() < 1e-10f) n = Vector3.Cross(c - b, a - b);
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c + d) / 4 - inside) < 0) n = -n;
        // The index of the first new vertex, read before any are added, since the triangles below
        // count from it. The two triangles share the diagonal from a to c.
        int i = m.vertices.Count;
        m.vertices.Add(a); m.vertices.Add(b); m.vertices.Add(c); m.vertices.Add(d);
        for (int k = 0; k < 4; k++) { m.normals.Add(n); m.colors.Add(Color.white); m.uvs.Add(Vector2.Zero); }
        m.triangles.Add(i); m.triangles.Add(i + 1); m.triangles.Add(i + 2);
        m.triangles.Add(i); m.triangles.Add(i + 2); m.triangles.Add(i + 3);
    }

    /// <summary>The hidden nitro flame behind the exhaust: an orange cone round a blue core.</summary>
    private static GameObject BuildNitro(GameObject car, Look k)
    {
        var nitro = new GameObject("Nitro", car.transform);
        // Takes the x and y of the exhaust in BuildBody, so the flame comes out of the pipe; move
        // the two together. The cone points along -Z, away from the car.
        nitro.transform.localPosition = new Vector3(k.Width * 0.28f, -k.Height / 2 + 0.02f, -k.Length / 2 - 0.1f);
        var outer = new GameObject("Flame", nitro.transform);
        // The cone has diameter 1 and length 1, so the scale reads as metres: 0.3 wide and 0.95
        // long. The core is smaller in both, which leaves it inside the flame.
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
        var m = new Mesh { name = "cone" };
        var tip = new Vector3(0, 0, -1);
        // Each segment adds one side triangle and one slice of the base, so 8 segments give 16
        // triangles and 48 vertices. Fewer than 3 enclose no volume, and 0 gives an empty mesh.
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, MathF.Sin(a0) * 0.5f, 0);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, MathF.Sin(a1) * 0.5f, 0);
            // The outward direction tilted by half towards the tip: with radius 0.5 and length 1,
            // that is at right angles to the cone's slope.
            var n = Vector3.Normalize(Vector3.Normalize((p0 + p1) / 2) + new Vector3(0, 0, -0.5f));
            Tri(m, p0, p1, tip, n);
            // The base slice has its corners swapped and faces +Z, which closes the cone at its
            // wide end.
            Tri(m, p1, p0, Vector3.Zero, Vector3.UnitZ);
        }
        m.FixWinding();
        return m;
    }

    /// <summary>
    /// Unlike Quad, this takes the normal as given and does not check which way it points, so the
    /// caller must pass an outward one of length 1.
    /// </summary>
    private static void Tri(Mesh m, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        int i = m.vertices.Count;
        m.vertices.Add(a); m.vertices.Add(b); m.vertices.Add(c);
        for (int k = 0; k < 3; k++) { m.normals.Add(n); m.colors.Add(Color.white); m.uvs.Add(Vector2.Zero); }
        m.triangles.Add(i); m.triangles.Add(i + 1); m.triangles.Add(i + 2);
    }
}
