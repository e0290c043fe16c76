using Skidvale.Kits.Traffic;
using Skidvale.Kits.Vehicle;

namespace Skidvale.Kits.CarAI;

/// <summary>
/// Drives a kit car along a route through its controls only (throttle, brake, steering,
/// handbrake to hold still): slows for turns ahead and for traffic or bodies in its way, never
/// moves the car by hand. Top speed 0 brings it to rest and holds it there.
/// </summary>
public class CarAIControl : Behaviour
{
    public CarController? car;
    /// <summary>Highest speed it drives, km/h.</summary>
    public float topSpeed = 90f;
    /// <summary>Waypoints (junction centres of the road graph); a route that ends where it began is a circuit.</summary>
    public List<Transform> waypoints = new();
    /// <summary>The roads the waypoints lie on; the traffic system's map when none is set.</summary>
    public RoadGraph? graph;
    /// <summary>Sideways grip the planner counts on in turns, m/s².</summary>
    public float cornerAccel = 5.5f;
    /// <summary>Deceleration the planner brakes with, m/s².</summary>
    public float brakeDecel = 5f;

    /// <summary>The route being followed (built from the waypoints when it starts).</summary>
    public RoutePath? Route { get; private set; }
    /// <summary>Distance along the route the car has reached.</summary>
    public float Progress { get; private set; }
    /// <summary>Speed the planner aims for this step, km/h.</summary>
    public float TargetSpeed { get; private set; }
    /// <summary>Whether the car reached the end of an open route.</summary>
    public bool Finished { get; private set; }

    /// <summary>Half the size of a junction box: inside it the car does not wait for the junction to clear.</summary>
    public float junctionRadius = 9f;
    private float stuckTime, backTime;
    private RoadGraph? roads;

    public override void Awake() => car ??= GetComponent<CarController>();

    public override void Start()
    {
        if (Route == null) BuildRoute();
        RestartRoute();
    }

    /// <summary>Takes a new set of waypoints and starts over from its beginning.</summary>
    public void SetRoute(IEnumerable<Transform> points)
    {
        waypoints = points.ToList();
        BuildRoute();
        RestartRoute();
    }

    /// <summary>Progress back to the beginning of the route.</summary>
    public void RestartRoute()
    {
        Progress = 0;
        Finished = false;
        stuckTime = backTime = 0;
    }

    private void BuildRoute()
    {
        var pts = waypoints.Where(t => t != null && !t.gameObject.IsDestroyed).Select(t => t.position).ToList();
        if (pts.Count < 2) { Route = null; Log.Warn($"route follower '{name}' has fewer than two waypoints"); return; }
        var g = graph ?? TrafficSystem.Instance?.ActiveGraph ?? TrafficSystem.Instance?.maps.FirstOrDefault();
        roads = g;
        Route = g != null ? RoadRoute.Build(g, pts) : new RoutePath(pts, Vector3.Distance(pts[0], pts[^1]) < 1f);
    }

    public override void FixedUpdate()
    {
        if (car == null || car.body == null) return;
        var route = Route;
        float v = car.ForwardSpeed;
        if (route == null || topSpeed <= 0f || Finished) { Hold(v); return; }
        if (car.maxspeed < topSpeed) car.maxspeed = topSpeed;

        var pos = transform.position;
        // only ever forward along the route, from near where it was
        float s = route.Nearest(pos, Progress - 2f, Progress + 25f, 0.5f);
        if (route.loop || s > Progress) Progress = route.loop ? route.Wrap(s) : s;
        if (!route.loop && Progress >= route.Length - 2f) { Finished = true; Hold(v); return; }

        float speed = MathF.Max(0, v);
        float look = 5f + speed * 0.45f;
        var aim = route.PointAt(Progress + look);
        var local = aim - pos;
        float x = Vector3.Dot(local, transform.right), z = Vector3.Dot(local, transform.forward);
        float angle = MathF.Atan2(x, MathF.Max(z, 0.5f)) * MathUtil.Rad2Deg;
        float steer = Math.Clamp(angle / MathF.Max(8f, car.tuning.MaxSteerAngle * 0.7f), -1f, 1f);

        float target = MathF.Min(topSpeed / 3.6f, PlanTurns(route, speed));
        target = MathF.Min(target, ObstacleLimit(speed));
        target = MathF.Min(target, JunctionLimit(route, speed));
        TargetSpeed = target * 3.6f;

        // boxed in (a standoff with traffic waiting for this car): back off a little so it breaks up
        if (backTime > 0)
        {
            backTime -= Time.fixedDeltaTime;
            car.SetInput(0, v > 0.5f ? 1f : 0.6f, -steer, false);
            return;
        }
        if (MathF.Abs(v) < 0.5f && target < 0.5f) stuckTime += Time.fixedDeltaTime; else stuckTime = 0;
        if (stuckTime > 2.5f && !BlockedBehind()) { backTime = 1.2f; stuckTime = 0; }

        float err = target - speed;
        float throttle = 0, brake = 0;
        if (err > 0) throttle = Math.Clamp(0.25f + err * 0.35f, 0, 1);
        else if (err < -0.8f && v > 0.5f) brake = Math.Clamp(-err * 0.25f, 0, 1);
        bool hold = target < 0.3f && speed < 0.6f;
        car.SetInput(hold ? 0 : throttle, hold ? 0 : brake, steer, hold);
    }

    /// <summary>Comes to rest with the brake, then holds with the handbrake (the brake pedal would reverse).</summary>
    private void Hold(float v)
    {
        TargetSpeed = 0;
        if (v > 0.6f) car!.SetInput(0, 1, 0, false);
        else car!.SetInput(0, 0, 0, true);
    }

    /// <summary>The fastest speed (m/s) from which every turn within braking reach can still be taken.</summary>
    private float PlanTurns(RoutePath route, float speed)
    {
        float reach = 10f + speed * speed / (2 * brakeDecel);
        float limit = float.MaxValue;
        for (float d = 0; d <= reach; d += 3f)
        {
            var a = route.DirectionAt(Progress + d);
            var b = route.DirectionAt(Progress + d + 6f);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
            if (turn < 0.05f) continue;
            float radius = 6f / turn;
            float vc = MathF.Max(4f, MathF.Sqrt(cornerAccel * radius));
            limit = MathF.Min(limit, MathF.Sqrt(vc * vc + 2 * brakeDecel * d));
        }
        return limit;
    }

    /// <summary>Speed (m/s) that waits short of a junction box while traffic is inside it.</summary>
    private float JunctionLimit(RoutePath route, float speed)
    {
        if (roads == null || TrafficSystem.Instance is not { } ts) return float.MaxValue;
        float reach = 8f + speed * speed / (2 * brakeDecel) + junctionRadius;
        var pos = transform.position;
        foreach (var j in roads.junctions)
        {
            var rel = j - pos; rel.Y = 0;
            float d = rel.Length();
            if (d > reach || d < junctionRadius) continue;
            // only the junction the route runs into next
            var onRoute = route.PointAt(route.Nearest(j, Progress, Progress + reach, 2f)) - j; onRoute.Y = 0;
            if (onRoute.Length() > 6f) continue;
            foreach (var o in ts.Vehicles)
            {
                var q = o.Position - j; q.Y = 0;
                if (q.Length() > junctionRadius) continue;
                // a car already leaving the way this one goes is no reason to wait
                if (Vector3.Dot(o.transform.forward, transform.forward) > 0.7f && Vector3.Dot(q, transform.forward) > 0) continue;
                float room = d - junctionRadius - 2.5f;
                return room <= 0 ? 0 : MathF.Sqrt(2 * brakeDecel * room);
            }
        }
        return float.MaxValue;
    }

    /// <summary>Something stands right behind the car, so backing off would hit it.</summary>
    private bool BlockedBehind()
    {
        var back = -transform.forward;
        return Runtime.Current.Physics.Raycast(transform.position + back * 2.4f + new Vector3(0, 0.2f, 0), back, out var hit, 3.5f, car!.body) && !hit.collider!.isTrigger;
    }

    /// <summary>Speed (m/s) that stops short of traffic or any body ahead in the car's path.</summary>
    private float ObstacleLimit(float speed)
    {
        float look = 12f + speed * speed / (2 * brakeDecel);
        var pos = transform.position;
        var fwd = transform.forward; fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return float.MaxValue;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float gap = float.MaxValue;
        if (TrafficSystem.Instance is { } ts)
            foreach (var o in ts.Vehicles)
            {
                var rel = o.Position - pos;
                float ahead = Vector3.Dot(rel, fwd);
                if (ahead <= 0 || ahead > look + 5f) continue;
                if (MathF.Abs(Vector3.Dot(rel, right)) > 2.4f) continue;
                gap = MathF.Min(gap, ahead - 2.3f - o.halfLength);
            }
        var origin = pos + fwd * 2.4f + new Vector3(0, 0.2f, 0);
        if (Runtime.Current.Physics.Raycast(origin, fwd, out var hit, look, car!.body) && hit.rigidbody != null && !hit.collider!.isTrigger)
            gap = MathF.Min(gap, hit.distance);
        if (gap == float.MaxValue) return float.MaxValue;
        float room = gap - 3f;
        return room <= 0 ? 0 : MathF.Sqrt(2 * brakeDecel * room);
    }
}
