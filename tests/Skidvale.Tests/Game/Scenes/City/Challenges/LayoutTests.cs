/*
 * Checks the fixed challenge layouts against the city's road graph: for each of the three courses,
 * the crates, radar traps and start points must lie on a road, in the expected numbers and with
 * the traps far enough apart.
 */
using Skidvale.Kits.Traffic;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Scenes.City.Challenges;

namespace Skidvale.Tests.Game.Scenes.City.Challenges;

public class LayoutTests
{
    [Fact]
    public void Courses_TheirCratesAndTrapsLieOnTheRoads_TenTrapsAndTheRightCrateCounts()
    {
        var roads = CityWorld.BuildRoadGraph();
        for (int k = 0; k < 3; k++)
        {
            var d = ChallengeLayout.Destruction[k];
            var crates = ChallengeLayout.CrateSpots(d.CourseStart, d.Moves, ChallengeLayout.CrateCounts[k]);
            Assert.Equal(ChallengeLayout.CrateCounts[k], crates.Count);
            // DistanceOffRoad is negative on the road, so below -1 asks for more than a metre of
            // road between the spot and the edge.
            Assert.All(crates, c => Assert.True(roads.DistanceOffRoad(c) < -1f, $"crate at {c} off the road"));
            var traps = ChallengeLayout.TrapPoses(ChallengeLayout.Radar[k]);
            Assert.Equal(10, traps.Count);
            Assert.All(traps, t => Assert.True(roads.DistanceOffRoad(t.pos) < -1f, $"trap at {t.pos} off the road"));
            // half a block at least between traps, so each speed is added before the next trap is reached
            for (int n = 1; n < traps.Count; n++) Assert.True(Vector3.Distance(traps[n - 1].pos, traps[n].pos) >= 30f);
            Assert.All(new[] { d, ChallengeLayout.Radar[k] }, m => Assert.True(roads.DistanceOffRoad(m.Road.Position) < -1f));
        }
    }
}
