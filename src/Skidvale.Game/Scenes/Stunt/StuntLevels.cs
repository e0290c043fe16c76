namespace Skidvale.Game.Scenes.Stunt;

/// <summary>Kinds of track segment a stunt level is laid out from.</summary>
public enum SegKind { Straight, Rise, Drop, Turn, Jump, WaterJump, Checkpoint }

/// <summary>
/// One segment of a track: Length along the road; Amount is the rise or drop (m), the turn angle
/// (degrees, positive right) or the gap of a jump (m); Bank tilts a turn (degrees); Pad puts a pad
/// of that number ("Booster1".."Booster4") at the segment's start.
/// </summary>
public readonly record struct Segment(SegKind Kind, float Length, float Amount = 0, float Bank = 0, int Pad = 0);

/// <summary>A level's look: deck, rails, ground, sky and the props along the road.</summary>
public sealed record StuntLook(string Name, Color Deck, Color Rail, Color Ground, Color SkyTop, Color SkyHorizon, Color Fog, Color Prop, bool Trees);

/// <summary>A pose on the track: where a car stands and which way it faces.</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathUtil.Euler(0, Yaw, 0);
}

/// <summary>A point of the road's centre line with the speed a careful driver takes there (km/h).</summary>
public readonly record struct PathPoint(Vector3 Position, float Speed, bool Airborne);

/// <summary>
/// The twenty stunt levels as segment tables. Difficulty grows with the index: more and longer
/// jumps, tighter banked turns, bigger climbs and drops, brake pads before turns, water gaps.
/// </summary>
public static class StuntLevels
{
    public const int Count = 20;
    /// <summary>Width of the road deck.</summary>
    public const float RoadWidth = 11f;
    /// <summary>Deck height of the start; the Dead zones lie below every deck.</summary>
    public const float BaseHeight = 8f;
    /// <summary>Speed a driver takes straights and jumps at, km/h.</summary>
    public const float CruiseKmh = 95f;

    public static readonly StuntLook[] Looks =
    {
        new("Sunny Canyon", Color.Hex("#4a4f58"), Color.Hex("#ffb21e"), Color.Hex("#c98b55"), Color.Hex("#3f84d4"), Color.Hex("#f1d9b6"), Color.Hex("#e8cfa8"), Color.Hex("#a0522d"), false),
        new("Green Valley", Color.Hex("#3e4650"), Color.Hex("#f4f7fb"), Color.Hex("#5f9c45"), Color.Hex("#2f78c8"), Color.Hex("#cfe6f0"), Color.Hex("#c3d6e4"), Color.Hex("#2f6b2a"), true),
        new("Desert Noon", Color.Hex("#5a5047"), Color.Hex("#ff4f5e"), Color.Hex("#e2c27a"), Color.Hex("#4b92d8"), Color.Hex("#fbe9c4"), Color.Hex("#f2dfb8"), Color.Hex("#8d6b3a"), false),
        new("Dusk Harbour", Color.Hex("#343a46"), Color.Hex("#2ec4ff"), Color.Hex("#4c5a6a"), Color.Hex("#3b2f6b"), Color.Hex("#f08a5d"), Color.Hex("#c77b66"), Color.Hex("#22303f"), false),
        new("Snow Pass", Color.Hex("#55606e"), Color.Hex("#ff7a45"), Color.Hex("#e9eef3"), Color.Hex("#7aa7d6"), Color.Hex("#eef4f8"), Color.Hex("#e4ecf2"), Color.Hex("#3d5a45"), true),
        new("Neon Night", Color.Hex("#23242c"), Color.Hex("#ff2fd0"), Color.Hex("#1b2236"), Color.Hex("#0b0f24"), Color.Hex("#3a2a6a"), Color.Hex("#262046"), Color.Hex("#00e0ff"), false),
        new("Autumn Hills", Color.Hex("#4a4440"), Color.Hex("#f2c14e"), Color.Hex("#a8683a"), Color.Hex("#5c8fc4"), Color.Hex("#f5d7a8"), Color.Hex("#e9caa0"), Color.Hex("#c2562d"), true),
        new("Volcano Rim", Color.Hex("#2e2a2a"), Color.Hex("#ff5a1f"), Color.Hex("#3a2d2a"), Color.Hex("#5b2a22"), Color.Hex("#e0763d"), Color.Hex("#a4553a"), Color.Hex("#ff8a3d"), false),
        new("Lagoon", Color.Hex("#47525e"), Color.Hex("#3ddc84"), Color.Hex("#d9c9a0"), Color.Hex("#2a9ad6"), Color.Hex("#c9f0f2"), Color.Hex("#bfe7ea"), Color.Hex("#1f8a5b"), true),
        new("Storm Front", Color.Hex("#3b4048"), Color.Hex("#e6e6e6"), Color.Hex("#4f5d52"), Color.Hex("#3d4654"), Color.Hex("#9aa6b2"), Color.Hex("#8c98a4"), Color.Hex("#2c3a2f"), true),
    };

    public static StuntLook LookOf(int level) => Looks[((level % Looks.Length) + Looks.Length) % Looks.Length];

    /// <summary>The segment table of a level; a level outside 0..Count-1 gets the nearest one.</summary>
    public static List<Segment> Segments(int level)
    {
        level = Math.Clamp(level, 0, Count - 1);
        var rng = new Random(7919 * level + 13);
        float gap = 6f + 0.55f * level;
        int jumps = 1 + level / 5;
        int turns = (level + 2) / 4;
        int climbs = 1 + level / 6;
        float radius = MathF.Max(48f, 75f - 1.4f * level);
        float bank = 6f + 0.6f * level;

        // features: each is a short list of segments; shuffled, then the checkpoints split them in three
        var features = new List<Segment[]>();
        for (int j = 0; j < jumps; j++)
        {
            bool water = level >= 3 && j == jumps - 1 && level % 2 == 1;
            features.Add(new[]
            {
                new Segment(SegKind.Straight, 60, Pad: level >= 6 && j % 2 == 1 ? 4 : 0),
                new Segment(water ? SegKind.WaterJump : SegKind.Jump, 12, gap + rng.Next(0, 3)),
                new Segment(SegKind.Straight, 70),
                // a brake pad where the landing car is still fast: slower than 54 km/h it would throw the car back
                new Segment(SegKind.Straight, 30, Pad: level >= 8 ? 3 : 0),
            });
        }
        for (int t = 0; t < turns; t++)
        {
            float angle = (rng.Next(2) == 0 ? -1 : 1) * (35f + 8f * rng.Next(0, 3) + level * 1.2f);
            features.Add(new[]
            {
                new Segment(SegKind.Straight, 24),
                new Segment(SegKind.Turn, radius, angle, bank),
                new Segment(SegKind.Straight, 20),
            });
        }
        for (int c = 0; c < climbs; c++)
        {
            float rise = 3f + 0.25f * level + rng.Next(0, 2);
            features.Add(new[]
            {
                new Segment(SegKind.Rise, 34, rise),
                new Segment(SegKind.Straight, 26),
                new Segment(SegKind.Drop, 34, rise),
                new Segment(SegKind.Straight, 24),
            });
        }
        // boost pads on long straights, so the extra speed is gone before the next jump or turn
        for (int b = 0; b < 1 + level / 7; b++)
            features.Add(new[] { new Segment(SegKind.Straight, 150, Pad: b % 2 == 0 ? 1 : 2) });
        for (int i = features.Count - 1; i > 0; i--)
        {
            int k = rng.Next(i + 1);
            (features[i], features[k]) = (features[k], features[i]);
        }
        // the first jump of level 1 comes right after the start so the first try shows what a jump is
        if (level == 0) features = features.OrderBy(f => f.Any(s => s.Kind == SegKind.Jump) ? 0 : 1).ToList();

        var segs = new List<Segment> { new(SegKind.Straight, 40), new(SegKind.Straight, 30, Pad: 1) };
        int n = features.Count;
        int c1 = Math.Max(1, (n + 2) / 3), c2 = Math.Max(c1 + 1, (2 * n + 2) / 3);
        for (int i = 0; i < n; i++)
        {
            if (i == c1) segs.Add(new Segment(SegKind.Checkpoint, 24));
            if (i == c2) segs.Add(new Segment(SegKind.Checkpoint, 24));
            segs.AddRange(features[i]);
        }
        if (c1 >= n) segs.Add(new Segment(SegKind.Checkpoint, 24));
        if (c2 >= n) segs.Add(new Segment(SegKind.Checkpoint, 24));
        segs.Add(new Segment(SegKind.Straight, 30));
        return segs;
    }
}
