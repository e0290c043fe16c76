/*
 * Stores missions as compass-letter walks and road points on the street grid, and turns them into
 * world positions and directions. Walk is the base step: CourseGates, LapRings and Chase read the
 * corners it returns, and CityLayout supplies the matching positions. MissionContent builds its
 * scene objects from these tables, so editing an entry moves gates, beacons and chase cars with
 * it. The tables are static fields filled in textual order, so ChaseRoutes has to stay above All,
 * whose chase entries read it.
 */
namespace Skidvale.Game.Scenes.City.Missions;

/// <summary>
/// The free-roam missions in play order. Courses are walks over the street grid (one gate in the
/// middle of each block passed); points sit on the road between two intersections.
/// </summary>
public static class MissionCatalog
{
    /// <summary>
    /// MissionContent.MissionTemplate switches on this without a default case, so a kind added here
    /// also needs a branch there, or its mission gets only a clock and an empty stage. FirstTarget
    /// expects a Point on anything but a Course.
    /// </summary>
    public enum Kind { Course, Reach, Deliver, Chase }

    /// <summary>A road point: on the road between intersections (i0, j0) and (i1, j1), t in 0…1.</summary>
    public readonly record struct RoadPoint(int I0, int J0, int I1, int J1, float T)
    {
        public Vector3 Position => CityLayout.Between(I0, J0, I1, J1, T);
    }

    /// <summary>
    /// Which optional fields must be set depends on Kind. Reach needs Point, Deliver needs Point
    /// and Second, and a missing one throws when the mission object is built. Chase needs Start and
    /// Moves equal to an entry of ChaseRoutes, plus Point for FirstTarget. Course needs Start and
    /// Moves, and a Point only if it ends at a beacon.
    /// </summary>
    public sealed record Mission(Kind Kind, int CountDown, string Description,
        (int i, int j) Start = default, string Moves = "", MissionShapes.GateLook Look = MissionShapes.GateLook.Stars,
        RoadPoint? Point = null, RoadPoint? Second = null);

    /// <summary>
    /// Seconds on the mission clock, handed to Timer.CountDown. A course that ends at a beacon gets
    /// 30 more than a plain one (200 against 170) for the drive after the last gate.
    /// </summary>
    public const int CourseSeconds = 170, CourseWithEndSeconds = 200, ReachSeconds = 120, DeliverSeconds = 175, ChaseSeconds = 300;

    /// <summary>The circuits the pursued cars of the chase missions drive (waypointCircuits 0, 1, 2): a start and a closed walk.</summary>
    public static readonly ((int i, int j) Start, string Moves)[] ChaseRoutes =
    {
        ((4, 5), "NNNNEEESSSSWWW"),
        ((3, 4), "EEEENNNWWWWSSS"),
        ((2, 1), "NNEENNEESSSSWWWW"),
    };

    /// <summary>A chase on route r: the pursued car waits at the start of the route's first block.</summary>
    private static Mission Chase(int r, string text)
    {
        var (start, moves) = ChaseRoutes[r];
        // Walking only the first move gives the far corner of the first block: route 0 starts at
        // (4, 5) and goes N, so next is (4, 6). The first letter has to be a valid move, or the
        // walk holds just the start and index 1 throws.
        var next = Walk(start, moves[..1])[1];
        return new(Kind.Chase, ChaseSeconds, text, start, moves, Point: new RoadPoint(start.i, start.j, next.i, next.j, 0.125f));
    }

    /// <summary>
    /// Leaves Point null, which is how MissionContent knows the course has no end beacon. Courses
    /// 13 and 14 call the constructor directly because they do have one.
    /// </summary>
    private static Mission Course(int i, int j, string moves, MissionShapes.GateLook look, string text) =>
        new(Kind.Course, CourseSeconds, text, (i, j), moves, look);

    /// <summary>
    /// The array index is the mission number and ties templates to descriptions, so moving an entry
    /// renumbers it. Each course has 15 moves, which makes the 15 gates its text promises; a longer
    /// or shorter walk needs a new text too.
    /// </summary>
    public static readonly Mission[] All =
    {
        /* 0 */ Course(1, 1, "EEEENNNNWWWWNNN", MissionShapes.GateLook.Coins,
                "Coin rings start in the south-west corner. Drive through all 15 of them before the clock runs out!"),
        /* 1 */ new(Kind.Reach, ReachSeconds, "A client is waiting in the north-east quarter. Follow the map and reach the green beacon in time.",
                Point: new RoadPoint(7, 7, 7, 8, 0.5f)),
        /* 2 */ Chase(0, "A getaway car waits up the main street to the north. Catch up and stay close until its health bar is empty. Fall 150 m behind and it escapes!"),
        /* 3 */ Course(8, 8, "WWWWSSSSEEEESSS", MissionShapes.GateLook.Stars,
                "Fifteen stars are lined up from the north-east corner. Grab every one of them against the clock."),
        /* 4 */ new(Kind.Reach, ReachSeconds, "The garage on the west side needs your car. Get to the green beacon before time is up.",
                Point: new RoadPoint(1, 2, 2, 2, 0.5f)),
        /* 5 */ new(Kind.Deliver, DeliverSeconds, "Collect the spare parts at the blue beacon in the south-east and rush them to the workshop at the green one.",
                Point: new RoadPoint(7, 2, 8, 2, 0.5f), Second: new RoadPoint(3, 6, 3, 7, 0.5f)),
        /* 6 */ Chase(1, "A street racer is parked on the west side. Tail it through the blocks and wear it down, but never let the gap reach 150 m."),
        /* 7 */ new(Kind.Reach, ReachSeconds, "Race to the east avenue. The green beacon marks the finish line.",
                Point: new RoadPoint(8, 3, 8, 4, 0.5f)),
        /* 8 */ Course(1, 4, "EEEEEEENNNWWWWW", MissionShapes.GateLook.Points,
                "Start on the west side, cross the whole city through 15 C-points and swing back."),
        /* 9 */ new(Kind.Deliver, DeliverSeconds, "A passenger waits at the blue beacon in the north. Drop them off at the green beacon on the far side.",
                Point: new RoadPoint(5, 8, 6, 8, 0.5f), Second: new RoadPoint(1, 3, 1, 4, 0.5f)),
        /* 10 */ Chase(2, "The last runaway is in the south-west corner. Stick to its bumper until its health is gone before it gets 150 m away."),
        /* 11 */ Course(8, 1, "WWWWWWWNNNNEEEE", MissionShapes.GateLook.Points,
                "The south road is open for you. Hit 15 C-points and finish in the centre."),
        /* 12 */ Course(3, 3, "NENENENESSSSWWW", MissionShapes.GateLook.Shields,
                "Zig-zag through the south-west blocks and pick up 15 shields. Corners are tight, brake early!"),
        /* 13 */ new(Kind.Course, CourseWithEndSeconds, "Gather 15 health kits from the north-west corner, then drive them to the green beacon to finish.",
                (1, 8), "SSSSSSSEEEENNNN", MissionShapes.GateLook.Kits, Point: new RoadPoint(5, 5, 5, 6, 0.75f)),
        /* 14 */ new(Kind.Course, CourseWithEndSeconds, "Collect 15 stars starting in the south-east, then reach the green beacon.",
                (8, 1), "NNNNNNNWWWWSSSS", MissionShapes.GateLook.Stars, Point: new RoadPoint(4, 4, 3, 4, 0.75f)),
        /* 15 */ new(Kind.Reach, ReachSeconds, "Final stretch: reach the green beacon in the north-west corner.",
                Point: new RoadPoint(2, 8, 3, 8, 0.5f)),
        /* 16 */ new(Kind.Deliver, DeliverSeconds, "Pick up the VIP at the blue beacon on the south road and bring them to the green one without wasting time.",
                Point: new RoadPoint(4, 1, 5, 1, 0.5f), Second: new RoadPoint(8, 5, 8, 6, 0.5f)),
    };

    /// <summary>The first place a mission sends the player: its first gate, else its first beacon.</summary>
    public static Vector3 FirstTarget(Mission m) =>
        m.Kind == Kind.Course ? CourseGates(m.Start, m.Moves)[0].pos : m.Point!.Value.Position;

    /// <summary>The intersections a walk passes, starting point included.</summary>
    public static List<(int i, int j)> Walk((int i, int j) start, string moves)
    {
        var pts = new List<(int i, int j)> { start };
        var (i, j) = start;
        foreach (var ch in moves)
        {
            switch (ch)
            {
                case 'N': j++; break;
                case 'S': j--; break;
                case 'E': i++; break;
                case 'W': i--; break;
                // An unknown letter is logged and skipped: continue goes on to the next letter
                // without adding a point, so the walk comes out one corner shorter instead of
                // failing.
                default: Log.Warn($"course walk: unknown move '{ch}'"); continue;
            }
            pts.Add((i, j));
        }
        // Holds one more corner than there were valid moves, so an empty string gives just the
        // start.
        return pts;
    }

    /// <summary>Gate poses of a course: the middle of each block passed, facing the way of travel.</summary>
    public static List<(Vector3 pos, Vector3 dir)> CourseGates((int i, int j) start, string moves)
    {
        var walk = Walk(start, moves);
        var gates = new List<(Vector3, Vector3)>();
        // Starts at 1 because each gate needs the corner before it, which gives one gate per move.
        // In mission 0 the first gate lies midway between (1, 1) and (2, 1), facing east.
        for (int k = 1; k < walk.Count; k++)
        {
            var a = CityLayout.Intersection(walk[k - 1].i, walk[k - 1].j);
            var b = CityLayout.Intersection(walk[k].i, walk[k].j);
            gates.Add(((a + b) / 2, Vector3.Normalize(b - a)));
        }
        return gates;
    }

    /// <summary>The checkpoint lap (a closed walk) starting at the road south-west of the spawn.</summary>
    public static readonly (int i, int j) LapStart = (3, 3);
    /// <summary>
    /// The 38 moves cancel out and end on LapStart again. LapRings does not join the ends itself,
    /// so a walk that stopped elsewhere would leave a jump between the last ring and the first.
    /// </summary>
    public const string LapMoves = "EEEEESSWWWWWWWNNNNNNNEEEEEEESSSWWWWWSS";

    /// <summary>Evenly spaced poses along the closed lap, count of them.</summary>
    public static List<(Vector3 pos, Vector3 dir)> LapRings(int count)
    {
        var walk = Walk(LapStart, LapMoves);
        var pts = walk.Select(p => CityLayout.Intersection(p.i, p.j)).ToList();
        float total = 0;
        for (int k = 1; k < pts.Count; k++) total += Vector3.Distance(pts[k - 1], pts[k]);
        var rings = new List<(Vector3, Vector3)>();
        // Spacing along the whole lap, not per block. With 114 rings on 38 blocks of equal length
        // it would be a third of a block. A count of 0 gives an empty list, as the loop does not
        // run.
        float step = total / count;
        int seg = 1;
        float segStart = 0;
        for (int n = 0; n < count; n++)
        {
            // The half step keeps rings off the start corner and makes the gap from last to first
            // equal to the others. With three rings per equal block they fall at 1/6, 1/2 and 5/6
            // of it, clear of the corners.
            float s = (n + 0.5f) * step;
            // Moves on to the block that contains s. Since s only grows, seg and segStart carry
            // over from ring to ring. The bound on seg keeps rounding in the summed lengths from
            // running past the last corner.
            while (seg < pts.Count - 1 && s > segStart + Vector3.Distance(pts[seg - 1], pts[seg]))
            {
                segStart += Vector3.Distance(pts[seg - 1], pts[seg]);
                seg++;
            }
            var a = pts[seg - 1];
            var b = pts[seg];
            float len = Vector3.Distance(a, b);
            // The clamp holds a ring on its block when rounding puts s slightly outside it, and
            // the length test avoids dividing by zero.
            float t = len > 0 ? Math.Clamp((s - segStart) / len, 0, 1) : 0;
            rings.Add((Vector3.Lerp(a, b, t), Vector3.Normalize(b - a)));
        }
        return rings;
    }
}
