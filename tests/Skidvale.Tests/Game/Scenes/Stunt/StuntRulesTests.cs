/*
 * Checks the rules around a stunt run: which level a win unlocks, where a revive puts the car,
 * what repeated falls cost, and what pads and coins give. A test sets stored numbers or the flags
 * on canvas_handler, calls a method or presses a button, and then runs time until the delayed
 * result is in. The flags check1, check2 and deadCounter are static and some restarts keep them,
 * so the order of falls and restarts is part of what is tested. All but the stored-level test
 * start from a StuntRig.
 */
using Skidvale.Game.World.Stunt;

namespace Skidvale.Tests.Game.Scenes.Stunt;

public class StuntRulesTests
{
    /// <summary>
    /// The result is the larger of the saved number and the won level plus one, with that sum
    /// capped at 19. Won 5 with 3 saved gives 6, won 2 with 6 saved stays 6, and won 20 gives 19.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 6)]
    [InlineData(2, 6, 6)]
    [InlineData(0, 0, 1)]
    [InlineData(18, 0, 19)]
    [InlineData(19, 0, 19)]
    [InlineData(20, 0, 19)]
    public void CallGtLevel_UnlocksNextLevel_OnlyGrowing_CappedAt19(int won, int saved, int expected)
    {
        using var rig = new StuntRig(0, s => s.SetInt("SavedGTLevels", saved));
        // Set after the start, so level 0 is what runs while CallGtLevel reads this number. That
        // lets the rows use 20, which is no level.
        rig.H.Prefs.SetInt("CurrentGTLevel", won);
        rig.C.CallGtLevel();
        Assert.Equal(expected, rig.H.Prefs.GetInt("SavedGTLevels"));
    }

    /// <summary>
    /// Level 0 goes back to its start even with check1 set. On level 4 the flags choose the point,
    /// and check1 wins when both are set.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, "positionForStunt0")]
    [InlineData(4, false, false, "RevivePos0")]
    [InlineData(4, true, false, "RevivePos1")]
    [InlineData(4, false, true, "RevivePos2")]
    [InlineData(4, true, true, "RevivePos1")]
    public void Revive_PutsCarAtStartOrLastCheckpoint(int level, bool c1, bool c2, string point)
    {
        using var rig = new StuntRig(level);
        canvas_handler.check1 = c1;
        canvas_handler.check2 = c2;
        rig.C.RestartMissionForRevive();
        // The car is put back after a delay, so its position means nothing before this.
        rig.H.RunFor(1.1f);
        var at = rig.C.GTLevels[level]!.FindChild(point)!.transform.position;
        Assert.True(Vector3.Distance(at, rig.Car!.transform.position) < 1.5f, $"car at {rig.Car.transform.position}, {point} at {at}");
        // A revive must not use up the checkpoint, or the next one would start farther back.
        Assert.Equal(c1, canvas_handler.check1);
    }

    [Fact]
    public void Falls_FirstRevivesFree_SecondOffersVideo_DeclineFails_RestartsDiffer()
    {
        using var rig = new StuntRig(3);
        var dead = rig.C.GTLevels[3]!.FindChild("Dead")!.transform.position;
        // Moves the car straight into the fall zone; the short run lets the game notice it. The
        // revive needs a longer run, which the callers add.
        void Fall() { rig.Car!.transform.position = dead; rig.H.RunFor(0.2f); }

        Fall();
        Assert.Equal(1, canvas_handler.deadCounter);
        Assert.False(rig.H.Visible("watchAdPanelForeRevive"));
        rig.H.RunFor(2.2f);
        Assert.True(rig.H.Visible("GamePlay"));
        Fall();
        Assert.True(rig.H.Visible("watchAdPanelForeRevive"));
        rig.H.Press("CancelReviveTimeTrial");
        Assert.True(rig.H.Visible("MF_Panel"));
        // Declining must close the offer as well as show the failure panel.
        Assert.False(rig.H.Visible("watchAdPanelForeRevive"));

        // the retry clears the fall: the next one is free again
        rig.H.Press("RestartMission");
        rig.H.RunFor(2.2f);
        Fall();
        Assert.False(rig.H.Visible("watchAdPanelForeRevive"));
        rig.H.RunFor(2.2f);
        // a restart from the pause panel keeps it: the next fall offers the video, which revives
        rig.C.RestartMissionFirst();
        rig.H.RunFor(2.2f);
        Fall();
        Assert.True(rig.H.Visible("watchAdPanelForeRevive"));
        rig.H.Press("WatchVideoAdFunction");
        Assert.Equal(3, rig.H.Prefs.GetInt("AdForCoin"));
        Assert.False(rig.H.Visible("watchAdPanelForeRevive"));
        rig.H.RunFor(2.2f);
        Assert.NotNull(rig.Car);
        Assert.True(rig.H.Visible("GamePlay"));
    }

    [Fact]
    public void NextMission_ClearsFlags_PlaysNextLevel_AfterLastGoesToMenu()
    {
        using var rig = new StuntRig(18);
        // Set by hand, so the checks below can show that NextMission clears them at once, before
        // the next level has loaded.
        canvas_handler.deadCounter = 1;
        canvas_handler.check2 = true;
        rig.C.winBool = true;
        rig.C.NextMission();
        Assert.Equal(0, canvas_handler.deadCounter);
        Assert.False(canvas_handler.check2 || rig.C.winBool);
        rig.H.RunFor(2.2f);
        // The label counts from 1, so index 19 reads "20".
        Assert.Equal("20", rig.H.TextOf("StuntlevelNo"));
        Assert.True(rig.C.GTLevels[19]!.activeSelf && !rig.C.GTLevels[18]!.activeSelf);
        // the last level's win offers no next level
        rig.C.MissionCompleteStunt();
        Assert.True(rig.H.Visible("MC_Panel") && !rig.H.Visible("NextMission") && rig.H.Visible("RestartMission.win"));
        float X(string n) => rig.H.Find(n)!.GetComponent<UIRect>()!.anchoredPosition.X;
        // With the middle choice gone, the two remaining buttons must sit at equal distances on
        // either side of the centre, such as -120 and 120.
        Assert.Equal(-X("Home.win"), X("RestartMission.win"), 3);
        rig.C.NextMission();
        rig.H.Step(2);
        Assert.Equal(1, rig.H.Scene);
    }

    [Fact]
    public void Pads_Booster1RestsFourSeconds_Booster4ActsEveryTime_CoinPaysEveryPass()
    {
        using var rig = new StuntRig(0);
        var body = rig.C.PlayerBody!;
        var car = rig.Car!.gameObject;
        var pad1 = rig.C.GTLevels[0]!.FindChild("Booster1")!;
        // Calls the trigger directly with no frame in between, so the returned speed shows the
        // pad's effect alone: 10 in, 30 out when it boosts, 10 when it rests. The velocity is then
        // zeroed so the car does not drive off during the waits.
        float SpeedAfter(GameObject pad)
        {
            body.velocity = new Vector3(0, 0, 10);
            car.GetComponent<Boosterx>()!.OnTriggerEnter(pad.GetComponent<BoxCollider>()!);
            float v = body.velocity.Z;
            body.velocity = Vector3.Zero;
            return v;
        }
        Assert.Equal(30f, SpeedAfter(pad1), 1);
        rig.H.RunFor(1f);
        Assert.Equal(10f, SpeedAfter(pad1), 1);
        // This is 4.2 s after the first boost but only 3.2 s after the touch that did nothing, so
        // a touch during the rest must not prolong it.
        rig.H.RunFor(3.2f);
        Assert.Equal(30f, SpeedAfter(pad1), 1);
        // Built by hand, so the pad needs no level that contains one. It turns 10 into 18 on both
        // touches, one second apart.
        var pad4 = new GameObject("Booster4") { tag = "Finish" };
        pad4.AddComponent(new BoxCollider { isTrigger = true });
        Assert.Equal(18f, SpeedAfter(pad4), 1);
        rig.H.RunFor(1f);
        Assert.Equal(18f, SpeedAfter(pad4), 1);

        int before = rig.H.Prefs.GetInt("DriftCount", 0);
        var coin = rig.C.GTLevels[0]!.FindChild("Coin")!.GetComponent<RotateScript>()!;
        var carCollider = car.GetComponent<BoxCollider>()!;
        coin.OnTriggerEnter(carCollider);
        rig.H.RunFor(1.2f);
        coin.OnTriggerEnter(carCollider);
        // Two passes pay 10 each, so the coin is not used up by the first.
        Assert.Equal(before + 20, rig.H.Prefs.GetInt("DriftCount", 0));
        Assert.Equal((before + 20).ToString(), rig.H.TextOf("Total_Drift_forall"));
    }

    /// <summary>
    /// Without the stunt flag, 25 and -3 both fall back to the first level. With it, the valid
    /// index 2 is kept and shown as "3".
    /// </summary>
    [Theory]
    [InlineData(25, 0, "1")]
    [InlineData(-3, 0, "1")]
    [InlineData(2, 1, "3")]
    public void StoredLevel_OutsideTheLevels_StartsAPlayableLevel(int stored, int stuntFlag, string shown)
    {
        using var h = new GameHarness(3, prefs: s => { s.SetInt("CurrentGTLevel", stored); s.SetInt("stuntmode", stuntFlag); s.SetInt("levelsMode", 1); });
        h.RunFor(2.2f);
        Assert.True(h.Visible("GamePlay"));
        Assert.False(h.Visible("LoadingPanel"));
        Assert.Equal(shown, h.TextOf("StuntlevelNo"));
        Assert.NotNull(canvas_handler.instance!.PlayerCar);
    }

    [Fact]
    public void Decline_LogsFailEventWithMissionsPlayed_PauseRestartKeepsFalls_NoReviveAbove20()
    {
        using var rig = new StuntRig(2, s => s.SetInt("MissionPlayed", 4));
        var events = new List<string>();
        // The hook is static, so the old one is kept and put back in the finally block, even when
        // the assertion fails.
        var keep = Skidvale.Game.Ads.AdHooks.LogEventImpl;
        Skidvale.Game.Ads.AdHooks.LogEventImpl = (name, ps) => events.Add(name + " " + string.Join(",", ps.Select(p => p.key + "=" + p.value)));
        try
        {
            rig.C.CancelReviveTimeTrial();
            // LevelNo carries the count of missions played, 4 here, although the level running has
            // index 2.
            Assert.Equal(new[] { "SkidvaleFail Mode=StuntMode,LevelNo=4" }, events);
        }
        finally { Skidvale.Game.Ads.AdHooks.LogEventImpl = keep; }

        canvas_handler.deadCounter = 1;
        rig.H.Press("RestartMission");
        rig.H.RunFor(2.2f);
        // Set again because RestartMission has cleared it; the restart from the pause panel below
        // must keep it.
        canvas_handler.deadCounter = 1;
        rig.H.Press("Pause_Resume");
        rig.H.Press("RestartMissionFirst");
        Assert.False(rig.H.Visible("Pause_Panel"));
        Assert.True(rig.H.Visible("LoadingPanel"));
        rig.H.RunFor(2.2f);
        Assert.Equal(1, canvas_handler.deadCounter);
        Assert.True(rig.H.Visible("GamePlay"));

        rig.H.Prefs.SetInt("CurrentGTLevel", 21);
        rig.C.RestartMissionForRevive();
        rig.H.RunFor(1.1f);
        // By this time a revive on a real level has put the car back, so null means that none was
        // made.
        Assert.Null(rig.C.PlayerCar);
    }
}
