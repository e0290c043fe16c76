using Skidvale.Game.Scenes.City.Missions;

namespace Skidvale.Game.Scenes.City.Challenges;

/// <summary>
/// Where the challenges sit on the street grid: six start markers on roads, crate runs laid in
/// the driving lane of a walk of blocks, and radar walks with one speed trap per block.
/// </summary>
public static class ChallengeLayout
{
    /// <summary>A start marker: its tag, the road it stands on and the crate or radar course it starts.</summary>
    public sealed record Marker(string Tag, MissionCatalog.RoadPoint Road, (int i, int j) CourseStart, string Moves, int TrapsPerBlock = 1);

    public static readonly Marker[] Destruction =
    {
        new("c1", new(4, 4, 4, 5, 0.3f), (4, 5), "NN"),
        new("c2", new(2, 2, 2, 3, 0.5f), (2, 3), "NNNN"),
        new("c3", new(8, 7, 7, 7, 0.5f), (8, 7), "SSSSSS"),
    };

    public static readonly Marker[] Radar =
    {
        // just behind where the car appears: a straight sprint up the main street, two traps a block
        new("r1", new(4, 3, 4, 4, 0.15f), (4, 4), "NNNNN", TrapsPerBlock: 2),
        new("r2", new(1, 5, 2, 5, 0.5f), (2, 5), "EENNWWWSSS"),
        new("r3", new(6, 8, 5, 8, 0.5f), (5, 8), "WWWWSSSSEE"),
    };

    /// <summary>Seconds on each destruction course's clock.</summary>
    public static readonly int[] CrateSeconds = { 60, 100, 150 };
    public static readonly int[] CrateCounts = { 15, 30, 45 };

    /// <summary>Stretch of each block kept clear of crates at either end (the junctions).</summary>
    public const float JunctionClear = 13f;

    /// <summary>Crate spots along a walk: spread evenly over its blocks in the right-hand lane, a little left and right of its centre.</summary>
    public static List<Vector3> CrateSpots((int i, int j) start, string moves, int count)
    {
        var walk = MissionCatalog.Walk(start, moves);
        int blocks = walk.Count - 1;
        var spots = new List<Vector3>();
        for (int b = 0; b < blocks; b++)
        {
            var a = CityLayout.Intersection(walk[b].i, walk[b].j);
            var z = CityLayout.Intersection(walk[b + 1].i, walk[b + 1].j);
            var d = Vector3.Normalize(z - a);
            var right = new Vector3(d.Z, 0, -d.X);
            int here = count * (b + 1) / blocks - count * b / blocks;
            float len = Vector3.Distance(a, z) - 2 * JunctionClear;
            for (int k = 0; k < here; k++)
            {
                float s = JunctionClear + len * (k + 0.5f) / here;
                float side = CityLayout.LaneOffset + ((spots.Count & 1) == 0 ? -0.9f : 0.9f);
                spots.Add(a + d * s + right * side);
            }
        }
        return spots;
    }

    /// <summary>Trap poses of a radar walk: spread evenly along each block, facing the way of travel.</summary>
    public static List<(Vector3 pos, Vector3 dir)> TrapPoses(Marker m)
    {
        var walk = MissionCatalog.Walk(m.CourseStart, m.Moves);
        var poses = new List<(Vector3, Vector3)>();
        for (int b = 1; b < walk.Count; b++)
        {
            var a = CityLayout.Intersection(walk[b - 1].i, walk[b - 1].j);
            var z = CityLayout.Intersection(walk[b].i, walk[b].j);
            for (int k = 0; k < m.TrapsPerBlock; k++)
                poses.Add((Vector3.Lerp(a, z, (k + 0.5f) / m.TrapsPerBlock), Vector3.Normalize(z - a)));
        }
        return poses;
    }

    /// <summary>Direction of the road a marker stands on.</summary>
    public static Vector3 RoadDirection(MissionCatalog.RoadPoint p) =>
        Vector3.Normalize(CityLayout.Intersection(p.I1, p.J1) - CityLayout.Intersection(p.I0, p.J0));
}
