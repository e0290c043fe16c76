namespace Skidvale.Kits.Traffic;

/// <summary>A traffic car's state; the traffic system moves it along its paths every physics step.</summary>
public sealed class TrafficVehicle : Component
{
    public LanePath path = null!;
    public float s;
    public float speed;
    /// <summary>This driver's cruising speed in m/s (30–50 km/h).</summary>
    public float desiredSpeed = 11f;
    public float halfLength = 2.2f;
    public float halfWidth = 0.95f;
    /// <summary>The connector chosen at the end of the current lane (or the lane after the current connector).</summary>
    public LanePath? nextPath;
    /// <summary>Junction this car holds (-1 none); released once its rear has left the box.</summary>
    public int heldJunction = -1;
    /// <summary>The way over the held junction, and the one asked for while waiting at a stop line.</summary>
    internal LanePath? heldConnector, wantedConnector;
    /// <summary>Junction whose stop line the car waits at (-1 none), and how long it has.</summary>
    internal int waitingAt = -1;
    internal float waitTime;
    /// <summary>Its way over is free but its exit is full.</summary>
    internal bool waitsForRoom;
    /// <summary>Seconds standing still (any reason) and standing behind something that is not traffic.</summary>
    public float stillTime, blockedTime;
    public float longestStill;
    public Rigidbody? body;
    /// <summary>The child that carries the collider and the body: shown only while the car is near (see TrafficSystem.physicsRange).</summary>
    public GameObject? bodyObject;
    /// <summary>True while the car carries a physics body; far cars only follow their lanes.</summary>
    public bool IsNear => bodyObject != null && bodyObject.ActiveSelf;
    /// <summary>Set each frame by the far-traffic drawing: the car is drawn merged with the other far ones.</summary>
    public bool drawnFar;
    /// <summary>Drawn in full near the camera last frame (so never moved away under the player's eyes).</summary>
    public bool drawnNear;
    internal float recycleCheck;
    // a far car looks for bodies ahead only now and then; the gap it saw shrinks as it drives
    internal float farGap = float.MaxValue;
    internal int rayPhase;
    internal bool rayDue = true;
    /// <summary>Which of the shared meshes it wears (TrafficCarMeshes).</summary>
    public int shape, paint;
    internal MeshRenderer? renderer;
    /// <summary>The see-through cabin glass over the full model.</summary>
    internal MeshRenderer? glass;
    internal (int, int) cell = (int.MinValue, int.MinValue);
    /// <summary>Slowing down or standing this step: the brake lights (a hidden child) show it.</summary>
    public bool braking;
    public GameObject? brakeLights;
    /// <summary>The brake lights' renderer, kept from spawn so the far/near switch need not look it up each frame.</summary>
    internal MeshRenderer? brakeLamps;
    /// <summary>What it is drawn with (TrafficCarMeshes.Model), and the wheels' pivots (front left, front right, rear left, rear right) when they turn on their own.</summary>
    internal TrafficModel model = null!;
    internal Transform[]? wheels;
    internal MeshRenderer[]? wheelRenderers;
    /// <summary>The wheels' roll (radians), the front wheels' steer (radians) and the heading it had last frame.</summary>
    public float wheelRoll, wheelSteer;
    internal Vector3 lastHeading;
    /// <summary>Drawn in full (glass, turning wheels) last frame, not as the one-mesh model of the middle distance.</summary>
    public bool drawnFull;

    public float SpeedKmh => speed * 3.6f;
    public Vector3 Position => transform.position;
}

/// <summary>
/// How a traffic car is drawn, by its distance from the camera: in full near it (the body, the
/// see-through glass and four wheels that roll and steer), as one mesh in the middle distance (the
/// wheels standing, the glass opaque), and beyond that as boxes merged with the other far cars.
/// </summary>
public sealed class TrafficModel
{
    /// <summary>Body, cabin and driver, without the glass and (when WheelLeft and WheelRight are set) the wheels.</summary>
    public required Mesh Near { get; init; }
    public required Mesh Glass { get; init; }
    /// <summary>The whole car in one mesh.</summary>
    public required Mesh Whole { get; init; }
    /// <summary>The lit brake lamps, shown while the car slows or stands.</summary>
    public required Mesh Brake { get; init; }
    /// <summary>A wheel round its axle, its rim outwards on the left and on the right; null when the wheels are part of Near.</summary>
    public Mesh? WheelLeft { get; init; }
    public Mesh? WheelRight { get; init; }
    /// <summary>Axle centres: front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelMounts { get; init; } = Array.Empty<Vector3>();
    public float WheelRadius { get; init; } = 0.31f;
    /// <summary>Front axle to rear axle (the wheels are set).</summary>
    public float WheelBase => WheelMounts[0].Z - WheelMounts[2].Z;
}

/// <summary>The cars the traffic draws, when the game has its own (see TrafficCarMeshes.Use).</summary>
public interface ITrafficLooks
{
    TrafficCarMeshes.Shape[] Shapes { get; }
    /// <summary>A driven car, driver in the seat.</summary>
    TrafficModel Driven(int shape, Color paint);
    /// <summary>A parked car in one mesh, nobody inside.</summary>
    Mesh Parked(int shape, Color paint);
}

/// <summary>
/// The traffic's car meshes (one set per shape and colour, shared by all cars of that kind): the
/// game's own looks once it has given them (Use), else a few boxes a car.
/// </summary>
public static class TrafficCarMeshes
{
    /// <summary>Sizes of a car: its root stands on the ground; Clearance is the height of the body's floor.</summary>
    public readonly record struct Shape(string Name, float Length, float Width, float BodyHeight, float CabinHeight, float CabinLength, float CabinShift, float Clearance = 0.3f);

    private static ITrafficLooks? looks;

    /// <summary>Draws the traffic and the parked cars with these looks from now on (null: the boxes).</summary>
    public static void Use(ITrafficLooks? source)
    {
        lock (cache)
        {
            if (ReferenceEquals(looks, source)) return;
            looks = source;
            cache.Clear();
            models.Clear();
        }
    }

    public static Shape[] Shapes => looks?.Shapes ?? BoxShapes;

    private static readonly Shape[] BoxShapes =
    {
        new("sedan", 4.3f, 1.85f, 0.75f, 0.6f, 2.1f, -0.2f),
        new("hatch", 3.8f, 1.75f, 0.8f, 0.65f, 2.0f, -0.45f),
        new("van", 4.8f, 1.95f, 1.0f, 0.85f, 3.3f, -0.55f),
    };

    public static readonly Color[] Paints =
    {
        Color.Hex("#c8342c"), Color.Hex("#2f5fb3"), Color.Hex("#e8e8e4"), Color.Hex("#2b2d31"),
        Color.Hex("#e0b62a"), Color.Hex("#3e8e52"), Color.Hex("#8a8f96"), Color.Hex("#d9722c"),
    };

    // one mesh per kind and part, shared by every car of that kind, built on first use
    private static readonly Dictionary<(string part, int shape, int paint), Mesh> cache = new();
    private static readonly Dictionary<(int shape, int paint), TrafficModel> models = new();

    /// <summary>What a driven car of that shape and colour is drawn with.</summary>
    public static TrafficModel Model(int shape, int paint)
    {
        shape = Math.Abs(shape) % Shapes.Length; paint = Math.Abs(paint) % Paints.Length;
        lock (cache)
        {
            if (models.TryGetValue((shape, paint), out var m)) return m;
            m = looks?.Driven(shape, Paints[paint]) ?? new TrafficModel
            {
                Near = GetDriven(shape, paint), Glass = Glass(shape), Whole = Get(shape, paint), Brake = BrakeLights(shape),
            };
            models[(shape, paint)] = m;
            return m;
        }
    }

    /// <summary>The same car as a few boxes (body, cabin, a dark band for the wheels): what is drawn of it from afar.</summary>
    public static Mesh GetFar(int shape, int paint) => Cached("far", shape, paint, s => BuildFar(s, Paints[Math.Abs(paint) % Paints.Length]));

    private static Mesh BuildFar(Shape s, Color paint)
    {
        var m = new Mesh { name = "far traffic " + s.Name };
        float clearance = s.Clearance;
        void Box(Vector3 size, Vector3 at, Color c, Color? top = null)
        {
            // no bottom face: nobody sees a far car from below
            var b = Mesh.Box(size, c);
            for (int i = 16; i < 20; i++) b.colors[i] = top ?? c;
            b.vertices.RemoveRange(20, 4); b.normals.RemoveRange(20, 4); b.colors.RemoveRange(20, 4); b.uvs.RemoveRange(20, 4);
            b.triangles.RemoveRange(30, 6);
            m.Append(b, Matrix4x4.CreateTranslation(at), Color.white);
        }
        Box(new(s.Width, s.BodyHeight, s.Length), new(0, clearance + s.BodyHeight / 2, 0), paint);
        float cabinY = clearance + s.BodyHeight;
        Box(new(s.Width * 0.9f, s.CabinHeight, s.CabinLength), new(0, cabinY + s.CabinHeight / 2, s.CabinShift), Color.Hex("#28323c"), paint);
        Box(new(s.Width - 0.1f, clearance + 0.01f, s.Length - 1.2f), new(0, (clearance + 0.01f) / 2, 0), Color.Hex("#151515"));
        return m;
    }

    private static Mesh Cached(string part, int shape, int paint, Func<Shape, Mesh> build)
    {
        shape = Math.Abs(shape) % Shapes.Length; paint = Math.Abs(paint) % Paints.Length;
        lock (cache)
        {
            if (!cache.TryGetValue((part, shape, paint), out var m)) cache[(part, shape, paint)] = m = build(Shapes[shape]);
            return m;
        }
    }

    /// <summary>A whole car with dark glass, for parked cars merged into the city.</summary>
    public static Mesh Get(int shape, int paint) => Cached("parked", shape, paint, s =>
        looks?.Parked(Math.Abs(shape) % Shapes.Length, Paints[Math.Abs(paint) % Paints.Length]) ?? Build(s, Paints[Math.Abs(paint) % Paints.Length], driven: false));

    // the boxes' driven car: a driver in the seat and no glass, which Glass gives as a see-through mesh of its own
    private static Mesh GetDriven(int shape, int paint) => Cached("driven", shape, paint, s => Build(s, Paints[Math.Abs(paint) % Paints.Length], driven: true));

    private static Mesh Glass(int shape) => Cached("glass", shape, 0, s =>
    {
        var m = new Mesh { name = "traffic glass " + s.Name };
        float cabinY = s.Clearance + s.BodyHeight;
        m.Append(Mesh.Box(new(s.Width * 0.9f, s.CabinHeight * 0.8f, s.CabinLength), Color.Hex("#28323c")),
            Matrix4x4.CreateTranslation(0, cabinY + s.CabinHeight * 0.4f, s.CabinShift), Color.white);
        return m;
    });

    private static readonly Color[] Shirts = { Color.Hex("#3a78d8"), Color.Hex("#e6e0d0"), Color.Hex("#f0b43c"), Color.Hex("#6fa048") };

    private static Mesh Build(Shape s, Color paint, bool driven)
    {
        var m = new Mesh { name = "traffic " + s.Name };
        var glass = Color.Hex("#28323c");
        var tyre = Color.Hex("#151515");
        float clearance = s.Clearance;
        void Box(Vector3 size, Vector3 at, Color c) => m.Append(Mesh.Box(size, c), Matrix4x4.CreateTranslation(at), Color.white);
        Box(new(s.Width, s.BodyHeight, s.Length), new(0, clearance + s.BodyHeight / 2, 0), paint);
        // cabin: glass box with a painted roof slab on top
        float cabinY = clearance + s.BodyHeight;
        if (!driven) Box(new(s.Width * 0.9f, s.CabinHeight * 0.8f, s.CabinLength), new(0, cabinY + s.CabinHeight * 0.4f, s.CabinShift), glass);
        else
        {
            // the driver on the left seat, a dark floor and dash under the glass
            Box(new(s.Width * 0.86f, 0.04f, s.CabinLength * 0.96f), new(0, cabinY + 0.02f, s.CabinShift), Color.Hex("#1a1b1e"));
            float seatZ = s.CabinShift - 0.1f, x = -s.Width * 0.22f;
            var shirt = Shirts[(int)(paint.r * 7 + paint.g * 5) % Shirts.Length];
            Box(new(0.38f, s.CabinHeight * 0.5f, 0.22f), new(x, cabinY + s.CabinHeight * 0.25f, seatZ), shirt);
            Box(new(0.17f, 0.2f, 0.19f), new(x, cabinY + s.CabinHeight * 0.5f + 0.1f, seatZ + 0.02f), Color.Hex("#d9a27a"));
        }
        Box(new(s.Width * 0.92f, s.CabinHeight * 0.2f, s.CabinLength * 0.96f), new(0, cabinY + s.CabinHeight * 0.9f, s.CabinShift), paint);
        float wx = s.Width / 2 - 0.12f, wz = s.Length / 2 - 0.75f;
        foreach (var (x, z) in new[] { (-wx, -wz), (wx, -wz), (-wx, wz), (wx, wz) })
            Box(new(0.3f, 0.62f, 0.62f), new(x, 0.31f, z), tyre);
        // lamps as one strip front and back (the tail strip dim: the brake lights sit over it)
        Box(new(s.Width * 0.8f, 0.12f, 0.04f), new(0, clearance + s.BodyHeight * 0.7f, s.Length / 2 + 0.02f), Color.Hex("#fff6d8"));
        Box(new(s.Width * 0.8f, 0.12f, 0.04f), new(0, clearance + s.BodyHeight * 0.7f, -s.Length / 2 - 0.02f), Color.Hex("#6e0d12"));
        return m;
    }

    // two bright lamps over the ends of the tail strip, shown while the car brakes
    private static Mesh BrakeLights(int shape) => Cached("brake", shape, 0, s =>
    {
        var m = new Mesh { name = "traffic brake lights" };
        float y = s.Clearance + s.BodyHeight * 0.7f, z = -s.Length / 2 - 0.05f;
        foreach (float x in new[] { -s.Width * 0.32f, s.Width * 0.32f })
            m.Append(Mesh.Box(new(s.Width * 0.18f, 0.14f, 0.04f), Color.Hex("#ff2a24")), Matrix4x4.CreateTranslation(x, y, z), Color.white);
        return m;
    });
}
