/*
 * Tests car chases at two scales. The rig tests use Chasing to put a pursued object at an exact
 * gap from a parked car, then step frames to pin down the distance loss, the health drain and
 * their single outcomes; a separate one checks the odometer. The city tests start from FirstChase,
 * which skips to the third mission and brings the player up behind the pursued car, then either
 * hold the player on its tail until the win panel shows or leave it behind until the fail panel
 * does. Both helpers return a live rig or harness that the calling test must dispose.
 */
using Skidvale.Kits.CarAI;
using Skidvale.Tests.Game.Scenes.City.Missions;
using Skidvale.Game.World.Challenges;
using Skidvale.Game.Gameplay.Hud;

namespace Skidvale.Tests.Game.Scenes.City.Challenges;

/// <summary>The chase outcomes (exact gaps on the small rig) and whole chases in the city.</summary>
public class ChaseTests
{
    /// <summary>A running mission, the car parked at a round spot, and a pursued object at a set gap from it.</summary>
    private static (MissionRig rig, GameObject runaway) Chasing<T>(float gap) where T : Behaviour, new()
    {
        var rig = new MissionRig(p => p.SetInt("levelsMode", 1));
        rig.AcceptFirstOffer();
        // Car and runaway share the same height and z, so the distance between them is exactly the
        // gap passed in, with no rounding that could blur the 150 and 40 limits.
        rig.Car!.transform.position = new Vector3(0, 1, 0);
        var runaway = new GameObject("Runaway");
        runaway.transform.position = new Vector3(gap, 1, 0);
        // The position is set before the component is added, so the behaviour's first look already
        // sees the final gap.
        runaway.AddComponent<T>();
        // Inactive children are searched too, because the bar may still be hidden; First throws
        // here if the image has been renamed.
        rig.Ch.enemyHealthImage = rig.Find("health_bar_enemy")!.GetComponentsInChildren<Image>(true).First(i => i.gameObject.name == "enemyHealthImage");
        return (rig, runaway);
    }

    /// <summary>
    /// Matches by prefix, so an event that carries more text after its name is counted as well.
    /// </summary>
    private static int Count(MissionRig rig, string ev) => rig.Events.Count(e => e.StartsWith(ev));

    [Theory]
    [InlineData(149.99f, false)]
    [InlineData(150f, true)]
    public void Gap_ReachingExactly150_FailsTwoSecondsLater_Once(float gap, bool lost)
    {
        var (rig, runaway) = Chasing<HealthDown>(gap);
        using var _ = rig;
        // Must come after the component is added: a flag raised earlier does not start the
        // measuring, as Gap_OfANewChase_IsNotMeasuredBeforeItBegins shows.
        rig.Ch.startDistBool = true;
        rig.Step();
        // At 150 the HUD goes on the first frame, while the fail panel must still be absent 1.95 s
        // later and appear within the next 0.1 s, which brackets the two second delay.
        Assert.Equal(lost, !rig.Visible("GamePlay"));
        Assert.False(rig.RunUntil(() => rig.Visible("MF_Panel"), 1.95f));
        Assert.Equal(lost, rig.RunUntil(() => rig.Visible("MF_Panel"), 0.1f));
        // Leaves the range, returns and leaves again, each time out for longer than the delay. The
        // 149.99 case is first lost here and the 150 case was lost above, so both must end with
        // exactly one fail event.
        runaway.transform.position = new Vector3(400, 1, 0);
        rig.RunFor(2.5f);
        runaway.transform.position = new Vector3(10, 1, 0);
        rig.RunFor(0.5f);
        runaway.transform.position = new Vector3(400, 1, 0);
        rig.RunFor(2.5f);
        Assert.Equal(1, Count(rig, "SkidvaleFail"));
    }

    [Fact]
    public void Gap_AfterTheMissionWasWon_FailsNothing()
    {
        var (rig, _) = Chasing<HealthDown>(150f);
        using var __ = rig;
        rig.Ch.startDistBool = true;
        // Won before any frame could measure the gap of 150, which would otherwise lose; 2.5 s
        // then outlasts the fail delay.
        rig.Ch.MissionComplete();
        rig.RunFor(2.5f);
        Assert.False(rig.Visible("MF_Panel"));
        Assert.Equal(0, Count(rig, "SkidvaleFail"));
    }

    [Fact]
    public void Gap_OfANewChase_IsNotMeasuredBeforeItBegins()
    {
        var rig = new MissionRig(p => p.SetInt("levelsMode", 1));
        using var _ = rig;
        rig.AcceptFirstOffer();
        // an earlier chase of this visit had begun
        rig.Ch.startDistBool = true;
        var far = new GameObject("Runaway");
        // Twice the losing distance, so the 3 s run would show the fail panel if the stale flag
        // counted.
        far.transform.position = rig.Car!.transform.position + new Vector3(300, 0, 0);
        far.AddComponent<HealthDown>();
        rig.RunFor(3f);
        Assert.False(rig.Visible("MF_Panel"));
        Assert.True(rig.Visible("GamePlay"));
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(40.01f, false)]
    public void Health_DrainsPerFrameWithin40_EvenPaused_AndWinsOnce(float gap, bool drains)
    {
        var (rig, _) = Chasing<HealthDowns>(gap);
        using var __ = rig;
        var bar = rig.Ch.enemyHealthImage!;
        Assert.Equal(1f, bar.fillAmount);
        Assert.True(rig.Visible("health_bar_enemy"));
        // paused for a while: the bar drains on rendered frames, not game time
        Time.timeScale = 0f;
        rig.Step(600);
        Time.timeScale = 1f;
        // Brings the total to 1051 frames. At 0.00095 a frame the bar holds 1 - 0.99845 = 0.00155,
        // under the 0.0029 bound but not empty; two more frames make 1053 and use it up. Beyond 40
        // it stays at 1, so both checks turn false.
        rig.Step(1052 - 600 - 1);
        Assert.Equal(drains, bar.fillAmount < 0.001f + 0.00095f * 2 && bar.fillAmount > 0);
        Assert.True(rig.Visible("GamePlay"));
        rig.Step(2);
        Assert.Equal(drains, bar.fillAmount == 0f);
        Assert.Equal(drains, !rig.Visible("GamePlay"));
        Assert.Equal(drains, rig.RunUntil(() => rig.Visible("MC_Panel"), 1.1f));
        // Leaves time for a second win event or sound to turn up before they are counted.
        rig.RunFor(2f);
        Assert.Equal(drains ? 1 : 0, Count(rig, "SkidvaleWin"));
        Assert.Equal(drains ? 1 : 0, AudioSource.History.Count(h => h.clip == "win"));
    }

    /// <summary>
    /// Reports a fixed speed whatever the physics does, so the odometer's gain per frame is exact.
    /// </summary>
    private sealed class SteadyCar : CarController
    {
        public float kmh;
        public override float speed => kmh;
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(5.5f, 5.5f / 500000f)]
    [InlineData(100f, 100f / 500000f)]
    public void Odometer_AddsSpeedOver500000PerFrame_AboveFive(float kmh, float perFrame)
    {
        using var rig = new MissionRig(p => p.SetFloat("km", 1f));
        var car = new GameObject("Steady");
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        var steady = car.AddComponent(new SteadyCar { kmh = kmh });
        new GameObject("Odometer").AddComponent(new KilometerCount { v3 = steady });
        rig.Step(10);
        // At 100 km/h ten frames add 10 × 0.0002, giving 1.002. At 5.5 the gain is only 0.00011,
        // which five decimals can still tell from the unchanged 1 expected at exactly 5.
        Assert.Equal(1f + 10 * perFrame, rig.Prefs.GetFloat("km"), 5);
    }

    // ---------------- whole chases in the city ----------------

    /// <summary>The city in missions mode with two missions won, so the next offer is the first chase.</summary>
    private static (GameHarness h, CarAIControl ai) FirstChase()
    {
        var h = new GameHarness(2, prefs: p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 1); p.SetInt("hint", 1); });
        Assert.True(h.RunUntil(() => canvas_handler.instance?.Player != null, 8));
        var ch = canvas_handler.instance!;
        // Missions and descriptions are cut together so that their indices still match, and mNox =
        // 2 makes the offer read as the third.
        ch.mission_Prefabs.RemoveRange(0, 2);
        ch.Mission_description_string.RemoveRange(0, 2);
        h.Prefs.SetInt("mNox", 2);
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 25));
        Assert.Equal("MISSION 3", h.TextOf("missionText"));
        h.Press("GO");
        var ai = ch.CurrentMission!.GetComponentInChildren<CarAIControl>()!;
        // The pursued car stands still until the player is close; the guide points at it
        // meanwhile.
        Assert.Equal(0f, ai.topSpeed);
        Assert.Same(ai.transform, ch.GuideTarget());
        // the player drives up behind it
        var car = ch.Player!;
        car.transform.SetPositionAndRotation(ai.transform.position - ai.transform.forward * 6.5f, ai.transform.rotation);
        h.Step(3);
        Assert.True(ch.startDistBool);
        Assert.Equal(90f, ai.topSpeed);
        Assert.True(h.Visible("health_bar_enemy") && h.Visible("dist_bar_enemy"));
        return (h, ai);
    }

    [Fact]
    public void Chase_StayingOnItsTail_WinsTheMission()
    {
        var (h, ai) = FirstChase();
        using var _ = h;
        var car = canvas_handler.instance!.Player!;
        // Physics must not move the player's car, since the condition below places it anew on
        // every check.
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        var start = ai.transform.position;
        float moved = 0;
        var last = start;
        bool won = h.RunUntil(() =>
        {
            // 15 m behind is well inside the 40 m drain range.
            car.transform.SetPositionAndRotation(ai.transform.position - ai.transform.forward * 15f + new Vector3(0, 1.5f, 0), ai.transform.rotation);
            moved += Vector3.Distance(last, ai.transform.position);
            last = ai.transform.position;
            return h.Visible("MC_Panel");
        }, 25);
        Assert.True(won);
        // Rules out a win against a car that never drove off.
        Assert.True(moved > 150f, $"the pursued car drove only {moved:0} m");
        Assert.Equal(200, h.Prefs.GetInt("DriftCount"));
        Assert.Equal(0f, ai.topSpeed);
    }

    [Fact]
    public void Chase_FallingBehind_LosesTheMission()
    {
        var (h, ai) = FirstChase();
        using var _ = h;
        var car = canvas_handler.instance!.Player!;
        // Nobody drives the player's car, so the gap opens by itself.
        Assert.True(h.RunUntil(() => Vector3.Distance(car.transform.position, ai.transform.position) >= 150f, 30));
        float at = Time.time;
        Assert.True(h.RunUntil(() => h.Visible("MF_Panel"), 3));
        Assert.InRange(Time.time - at, 1.9f, 2.1f);
        Assert.False(h.Visible("MC_Panel"));
        Assert.Equal(FailReason.GotAway, h.TextOf("FailReason"));
    }
}
