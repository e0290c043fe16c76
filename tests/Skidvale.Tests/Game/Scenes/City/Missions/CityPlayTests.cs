/*
 * Plays whole stretches of the city scene through GameHarness: offers appear after a wait, buttons
 * are pressed by name, and Hop puts the car on gates in place of driving. Most state is read from
 * canvas_handler.instance, which holds the player, the current mission and the lap object, so it
 * is fetched only once the scene is running. MissionsCity starts the mode in which offers appear;
 * the lap test sets its own preferences.
 */
using Skidvale.Kits.Minimap;
using Skidvale.Game.World.Missions;

namespace Skidvale.Tests.Game.Scenes.City.Missions;

/// <summary>Missions and the checkpoint lap played in the real city scene.</summary>
public class CityPlayTests
{
    /// <summary>
    /// Puts the player's car on the target, facing the same way and slightly raised. Its velocities
    /// are cleared so that speed from the last hop cannot carry it off, and four steps give the
    /// physics time to report the contact.
    /// </summary>
    private static void Hop(GameHarness h, GameObject target)
    {
        var car = canvas_handler.instance!.Player!;
        car.transform.position = target.transform.position + new Vector3(0, 0.8f, 0);
        car.transform.rotation = target.transform.rotation;
        var body = car.GetComponent<Rigidbody>();
        if (body != null) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
        h.Step(4);
    }

    [Fact]
    public void MissionsMode_WinFirstMission_ThenLoseSecondOnTheClock()
    {
        using var h = new GameHarness(2, prefs: p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 0); p.SetInt("hint", 1); });
        // The two waits bracket the offer: it must be absent at 19.8 s and present by 20.3 s.
        h.RunFor(19.8f);
        Assert.False(h.Visible("mission_Assign_panel"));
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 0.5f));
        Assert.Equal("MISSION 1", h.TextOf("missionText"));
        h.Press("GO");
        var ch = canvas_handler.instance!;
        var course = ch.CurrentMission!.GetComponentInChildren<Handle_checkPoint>()!;
        // The gates are visited in list order, the order in which the course leads through them.
        foreach (var gate in course.CheckPoints) Hop(h, gate!);
        Assert.True(h.RunUntil(() => h.Visible("MC_Panel"), 2));
        Assert.Equal("200", h.TextOf("Cash_text_win"));
        h.Press("Continue");
        Assert.True(h.Visible("GamePlay"));
        // The wait for the next offer starts afresh at Continue: nothing for 19.7 s, then the
        // panel within another half second.
        Assert.False(h.RunUntil(() => h.Visible("mission_Assign_panel"), 19.7f));
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 0.5f));
        Assert.Equal("MISSION 2", h.TextOf("missionText"));
        h.Press("GO");
        // Object names count from zero and titles from one, so "MISSION 2" is Mission1.
        Assert.Equal("Mission1", ch.CurrentMission!.name);
        // The car is left alone, so only the clock can end this mission; the five extra seconds
        // cover the ticks and the delay before the panel.
        Assert.True(h.RunUntil(() => h.Visible("MF_Panel"), MissionsCatalogSeconds + 5));
        Assert.False(h.Visible("MC_Panel"));
    }

    private static GameHarness MissionsCity() =>
        new(2, prefs: p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 0); p.SetInt("hint", 1); });

    /// <summary>
    /// Asks for the state in the hierarchy, so the map also counts as hidden when a parent is
    /// switched off.
    /// </summary>
    private static bool MapShown(GameHarness h) => h.Get("MiniMap").transform.GetChild(1).gameObject.activeInHierarchy;

    [Theory]
    [InlineData("win")]
    [InlineData("loss")]
    [InlineData("lapse")]
    [InlineData("decline")]
    public void BackToFreeDriving_TheHudIsAsBeforeTheOffer(string outcome)
    {
        using var h = MissionsCity();
        string[] pieces = { "FuelPanel1", "FuelPanel2", "giftBtn", "coinObj", "garageBtn", "finalCoins" };
        // At 19 s the offer is still to come, so what is visible now is the free-driving HUD to
        // compare with later.
        h.RunFor(19);
        var before = pieces.ToDictionary(n => n, h.Visible);
        Assert.True(MapShown(h));
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 2));
        Assert.False(MapShown(h));
        var ch = canvas_handler.instance!;
        switch (outcome)
        {
            // The result is called on the handler directly, because only the HUD's return matters
            // here and not the way the mission is won.
            case "win": h.Press("GO"); ch.MissionComplete(); h.Step(); h.Press("Continue"); break;
            case "loss": h.Press("GO"); ch.MissionFailed(); h.Step(); h.Press("Continue.fail"); break;
            // No button is pressed: the offer has to withdraw by itself within 7.2 s.
            case "lapse": h.RunFor(7.2f); break;
            default: h.Press("Abort"); break;
        }
        h.Step(2);
        Assert.False(h.Visible("mission_Assign_panel"));
        // Compared with the earlier state and not with "visible", so a piece that was hidden
        // before must be hidden again.
        Assert.All(pieces, n => Assert.True(before[n] == h.Visible(n), $"{n}: {before[n]} before, {h.Visible(n)} after"));
        Assert.True(MapShown(h));
        Assert.False(h.Visible("miniMapCircleObj"));
        Assert.False(h.Visible("ArrowHandlers"));
    }

    [Theory]
    [InlineData("Pause_Panel")]
    [InlineData("Quit_Panel")]
    public void DialogOverAnOffer_CoversIt_AndGoDoesNothing(string dialog)
    {
        using var h = MissionsCity();
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 25));
        var ch = canvas_handler.instance!;
        if (dialog == "Pause_Panel") h.Press("Pause_Resume"); else ch.Quit();
        h.Step();
        Assert.True(h.Visible(dialog));
        // The layout is brought up to date first, since both the button's rectangle and the hit
        // test depend on it.
        h.Rt.UI.Layout();
        var at = h.Get("GO").GetComponent<UIRect>()!.rect.center;
        var hit = h.Rt.UI.HitTest(at);
        Assert.NotNull(hit);
        // The element hit at the centre of GO must belong to the dialog, which proves that the
        // dialog lies in front and takes the click.
        Assert.Contains(dialog, Ancestors(hit!));
        // Rectangles are in layout units and the pointer in pixels: a centre at (100, 50) with a
        // UI scale of 2 is pixel (200, 100).
        h.Rt.Input.PointerPixels = at * Screen.UIScale;
        h.Rt.Input.SetPointer(true);
        h.Step();
        h.Rt.Input.SetPointer(false);
        h.Step();
        // even a click that reaches the button does nothing while the dialog is open
        h.Get("GO").GetComponent<Button>()!.Click();
        Assert.False(ch.mission_continue);
        Assert.Null(ch.CurrentMission);
    }

    private static IEnumerable<string> Ancestors(GameObject g)
    {
        for (var t = g.transform; t != null; t = t.parent) yield return t.name;
    }

    [Fact]
    public void Mission_TargetOnTheMinimap_EdgeArrowWhenFar_GuideArrowOnTheNextGate()
    {
        using var h = MissionsCity();
        Assert.True(h.RunUntil(() => h.Visible("mission_Assign_panel"), 25));
        h.Press("GO");
        h.Step(2);
        var ch = canvas_handler.instance!;
        var map = h.Component<Minimap>("MiniMap");
        var gates = ch.CurrentMission!.GetComponentInChildren<Handle_checkPoint>()!.CheckPoints;
        var car = ch.Player!.transform;
        Assert.Equal(gates[0]!.transform, ch.GuideTarget());

        // the first gate lies beyond the map's range: a chevron on the rim points the way
        Vector2 Expected(Vector3 p)
        {
            // Turns a world position into the car's view on the map: right is +X, and ahead is -Y
            // because the map's Y grows downwards. With the car facing +Z, a point 40 ahead and 10
            // to the right gives (10, -40). Height is removed first so that a tilted car does not
            // shorten the forward axis.
            var f = car.forward; f.Y = 0; f = Vector3.Normalize(f);
            var d = p - car.position;
            return new Vector2(Vector3.Dot(d, new Vector3(f.Z, 0, -f.X)), -Vector3.Dot(d, f));
        }
        Assert.True(Expected(gates[0]!.transform.position).Length() > map.range);
        Assert.True(map.GoalArrowShown);
        Assert.False(map.GoalMarkerShown);
        // Only directions are compared, since a chevron on the rim says nothing of distance; 0.99
        // allows about 8 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(map.GoalPixels), Vector2.Normalize(Expected(gates[0]!.transform.position))) > 0.99f);

        var arrow = h.Component<ArrowHandler>("ArrowHandlers");
        Assert.True(h.Visible("ArrowHandlers"));
        Assert.Equal(gates[0]!.transform, arrow.Target);
        var aim = gates[0]!.transform.position - arrow.transform.position;
        // Height is dropped from both vectors, so the arrow is judged by its heading alone, within
        // about 18 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(arrow.transform.forward with { Y = 0 }), Vector3.Normalize(aim with { Y = 0 })) > 0.95f);

        // 40 m before the gate it shows as a dot straight ahead on the map
        var gate = gates[0]!.transform;
        car.position = gate.position - gate.forward * 40 + new Vector3(0, 0.8f, 0);
        car.rotation = gate.rotation;
        h.Step(3);
        Assert.True(map.GoalMarkerShown);
        Assert.False(map.GoalArrowShown);
        // Map pixels per metre; a gate 40 m ahead belongs at Y = -40 * k, with 2 m of tolerance
        // each way.
        float k = map.radiusPixels / map.range;
        Assert.InRange(map.GoalPixels.Y, -42 * k, -38 * k);
        Assert.InRange(map.GoalPixels.X, -2 * k, 2 * k);
        Assert.Matches(@"^TARGET\s+(39|40|41) m$", h.TextOf("mapObjNavi"));

        // Touching the first gate must move both the guide target and the arrow on to the second.
        Hop(h, gates[0]!);
        h.Step();
        Assert.Equal(gates[1]!.transform, ch.GuideTarget());
        Assert.Equal(gates[1]!.transform, arrow.Target);
    }

    private const float MissionsCatalogSeconds = Skidvale.Game.Scenes.City.Missions.MissionCatalog.ReachSeconds;

    [Fact]
    public void CheckpointMode_LapOf114Rings_StartsTheNextLap()
    {
        using var h = new GameHarness(2, prefs: p => { p.SetInt("checkpoint", 1); p.SetInt("traffic", 1); p.SetInt("hint", 1); });
        Assert.True(h.RunUntil(() => canvas_handler.instance?.Player != null, 6));
        h.RunFor(2.5f);
        var ch = canvas_handler.instance!;
        var first = ch.missionPrefab!;
        var rings = first.GetComponent<HandledPoints>()!.CheckPoints;
        Assert.True(h.Visible("ArrowHandlers"));
        foreach (var r in rings) Hop(h, r!);
        Assert.True(first.IsDestroyed);
        // The field may still hold the finished lap's object, so a destroyed one has to be ruled
        // out before the next lap counts as started.
        Assert.True(h.RunUntil(() => ch.missionPrefab != null && !ch.missionPrefab.IsDestroyed, 1.5f));
        Assert.Equal(0, canvas_handler.checkPointReal);
        Assert.True(ch.missionPrefab!.GetComponent<HandledPoints>()!.CheckPoints[0]!.activeSelf);
    }
}
