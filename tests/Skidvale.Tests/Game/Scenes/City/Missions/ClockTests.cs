/*
 * Tests the mission and challenge clocks, the typed-out text and the Waypoints mover, using small
 * objects in a MissionRig in place of the full city. WithClock puts a mission holding only a Timer
 * in front of the others, and AcceptFirstOffer starts it. The clock tests then run game time and
 * compare the remaining seconds, the label, the panels and the played clips with the expected
 * tick. Waits often end 0.05 s after a tick, so that rounding of the steps cannot decide the
 * result.
 */
using Skidvale.Kits.TextAnim;
using Skidvale.Game.World.Missions;
using Timer = Skidvale.Game.World.Missions.Timer;

namespace Skidvale.Tests.Game.Scenes.City.Missions;

public class ClockTests
{
    /// <summary>A mission object with only a clock, started as GO starts any mission.</summary>
    private static MissionRig WithClock(int countDown) => new(p => p.SetInt("levelsMode", 1), ch =>
    {
        var t = new Template("ClockOnly", () =>
        {
            var root = new GameObject("ClockOnly");
            new GameObject("Timer", root.transform).AddComponent(new Timer { CountDown = countDown });
            return root;
        });
        // Template and description go in at index 0 of both lists, which must stay in step, so the
        // first offer is this mission with its own text.
        ch.mission_Prefabs.Insert(0, t);
        ch.Mission_description_string.Insert(0, "clock");
    });

    /// <summary>
    /// The label is the first child of the clock's panel, so the order of the children matters
    /// here.
    /// </summary>
    private static string Clock(MissionRig rig) => rig.Ch.Timer_text_obj!.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(9, "0:09")]
    [InlineData(600, "10:00")]
    [InlineData(0, "0:00")]
    public void ClockText_MinutesAndTwoDigitSeconds(int seconds, string text) => Assert.Equal(text, CountdownBase.Clock(seconds));

    [Fact]
    public void MissionClock_75s_CountsDown_FailClipAt76_MissionFailedAt77()
    {
        using var rig = WithClock(75);
        rig.AcceptFirstOffer();
        float t0 = rig.Now;
        // Until the first tick, a second after the start, the label keeps its initial "00" and not
        // the full time.
        Assert.Equal("00", Clock(rig));
        Assert.True(rig.Visible("Timer_text_obj"));
        Assert.True(rig.Visible("mapObjNavi"));
        rig.RunFor(1.05f);
        Assert.Equal("1:14", Clock(rig));
        rig.RunFor(74f);
        Assert.Equal("0:00", Clock(rig));
        Assert.DoesNotContain(AudioSource.History, h => h.clip == "fail");
        // Reaching 0:00 does not end the mission; the next tick does. A 75 s clock shows 1:14
        // after 1 s and 0:00 after 75 s, fails at 76 s and brings up the panel at 77 s.
        rig.RunFor(1f);
        var fail = Assert.Single(AudioSource.History, h => h.clip == "fail");
        Assert.InRange(fail.time - t0, 75.9f, 76.1f);
        Assert.False(rig.Visible("Timer_text_obj"));
        Assert.False(rig.Visible("GamePlay"));
        // Running out brakes the car with a drag of 10, which Continue must take back to 0 or the
        // car would stay slowed in free driving.
        Assert.Equal(10f, rig.Car!.GetComponent<Rigidbody>()!.drag);
        // The hidden label is back at the full duration.
        Assert.Equal("1:15", Clock(rig));
        Assert.False(rig.Visible("MF_Panel"));
        Assert.True(rig.RunUntil(() => rig.Visible("MF_Panel"), 1.1f));
        Assert.InRange(rig.Now - t0, 76.9f, 77.1f);
        rig.Press("Continue.fail");
        Assert.True(rig.Visible("GamePlay"));
        Assert.Equal(0f, rig.Car!.GetComponent<Rigidbody>()!.drag);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MissionClock_StopsWithTheResult_NoLateTimeOutOnTheResultPanel(bool won)
    {
        using var rig = WithClock(20);
        rig.AcceptFirstOffer();
        rig.RunFor(5);
        if (won) rig.Ch.MissionComplete(); else rig.Ch.MissionFailed();
        // The clock had 15 s left, so 40 s is well past the moment it would have run out if it
        // were still ticking.
        rig.RunFor(40);
        Assert.DoesNotContain(AudioSource.History, h => h.clip == "fail");
        // A drag of 10 is the mark of a time-out, so any other value shows that the time-out did
        // not act on the car.
        Assert.NotEqual(10f, rig.Car!.GetComponent<Rigidbody>()!.drag);
        Assert.Equal(won, rig.Visible("MC_Panel"));
        Assert.Equal(!won, rig.Visible("MF_Panel"));
    }

    [Fact]
    public void MissionClock_Zero_RunsOutOnFirstTick()
    {
        using var rig = WithClock(0);
        rig.AcceptFirstOffer();
        float t0 = rig.Now;
        // With nothing to count down, the first tick already finds the clock at zero and fails the
        // mission after about one second.
        Assert.True(rig.RunUntil(() => AudioSource.History.Any(h => h.clip == "fail"), 1.2f));
        Assert.InRange(rig.Now - t0, 0.95f, 1.1f);
    }

    [Fact]
    public void MissionClock_PlayerColliderEnters_SecondTick_FallsByTwoASecond()
    {
        using var rig = WithClock(100);
        var mission = rig.AcceptFirstOffer();
        var timer = mission.GetComponentInChildren<Timer>()!;
        rig.RunFor(2.05f);
        Assert.Equal(98, timer.CountDown);
        var probe = new GameObject("probe") { tag = "Player_collider" };
        var col = probe.AddComponent(new BoxCollider());
        // Entering with the Player_collider tag starts a second tick beside the first, so 3 s take
        // 6 off and 98 becomes 92. The collider tagged Player must add nothing; a third tick would
        // leave 89.
        timer.OnTriggerEnter(col);
        timer.OnTriggerEnter(new GameObject("other") { tag = "Player" }.AddComponent(new BoxCollider()));
        rig.RunFor(3f);
        Assert.Equal(92, timer.CountDown);
    }

    [Fact]
    public void MissionClock_ReEnabled_StartsFromFullDuration_PausedClockStandsStill()
    {
        using var rig = WithClock(30);
        var mission = rig.AcceptFirstOffer();
        var timer = mission.GetComponentInChildren<Timer>()!;
        rig.RunFor(5.05f);
        Assert.Equal(25, timer.CountDown);
        // The rig keeps stepping while scaled time stands still, so the clock must stay at 25. The
        // scale is global and has to go back to 1 before the clock can run on.
        Time.timeScale = 0;
        rig.RunFor(3);
        Assert.Equal(25, timer.CountDown);
        Time.timeScale = 1;
        // Switching the object off hides the label, and switching it on again starts from 30 and
        // not from the 25 that were left.
        timer.gameObject.SetActive(false);
        Assert.False(rig.Visible("Timer_text_obj"));
        timer.gameObject.SetActive(true);
        Assert.Equal(30, timer.CountDown);
        rig.RunFor(1.05f);
        Assert.Equal(29, timer.CountDown);
    }

    /// <summary>
    /// The stored best ends as the larger of this run and the old best: 3 crates against 7 leave 7,
    /// while 9 against 7 store 9. The c1 value decides separately whether the challenge object is
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1, 4)]
    [InlineData(3, 7, 1, 7)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(9, 7, 2, 9)]
    [InlineData(2, 1, 5, 2)]
    public void ChallengeClock_RunsOut_EndsChallenge_BestStoredWhenNotBelow(int crates, int best, int c1, int storedAfter)
    {
        // The rig gets the HUD pieces the challenge's end switches on or off, built by hand and
        // assigned to the handler's fields.
        using var rig = new MissionRig(p => { p.SetInt("bestscore", best); p.SetInt("c1", c1); }, ch =>
        {
            var hud = ch.gameObject.transform;
            var t = Skidvale.Game.Scenes.Shared.Ui.Rect("challengeTimeObject", hud, 0.5f, 0, 0, 40, 200, 50);
            Skidvale.Game.Scenes.Shared.Ui.Label("Clock", t.transform, "", 0.5f, 0.5f, 0, 0, 200, 50);
            ch.challengeTimeObject = Skidvale.Game.Scenes.Shared.Ui.Hidden(t);
            ch.endPanelText = Skidvale.Game.Scenes.Shared.Ui.Label("endPanelText", hud, "", 0.5f, 0.5f, 0, 0, 600, 60);
            ch.endModePanel = Skidvale.Game.Scenes.Shared.Ui.Hidden(new GameObject("endModePanel", hud));
            ch.crossIcon = Skidvale.Game.Scenes.Shared.Ui.Hidden(new GameObject("crossIcon", hud));
            ch.challengeMode = new GameObject("challengeMode", hud);
        });
        rig.RunFor(1);
        canvas_handler.challengeCounters = crates;
        var challenge = new GameObject("Challenge");
        new GameObject("Crate", challenge.transform);
        var clockGo = new GameObject("Clock", challenge.transform);
        clockGo.AddComponent(new Timers { CountDown = 3 });
        // The handler has to hold the challenge object, as this is how the end of the clock can
        // reach and destroy it.
        rig.Ch.missionPrefab = challenge;
        rig.Step();
        Assert.True(rig.Visible("challengeTimeObject"));
        rig.RunFor(3.05f);
        Assert.Equal("0:00", rig.TextOf("challengeTimeObject"));
        // As with the mission clock, zero is shown for one more second, and the challenge ends on
        // the tick after it.
        Assert.False(challenge.IsDestroyed);
        rig.RunFor(1f);
        Assert.Equal(Timers.FailText, rig.Ch.endPanelText!.text);
        Assert.True(rig.Visible("endModePanel"));
        Assert.True(rig.Visible("crossIcon"));
        Assert.False(rig.Visible("challengeMode"));
        Assert.False(rig.Visible("challengeTimeObject"));
        // This field takes the count of the run just ended even when the stored best is higher: 3
        // against 7 gives 3 here and 7 in the preferences.
        Assert.Equal(crates, rig.Ch.bestBoxScore);
        Assert.Equal(storedAfter, rig.Prefs.GetInt("bestscore"));
        // The object is destroyed for a c1 of 0, 1 or 2; the row with 5 shows that it is otherwise
        // left in place.
        Assert.Equal(c1 is 0 or 1 or 2, challenge.IsDestroyed);
    }

    [Fact]
    public void TextAnimator_TypesOut_ThenShowsAll_RestartsOnANewText()
    {
        using var rig = new MissionRig();
        var go = new GameObject("T");
        var text = go.AddComponent(new Text());
        var anim = go.AddComponent(new TextAnimator { charsPerSecond = 30 });
        // SetText leaves the label empty, and typing begins only with PlayFirst, so the two calls
        // belong together in this order.
        anim.SetText("Drive to the beacon");
        Assert.Equal("", text.text);
        anim.PlayFirst();
        rig.RunFor(0.3f);
        // At 30 characters a second, 0.3 s gives about 9; the range allows for the length of a
        // step.
        Assert.InRange(text.text.Length, 7, 10);
        Assert.StartsWith(text.text, "Drive to the beacon");
        rig.RunFor(1);
        Assert.Equal("Drive to the beacon", text.text);
        Assert.False(anim.IsPlaying);
        anim.SetText("Next");
        anim.PlayFirst();
        Assert.Equal("", text.text);
        // Complete shows the rest at once, without any time passing.
        anim.Complete();
        Assert.Equal("Next", text.text);
    }
}

public class WaypointsTests
{
    /// <summary>
    /// The main flag selects which tags act. With 1, "last" starts the mover and "first" stops it,
    /// while the "main" tags do nothing; with 0, all four act and the turns for "first" and "last"
    /// are mirrored. The rows with "first" and "firstmain" that begin at rest show that stopping
    /// tags turn the rider only while the mover runs.
    /// </summary>
    [Theory]
    [InlineData(1, "last", false, -90f, true)]
    [InlineData(1, "first", true, 90f, false)]
    [InlineData(1, "first", false, 0f, false)]
    [InlineData(1, "lastmain", false, 0f, false)]
    [InlineData(1, "firstmain", true, 0f, true)]
    [InlineData(0, "last", false, 90f, true)]
    [InlineData(0, "first", true, -90f, false)]
    [InlineData(0, "lastmain", false, 0f, true)]
    [InlineData(0, "firstmain", true, 180f, false)]
    [InlineData(0, "firstmain", false, 0f, false)]
    public void Mover_TagTable_ByMainFlag(int main, string tag, bool runBefore, float heading, bool runAfter)
    {
        using var rig = new MissionRig();
        // Stored before the mover exists, so the flag is in place whenever the mover reads it.
        rig.Prefs.SetInt("main", main);
        var mover = new GameObject("Mover").AddComponent(new Waypoints { run = runBefore });
        var rider = new GameObject("Rider");
        rider.transform.rotation = MathUtil.Euler(0, 0, 0);
        mover.player = rider;
        mover.Entered(new GameObject("Marker") { tag = tag });
        Assert.Equal(runAfter, mover.run);
        var fwd = rider.transform.forward;
        var want = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, heading, 0));
        // Directions are compared and not angles, because -90 and 270 degrees are the same
        // heading; 0.999 allows between 2 and 3 degrees.
        Assert.True(Vector3.Dot(fwd, want) > 0.999f, $"heading {fwd} not {want}");
    }

    [Fact]
    public void Mover_CarriesItsRider_WandersBetweenMarkers()
    {
        using var rig = new MissionRig();
        // Pick is fixed to index 1, so the choice of the next marker is not random and the mover
        // must head for b.
        var mover = new GameObject("Mover").AddComponent(new Waypoints { speed = 10, Pick = _ => 1 });
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.transform.position = new Vector3(20, 0, 0);
        mover.waypoints = new GameObject?[] { a, b };
        var rider = new GameObject("Rider");
        mover.player = rider;
        // Entering makes the rider a child of the mover, which is why both have the same X after
        // the ride: 10 a second for 1.05 s, or about 10.5.
        mover.Entered(rider);
        Assert.Equal(mover.transform, rider.transform.parent);
        rig.RunFor(1.05f);
        Assert.Equal(1, mover.current);
        Assert.InRange(mover.transform.position.X, 9f, 11f);
        Assert.InRange(rider.transform.position.X, 9f, 11f);
        // Leaving the trigger must detach the rider, or it would go on being carried along.
        mover.OnTriggerExit(rider.AddComponent(new BoxCollider()));
        Assert.Null(rider.transform.parent);
    }
}
