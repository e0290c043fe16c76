/*
 * Drives the mission courses, deliveries and checkpoint laps and checks gates, counters, end
 * points, pay and the guide arrow. Most tests build a MissionRig with chosen preferences, accept
 * the first offer or wait for the car, then put the car into trigger volumes one after another.
 * Results are read from the HUD, the sound history, the saved preferences and the controller. Time
 * comes from the rig's manual clock, so a delay is measured as the difference between two readings
 * of rig.Now. The mission number is static and outlives a scene, which is why some tests set it or
 * check it explicitly.
 */
using Skidvale.Game.World.Missions;

namespace Skidvale.Tests.Game.Scenes.City.Missions;

/// <summary>
/// Gate counts, labels and child positions asserted here come from the real mission content, so a
/// change to that content has to be matched in these numbers.
/// </summary>
public class CourseTests
{
    private static MissionRig MissionsMode() => new(p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 0); });

    /// <summary>
    /// Searches inactive children as well, and copies the gates into a list in driving order so
    /// that callers can index them while the course switches them on and off.
    /// </summary>
    private static List<GameObject> Gates(GameObject mission) =>
        mission.GetComponentInChildren<Handle_checkPoint>(true)!.CheckPoints.Select(g => g!).ToList();

    [Fact]
    public void MissionCourse_CounterTexts_WinOneSecondAfterLastGate_WinClipAtHalfSecond()
    {
        using var rig = MissionsMode();
        var mission = rig.AcceptFirstOffer();
        var gates = Gates(mission);
        Assert.Equal(15, gates.Count);
        Assert.True(rig.Visible("CP_counter"));
        var cp = rig.Ch.CP_counter!;
        string Count() => cp.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;
        // The starting text has no spaces around the slash, while the text after a crossing does;
        // both are compared exactly.
        Assert.Equal(" 0/15", Count());
        Assert.Equal("COINS :  ", cp.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
        Assert.True(gates[0].activeSelf);
        Assert.All(gates.Skip(1), g => Assert.False(g.activeSelf));

        rig.DriveThrough(gates[0]);
        Assert.Equal(" 1 / 15", Count());
        Assert.False(gates[0].activeSelf);
        Assert.True(gates[1].activeSelf);
        // a gate not showing yet does nothing
        rig.DriveThrough(gates[5]);
        Assert.Equal(1, checkPoint_course.checkPointCrossed);

        // Starts at 1 because gate 0 is already crossed. Order matters: a gate shows only once the
        // one before it is passed, and a hidden gate does not count.
        for (int k = 1; k < 15; k++) rig.DriveThrough(gates[k]);
        Assert.Equal(" 15 / 15", Count());
        // Read after DriveThrough has run its five frames, about 0.08 s. A win one second after
        // the gate is therefore seen about 0.92 s after this reading and a clip at half a second
        // about 0.42 s after it, which is what the two ranges below allow for.
        float crossed = rig.Now;
        Assert.False(rig.Visible("GamePlay"));
        Assert.Equal(5f, rig.Car!.GetComponent<Rigidbody>()!.drag);
        Assert.True(rig.RunUntil(() => rig.Visible("MC_Panel"), 1.5f));
        Assert.InRange(rig.Now - crossed, 0.85f, 1.05f);
        var win = AudioSource.History.Last(h => h.clip == "win");
        Assert.InRange(win.time - crossed, 0.35f, 0.55f);
        Assert.Equal(200, rig.Prefs.GetInt("DriftCount"));
        Assert.Equal(15, AudioSource.History.Count(h => h.clip == "collect"));
    }

    /// <summary>
    /// Cutting the first missionNo entries from both lists makes the wanted mission the first one
    /// offered. The lists are matched by index, so both must lose the same number of entries.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(14)]
    public void Missions13And14_LastGateShowsEndPoint_EndPointWins(int missionNo)
    {
        using var rig = new MissionRig(p => { p.SetInt("levelsMode", 1); p.SetInt("mNox", 0); },
            ch => { ch.mission_Prefabs.RemoveRange(0, missionNo); ch.Mission_description_string.RemoveRange(0, missionNo); });
        // Nineteen seconds is just short of the first offer at 20 s, so the win count written next
        // is in place when the offer is made but was 0 when the scene started.
        rig.RunFor(19);
        rig.Prefs.SetInt("mNox", missionNo);
        var mission = rig.AcceptFirstOffer();
        Assert.Equal("Mission" + missionNo, mission.name);
        Assert.Equal(missionNo, canvas_handler.missionNo);
        foreach (var g in Gates(mission)) rig.DriveThrough(g);
        // Two seconds is longer than the one-second win delay, so a panel still hidden now shows
        // that the last gate did not win the mission.
        rig.RunFor(2);
        Assert.False(rig.Visible("MC_Panel"));
        Assert.True(rig.Ch.mission_continue);
        var end = mission.GetComponentInChildren<Handle_checkPoint>(true)!.endPointMission14!;
        Assert.True(end.activeInHierarchy);
        // The trigger is the first child of the end point, so the arrow must aim at that child and
        // the car is sent to it below.
        Assert.Equal(end.transform.GetChild(0), rig.Ch.GuideTarget());
        Assert.True(Log.Saw("is this calling"));
        rig.DriveThrough(end.transform.GetChild(0).gameObject);
        Assert.Contains(AudioSource.History, h => h.clip == "win");
        Assert.True(rig.RunUntil(() => rig.Visible("MC_Panel"), 1.2f));
    }

    /// <summary>Offers mission k first in the visit.</summary>
    private static MissionRig Playing(int mission) => new(p => p.SetInt("levelsMode", 1),
        ch => { ch.mission_Prefabs.RemoveRange(0, mission); ch.Mission_description_string.RemoveRange(0, mission); });

    /// <summary>
    /// Mission and win count are set against each other. Mission 0 with 13 wins must finish at its
    /// last gate, while mission 13 with no wins must still show the end point; choosing by wins
    /// would reverse both.
    /// </summary>
    [Theory]
    [InlineData(13, 0, true)]
    [InlineData(14, 3, true)]
    [InlineData(14, 20, true)]
    [InlineData(0, 13, false)]
    [InlineData(3, 14, false)]
    public void LastGate_EndStageChosenByTheMissionPlayed_NotByWinsSoFar(int mission, int wins, bool endStage)
    {
        using var rig = Playing(mission);
        rig.RunFor(19);
        rig.Prefs.SetInt("mNox", wins);
        var m = rig.AcceptFirstOffer();
        Assert.Equal("Mission" + mission, m.name);
        foreach (var g in Gates(m)) rig.DriveThrough(g);
        rig.RunFor(2);
        Assert.Equal(!endStage, rig.Visible("MC_Panel"));
        // Found by name under the mission root in missions without an end stage too, so there the
        // object is expected to exist but stay inactive.
        var end = m.transform.Find("endPointMission14")!.gameObject;
        Assert.Equal(endStage, end.activeInHierarchy);
        if (endStage)
        {
            rig.DriveThrough(end.transform.GetChild(0).gameObject);
            Assert.True(rig.RunUntil(() => rig.Visible("MC_Panel"), 1.2f));
        }
    }

    /// <summary>
    /// The label has to come from the mission just accepted. With mission 13 and 12 left over, for
    /// instance, the text must be H-KITS, whereas the old number would give SHIELDS.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "COINS :  ")]
    [InlineData(3, 2, "STARS :  ")]
    [InlineData(8, 5, "C-POINTS :  ")]
    [InlineData(12, 0, "SHIELDS :  ")]
    [InlineData(13, 12, "H-KITS :  ")]
    [InlineData(14, 13, "STARS :  ")]
    public void CourseLabel_FollowsTheMissionPlayed_NotALeftOverNumber(int mission, int leftOver, string label)
    {
        using var rig = Playing(mission);
        // the number an earlier mission left behind (statics outlive scene loads)
        canvas_handler.missionNo = leftOver;
        rig.AcceptFirstOffer();
        Assert.Equal(label, rig.Ch.CP_counter!.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void GateWin_AfterTheMissionEnded_DoesNothing()
    {
        using var rig = MissionsMode();
        var mission = rig.AcceptFirstOffer();
        rig.Ch.MissionFailed();
        rig.Step();
        // The gates are driven after the failure, and the two seconds cover the usual win delay,
        // so a late win would show up as a panel, as pay or as a higher win count.
        foreach (var g in Gates(mission)) rig.DriveThrough(g);
        rig.RunFor(2);
        Assert.False(rig.Visible("MC_Panel"));
        Assert.Equal(0, rig.Prefs.GetInt("DriftCount"));
        Assert.Equal(0, rig.Prefs.GetInt("mNox"));
    }

    [Fact]
    public void Delivery_PickUpRevealsDropOff_EndPointWinsOnceAfterOneSecond()
    {
        using var rig = new MissionRig(p => p.SetInt("levelsMode", 1),
            ch => { ch.mission_Prefabs.RemoveRange(0, 5); ch.Mission_description_string.RemoveRange(0, 5); });
        var mission = rig.AcceptFirstOffer();
        Assert.Equal("Mission5", mission.name);
        // Pick-up and drop-off are found by position under the mission root, so inserting a child
        // ahead of them in the content shifts both indexes.
        var pick = mission.transform.GetChild(2).gameObject;
        var drop = mission.transform.GetChild(3).gameObject;
        Assert.False(drop.activeSelf);
        Assert.Equal(pick.transform, rig.Ch.GuideTarget());
        rig.DriveThrough(pick);
        Assert.False(pick.activeSelf);
        Assert.True(drop.activeSelf);
        var end = drop.transform.GetChild(0).gameObject;
        Assert.Equal(end.transform, rig.Ch.GuideTarget());
        rig.DriveThrough(end);
        float at = rig.Now;
        Assert.True(end.FindChild("particleEfect")!.activeSelf);
        Assert.Equal(1, AudioSource.History.Count(h => h.clip == "win"));
        // A second pass through the same end point must not play the clip again, and the 200
        // checked at the end shows that it was not paid twice either.
        rig.DriveThrough(end);
        Assert.Equal(1, AudioSource.History.Count(h => h.clip == "win"));
        Assert.True(rig.RunUntil(() => rig.Visible("MC_Panel"), 1.2f));
        Assert.InRange(rig.Now - at, 0.85f, 1.05f);
        Assert.Equal(200, rig.Prefs.GetInt("DriftCount"));
    }

    [Fact]
    public void CheckpointLap_114thRingReplacesCourse_NewOneASecondLater_ArrowFollows()
    {
        using var rig = new MissionRig(p => { p.SetInt("checkpoint", 1); p.SetInt("traffic", 1); });
        Assert.True(rig.RunUntil(() => rig.Car != null, 5));
        rig.Step();
        var course = rig.Ch.missionPrefab!;
        var hp = course.GetComponent<HandledPoints>()!;
        // The copy keeps the old rings reachable after they are destroyed, which the IsDestroyed
        // check on ring 0 depends on.
        var rings = hp.CheckPoints.Select(r => r!).ToList();
        Assert.Equal(114, rings.Count);
        Assert.Single(rings, r => r.activeSelf);
        var arrow = rig.Ch.ArrowHandlers!.GetComponent<ArrowHandler>()!;
        Assert.True(rig.Ch.ArrowHandlers.activeInHierarchy);
        Assert.Equal(rig.Car!.transform, arrow.Player);
        Assert.Equal(rings[0].transform, arrow.Target);

        // Stops at 113 so that the last ring, index 113, is still waiting and its effect can be
        // observed separately.
        for (int k = 0; k < 113; k++) rig.DriveThrough(rings[k]);
        Assert.Equal(113, canvas_handler.checkPointReal);
        Assert.Equal(rings[113].transform, arrow.Target);
        Assert.True(rings[0].IsDestroyed);
        int coins = AudioSource.History.Count(h => h.clip == "coin");

        // The last ring is entered by hand instead of through DriveThrough, so the course can be
        // inspected two frames after entry with the car still inside.
        rig.Car!.transform.position = rings[113].transform.position + new Vector3(0, 0.6f, 0);
        rig.Step();
        rig.Step();
        Assert.True(course.IsDestroyed);
        Assert.Equal(coins + 1, AudioSource.History.Count(h => h.clip == "coin"));
        // Parks the car high above the course, so it cannot cross a ring of the new course and
        // spoil the count of 0 checked below.
        rig.Car.transform.position = new Vector3(0, 50, 0);
        // The two waits bracket the one-second gap: after 0.8 s there must be no course yet, and
        // after about 1.1 s there must be a new one.
        rig.RunFor(0.8f);
        Assert.True(rig.Ch.missionPrefab == null || rig.Ch.missionPrefab.IsDestroyed);
        rig.RunFor(0.3f);
        var fresh = rig.Ch.missionPrefab!;
        Assert.False(fresh.IsDestroyed);
        var freshRings = fresh.GetComponent<HandledPoints>()!.CheckPoints;
        Assert.True(freshRings[0]!.activeSelf);
        Assert.Equal(0, canvas_handler.checkPointReal);
        Assert.Equal(freshRings[0]!.transform, arrow.Target);
        Assert.Single(Rt(rig), g => g.name == "checkPointPrefab");
    }

    [Fact]
    public void CheckpointLap_HudCountsRings_TimesEachLap_KeepsTheFastest()
    {
        using var rig = new MissionRig(p => { p.SetInt("checkpoint", 1); p.SetInt("traffic", 1); p.SetFloat("BestLap", 20f); });
        Assert.True(rig.RunUntil(() => rig.Car != null && rig.Visible("LapPanel"), 8));
        Assert.Equal("0 / 114", rig.TextOf("RINGSValue"));
        Assert.Equal("0:20.0", rig.TextOf("BESTValue"));

        // Drives a whole lap and returns its length. The rings are read anew on each call because
        // the course is replaced after a lap, and the 1.2 s wait at the end lets the replacement
        // appear. That wait and any pause after the last ring stay out of the returned time.
        float DriveLap(float pause)
        {
            var rings = rig.Ch.missionPrefab!.GetComponent<HandledPoints>()!.CheckPoints;
            float start = rig.Now;
            for (int k = 0; k < rings.Length; k++)
            {
                rig.DriveThrough(rings[k]!);
                if (k == 11) Assert.Equal("12 / 114", rig.TextOf("RINGSValue"));
                if (k < rings.Length - 1) rig.RunFor(pause);
            }
            float took = rig.Now - start;
            rig.RunFor(1.2f);
            return took;
        }

        // Each ring costs five frames, so 114 rings take about 9.5 s; 113 pauses of 0.15 s add
        // about 17 s. This lap is thus near 26.5 s and must not replace the stored 20 s, while the
        // lap without pauses must.
        float slow = DriveLap(0.15f);
        Assert.True(slow > 20f);
        Assert.Equal(20f, rig.Prefs.GetFloat("BestLap"));
        float fast = DriveLap(0f);
        // The measured lap also includes the frames DriveThrough runs after the last ring is hit,
        // so the stored time may be slightly shorter but not longer.
        Assert.InRange(rig.Prefs.GetFloat("BestLap"), fast - 0.2f, fast);
        Assert.Equal(LapBoard.Format(rig.Prefs.GetFloat("BestLap")), rig.TextOf("BESTValue"));
        // the clock starts again at the first ring of the next lap and shows it running
        rig.DriveThrough(rig.Ch.missionPrefab!.GetComponent<HandledPoints>()!.CheckPoints[0]!);
        rig.RunFor(2f);
        Assert.Equal("1 / 114", rig.TextOf("RINGSValue"));
        // DriveThrough has already used a few frames when the two seconds begin, so the clock is
        // slightly past 2.0 and the tenths are cut off.
        Assert.Equal("0:02.0", rig.TextOf("LAPValue"));
    }

    /// <summary>
    /// Tenths are cut, not rounded: 83.46 s gives 1:23.4 and 9.05 s gives 0:09.0. Seconds are
    /// padded to two digits, minutes are not.
    /// </summary>
    [Theory]
    [InlineData(83.46f, "1:23.4")]
    [InlineData(9.05f, "0:09.0")]
    [InlineData(600f, "10:00.0")]
    [InlineData(0f, "0:00.0")]
    public void LapTime_MinutesSecondsTenths(float seconds, string text) => Assert.Equal(text, LapBoard.Format(seconds));

    /// <summary>
    /// Leaves out destroyed roots, so the lap test counts only the course that is alive.
    /// </summary>
    private static IEnumerable<GameObject> Rt(MissionRig rig) =>
        rig.Rt.Scenes.ActiveScene.Roots.Where(g => !g.IsDestroyed);

    /// <summary>
    /// The last three rows, one of them negative, expect STARS and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, "COINS :  ")]
    [InlineData(10, "COINS :  ")]
    [InlineData(6, "C-POINTS :  ")]
    [InlineData(8, "C-POINTS :  ")]
    [InlineData(11, "C-POINTS :  ")]
    [InlineData(12, "SHIELDS :  ")]
    [InlineData(13, "H-KITS :  ")]
    [InlineData(2, "STARS :  ")]
    [InlineData(5, "STARS :  ")]
    [InlineData(-1, "STARS :  ")]
    public void CourseLabel_ByMissionNumber(int missionNo, string label) =>
        Assert.Equal(label, Handle_checkPoint.LabelFor(missionNo));

    /// <summary>
    /// The camera sits behind and above the car and looks forward, so a target ahead should make
    /// the arrow point up on screen, one behind down, and one at either side to that side.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 0f, 1f)]
    [InlineData(-40f, 0f, -1f, 0f)]
    [InlineData(40f, 0f, 1f, 0f)]
    [InlineData(0f, -40f, 0f, -1f)]
    public void GuideArrow_SeenFromTheChaseCamera_PointsLikeANeedleAndShowsItsFace(float tx, float tz, float screenX, float screenY)
    {
        using var rig = new MissionRig();
        var cam = new GameObject("ChaseCam") { tag = "MainCamera" };
        cam.AddComponent(new Camera());
        cam.transform.position = new Vector3(0, 2.5f, -5.5f);
        cam.transform.LookAt(new Vector3(0, 1f, 3f));
        var holder = new GameObject("Guide");
        var arrow = holder.AddComponent(new ArrowHandler());
        var shape = new GameObject("Shape", holder.transform);
        shape.AddComponent(new ArrowFacer());
        var car = new GameObject("Car");
        var target = new GameObject("Target");
        target.transform.position = new Vector3(tx, 0, tz);
        arrow.Player = car.transform;
        arrow.Target = target.transform;
        rig.Step(2);
        var f = shape.transform.forward;
        var right = cam.transform.right;
        var up = cam.transform.up;
        // Projecting the direction onto the camera's right and up axes drops the depth part. After
        // normalising, a dot product above 0.9 means the arrow is within about 26 degrees of the
        // expected screen direction; 0.5 below allows 60 degrees for the face.
        var onScreen = Vector2.Normalize(new Vector2(Vector3.Dot(f, right), Vector3.Dot(f, up)));
        Assert.True(Vector2.Dot(onScreen, new Vector2(screenX, screenY)) > 0.9f, $"points {onScreen} on screen");
        var toCam = Vector3.Normalize(cam.transform.position - shape.transform.position);
        Assert.True(Vector3.Dot(shape.transform.up, toCam) > 0.5f, "its face turns to the camera");
    }

    [Fact]
    public void Arrow_TargetDestroyed_StopsFollowing_ResumesWithANewTarget()
    {
        using var rig = new MissionRig();
        var arrowGo = new GameObject("TestArrow");
        var arrow = arrowGo.AddComponent(new ArrowHandler());
        var car = new GameObject("FakeCar");
        var gate = new GameObject("FakeGate");
        gate.transform.position = new Vector3(0, 0, 30);
        arrow.Player = car.transform;
        arrow.SetTarget(gate.transform);
        rig.Step();
        Assert.Equal(new Vector3(0, 2.3f, 0), arrowGo.transform.position);
        GameObject.Destroy(gate);
        // A frame runs between destroying the gate and moving the car, so the target is gone
        // before there is any movement to follow.
        rig.Step();
        car.transform.position = new Vector3(10, 0, 0);
        rig.Step();
        Assert.Equal(new Vector3(0, 2.3f, 0), arrowGo.transform.position);
        var next = new GameObject("NextGate");
        // The new gate shares the arrow's next x and height, so once the arrow has moved above the
        // car the right direction is exactly +Z.
        next.transform.position = new Vector3(10, 2.3f, 40);
        arrow.Target = next.transform;
        rig.Step();
        Assert.Equal(new Vector3(10, 2.3f, 0), arrowGo.transform.position);
        // The position is right after the first frame with the new target; the direction is
        // checked only after a second one.
        rig.Step();
        Assert.True(Vector3.Dot(arrowGo.transform.forward, Vector3.UnitZ) > 0.99f);
    }
}
