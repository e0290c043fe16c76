/*
 * Checks the cycle around a mission: when it is offered, how an offer lapses or is refused, what
 * accepting changes and what a win or a loss leaves behind. Tests run the rig's clock to an offer,
 * press the panel's buttons or call the controller's outcome methods directly, and skip the
 * driving. Most timings are checked from both sides, once just before the expected moment and once
 * just after. The title follows the number of wins, while the mission itself comes from lists that
 * shrink with each accepted offer.
 */
namespace Skidvale.Tests.Game.Scenes.City.Missions;

public class OfferCycleTests
{
    /// <summary>
    /// Mission mode without traffic; a tweak can change the mission lists before the controller
    /// starts with them.
    /// </summary>
    private static MissionRig MissionsMode(Action<canvas_handler>? tweak = null) =>
        new(p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 0); }, tweak);

    [Fact]
    public void FirstOffer_At20s_TitledMission1_LapsesAfter7s_NextOffer20sLater()
    {
        using var rig = MissionsMode();
        Assert.Equal(20f, canvas_handler.FirstOfferDelay);
        // Looks at 19.9 s and again at 20.1 s, so the offer has to appear between the two.
        rig.RunFor(canvas_handler.FirstOfferDelay - 0.1f);
        Assert.False(rig.Visible("mission_Assign_panel"));
        rig.RunFor(0.2f);
        Assert.True(rig.Visible("mission_Assign_panel"));
        Assert.Equal("MISSION 1", rig.TextOf("missionText"));
        Assert.Contains(AudioSource.History, h => h.clip == "assign");
        // The description is written out gradually: shortly after the offer it is still shorter
        // than the full text, and 3.5 s later it must be complete.
        Assert.True(rig.TextOf("Mission_des_text").Length < rig.Ch.Mission_description_string[0].Length);
        rig.RunFor(3.5f);
        Assert.Equal(rig.Ch.Mission_description_string[0], rig.TextOf("Mission_des_text"));
        // This brings the clock to 27.2 s, just past the lapse at 27 s. The next two waits end at
        // 46.8 s and 47.2 s, on either side of the following offer at 47 s.
        rig.RunFor(3.6f);
        Assert.False(rig.Visible("mission_Assign_panel"));
        rig.RunFor(19.6f);
        Assert.False(rig.Visible("mission_Assign_panel"));
        rig.RunFor(0.4f);
        Assert.True(rig.Visible("mission_Assign_panel"));
    }

    [Fact]
    public void Abort_NextOfferAfter35s_AndTheLapseIsCancelled()
    {
        using var rig = MissionsMode();
        Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 25));
        rig.Press("Abort");
        float t0 = rig.Now;
        Assert.False(rig.Visible("mission_Assign_panel"));
        // Had the lapse still been running, it would have brought a new offer about 27 s after the
        // first, well inside this window.
        Assert.False(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 34.8f));
        Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 0.5f));
        Assert.InRange(rig.Now - t0, 34.9f, 35.2f);
    }

    /// <summary>
    /// The offers due at 20 s and 40 s both meet an open panel, and each is put off by 20 s. The
    /// panel closes at 40.5 s, so nothing shows at 59.7 s and the offer is there at 60.3 s.
    /// </summary>
    [Theory]
    [InlineData("Pause_Panel")]
    [InlineData("Quit_Panel")]
    [InlineData("fuelEndPanel")]
    public void Offer_WhileAPanelShows_PostponedBy20s(string panel)
    {
        using var rig = MissionsMode();
        rig.RunFor(10);
        rig.Find(panel)!.SetActive(true);
        rig.RunFor(30.5f);
        Assert.False(rig.Visible("mission_Assign_panel"));
        rig.Find(panel)!.SetActive(false);
        rig.RunFor(19.2f);
        Assert.False(rig.Visible("mission_Assign_panel"));
        rig.RunFor(0.6f);
        Assert.True(rig.Visible("mission_Assign_panel"));
    }

    [Fact]
    public void Go_StartsMission_RemovesIt_StopsFuelAndTraffic_ShowsMinimap()
    {
        using var rig = MissionsMode();
        var mission = rig.AcceptFirstOffer();
        Assert.Equal("Mission0", mission.name);
        Assert.True(rig.Ch.mission_continue);
        Assert.Equal(16, rig.Ch.mission_Prefabs.Count);
        Assert.Equal(16, rig.Ch.Mission_description_string.Count);
        // Accepting takes the mission out of the two working lists only; this second list still
        // holds all 17.
        Assert.Equal(17, rig.Ch.mission_Prefabs2.Count);
        Assert.False(rig.Visible("mission_Assign_panel"));
        Assert.True(rig.Visible("miniMapCircleObj"));
        Assert.False(rig.Visible("cashBarObj"));
        Assert.False(rig.Ch.IsInvoking("Timer_Start"));
        // no lapse after accepting: the offer panel does not come back by itself
        rig.RunFor(30);
        // Thirty seconds is more than the 7 s lapse plus the 20 s wait, so a lapse left running
        // would have shown an offer by now.
        Assert.False(rig.Visible("mission_Assign_panel"));
    }

    /// <summary>
    /// The text is both the case's label and its switch: its opening words choose the branch below,
    /// so rewording a row can change what it tests.
    /// </summary>
    [Theory]
    [InlineData("GO pressed before the fuel-end panel")]
    [InlineData("fuel-end panel shown")]
    [InlineData("tank dry before the offer")]
    public void EmptyTank_NoMissionStarts_TheOfferIsWithdrawnOrPostponed(string moment)
    {
        using var rig = MissionsMode();
        if (moment.StartsWith("tank dry"))
        {
            // Empties the tank half a second before the offer is due; the 3 s window then covers
            // the moment it would have appeared.
            rig.RunFor(19.5f);
            rig.Ch.count = 0;
            Assert.False(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 3));
        }
        else
        {
            Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 25));
            rig.Ch.count = 0;
            // The tick stops as soon as it finds the tank empty, but the fuel-end panel comes
            // later. Pressing GO in that gap must not start a mission either.
            Assert.True(rig.RunUntil(() => !rig.Ch.IsInvoking("Timer_Start"), 1.1f), "the tick should find the tank dry");
            if (moment.StartsWith("fuel-end")) Assert.True(rig.RunUntil(() => rig.Visible("fuelEndPanel"), 1.1f));
            else rig.Press("GO");
        }
        Assert.False(rig.Visible("mission_Assign_panel"));
        Assert.False(rig.Ch.mission_continue);
        Assert.Null(rig.Ch.CurrentMission);
        // A withdrawn or postponed offer uses up no mission, so the list is still complete.
        Assert.Equal(17, rig.Ch.mission_Prefabs.Count);
    }

    [Fact]
    public void OnlyRemainingMission_Started_ListRefilledAtNextOffer_LevelsFinished()
    {
        using var rig = MissionsMode(ch =>
        {
            // Leaves a single mission and an empty second list, so accepting it empties the
            // working list and the next offer has to refill it with that same mission.
            ch.mission_Prefabs = new() { ch.mission_Prefabs[1] };
            ch.Mission_description_string = new() { ch.Mission_description_string[1] };
            ch.mission_Prefabs2 = new();
            ch.Mission_description_string2 = new();
        });
        rig.AcceptFirstOffer();
        Assert.Empty(rig.Ch.mission_Prefabs);
        rig.Ch.MissionFailed();
        rig.Step();
        rig.Press("Continue");
        Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 21));
        Assert.True(Log.Saw("Levels Finished"));
        Assert.Single(rig.Ch.mission_Prefabs);
        Assert.Equal("Mission1", rig.Ch.mission_Prefabs[0].Name);
        // The mission was lost, so the win count is still 0 and the title starts from 1 again.
        Assert.Equal("MISSION 1", rig.TextOf("missionText"));
    }

    /// <summary>
    /// Title and mission advance separately. After two wins and a loss the title stays at MISSION
    /// 3, since it is the wins plus one, but the next mission is Mission3 because Mission2 left the
    /// list when it was accepted.
    /// </summary>
    [Fact]
    public void Titles_TwoWinsGiveMission3_ALossDoesNotAdvance_NextMissionInOrder()
    {
        using var rig = MissionsMode();
        rig.AcceptFirstOffer();
        rig.Ch.MissionComplete();
        rig.Press("Continue");
        Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 21));
        Assert.Equal("MISSION 2", rig.TextOf("missionText"));
        rig.Press("GO");
        Assert.Equal("Mission1", rig.Ch.CurrentMission!.name);
        // The mission number counts from 0, so the offer titled MISSION 2 is number 1.
        Assert.Equal(1, canvas_handler.missionNo);
        rig.Ch.MissionComplete();
        rig.Press("Continue");
        Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 21));
        Assert.Equal("MISSION 3", rig.TextOf("missionText"));
        rig.Press("GO");
        rig.Ch.MissionFailed();
        rig.Step();
        Assert.True(rig.Visible("MF_Panel"));
        // The level in the event is the number of wins so far, here 2, and the loss does not raise
        // it.
        Assert.Contains(rig.Events, e => e == "SkidvaleFail Mode=TimeEnd,LevelNo=2");
        rig.Press("Continue");
        Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 21));
        Assert.Equal("MISSION 3", rig.TextOf("missionText"));
        rig.Press("GO");
        Assert.Equal("Mission3", rig.Ch.CurrentMission!.name);
    }

    [Fact]
    public void Win_Pays200_CountersInOrder_UnlockOnThirdWin_InterstitialAndEvent()
    {
        using var rig = MissionsMode();
        rig.Prefs.SetInt("DriftCount", 50);
        for (int win = 1; win <= 3; win++)
        {
            if (win == 1) rig.AcceptFirstOffer();
            else { Assert.True(rig.RunUntil(() => rig.Visible("mission_Assign_panel"), 21)); rig.Press("GO"); }
            rig.Ch.MissionComplete();
            // The repeated call must change nothing: with 50 coins at the start the totals are
            // 250, 450 and 650, not 400 more per win.
            rig.Ch.MissionComplete();
            rig.Step();
            Assert.True(rig.Visible("MC_Panel"));
            Assert.False(rig.Visible("GamePlay"));
            Assert.Equal((50 + 200 * win).ToString(), rig.TextOf("Cash_text_win"));
            Assert.Equal(50 + 200 * win, rig.Prefs.GetInt("DriftCount"));
            Assert.Equal(win, rig.Prefs.GetInt("mNox"));
            // This flag is 1 while the result is showing and goes back to 0 on Continue, unlike
            // the win counters, which keep growing.
            Assert.Equal(1, rig.Prefs.GetInt("mNo"));
            Assert.Equal(win, rig.Prefs.GetInt("MissionPlayed"));
            Assert.Equal(win == 3 ? 1 : 0, rig.Prefs.GetInt("UnlockTrafficMode"));
            Assert.Equal(win, rig.Interstitials);
            Assert.Equal($"SkidvaleWin Mode=MissionCompleted,LevelNo={win}", rig.Events.Last());
            rig.Press("Continue");
            Assert.Equal(0, rig.Prefs.GetInt("mNo"));
        }
        // the win was flushed to disk
        Assert.Contains("mNox", File.ReadAllText(rig.Prefs.FilePath));
    }

    [Fact]
    public void Continue_BothResultPanelsShowing_HidesOnlyWinPanel_RestartsFuelTick()
    {
        using var rig = MissionsMode();
        rig.AcceptFirstOffer();
        rig.Ch.MissionComplete();
        // Forces the fail panel up next to the win panel, a state that a single outcome does not
        // produce.
        rig.Ch.MF_Panel!.SetActive(true);
        rig.Step();
        rig.Ch.Continue();
        rig.Step();
        Assert.False(rig.Visible("MC_Panel"));
        Assert.True(rig.Visible("MF_Panel"));
        Assert.True(rig.Visible("GamePlay"));
        // The controller keeps its reference to the finished mission, so the test looks for a
        // destroyed object and not for null.
        Assert.True(rig.Ch.CurrentMission!.IsDestroyed);
        Assert.False(rig.Ch.IsInvoking("Timer_Start"));
        // the fail panel still up holds the clock; once it closes the tick comes back
        rig.Ch.MF_Panel!.SetActive(false);
        rig.RunFor(1.6f);
        Assert.True(rig.Ch.IsInvoking("Timer_Start"));
    }

    /// <summary>
    /// Both outcomes are reported one second in, long before the first offer, and must leave no
    /// panel, pay or event.
    /// </summary>
    [Fact]
    public void Outcome_WithNoMissionRunning_Ignored()
    {
        using var rig = MissionsMode();
        rig.RunFor(1);
        rig.Ch.MissionComplete();
        rig.Ch.MissionFailed();
        rig.Step();
        Assert.False(rig.Visible("MC_Panel"));
        Assert.False(rig.Visible("MF_Panel"));
        Assert.Equal(0, rig.Prefs.GetInt("DriftCount"));
        Assert.Empty(rig.Events);
    }
}
