/*
 * Sets up the city's crate and radar challenges in one pass. Build puts the start markers on their
 * roads and hands the controller a display stack and course templates, then adds the clickable
 * crates, the odometer counter, the panels and the minimap marks. CrateCourse and RadarCourse are
 * passed to those templates as factories, so each builds a fresh course tree from ChallengeLayout
 * for its index. The pieces of a course are joined by reference: the crates of a run share one
 * Timers, and the traps of a run share one Handle_checkPoints.
 */
using Skidvale.Kits.Minimap;
using Skidvale.Game.World.Challenges;

namespace Skidvale.Game.Scenes.City.Challenges;

/// <summary>The city's challenges: start markers, crate and radar courses, their panels and the odometer.</summary>
public static class ChallengeContent
{
    /// <summary>
    /// Needs both a controller and a HUD; without either it logs a warning and builds nothing, so
    /// the city loads without challenges.
    /// </summary>
    public static void Build(CitySceneContext ctx)
    {
        var ch = ctx.Controller;
        if (ch == null || ctx.Hud == null) { Log.Warn("challenges: no city controller or HUD to build onto"); return; }
        // Markers join the container the city already has under this name; a new one is made only
        // when the lookup finds none or there is no City1.
        var markers = ctx.City1?.FindChild(nameof(canvas_handler.allMissionStartObjects)) ?? new GameObject(nameof(canvas_handler.allMissionStartObjects), ctx.City1?.transform);
        ch.allMissionStartObjects = markers;
        // One pass serves crate and radar course k, so both layout arrays and the controller's
        // arrays need slots 0 to 2. Object names count from 1.
        for (int k = 0; k < 3; k++)
        {
            var d = ChallengeLayout.Destruction[k];
            BuildMarker(markers.transform, d, radar: false);
            // The factories capture this copy, not k: a for loop has a single k for all its
            // closures, and it stands at 3 after the loop, past the end of the layout arrays.
            int course = k;
            ch.challengesLevel[k] = new Template("DestructionCourse" + (k + 1), () => CrateCourse(course));
            ch.challengesObjects[k] = CourseDisplay(ctx.City1?.transform, d, k);
            // the courses run on open roads: no ramp of the city stands in their way
            ch.challengsRamps[k] = new GameObject("challengsRamps" + (k + 1), ctx.City1?.transform);
            var r = ChallengeLayout.Radar[k];
            BuildMarker(markers.transform, r, radar: true);
            ch.radarLevels[k] = new Template("RadarCourse" + (k + 1), () => RadarCourse(course));
        }
        BreakableCrates.Build(ctx.City1?.transform);
        ctx.Hud.AddComponent(new KilometerCount());
        ChallengePanels.Build(ctx, ch);
        // Comes after the loop because the marks are made from the finished marker container.
        var map = ch.MiniMap?.GetComponent<Minimap>();
        if (map?.surface != null) MinimapMarks.Build(map, markers);
        else Log.Warn("challenges: no minimap to show the markers on");
    }

    private static void BuildMarker(Transform parent, ChallengeLayout.Marker m, bool radar)
    {
        var go = new GameObject("Marker_" + m.Tag, parent) { tag = m.Tag };
        go.transform.position = m.Road.Position;
        go.transform.rotation = MathUtil.LookRotation(ChallengeLayout.RoadDirection(m.Road), Vector3.UnitY);
        // From the road's centre line to the middle of the pavement.
        float side = CityLayout.RoadWidth / 2 + CityLayout.SidewalkWidth / 2;
        go.AddComponent(new MeshRenderer(ChallengeShapes.Marker(radar, side), Color.white) { emissive = true });
        // A trigger as wide as the road, so the car passes through it in either lane; the centre
        // at half the 5 height puts its foot on the ground.
        go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(CityLayout.RoadWidth, 5f, 4f), center = new Vector3(0, 2.5f, 0) });
        go.AddComponent<ChallengeMarker>();
        go.AddComponent(new Pulse());
    }

    /// <summary>A stack of crates beside the road where a crate run starts, put away while the run is on.</summary>
    private static GameObject CourseDisplay(Transform? parent, ChallengeLayout.Marker m, int k)
    {
        var g = new GameObject("challengesObjects" + (k + 1), parent);
        var d = ChallengeLayout.RoadDirection(m.Road);
        // The direction turned a quarter: for d = (0, 0, 1) this gives (1, 0, 0). Subtracting it
        // below puts the stack on the left, 1.6 beyond the road's edge.
        var right = new Vector3(d.Z, 0, -d.X);
        var foot = m.Road.Position - right * (CityLayout.RoadWidth / 2 + 1.6f) + d * 5f;
        // Y is the height and Z the distance along the road; the third crate rests across the two
        // below it. The loop does not read X.
        Vector3[] stack = { new(0, 0.55f, 0), new(0, 0.55f, 1.15f), new(0, 1.65f, 0.55f) };
        foreach (var s in stack)
        {
            var c = new GameObject("DisplayCrate", g.transform);
            c.transform.position = foot + d * s.Z + new Vector3(0, s.Y, 0);
            c.AddComponent(new MeshRenderer(ChallengeShapes.Crate(), Color.white));
        }
        return g;
    }

    /// <summary>A destruction course: its clock and the crates laid along the road.</summary>
    public static GameObject CrateCourse(int k)
    {
        var m = ChallengeLayout.Destruction[k];
        var root = new GameObject("DestructionCourse" + (k + 1));
        root.AddComponent<ChallengeScript>();
        // The clock is made before the crates because each crate is given a reference to it.
        var clock = new GameObject("Timers", root.transform);
        var timer = clock.AddComponent(new Timers { CountDown = ChallengeLayout.CrateSeconds[k] });
        int n = 0;
        foreach (var at in ChallengeLayout.CrateSpots(m.CourseStart, m.Moves, ChallengeLayout.CrateCounts[k]))
            BuildCrate(root.transform, "Crate" + n++, at + new Vector3(0, 0.6f, 0), timer);
        return root;
    }

    private static void BuildCrate(Transform parent, string name, Vector3 at, Timers timer)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        // The yaw comes from the position, so a crate stands the same way in each run. The
        // remainder keeps its sign: a sum of 135 gives 15 - 20 = -5 degrees, and -135 gives -15 -
        // 20 = -35.
        go.transform.rotation = MathUtil.Euler(0, (at.X * 7 + at.Z * 13) % 40 - 20, 0);
        go.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        var look = go.AddComponent(new MeshRenderer(ChallengeShapes.Crate(), Color.white));
        var box = go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(1.3f, 1.3f, 1.3f) });
        // Made in advance and kept hidden as the crate's child, so the planks share its place,
        // turn and scale.
        var broken = Ui.Hidden(BrokenCrate(go.transform));
        go.AddComponent(new CrashCrate { wholeCrate = look, boxCollider = box, fracturedCrate = broken, timer = timer });
    }

    /// <summary>Eight planks where the crate stood: they burst apart, fall, and shrink away within the second the crate gives them.</summary>
    private static GameObject BrokenCrate(Transform crate)
    {
        var root = new GameObject("fracturedCrate", crate);
        for (int k = 0; k < 8; k++)
        {
            var p = new GameObject("Piece" + k, root.transform);
            // The three low bits of k pick a corner of the cube: k = 5 (binary 101) gives x +0.25,
            // y -0.25, z +0.25.
            p.transform.localPosition = new Vector3((k & 1) == 0 ? -0.25f : 0.25f, (k & 2) == 0 ? -0.25f : 0.25f, (k & 4) == 0 ? -0.25f : 0.25f);
            p.transform.localRotation = MathUtil.Euler(k * 23, k * 41, k * 17);
            p.AddComponent(new MeshRenderer(ChallengeShapes.Plank((k & 1) == 0), Color.white));
            // loose pieces with bodies would be in the car's way as it drives through: these fly on their own
            p.AddComponent(new DeadObjectScript { applyForce = false }).enabled = false;
        }
        root.AddComponent<HitParent>();
        root.AddComponent(new Scatter { speed = 6f });
        root.AddComponent(new FadeAway { seconds = 1f });
        return root;
    }

    /// <summary>A radar course: ten speed traps, one per block of its walk, the next one showing.</summary>
    public static GameObject RadarCourse(int k)
    {
        var m = ChallengeLayout.Radar[k];
        var root = new GameObject("RadarCourse" + (k + 1));
        root.AddComponent<ChallengeScript>();
        // Created before the traps, which each keep a reference to it, but added to the root only
        // after CheckPoints is filled, so it joins the scene with its full list.
        var hc = new Handle_checkPoints();
        // Ten poses for each course: the first walks five blocks with two traps each, the others
        // ten blocks with one.
        var poses = ChallengeLayout.TrapPoses(m);
        var traps = new GameObject?[poses.Count];
        for (int n = 0; n < poses.Count; n++)
        {
            var (pos, dir) = poses[n];
            var t = new GameObject("Trap" + n, root.transform);
            t.transform.position = pos;
            t.transform.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            t.AddComponent(new MeshRenderer(ChallengeShapes.Gantry(), Color.white) { emissive = true });
            t.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(CityLayout.RoadWidth, 6f, 3f), center = new Vector3(0, 3f, 0) });
            t.AddComponent(new FlashEffect { hc = hc });
            traps[n] = t;
        }
        hc.CheckPoints = traps;
        root.AddComponent(hc);
        return root;
    }
}
