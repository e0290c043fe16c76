/*
 * Plays the crate and radar challenges in the city scene by moving the car onto markers, crates
 * and traps and pressing the panel buttons. A run goes from marker to offer, welcome panel,
 * guideline and play, then to a result panel and back to free driving; Start covers the steps up
 * to play. Tags beginning with r mean radar, and others mean destruction, which decides the panels
 * and keys a test looks at. The car's drag shows whether it is held: 10 while the welcome panel
 * waits, 0 when it may drive. Many waits are checked from both sides, so changing a delay in the
 * game means changing the limits here.
 */
using Skidvale.Game.World.Challenges;
using Skidvale.Game.World.Missions;

namespace Skidvale.Tests.Game.Scenes.City.Challenges;

/// <summary>Both challenges played in the real city: markers, offers, runs, results and bests.</summary>
public class ChallengeTests
{
    /// <summary>
    /// The caller's preferences are applied last, so a test can override the defaults, as the
    /// traffic tests do with 0. Returns only once the player's car exists, which Car relies on.
    /// </summary>
    private static GameHarness City(Action<PreferenceStore>? prefs = null)
    {
        var h = new GameHarness(2, prefs: p => { p.SetInt("traffic", 1); p.SetInt("hint", 1); prefs?.Invoke(p); });
        Assert.True(h.RunUntil(() => h.Visible("GamePlay") && canvas_handler.instance?.Player != null, 10));
        return h;
    }

    private static GameObject Car => canvas_handler.instance!.Player!;

    /// <summary>Puts the car on a spot (a marker, a crate) at rest for a few frames.</summary>
    private static void Hop(GameHarness h, Vector3 at, int frames = 4)
    {
        // Clearing both velocities keeps the car from carrying speed out of its last position and
        // leaving the spot before the frames have run.
        Car.transform.position = at + new Vector3(0, 0.8f, 0);
        var body = Car.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        h.Step(frames);
    }

    /// <summary>
    /// Moves the car off a marker and back to the start. Hop adds 0.8 in height, so taking off 0.6
    /// leaves it 0.2 above the spawn point.
    /// </summary>
    private static void Park(GameHarness h) => Hop(h, Skidvale.Game.Scenes.City.CityLayout.Spawn - new Vector3(0, 0.6f, 0));

    /// <summary>
    /// Leaves the run in play. The guideline comes about 2 s after the offer is accepted, so 2.2 s
    /// is enough, and its button cannot be pressed earlier.
    /// </summary>
    private static void Start(GameHarness h, string tag)
    {
        bool radar = tag[0] == 'r';
        Hop(h, h.Get("Marker_" + tag).transform.position);
        Park(h);
        h.Press(radar ? "StartRadarPanel" : "StartPanel");
        Assert.True(h.RunUntil(() => h.Visible(radar ? "guildeLineRadar" : "guildeLineDestruction"), 2.2f));
        h.Press(radar ? "StarRadarGameplay" : "StarGameplay");
    }

    /// <summary>
    /// The selector is not the number in the tag: course 1 is stored as 1, course 2 as 0 and course
    /// 3 as 2.
    /// </summary>
    [Theory]
    [InlineData("c1", 1, "Destruction 1", 15)]
    [InlineData("c2", 0, "Destruction 2", 30)]
    [InlineData("c3", 2, "Destruction 3", 45)]
    [InlineData("r1", 1, "Radar 1", 10)]
    [InlineData("r2", 0, "Radar 2", 10)]
    [InlineData("r3", 2, "Radar 3", 10)]
    public void Marker_ChoosesItsCourse_AndTheRunBuildsIt(string tag, int selector, string course, int pieces)
    {
        using var h = City();
        bool radar = tag[0] == 'r';
        Hop(h, h.Get("Marker_" + tag).transform.position);
        // All courses of a kind share one key, so marker c3 stores 2 under c1 and r3 stores 2
        // under r1.
        Assert.Equal(selector, h.Prefs.GetInt(radar ? "r1" : "c1"));
        Assert.True(h.Visible(radar ? "startRadarPanel" : "startDestructionPanel"));
        Assert.Equal(course, h.TextOf(radar ? "radarNoPanel" : "destructionPanelNo"));
        Assert.False(h.Visible("challengeGameMode"));
        Park(h);
        h.Press(radar ? "StartRadarPanel" : "StartPanel");
        Assert.Equal(10f, Car.GetComponent<Rigidbody>()!.drag);
        Assert.True(h.Visible(radar ? "welcomeradarPanel" : "welcomeDestrcutionPanel"));
        // Together with the next check this places the guideline between 1.9 and 2.1 s after the
        // button.
        Assert.False(h.RunUntil(() => h.Visible(radar ? "guildeLineRadar" : "guildeLineDestruction"), 1.9f));
        Assert.True(h.RunUntil(() => h.Visible(radar ? "guildeLineRadar" : "guildeLineDestruction"), 0.2f));
        h.Press(radar ? "StarRadarGameplay" : "StarGameplay");
        var run = canvas_handler.instance!.missionPrefab!;
        Assert.False(h.Visible("allMissionStartObjects"));
        if (radar)
        {
            Assert.Equal(pieces, run.GetComponentsInChildren<FlashEffect>(true).Count);
            Assert.Equal(course, h.TextOf("radarNo"));
            Assert.Equal("00", h.TextOf("totalKm"));
            Assert.True(h.Visible("radarMode") && h.Visible("ArrowHandlers"));
        }
        else
        {
            Assert.Equal(pieces, run.GetComponentsInChildren<CrashCrate>(true).Count);
            Assert.Equal("0/" + pieces, h.TextOf("challengeCounter"));
            Assert.True(h.Visible("challengeMode") && h.Visible("challengeTimeObject"));
        }
        // the guideline's start lets the car go
        Assert.Equal(0f, Car.GetComponent<Rigidbody>()!.drag);
    }

    /// <summary>
    /// The two waits add up to 4.3 s and so cross the four-second limit. The offer panel is gone in
    /// both cases; the welcome panel and the drag tell an accepted offer from a lapsed one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offer_TakenJustBeforeFourSeconds_StaysTaken_ElseItLapses(bool take)
    {
        using var h = City();
        Hop(h, h.Get("Marker_c2").transform.position);
        Park(h);
        h.RunFor(3.8f);
        Assert.True(h.Visible("startDestructionPanel"));
        if (take) h.Press("StartPanel");
        h.RunFor(0.5f);
        Assert.False(h.Visible("startDestructionPanel"));
        Assert.Equal(take, h.Visible("welcomeDestrcutionPanel"));
        Assert.Equal(!take, h.Visible("challengeGameMode"));
        Assert.Equal(take ? 10f : 0f, Car.GetComponent<Rigidbody>()!.drag);
    }

    [Theory]
    [InlineData("c2")]
    [InlineData("r2")]
    public void BackKey_OnAnOffer_ClosesItAsTheLapseWould_WithoutPausing(string tag)
    {
        using var h = City();
        Hop(h, h.Get("Marker_" + tag).transform.position);
        Park(h);
        string offer = tag[0] == 'r' ? "startRadarPanel" : "startDestructionPanel";
        Assert.True(h.Visible(offer));
        h.Tap(Key.Escape);
        Assert.False(h.Visible(offer));
        Assert.True(h.Visible("challengeGameMode"));
        // The key is used up by the offer, so the same press must not open the pause panel as
        // well.
        Assert.False(h.Visible("Pause_Panel"));
        Assert.Equal(0f, Car.GetComponent<Rigidbody>()!.drag);
    }

    /// <summary>
    /// Covers a best that is raised (0 to 15), one above a winning run (20 stays), a tie at 5, and
    /// a failed run below the best (9 stays). The second case still counts as a win, so winning
    /// depends on smashing all 15 and not on beating the best.
    /// </summary>
    [Theory]
    [InlineData(0, 15, true, 15, 1)]
    [InlineData(20, 15, true, 20, 1)]
    [InlineData(5, 5, false, 5, 0)]
    [InlineData(9, 4, false, 9, 0)]
    [InlineData(0, 0, false, 0, 0)]
    public void CrateRun_BestIsKeptOrRaised_OnlyAWinCounts(int storedBest, int smash, bool win, int best, int wins)
    {
        using var h = City(p => p.SetInt("bestscore", storedBest));
        Assert.Equal(storedBest.ToString(), h.TextOf("bestTextStart"));
        Start(h, "c1");
        var crates = canvas_handler.instance!.missionPrefab!.GetComponentsInChildren<CrashCrate>(true);
        // Lowering the target by 0.6 puts the car 0.2 above the crate's position, close enough to
        // hit it; two frames are enough to register each one.
        foreach (var c in crates.Take(smash)) Hop(h, c.transform.position - new Vector3(0, 0.6f, 0), 2);
        Assert.Equal(smash + "/15", h.TextOf("challengeCounter"));
        if (win)
        {
            // the last crate stops the clock; the result comes 2 s later
            Assert.False(h.RunUntil(() => h.Visible("endModePanel"), 1.9f));
            Assert.True(h.RunUntil(() => h.Visible("endModePanel"), 0.2f));
            Assert.Equal(CrashCrate.WinText, h.TextOf("endPanelText"));
            Assert.False(h.Visible("crossIcon"));
        }
        else
        {
            // Runs the clock out at once instead of waiting for it, which gives the failed ending
            // with its own text and the cross.
            crates[0].timer!.CountDown = 0;
            Assert.True(h.RunUntil(() => h.Visible("endModePanel"), 1.1f));
            Assert.Equal(Timers.FailText, h.TextOf("endPanelText"));
            Assert.True(h.Visible("crossIcon"));
        }
        Assert.Equal(best, h.Prefs.GetInt("bestscore"));
        Assert.Equal(wins, h.Prefs.GetInt("winCheck"));
        Assert.Equal(best.ToString(), h.TextOf("bestScoreEndpanel"));
        h.Step(2);
        // The run must be gone before the player continues, whether the field was cleared or still
        // refers to a destroyed object.
        Assert.True(canvas_handler.instance!.missionPrefab == null || canvas_handler.instance.missionPrefab.IsDestroyed);
        h.Press("ContinuePlay");
        Assert.Equal("0/15", h.TextOf("challengeCounter"));
        Assert.True(h.Visible("allMissionStartObjects") && h.Visible("challengeGameMode"));
        Assert.Equal(0f, Car.GetComponent<Rigidbody>()!.drag);
    }

    /// <summary>Runs the car through a trap at a set speed (its body moved by its velocity, as a kinematic one is).</summary>
    private static void PassTrap(GameHarness h, GameObject trap, float kmh)
    {
        var body = Car.GetComponent<Rigidbody>()!;
        // A kinematic body is not slowed by drag, gravity or contacts, so it crosses the trap at
        // exactly the speed given.
        body.isKinematic = true;
        var dir = trap.transform.forward;
        Car.transform.SetPositionAndRotation(trap.transform.position - dir * 2f + new Vector3(0, 0.8f, 0), trap.transform.rotation);
        // Turns km/h into units per second. The slowest speed used, 45.6, gives about 12.7, which
        // covers the two units to the trap in about 0.16 s, well inside the limit below.
        body.velocity = dir * (kmh / 3.6f);
        Assert.True(h.RunUntil(() => !trap.activeSelf, 0.5f));
        // Stops the car so that it does not coast on into another trap.
        body.velocity = Vector3.Zero;
    }

    // ten trap speeds; they add up truncated: 80 + 95 + 60 + 120 + 45 + 70 + 88 + 101 + 55 + 99 = 813
    private static readonly float[] Speeds = { 80.3f, 95.9f, 60.5f, 120.4f, 45.6f, 70.7f, 88.8f, 101.2f, 55.5f, 99.9f };
    /// <summary>
    /// The speeds add up to 818.8 before truncation, so cutting only the final sum would give 818.
    /// 813 holds only if each speed is truncated before it is added.
    /// </summary>
    private const int Total = 813;

    /// <summary>
    /// A stored best equal to the total still counts as a record, and one point more does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(Total, true)]
    [InlineData(Total + 1, false)]
    public void RadarRun_TrapSpeedsAddUp_ARecordOrTiePaysOneHundred(int storedBest, bool record)
    {
        using var h = City(p => { p.SetInt("bestscoreKm", storedBest); p.SetInt("DriftCount", 40); });
        Start(h, "r1");
        // Sorting by length before name puts a name ending in 10 after one ending in 9, where
        // plain text order would put it after 1.
        var traps = canvas_handler.instance!.missionPrefab!.GetComponentsInChildren<FlashEffect>(true).OrderBy(t => t.name.Length).ThenBy(t => t.name).ToArray();
        PassTrap(h, traps[0].gameObject, Speeds[0]);
        Assert.True(h.Visible("flashImage"));
        Assert.True(h.RunUntil(() => h.Visible("adKmPanel"), 0.35f));
        Assert.Equal("+80", h.TextOf("adKmText"));
        Assert.True(h.RunUntil(() => h.TextOf("totalKm") == "80", 0.65f));
        Assert.True(h.RunUntil(() => !h.Visible("flashImage"), 0.2f));
        // the traps stand a block apart: each speed is added before the next trap is reached
        for (int k = 1; k < 9; k++) { PassTrap(h, traps[k].gameObject, Speeds[k]); h.RunFor(1f); }
        PassTrap(h, traps[9].gameObject, Speeds[9]);
        Assert.False(h.Visible("radarMode"));
        // A record shows the reward panel first and reaches the end panel through its button; any
        // other result goes straight to the end panel.
        Assert.True(h.RunUntil(() => h.Visible(record ? "radarRewardPanel" : "radarEndModePanel"), 1.1f));
        Assert.Equal(Total, canvas_handler.instance!.currentkm);
        Assert.Equal(record ? Total : storedBest, h.Prefs.GetInt("bestscoreKm"));
        Assert.Equal(record ? 1 : 0, h.Prefs.GetInt("winCheck"));
        Assert.Equal("Radar 1 is completed", h.TextOf("radarEndPanel"));
        if (record)
        {
            h.Press("RewardRadarPanelBtn");
            Assert.True(h.Visible("radarEndModePanel"));
            h.RunFor(4.5f);
            // The 40 coins stored at the start plus the reward of 100, read after time for the
            // payment to finish.
            Assert.Equal(140, h.Prefs.GetInt("DriftCount"));
            Assert.Equal("140", h.TextOf("totalCoinsGet"));
        }
        h.Press("ContinuePlayRadar");
        Assert.True(h.Visible("radarGameMode") && h.Visible("allMissionStartObjects"));
        Assert.Equal(h.Prefs.GetInt("bestscoreKm").ToString(), h.TextOf("bestScoreKm"));
    }

    [Fact]
    public void RadarRun_InTrafficCity_RemovesTrafficAndRefillsItOnContinue()
    {
        // Overrides the 1 set by City; with 0 the city fills up to its traffic target.
        using var h = City(p => p.SetInt("traffic", 0));
        var traffic = Skidvale.Kits.Traffic.TrafficSystem.Instance!;
        Assert.Equal(canvas_handler.TrafficTarget, traffic.TotalCount);
        Start(h, "r2");
        Assert.Equal(0, traffic.TotalCount);
        // Called directly because the run has not been finished, so its result panel is not up to
        // be pressed.
        canvas_handler.instance!.ContinuePlayRadar();
        Assert.Equal(canvas_handler.TrafficTarget, traffic.TotalCount);
    }

    [Fact]
    public void Markers_DuringAMission_OfferNothing()
    {
        using var h = City();
        // Set by hand to stand for a running mission, which saves playing one up to this point.
        canvas_handler.instance!.mission_continue = true;
        Hop(h, h.Get("Marker_r3").transform.position);
        Assert.False(h.Visible("startRadarPanel"));
    }

    [Fact]
    public void MissionOffers_GiveWayToAChallenge_AndComeBackAfterIt()
    {
        using var h = City(p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 0); });
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 25));
        Start(h, "c1");
        Assert.False(h.Visible("mission_Assign_panel"));
        // the whole run, its clock running out, and a while on the result panel: no offer
        Assert.False(h.RunUntil(() => h.Visible("mission_Assign_panel") || canvas_handler.instance!.mission_continue, 120));
        Assert.True(h.Visible("endModePanel"));
        h.Press("ContinuePlay");
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 21));
    }

    [Fact]
    public void Distance_DrivenInTheCity_ShowsOnTheHudAndInTheMenu()
    {
        using var h = City();
        h.Hold(Key.Up, 4f);
        float km = h.Prefs.GetFloat("km");
        // Above 0.005 km the two-decimal label rounds to at least 0.01, so the checks below cannot
        // pass on a label still showing zero.
        Assert.True(km > 0.005f, $"only {km} km");
        h.Step();
        // The distance is read again and not taken from km, since the car may still be rolling
        // after the key is released.
        Assert.Equal(h.Prefs.GetFloat("km").ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), h.TextOf("kmCounter"));
        h.Press("Home");
        Assert.True(h.RunUntil(() => h.Scene == 1 && h.Visible("totalDistanceMainMenu"), 8));
        Assert.Equal(h.Prefs.GetFloat("km").ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "Km", h.TextOf("totalDistanceMainMenu"));
    }
}
