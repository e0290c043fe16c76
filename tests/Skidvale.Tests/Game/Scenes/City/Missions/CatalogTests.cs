/*
 * Checks the mission catalogue as data, without starting the game: places must lie on the road
 * grid, clocks must leave time for the drive, and descriptions must name the true direction.
 * OnRoad tests a place against the grid lines, while WorstApproach and Grid measure distances
 * along the axes, as a car on the streets must drive them. Dividing such a distance by CitySpeed
 * gives the seconds a mission needs at least.
 */
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.City.Missions;

namespace Skidvale.Tests.Game.Scenes.City.Missions;

public class CatalogTests
{
    /// <summary>A modest average speed on city roads with corners, m/s (about 43 km/h).</summary>
    private const float CitySpeed = 12f;

    /// <summary>
    /// A point counts as on the road when its X or its Z is within 0.01 of a grid line, at Origin +
    /// k * Spacing for k from 0 to Lines - 1. One matching axis is enough, because the other only
    /// says how far along that road the point lies.
    /// </summary>
    private static bool OnRoad(Vector3 p)
    {
        bool Line(float v) => Enumerable.Range(0, CityLayout.Lines).Any(k => MathF.Abs(v - (CityLayout.Origin + k * CityLayout.Spacing)) < 0.01f);
        return Line(p.X) || Line(p.Z);
    }

    /// <summary>The longest road drive from any intersection to a point (grid distance).</summary>
    private static float WorstApproach(Vector3 p)
    {
        // The player may be anywhere when a mission is accepted, so the farthest intersection of
        // the whole grid sets the approach.
        float worst = 0;
        for (int i = 0; i < CityLayout.Lines; i++)
            for (int j = 0; j < CityLayout.Lines; j++)
            {
                var q = CityLayout.Intersection(i, j);
                worst = MathF.Max(worst, MathF.Abs(q.X - p.X) + MathF.Abs(q.Z - p.Z));
            }
        return worst;
    }

    private static float Grid(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);

    [Fact]
    public void Missions_Seventeen_OnTheRoads_WinnableWithinTheirClocks()
    {
        var all = MissionCatalog.All;
        Assert.True(all.Length >= 17);
        for (int k = 0; k < all.Length; k++)
        {
            var m = all[k];
            Assert.False(string.IsNullOrWhiteSpace(m.Description));
            float drive;
            switch (m.Kind)
            {
                case MissionCatalog.Kind.Course:
                    var gates = MissionCatalog.CourseGates(m.Start, m.Moves);
                    Assert.Equal(15, gates.Count);
                    Assert.All(gates, g => Assert.True(OnRoad(g.pos), $"mission {k}: gate at {g.pos} off the road"));
                    // No two gates may share a position, so a course cannot lead through the same
                    // spot twice.
                    Assert.Equal(15, gates.Select(g => g.pos).Distinct().Count());
                    // Walk returns grid indices; staying within 0 to Lines - 1 on both axes keeps
                    // the route on existing intersections.
                    Assert.All(MissionCatalog.Walk(m.Start, m.Moves), p => Assert.InRange(p.i, 0, CityLayout.Lines - 1));
                    Assert.All(MissionCatalog.Walk(m.Start, m.Moves), p => Assert.InRange(p.j, 0, CityLayout.Lines - 1));
                    // Fifteen gates have 14 gaps between them, each reckoned as one block.
                    drive = WorstApproach(gates[0].pos) + 14 * CityLayout.Spacing;
                    // These two courses, counted from zero, go on from the last gate to a further
                    // point, so that leg is added to the drive.
                    if (k is 13 or 14)
                    {
                        Assert.NotNull(m.Point);
                        drive += Grid(gates[14].pos, m.Point!.Value.Position);
                    }
                    break;
                case MissionCatalog.Kind.Reach:
                case MissionCatalog.Kind.Chase:
                    Assert.True(OnRoad(m.Point!.Value.Position));
                    drive = WorstApproach(m.Point.Value.Position);
                    break;
                default:
                    // The remaining kinds have two places, and the drive runs to the first and
                    // from there to the second.
                    Assert.True(OnRoad(m.Point!.Value.Position) && OnRoad(m.Second!.Value.Position));
                    drive = WorstApproach(m.Point.Value.Position) + Grid(m.Point.Value.Position, m.Second.Value.Position);
                    break;
            }
            // At 12 m/s a drive of 600 m needs 50 s, so its clock must show more than 50; an equal
            // time fails.
            Assert.True(drive / CitySpeed < m.CountDown, $"mission {k}: {drive:0} m needs {drive / CitySpeed:0} s, clock {m.CountDown} s");
        }
    }

    /// <summary>The one compass phrase of a description ("north-east", "west", …).</summary>
    private static readonly System.Text.RegularExpressions.Regex Compass =
        new(@"\b(north|south)(-(east|west))?\b|\b(east|west)\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase);

    [Fact]
    public void Descriptions_NameOneDirection_TrueOfWhereTheMissionStarts()
    {
        // a direction counts when the place lies at least half a block that way from the city centre
        const float margin = CityLayout.Spacing / 2;
        for (int k = 0; k < MissionCatalog.All.Length; k++)
        {
            var m = MissionCatalog.All[k];
            var words = Compass.Matches(m.Description).Select(x => x.Value.ToLowerInvariant()).ToList();
            Assert.True(words.Count == 1, $"mission {k} names {words.Count} directions: {m.Description}");
            var at = MissionCatalog.FirstTarget(m);
            // Both halves of a diagonal must hold: "north-east" needs Z and X each above the
            // margin, as north is +Z and east is +X.
            foreach (var part in words[0].Split('-'))
            {
                bool holds = part switch
                {
                    "north" => at.Z > margin,
                    "south" => at.Z < -margin,
                    "east" => at.X > margin,
                    _ => at.X < -margin,
                };
                Assert.True(holds, $"mission {k} says '{words[0]}' but starts at {at}: {m.Description}");
            }
        }
    }

    [Fact]
    public void CheckpointLap_114RingsOnTheRoads_OneClosedLap()
    {
        var rings = MissionCatalog.LapRings(114);
        Assert.Equal(114, rings.Count);
        Assert.All(rings, r => Assert.True(OnRoad(r.pos), $"ring at {r.pos} off the road"));
        var walk = MissionCatalog.Walk(MissionCatalog.LapStart, MissionCatalog.LapMoves);
        // The walk ends on the intersection where it began, which lets one lap run into the next.
        Assert.Equal(walk[0], walk[^1]);
        // Neighbours are compared in list order, so 114 rings give 113 gaps, each from 5 to 30.
        for (int k = 1; k < rings.Count; k++)
            Assert.InRange(Vector3.Distance(rings[k - 1].pos, rings[k].pos), 5f, 30f);
    }
}
