/*
 * Checks that the time of day is picked from the player's choice or a random roll, and that the
 * choice changes what the city builds. The first test calls the resolver alone. The second builds
 * the whole city twice through a rig, once per choice, and compares vertex counts. The choice is
 * static state that the rig reads while building, so it has to be set first and put back
 * afterwards.
 */
using Skidvale.Game.Scenes.City;

namespace Skidvale.Tests.Game.Scenes.City;

public class TimeOfDayTests
{
    /// <summary>
    /// Each fixed choice is paired with a roll that would give the opposite answer under Random:
    /// 0.9 rolls Evening, yet Noon stays Noon.
    /// </summary>
    [Theory]
    [InlineData(TimeOfDayChoice.Noon, 0.9, TimeOfDay.Noon)]
    [InlineData(TimeOfDayChoice.Evening, 0.1, TimeOfDay.Evening)]
    [InlineData(TimeOfDayChoice.Random, 0.1, TimeOfDay.Noon)]
    [InlineData(TimeOfDayChoice.Random, 0.9, TimeOfDay.Evening)]
    public void Resolve_FixedChoiceWins_RandomFollowsTheRoll(TimeOfDayChoice choice, double roll, TimeOfDay expected) =>
        Assert.Equal(expected, RenderSettings.Resolve(choice, roll));

    [Fact]
    public void City_InTheEvening_LightsWindowsAndLampPools_AndTheSettingOutlivesAReset()
    {
        (int glowing, int lights, TimeOfDay shown) Build(TimeOfDayChoice choice)
        {
            RenderSettings.timeOfDayChoice = choice;
            using var rig = new CityRig();
            var glow = rig.Ctx.City1!.GetComponentsInChildren<MeshRenderer>(false).Where(r => r.emissive).Sum(r => r.mesh!.VertexCount);
            return (glow, CityWorld.LastStats!.LightVertices, RenderSettings.timeOfDay);
        }
        try
        {
            var noon = Build(TimeOfDayChoice.Noon);
            var evening = Build(TimeOfDayChoice.Evening);
            Assert.Equal((TimeOfDay.Noon, TimeOfDay.Evening), (noon.shown, evening.shown));
            // Both rigs are disposed by now, so this shows the setting survives their teardown.
            Assert.Equal(TimeOfDayChoice.Evening, RenderSettings.timeOfDayChoice);
            // lit windows and shop fronts glow; every street light throws a pool on the road
            Assert.True(evening.glowing > noon.glowing * 3, $"{evening.glowing} glowing vertices against {noon.glowing}");
            // An exact count of 2340 extra vertices: changing the number of street lights or the
            // mesh of a pool means changing this figure too.
            Assert.Equal(180 * 13, evening.lights - noon.lights);
        }
        finally { RenderSettings.timeOfDayChoice = TimeOfDayChoice.Random; }
    }
}
