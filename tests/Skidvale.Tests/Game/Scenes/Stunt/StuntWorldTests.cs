/*
 * Checks the stunt world and the ways in and out of it: locks in the menu's level list, falls
 * carried over through the menu, water, the finish and loose props. Tests put the car on a named
 * object such as Dead or Water, or call a trigger method directly, and then run frames so the game
 * can react. The fall count and checkpoint flags are static, so they outlive a change of scene,
 * and one test depends on that.
 */
using Skidvale.Game.World;
using Skidvale.Game.World.Stunt;

namespace Skidvale.Tests.Game.Scenes.Stunt;

public class StuntWorldTests
{
    /// <summary>
    /// The saved number is held within 0 to 19 before use: -2 opens only level 0, and 40 opens all
    /// up to 19.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(19, 19)]
    [InlineData(-2, 0)]
    [InlineData(40, 19)]
    public void MenuLevelList_LocksFollowSavedLevels_LockedLevelDoesNotStart(int saved, int open)
    {
        using var h = new GameHarness(1, prefs: s => s.SetInt("SavedGTLevels", saved));
        h.RunFor(3.1f);
        h.Press("DriveNow");
        h.Step();
        var list = h.Get("modeSelection");
        for (int i = 1; i < 20; i++)
            Assert.Equal(i > open, list.FindChild("GTModeLevel." + i)!.FindChild("Lock")!.activeInHierarchy);
        if (open < 19)
        {
            // The locked level is tried first, because starting an open one leaves the menu. With
            // 19 open there is no locked level to try.
            h.Press("GTModeLevel", (open + 1).ToString());
            h.Step();
            Assert.Equal(1, h.Scene);
        }
        h.Press("GTModeLevel", open.ToString());
        h.Step();
        Assert.Equal(3, h.Scene);
    }

    [Fact]
    public void FallFlags_CarryIntoTheNextLevelStartedFromTheMenu()
    {
        // Five saved levels make level 4 startable from the menu further down.
        using var rig = new StuntRig(2, s => s.SetInt("SavedGTLevels", 5));
        canvas_handler.check2 = true;
        rig.Car!.transform.position = rig.C.GTLevels[2]!.FindChild("Dead")!.transform.position;
        // Long enough for the fall and the free revive after it, which leaves the count at 1.
        rig.H.RunFor(2.5f);
        Assert.Equal(1, canvas_handler.deadCounter);
        rig.H.Press("Home");
        rig.H.RunFor(3.2f);
        rig.H.Press("DriveNow");
        rig.H.Press("GTModeLevel", "4");
        rig.H.RunFor(2.3f);
        Assert.True(canvas_handler.check2);
        // On the new level this is the first fall, yet the count carried over makes it the second,
        // so the video is offered at once.
        rig.C.PlayerBody!.transform.position = rig.C.GTLevels[4]!.FindChild("Dead")!.transform.position;
        rig.H.RunFor(0.2f);
        Assert.True(rig.H.Visible("watchAdPanelForeRevive"));
    }

    [Fact]
    public void Water_BlackScreenThenCarBackOnTheRoad_FallCountUntouched()
    {
        using var rig = new StuntRig(3);
        var water = rig.C.GTLevels[3]!.FindChild("Water");
        Assert.NotNull(water);
        // Decides where the water puts the car back: RevivePos1 instead of the start.
        canvas_handler.check1 = true;
        rig.Car!.transform.position = water!.transform.position;
        rig.H.RunFor(0.3f);
        Assert.True(rig.H.Visible("blackScreen"));
        Assert.Equal(Boosterx.WaterDrag, rig.C.PlayerBody!.drag);
        rig.H.RunFor(1.2f);
        var back = rig.C.GTLevels[3]!.FindChild("RevivePos1")!.transform.position;
        Assert.True(Vector3.Distance(back, rig.Car!.transform.position) < 1.5f, $"car at {rig.Car.transform.position}");
        rig.H.RunFor(1.5f); // the cover stays a second, then fades out
        Assert.False(rig.H.Visible("blackScreen"));
        // Water has its own way back and must not use up the free revive.
        Assert.Equal(0, canvas_handler.deadCounter);
    }

    [Fact]
    public void Finish_TwiceSchedulesWinOnce_PadsNeverFinish()
    {
        using var rig = new StuntRig(0);
        var booster = rig.Car!.GetComponent<Booster>()!;
        // A pad is also a trigger, so it is touched first to show that it does not count as the
        // finish.
        booster.OnTriggerEnter(rig.C.GTLevels[0]!.FindChild("Booster1")!.GetComponent<BoxCollider>()!);
        Assert.False(rig.C.winBool);
        var finish = rig.C.GTLevels[0]!.FindChild("Finish")!.GetComponent<BoxCollider>()!;
        booster.OnTriggerEnter(finish);
        rig.H.RunFor(1f);
        // Comes while the first win is still waiting to be shown. A second win scheduled here
        // would be due within the 1.5 s run below and would pay the reward twice.
        booster.OnTriggerEnter(finish);
        Assert.True(rig.C.winBool);
        Assert.False(rig.H.Visible("GamePlay"));
        Assert.Equal(Booster.FinishDrag, rig.C.PlayerBody!.drag);
        int coins = rig.H.Prefs.GetInt("DriftCount", 0);
        rig.H.RunFor(1.1f);
        Assert.True(rig.H.Visible("MC_Panel"));
        rig.H.RunFor(1.5f);
        Assert.Equal(coins + canvas_handler.StuntReward, rig.H.Prefs.GetInt("DriftCount", 0));
        Assert.Equal(1, rig.H.Prefs.GetInt("SavedGTLevels"));
    }

    [Fact]
    public void Prop_StaysWherePushedNearTheCar_BackInPlaceOnceFarther()
    {
        using var rig = new StuntRig(0);
        var prop = rig.C.GTLevels[0]!.FindChild("Cone")!;
        var home = prop.GetComponent<GetPosition>()!.pos;
        var car = rig.Car!.transform;
        // The car stands 8 units off, near enough that the pushed prop must stay where it is. At
        // 30 units a single frame must bring it home.
        car.position = home + new Vector3(0, 0, -8);
        rig.C.PlayerBody!.velocity = Vector3.Zero;
        prop.transform.position = home + new Vector3(1.5f, 0, 0);
        rig.H.Step();
        Assert.True(Vector3.Distance(prop.transform.position, home) > 1f);
        car.position = home + new Vector3(0, 0, -30);
        rig.H.Step();
        Assert.True(Vector3.Distance(prop.transform.position, home) < 0.2f);
    }
}
