using Skidvale.Kits.CarAI;
using Skidvale.Game.World.Challenges;

namespace Skidvale.Game.Scenes.City.Missions;

/// <summary>The pursued car of a chase mission: a kit car driven by the route follower, waiting at its route's start.</summary>
public static class ChaseCar
{
    public const string Tag = "Enemy";
    private static RoadGraph? graph;
    /// <summary>The city's lanes, for placing the car where its route begins.</summary>
    private static RoadGraph Graph => graph ??= CityWorld.BuildRoadGraph();

    /// <summary>Junction centres of a chase route, in driving order (start included at both ends of the circuit).</summary>
    public static List<Vector3> Waypoints(int route)
    {
        var (start, moves) = MissionCatalog.ChaseRoutes[route];
        return MissionCatalog.Walk(start, moves).Select(p => CityLayout.Intersection(p.i, p.j) + new Vector3(0, 0.5f, 0)).ToList();
    }

    /// <summary>Where and which way the car waits: the start of the route's first lane.</summary>
    public static (Vector3 pos, Quaternion rot) StartPose(int route)
    {
        var path = RoadRoute.Build(Graph, Waypoints(route));
        var at = path.PointAt(0.5f);
        return (at + new Vector3(0, 0.75f, 0), MathUtil.LookRotation(path.DirectionAt(0.5f), Vector3.UnitY));
    }

    // the saloon: the plainest of the shapes, as an unmarked car would be
    private const int Shape = 1;

    /// <summary>
    /// The car, at rest (top speed 0) until the player reaches it. With ownRoute its route's marks
    /// follow it under parent (hidden), for when the mission's number picks none of the chase circuits.
    /// </summary>
    public static GameObject Build(Transform parent, int route, out CarAIControl ai, bool ownRoute = false)
    {
        var (pos, rot) = StartPose(route);
        var car = new GameObject("ChaseCar", parent) { tag = Tag };
        car.transform.SetPositionAndRotation(pos, rot);
        car.AddComponent(new Rigidbody { mass = 1200f, centerOfMass = new Vector3(0, -0.3f, 0.05f), interpolation = RigidbodyInterpolation.Interpolate });
        car.AddComponent(new BoxCollider { size = new Vector3(1.85f, 1.2f, 4.3f), center = new Vector3(0, 0.2f, 0) });
        var shell = new GameObject("Shell", car.transform);
        shell.transform.localPosition = new Vector3(0, -0.68f, 0);
        shell.AddComponent(new MeshRenderer(TrafficCarMeshes.Get(Shape, 3), Color.white));
        // a flashing light bar on the roof marks it out from the traffic
        var bar = new GameObject("LightBar", car.transform);
        var sh = TrafficCarMeshes.Shapes[Shape % TrafficCarMeshes.Shapes.Length];
        bar.transform.localPosition = new Vector3(0, shell.transform.localPosition.Y + sh.Clearance + sh.BodyHeight + sh.CabinHeight + 0.04f, sh.CabinShift);
        bar.AddComponent(new MeshRenderer(LightBar(), Color.white) { emissive = true });
        bar.AddComponent(new Blink());
        // the wheels are drawn by the body mesh; the kit only needs their mounts
        var mounts = new[] { new Vector3(-0.8f, -0.15f, 1.35f), new Vector3(0.8f, -0.15f, 1.35f), new Vector3(-0.8f, -0.15f, -1.35f), new Vector3(0.8f, -0.15f, -1.35f) };
        for (int i = 0; i < 4; i++)
            new GameObject(CarController.WheelNames[i], car.transform).transform.localPosition = mounts[i];
        car.AddComponent(new CarController { maxspeed = ChaseMissions.ChaseSpeed, tuning = new CarTuning { WheelRadius = 0.31f } });
        ai = car.AddComponent(new CarAIControl { topSpeed = 0 });
        if (ownRoute)
        {
            var routeParent = Ui.Hidden(new GameObject("ChaseRoute", parent)).transform;
            int k = 0;
            foreach (var p in Waypoints(route))
            {
                var mark = new GameObject("Waypoint" + k++, routeParent);
                mark.transform.position = p;
                ai.waypoints.Add(mark.transform);
            }
        }
        car.AddComponent<ChaseRoute>();
        car.AddComponent<HealthDown>();
        var reach = new GameObject("ChaseReach", car.transform);
        reach.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(8f, 4f, 18f) });
        reach.AddComponent<CollisionDetections>();
        return car;
    }

    private static Mesh LightBar()
    {
        var m = new Mesh();
        m.Append(Mesh.Box(new Vector3(0.55f, 0.14f, 0.3f), Color.Hex("#ff3040")), Matrix4x4.CreateTranslation(-0.3f, 0, 0), Color.white);
        m.Append(Mesh.Box(new Vector3(0.55f, 0.14f, 0.3f), Color.Hex("#3070ff")), Matrix4x4.CreateTranslation(0.3f, 0, 0), Color.white);
        return m;
    }
}
