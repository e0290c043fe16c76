/*
 * Turns the mission tables into scene objects and hands them to the city controller, then has
 * MissionPanels add the interface and sets up the guide arrow. Missions and the checkpoint lap are
 * templates: each wraps a function that creates a whole object tree when it runs. Gates and rings
 * are trigger boxes whose component refers to one shared course object, which in turn holds them
 * in driving order. The chase circuits, in contrast, are created at once, under the city object if
 * there is one.
 */
using Skidvale.Game.World.Challenges;
using Timer = Skidvale.Game.World.Missions.Timer;

namespace Skidvale.Game.Scenes.City.Missions;

/// <summary>Mission templates and descriptions, the checkpoint course, the offer and result panels, mission HUD.</summary>
public static class MissionContent
{
    /// <summary>
    /// The mission descriptions speak of a blue beacon for pick-ups and a green one for the finish,
    /// so a change to either colour has to be matched in the texts of MissionCatalog.
    /// </summary>
    public static readonly Color PickColor = Color.Hex("#2ec4ff");
    public static readonly Color EndColor = Color.Hex("#3ddc84");

    public static void Build(CitySceneContext ctx)
    {
        var ch = ctx.Controller;
        // Without a controller there is nothing to fill, and MissionPanels.Build uses ctx.Hud
        // unchecked, so this test has to come before it.
        if (ch == null || ctx.Hud == null) { Log.Warn("missions: no city controller or HUD to build onto"); return; }

        var templates = MissionCatalog.All.Select((m, k) => MissionTemplate(k, m)).ToList();
        var texts = MissionCatalog.All.Select(m => m.Description).ToList();
        // the controller copies these into the backups when it is created
        ch.mission_Prefabs = new List<Template>(templates);
        // Each field gets a list of its own, so removing an entry from one does not shorten the
        // other. The Template objects inside are shared by both.
        ch.mission_Prefabs2 = new List<Template>(templates);
        ch.Mission_description_string = new List<string>(texts);
        ch.Mission_description_string2 = new List<string>(texts);
        ch.mission_no = 0;
        ch.TrafficCheck = false;
        // Keeps a clip that is already set and loads the default only when there is none.
        ch.assignClip ??= SoundBank.Get("assign");
        ch.checkPointPrefab = CheckpointLap();
        ch.waypointCircuits = BuildChaseRoutes(ctx.City1);

        MissionPanels.Build(ctx, ch);
        BuildArrow(ch);
    }

    // ---------------- missions ----------------

    /// <summary>
    /// A mission object: child 0 its clock, child 1 the stage a chase reveals (the pursued car's
    /// health), child 2 what the player drives to (the pursued car in a chase), child 3 the stage a
    /// pick-up reveals (the delivery, or the end after a course).
    /// </summary>
    public static Template MissionTemplate(int index, MissionCatalog.Mission m) => new("Mission" + index, () =>
    {
        var root = new GameObject("Mission" + index);
        var clock = new GameObject("Timer", root.transform);
        clock.AddComponent(new Timer { CountDown = m.CountDown });
        // Added for every kind, even where it stays empty, because stages are found by child
        // position. Creating anything before or between these children would shift the later ones.
        Ui.Hidden(new GameObject("ChaseStage", root.transform));
        switch (m.Kind)
        {
            case MissionCatalog.Kind.Course:
                {
                    var course = Course(root.transform, m);
                    // Created even for a course without an end beacon, so child 3 exists. Only
                    // when m.Point is set does it get a beacon and is it handed to the course;
                    // otherwise endPointMission14 is left unassigned.
                    var end = Ui.Hidden(new GameObject("endPointMission14", root.transform));
                    if (m.Point is { } p)
                    {
                        MissionPoint("EndPoint", end.transform, p.Position, end: true);
                        course.endPointMission14 = end;
                    }
                    break;
                }
            case MissionCatalog.Kind.Reach:
                MissionPoint("EndPoint", root.transform, m.Point!.Value.Position, end: true);
                // An empty stand for child 3, since a Reach mission has nothing to reveal after
                // its beacon.
                Ui.Hidden(new GameObject("NextStage", root.transform));
                break;
            case MissionCatalog.Kind.Chase:
                {
                    // Finds the route number by comparing start and moves: mission 6 starts at (3,
                    // 4) and matches entry 1. No match gives -1, which Max turns into route 0.
                    int route = Math.Max(0, Array.FindIndex(MissionCatalog.ChaseRoutes, r => r.Start == m.Start && r.Moves == m.Moves));
                    var stage = root.transform.GetChild(1).gameObject;
                    // The car becomes child 2. With ownRoute it also brings a hidden ChaseRoute
                    // object as child 3, holding its waypoints, so this branch adds no fourth
                    // child itself.
                    ChaseCar.Build(root.transform, route, out var ai, ownRoute: true);
                    stage.AddComponent(new HealthDowns { car = ai });
                    break;
                }
            case MissionCatalog.Kind.Deliver:
                MissionPoint("PickPoint", root.transform, m.Point!.Value.Position, end: false);
                // The finish beacon sits inside this hidden stage, so it stays out of sight until
                // the stage is shown, while the pick-up beacon is visible from the start.
                var delivery = Ui.Hidden(new GameObject("Delivery", root.transform));
                MissionPoint("EndPoint", delivery.transform, m.Second!.Value.Position, end: true);
                break;
        }
        return root;
    });

    private static Handle_checkPoint Course(Transform parent, MissionCatalog.Mission m)
    {
        var go = new GameObject("Course", parent);
        var poses = MissionCatalog.CourseGates(m.Start, m.Moves);
        var gates = new GameObject?[poses.Count];
        // Made before the gates because each of them stores a reference to it, but added to the
        // object only once CheckPoints is filled, so it has its full array from the moment it is
        // attached.
        var hc = new Handle_checkPoint { Label = MissionShapes.Label(m.Look) };
        var mesh = MissionShapes.GateMesh(m.Look);
        for (int k = 0; k < poses.Count; k++)
        {
            var (pos, dir) = poses[k];
            var g = RoadTrigger("Gate" + k, "Gate", go.transform, pos, dir, mesh, 7f);
            g.AddComponent(new checkPoint_course { hc = hc });
            gates[k] = g;
        }
        hc.CheckPoints = gates;
        go.AddComponent(hc);
        return hc;
    }

    private static GameObject MissionPoint(string name, Transform parent, Vector3 at, bool end)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        go.AddComponent(new MeshRenderer(MissionShapes.Beacon(end ? EndColor : PickColor), Color.white) { emissive = true });
        // The box is raised by half its height, so it reaches from the beacon's base to 6 above it
        // and covers 10 by 10 of road around it.
        go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(10f, 6f, 10f), center = new Vector3(0, 3f, 0) });
        // Exactly one of the two flags is set, following end. Only a finish beacon gets the hidden
        // burst below.
        var at2 = go.AddComponent(new ActivateTrigger { EndPoint = end, PickPoint = !end });
        if (end)
        {
            var burst = Ui.Hidden(new GameObject("particleEfect", go.transform));
            burst.AddComponent(new MeshRenderer(MissionShapes.Burst(Color.Hex("#ffb21e")), Color.white) { emissive = true });
            at2.particleEfect = burst;
        }
        return go;
    }

    // ---------------- checkpoint mode ----------------

    /// <summary>The endless checkpoint lap: 114 rings on the city's roads, the next one showing.</summary>
    public static Template CheckpointLap() => new("checkPointPrefab", () =>
    {
        var root = new GameObject("checkPointPrefab");
        var src = root.AddComponent(new AudioSource());
        var hc = new HandledPoints { source = src, CoinSound = SoundBank.Get("coin") };
        // The ring count comes from HandledPoints.Gates, so the array and the component that steps
        // through it agree in length.
        var poses = MissionCatalog.LapRings(HandledPoints.Gates);
        var rings = new GameObject?[poses.Count];
        var mesh = MissionShapes.RingMesh();
        for (int k = 0; k < poses.Count; k++)
        {
            var (pos, dir) = poses[k];
            var r = RoadTrigger("Ring" + k, "Ring", root.transform, pos + new Vector3(0, 0.2f, 0), dir, mesh, 6f);
            r.AddComponent(new KilometerCounter { hc = hc });
            rings[k] = r;
        }
        hc.CheckPoints = rings;
        root.AddComponent(hc);
        return root;
    });

    private static void BuildArrow(canvas_handler ch)
    {
        // Three cases: no holder yet, so a hidden one is made without a parent; a holder under a
        // canvas, which is detached; or one already in the world, which is left where it is.
        var holder = ch.ArrowHandlers;
        if (holder == null)
        {
            holder = Ui.Hidden(new GameObject("ArrowHandlers"));
            ch.ArrowHandlers = holder;
        }
        else if (holder.GetComponentInParent<Canvas>() != null)
        {
            // a 3D arrow follows the car in the world, not on the HUD canvas
            holder.transform.SetParent(null, true);
        }
        // The component and the arrow model are added only if missing, so a holder that already
        // has them does not get a second set.
        if (holder.GetComponent<ArrowHandler>() == null) holder.AddComponent(new ArrowHandler());
        if (holder.FindChild("Arrow3D") == null)
        {
            var arrow = new GameObject("Arrow3D", holder.transform);
            arrow.transform.localScale = new Vector3(0.9f, 0.9f, 0.9f);
            arrow.AddComponent(new MeshRenderer(MissionShapes.Arrow(), Color.white) { emissive = true });
            arrow.AddComponent(new ArrowFacer());
        }
    }

    /// <summary>Routes along the roads for the opponents of chase missions 2, 6 and 10.</summary>
    private static GameObject?[] BuildChaseRoutes(GameObject? city)
    {
        var routes = new GameObject?[MissionCatalog.ChaseRoutes.Length];
        for (int r = 0; r < routes.Length; r++)
        {
            var root = new GameObject("waypointCircuit" + r, city?.transform);
            int k = 0;
            // A closed walk lists its start corner twice, so route 0 with 14 moves gets 15 marks,
            // and Waypoint0 and Waypoint14 share one spot.
            foreach (var at in ChaseCar.Waypoints(r))
                new GameObject("Waypoint" + k++, root.transform).transform.position = at;
            routes[r] = root;
        }
        return routes;
    }

    /// <summary>A glowing trigger across the whole road, facing the driving direction.</summary>
    private static GameObject RoadTrigger(string name, string tag, Transform parent, Vector3 pos, Vector3 dir, Mesh mesh, float height)
    {
        var g = new GameObject(name, parent) { tag = tag };
        g.transform.position = pos;
        g.transform.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        g.AddComponent(new MeshRenderer(mesh, Color.white) { emissive = true });
        // As wide as the road, so a car cannot pass beside it on the carriageway, and 3 deep along
        // the driving direction. Raising the centre by half the height puts the bottom of the box
        // at pos.
        g.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(CityLayout.RoadWidth, height, 3f), center = new Vector3(0, height / 2, 0) });
        return g;
    }
}
