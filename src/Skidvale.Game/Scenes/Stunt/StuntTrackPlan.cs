namespace Skidvale.Game.Scenes.Stunt;

/// <summary>A slab of road: its top centre line runs from A to B; Bank tilts it about that line (degrees, positive = right side low).</summary>
public readonly record struct DeckPiece(Vector3 A, Vector3 B, float Bank, bool Kicker);

/// <summary>A gap the car must jump; Water when a pool lies below it instead of a fall zone.</summary>
public readonly record struct Gap(Vector3 From, Vector3 To, bool Water);

/// <summary>Where everything of one level goes; built by <see cref="StuntTrackPlan.Layout"/> from the level's segments.</summary>
public sealed class StuntTrackPlan
{
    public int Level;
    public StuntLook Look = StuntLevels.Looks[0];
    public readonly List<DeckPiece> Deck = new();
    public readonly List<Gap> Gaps = new();
    public readonly List<(Pose pose, int pad)> Pads = new();
    public readonly List<Vector3> Coins = new();
    public readonly List<Pose> Props = new();
    public readonly List<PathPoint> Path = new();
    /// <summary>The two mid-track checkpoints (where their gate stands).</summary>
    public readonly Pose[] Checks = new Pose[2];
    public Pose Finish;
    public Pose Start;
    /// <summary>0: restart point before any checkpoint; 1, 2: after "check1", "check2".</summary>
    public readonly Pose[] Revive = new Pose[3];
    public Vector3 Min, Max;

    public float Length => Path.Count < 2 ? 0 : (Path.Count - 1) * Step;
    /// <summary>Spacing of the centre-line points.</summary>
    public const float Step = 2f;
    /// <summary>Rise of a jump's kicker ramp.</summary>
    public const float KickerRise = 2.2f;

    private Vector3 pos;
    private float yaw;

    private static Vector3 Forward(float yawDeg)
    {
        float r = yawDeg * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    public static StuntTrackPlan Layout(int level)
    {
        var p = new StuntTrackPlan { Level = level, Look = StuntLevels.LookOf(level) };
        p.pos = new Vector3(0, StuntLevels.BaseHeight, 0);
        p.Start = new Pose(p.pos + Forward(0) * 10f, 0);
        p.Revive[0] = p.Start;
        int checks = 0;
        foreach (var s in StuntLevels.Segments(level))
        {
            if (s.Pad != 0) p.Pads.Add((new Pose(p.pos + Forward(p.yaw) * 5f, p.yaw), s.Pad));
            switch (s.Kind)
            {
                case SegKind.Straight:
                    p.Straight(s.Length, StuntLevels.CruiseKmh);
                    break;
                case SegKind.Checkpoint:
                    if (checks < 2)
                    {
                        p.Checks[checks] = new Pose(p.pos + Forward(p.yaw) * 2f, p.yaw);
                        p.Revive[checks + 1] = new Pose(p.pos + Forward(p.yaw) * 12f, p.yaw);
                        checks++;
                    }
                    p.Straight(s.Length, StuntLevels.CruiseKmh);
                    break;
                case SegKind.Rise:
                case SegKind.Drop:
                    p.Slope(s.Length, s.Kind == SegKind.Rise ? s.Amount : -s.Amount);
                    break;
                case SegKind.Turn:
                    p.Turn(s.Length, s.Amount, s.Bank);
                    break;
                case SegKind.Jump:
                case SegKind.WaterJump:
                    p.Jump(s.Length, s.Amount, s.Kind == SegKind.WaterJump);
                    break;
            }
        }
        p.Finish = new Pose(p.pos - Forward(p.yaw) * 8f, p.yaw);
        // run-out past the arch: the car brakes hard after the line and must stay on the road
        p.Straight(40, 30);
        p.Bounds();
        return p;
    }

    private void AddPath(Vector3 at, float kmh, bool air = false) => Path.Add(new PathPoint(at, kmh, air));

    private void Straight(float length, float kmh)
    {
        var f = Forward(yaw);
        var end = pos + f * length;
        Deck.Add(new DeckPiece(pos, end, 0, false));
        AddPoints(pos, end, kmh);
        // coins in a row down the middle of the longer straights, props on the shoulders
        if (length >= 50)
        {
            for (int i = 0; i < 5; i++) Coins.Add(pos + f * (length * 0.35f + 5f * i) + new Vector3(0, 1f, 0));
            var right = new Vector3(f.Z, 0, -f.X);
            Props.Add(new Pose(pos + f * (length * 0.7f) + right * (StuntLevels.RoadWidth / 2 - 1.2f), yaw));
            Props.Add(new Pose(pos + f * (length * 0.75f) - right * (StuntLevels.RoadWidth / 2 - 1.2f), yaw));
        }
        pos = end;
    }

    private void AddPoints(Vector3 a, Vector3 b, float kmh, bool air = false)
    {
        int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / Step));
        for (int i = Path.Count == 0 ? 0 : 1; i <= n; i++) AddPath(Vector3.Lerp(a, b, i / (float)n), kmh, air);
    }

    private void Slope(float length, float rise)
    {
        var end = pos + Forward(yaw) * length + new Vector3(0, rise, 0);
        Deck.Add(new DeckPiece(pos, end, 0, false));
        AddPoints(pos, end, rise < 0 ? 70 : StuntLevels.CruiseKmh);
        pos = end;
    }

    private void Turn(float radius, float angle, float bank)
    {
        float arc = radius * MathF.Abs(angle) * MathF.PI / 180f;
        int n = Math.Max(3, (int)MathF.Ceiling(arc / 4f));
        float stepAngle = angle / n;
        float kmh = MathF.Sqrt(4.2f * radius) * 3.6f;
        for (int i = 0; i < n; i++)
        {
            // bank eases in and out over three pieces so the seams stay small
            float ease = MathF.Min(1f, MathF.Min(i + 1, n - i) / 3f);
            float midYaw = yaw + stepAngle / 2;
            float chord = 2 * radius * MathF.Sin(MathF.Abs(stepAngle) * MathF.PI / 360f);
            var end = pos + Forward(midYaw) * chord;
            Deck.Add(new DeckPiece(pos, end, MathF.Sign(angle) * bank * ease, false));
            AddPoints(pos, end, kmh);
            pos = end;
            yaw += stepAngle;
        }
    }

    private void Jump(float kicker, float gap, bool water)
    {
        var f = Forward(yaw);
        var top = pos + f * kicker + new Vector3(0, KickerRise, 0);
        Deck.Add(new DeckPiece(pos, top, 0, true));
        AddPoints(pos, top, StuntLevels.CruiseKmh);
        var land = pos + f * (kicker + gap);
        Gaps.Add(new Gap(top - new Vector3(0, KickerRise, 0), land, water));
        AddPoints(top, land, StuntLevels.CruiseKmh, air: true);
        pos = land;
    }

    private void Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var pt in Path)
        {
            min = Vector3.Min(min, pt.Position);
            max = Vector3.Max(max, pt.Position);
        }
        Min = min - new Vector3(70, 0, 70);
        Max = max + new Vector3(70, 0, 70);
    }

    /// <summary>Ground rectangle (x0, z0, x1, z1) of the pool under a water gap.</summary>
    public static (float x0, float z0, float x1, float z1) PoolOf(Gap g)
    {
        var d = g.To - g.From; d.Y = 0;
        var f = Vector3.Normalize(d);
        var r = new Vector3(f.Z, 0, -f.X) * (StuntLevels.RoadWidth / 2 + 14f);
        var a = g.From - f * 8f; var b = g.To + f * 8f;
        Vector3[] c = { a + r, a - r, b + r, b - r };
        return (c.Min(v => v.X), c.Min(v => v.Z), c.Max(v => v.X), c.Max(v => v.Z));
    }
}
