/*
 * Plays the stunt levels with the simulated driver, to show that a track can be finished and that
 * a missed jump brings the car back. StuntRig boots the level and runs its start sequence, then
 * DriveUntil steers until a condition holds. Falls are read from the static
 * canvas_handler.deadCounter.
 */
using Skidvale.Game.Scenes.Stunt;
using Xunit.Abstractions;

namespace Skidvale.Tests.Game.Scenes.Stunt;

public class StuntLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Built from the level count, so an added level is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllLevels => Enumerable.Range(0, StuntLevels.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_SimulatedDriver_FinishesWithoutFalling(int level)
    {
        using var rig = new StuntRig(level);
        Assert.True(rig.H.Visible("GamePlay"));
        Assert.Equal((level + 1).ToString(), rig.H.TextOf("StuntlevelNo"));
        int coins = rig.H.Prefs.GetInt("DriftCount", 0);
        // A fall or water also ends the drive, so only a timeout returns false, and the checks
        // below tell the other endings apart.
        bool done = rig.DriveUntil(() => rig.C.winBool || canvas_handler.deadCounter != 0 || rig.H.Visible("blackScreen"), 240f);
        output.WriteLine($"level {level}: length {rig.Plan.Length:0} m, progress {rig.Driver.Progress}/{rig.Plan.Path.Count}, car at {rig.Car?.transform.position}, speed {rig.Car?.speed:0}");
        Assert.True(done, "the driver got stuck");
        Assert.Equal(0, canvas_handler.deadCounter);
        Assert.False(rig.H.Visible("blackScreen"), "the driver fell into water");
        Assert.True(rig.C.winBool);
        rig.H.RunFor(2.5f);
        Assert.True(rig.H.Visible("MC_Panel"));
        // At least, not exactly, because coins picked up on the way are paid into the same number.
        Assert.True(rig.H.Prefs.GetInt("DriftCount", 0) >= coins + canvas_handler.StuntReward);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Level_DriverTooSlowForTheJump_FallsIntoDeadZone_AndIsRevived(int level)
    {
        using var rig = new StuntRig(level);
        var timid = new StuntDriver(rig.Plan) { SpeedCap = 15f };
        var gap = rig.Plan.Gaps.First();
        // Water would not raise deadCounter, so the test needs a dry first gap.
        Assert.False(gap.Water);
        Assert.True(rig.DriveUntil(() => canvas_handler.deadCounter != 0, 120f, timid), $"no fall; car at {rig.Car?.transform.position}");
        Assert.True(rig.Car!.transform.position.Y < gap.From.Y, "the fall zone lies below the deck");
        Assert.False(rig.H.Visible("watchAdPanelForeRevive"));
        rig.H.RunFor(2.2f);
        // revived for free at the restart point, as no checkpoint was passed
        var start = rig.C.positionForStunt[level]!.transform.position;
        Assert.True(System.Numerics.Vector3.Distance(start, rig.Car!.transform.position) < 1.5f);
        Assert.True(rig.H.Visible("GamePlay"));
    }
}
