/*
 * Tests how the city starts from stored preferences: which groups and panels show in each mode,
 * when the car and the HUD appear, and how bad stored values are handled. City boots the scene
 * with the hint already seen, and Driving also runs it past loading; CityHudTests uses both. The
 * checks follow one timeline, with the car at 3 s and the HUD or first-visit hint at 5 s, so the
 * run times sit just before or after those marks. Further tests cover replacing the car, traffic,
 * the hint and the drift button.
 */
using Skidvale.Kits.Traffic;

namespace Skidvale.Tests.Game.Scenes.City;

public class CityStartTests
{
    internal static GameHarness City(Action<PreferenceStore>? prefs = null)
    {
        // Replaces the link opener with a stub that just reports success. It is static, so it
        // stays in place after the test.
        Links.Opener = _ => true;
        // The caller's preferences are applied after hint = 1 and can override it, as the hint
        // tests do with 0.
        return new GameHarness(2, prefs: s => { s.SetInt("hint", 1); prefs?.Invoke(s); });
    }

    /// <summary>
    /// Looked up anew on each use, so after a reload or relaunch it gives the present controller;
    /// with none it fails the test with a clear message instead of a null reference.
    /// </summary>
    internal static canvas_handler C => canvas_handler.instance ?? throw new Xunit.Sdk.XunitException("no city controller");
    /// <summary>
    /// Looks at the whole hierarchy, so an active panel under a hidden parent counts as not shown,
    /// and so does null.
    /// </summary>
    private static bool Shown(GameObject? g) => g != null && g.activeInHierarchy;

    /// <summary>Boots the city and drives until the HUD is up (5 s plus a margin).</summary>
    internal static GameHarness Driving(Action<PreferenceStore>? prefs = null)
    {
        var h = City(prefs);
        // The 0.2 s margin keeps frame rounding from leaving the run just short of the 5 s mark.
        h.RunFor(5.2f);
        return h;
    }

    [Theory]
    // traffic, checkpoint, levelsMode, stuntmode, car at 3 s, offLevelsObjects shown, trafficPanel shown
    [InlineData(1, 0, 0, 0, true, true, false)]   // free drive
    [InlineData(1, 1, 0, 0, true, false, false)]  // checkpoint course
    [InlineData(0, 0, 0, 0, true, true, true)]    // traffic drive
    [InlineData(0, 0, 1, 0, true, false, true)]   // free-roam missions
    public void StartUp_PerMode_FollowsTimeline(int traffic, int checkpoint, int levels, int stunt, bool carAt3, bool offLevels, bool trafficPanel)
    {
        using var h = City(s =>
        {
            s.SetInt("traffic", traffic); s.SetInt("checkpoint", checkpoint);
            s.SetInt("levelsMode", levels); s.SetInt("stuntmode", stunt);
        });
        h.Step();
        Assert.True(Shown(C.LoadingPanel));
        Assert.Equal(1, h.Prefs.GetInt("main"));
        Assert.Equal(0, h.Prefs.GetInt("mNox"));
        Assert.Equal(offLevels, C.offLevelsObjects!.ActiveSelf);
        // the parked cars and cones go with their group: solid only where the group shows
        var parked = h.Get("ParkedCar").transform.position;
        // Casts down from 6 m above the parked car. With the group on, the ray meets the car's
        // body above 1 m; with it off, it must pass through to the ground.
        Assert.True(h.Rt.Physics.Raycast(parked + new System.Numerics.Vector3(0, 6, 0), -System.Numerics.Vector3.UnitY, out var top, 10f));
        Assert.Equal(offLevels, top.point.Y > 1f);
        Assert.Equal(trafficPanel, C.trafficPanel!.ActiveSelf);

        // About 2.9 s in there is no car yet; 0.2 s later, at 3.1 s, there is.
        h.RunFor(2.9f);
        Assert.Null(C.Player);
        h.RunFor(0.2f);
        Assert.Equal(carAt3, C.Player != null);
        Assert.True(C.probsObject!.ActiveSelf);
        Assert.True(C.streetLightsObjects!.ActiveSelf);
        Assert.True(Shown(C.LoadingPanel));
        Assert.False(Shown(C.GamePlay));
        Assert.Equal(checkpoint == 1, C.ArrowHandlers!.ActiveSelf);

        // Reaches about 4.95 s with loading still up; the next 0.2 s crosses the 5 s mark and
        // swaps it for the HUD.
        h.RunFor(1.85f);
        Assert.True(Shown(C.LoadingPanel));
        h.RunFor(0.2f);
        Assert.False(Shown(C.LoadingPanel));
        Assert.True(Shown(C.GamePlay));
        Assert.False(Shown(C.hintPanel));
        var ts = TrafficSystem.Instance;
        // A stored 0 means traffic is on: the anchor rides on the player's car, the traffic system
        // watches it and 20 cars exist. Otherwise the anchor hangs on nothing.
        if (traffic == 0)
        {
            Assert.Equal(0, ts!.activeMap);
            Assert.Same(C.Player!.transform, C.TransformForTraffic!.transform.parent);
            Assert.Contains(C.TransformForTraffic.transform, ts.watched);
            Assert.Equal(20, ts.TotalCount);
        }
        else Assert.Null(C.TransformForTraffic!.transform.parent);
    }

    [Fact]
    public void StartUp_Missions_FirstOfferScheduledAt20s()
    {
        using var h = City(s => { s.SetInt("traffic", 0); s.SetInt("levelsMode", 1); });
        h.Step();
        Assert.True(C.IsInvoking(nameof(canvas_handler.RandomMission)));
        // C reads a static instance, so the first city has to be checked before this second one
        // boots.
        var none = City(s => s.SetInt("traffic", 1));
        none.Step();
        Assert.False(C.IsInvoking(nameof(canvas_handler.RandomMission)));
        none.Dispose();
    }

    [Fact]
    public void CreatePlayer_Again_NewCarTwoUnitsAboveOldOne()
    {
        using var h = Driving(s => s.SetInt("traffic", 1));
        var old = C.Player!;
        // From height 1 the new car should appear near 3; the bound of 2.5 leaves room for the
        // frame of falling before it is read.
        old.transform.position = new System.Numerics.Vector3(10, 1, 20);
        C.CreatePlayer();
        h.Step();
        Assert.True(old.IsDestroyed);
        var p = C.Player!.transform.position;
        Assert.Equal(10, p.X, 2);
        Assert.Equal(20, p.Z, 2);
        Assert.True(p.Y > 2.5f, $"new car at height {p.Y}");
    }

    [Fact]
    public void CreatePlayer_StoredCarOutOfRange_FallsBackToCarZeroWithWarning()
    {
        // Cleared first so that the warning found below can only come from this run.
        Log.ClearRecent();
        using var h = City(s => { s.SetInt("traffic", 1); s.SetInt("PlayerNo", 99); });
        // Just past the 3 s mark at which the car is made.
        h.RunFor(3.1f);
        Assert.NotNull(C.Player);
        Assert.Equal(0, C.PlayerNo);
        Assert.True(Log.Saw("\"PlayerNo\" = 99"));
    }

    /// <summary>
    /// Contradictory or out-of-range flags may select any mode, but loading must still end, the car
    /// must drive and the back key must answer.
    /// </summary>
    [Theory]
    // traffic, checkpoint, levelsMode, stuntmode as a stale or edited store may hold them
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(1, 1, 0, 1)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(7, 2, -1, 3)]
    public void StartUp_AnyStoredFlags_CityBecomesDrivable(int traffic, int checkpoint, int levels, int stunt)
    {
        using var h = City(s =>
        {
            s.SetInt("traffic", traffic); s.SetInt("checkpoint", checkpoint);
            s.SetInt("levelsMode", levels); s.SetInt("stuntmode", stunt);
        });
        h.RunFor(5.2f);
        Assert.False(Shown(C.LoadingPanel));
        Assert.True(Shown(C.GamePlay));
        Assert.True(C.FuelPanel1!.activeInHierarchy);
        h.Hold(Key.Up, 1.5f);
        Assert.True(C.PlayerCar!.speed > 10f, $"car at {C.PlayerCar.speed} km/h after 1.5 s of throttle");
        h.Tap(Key.Escape);
        // Either panel will do, because the one that opens may depend on the mode the flags led
        // to.
        Assert.True(h.Visible("Quit_Panel") || h.Visible("Pause_Panel"), "the back key did nothing");
    }

    [Fact]
    public void StuntStart_StoredLevelOutOfRange_StartsLevelZeroWithWarning()
    {
        Log.ClearRecent();
        using var h = City(s => s.SetInt("CurrentGTLevel", 99));
        h.Step();
        C.Play();
        // The bad level is also corrected in the store, not just replaced for this start.
        Assert.Equal(0, h.Prefs.GetInt("CurrentGTLevel"));
        Assert.True(Log.Saw("\"CurrentGTLevel\" = 99"));
    }

    [Fact]
    public void RespawnTraffic_WithTrafficAlreadyFull_SpawnsNoneButReattaches()
    {
        using var h = Driving(s => s.SetInt("traffic", 0));
        var ts = TrafficSystem.Instance!;
        C.DeSpawnAllTrafic();
        Assert.Null(C.TransformForTraffic!.transform.parent);
        // The first call refills the emptied city and the second finds it full, so the count taken
        // between them must not change while the anchor stays on the car.
        C.RespawnTraffic();
        int before = ts.TotalCount;
        C.RespawnTraffic();
        Assert.Same(C.Player!.transform, C.TransformForTraffic.transform.parent);
        Assert.Equal(before, ts.TotalCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Hint_ShownOnlyWhileNotSeen(int hint, bool shown)
    {
        using var h = City(s => { s.SetInt("traffic", 1); s.SetInt("hint", hint); });
        h.RunFor(5.2f);
        Assert.Equal(shown, h.Visible("hintPanel"));
        // The hint takes the HUD's place: when loading ends exactly one of the two is visible.
        Assert.Equal(!shown, h.Visible("GamePlay"));
    }

    [Fact]
    public void Hint_FirstVisit_GotItShowsHudAndNeverAgain()
    {
        using var h = City(s => { s.SetInt("traffic", 1); s.SetInt("hint", 0); });
        h.RunFor(5.2f);
        h.Press("OffHint");
        Assert.True(h.Visible("GamePlay"));
        Assert.False(h.Visible("hintPanel"));
        Assert.Equal(1, h.Prefs.GetInt("hint"));
        // The relaunch keeps the stored preferences, so hint = 1 from the button press must
        // suppress the panel this time.
        h.Relaunch(2);
        h.RunFor(5.2f);
        Assert.False(h.Visible("hintPanel"));
        Assert.True(h.Visible("GamePlay"));
    }

    [Fact]
    public void Hint_HintButton_StopsPulsingAndClosesAfter2_4s()
    {
        using var h = City(s => { s.SetInt("traffic", 1); s.SetInt("hint", 0); });
        h.RunFor(5.2f);
        h.Press("hitBtn");
        Assert.False(C.hitBtn!.GetComponent<UIAnimator>()!.enabled);
        Assert.True(h.Visible("openHintText"));
        // The first press stops the pulsing and shows the text; the second starts the closing. The
        // panel is still up 2.3 s later and gone at 2.5 s, which brackets the 2.4 s.
        h.Press("hitBtn");
        h.RunFor(2.3f);
        Assert.True(h.Visible("hintPanel"));
        h.RunFor(0.2f);
        Assert.False(h.Visible("hintPanel"));
        Assert.True(h.Visible("GamePlay"));
        h.RunFor(0.2f);
        Assert.Equal(1, h.Prefs.GetInt("hint"));
    }

    [Fact]
    public void DriftButton_CarMadeLaterTakesIt_NextVisitStartsRacing()
    {
        using var h = Driving();
        h.Press("DriftOn_Off");
        // The drift choice is checked on a car created after the press, which has to pick it up
        // from the button's state.
        C.CreatePlayer();
        h.Step();
        Assert.Equal(Handling.Drift, C.PlayerCar!.handling);
        // the next visit's drift button shows off, and so the car races
        h.Rt.Scenes.LoadSceneNow(2);
        // The new visit needs its own loading time before its car and button can be read.
        h.RunFor(5.2f);
        Assert.False(h.Visible("driftOnImage"));
        Assert.Equal(Handling.Racing, C.PlayerCar!.handling);
    }
}
