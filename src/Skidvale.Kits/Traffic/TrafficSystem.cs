using System.Numerics;
using Skidvale.Engine;

namespace Skidvale.Kits.Traffic;

/// <summary>
/// Lane-based road traffic around watched objects. Cars are kinematic bodies moved along the
/// active map's lanes every physics step: they keep their distance to what is ahead in the lane
/// (other traffic by lane bookkeeping, anything else with a body by a forward ray), take one
/// junction at a time (a junction is held by one car) and turn at random.
/// </summary>
public class TrafficSystem : Behaviour
{
    public static TrafficSystem? Instance;
    public int activeMap = -1;
    public readonly List<Transform> watched = new();
    /// <summary>Road graphs by map index; the scene fills them.</summary>
    public readonly List<RoadGraph> maps = new();
    /// <summary>Traffic spawns this far from a watched object…</summary>
    public float minSpawnDistance = 60f;
    /// <summary>…up to this far; cars further than recycleDistance from every watched object come back.</summary>
    public float maxSpawnDistance = 250f;
    public float recycleDistance = 270f;
    /// <summary>A car standing behind something that is not traffic this long is moved elsewhere.</summary>
    public float blockedRecycleSeconds = 20f;
    public float minKmh = 30f, maxKmh = 50f;
    /// <summary>Parent for spawned cars (defaults to this object).</summary>
    public Transform? vehicleParent;
    public int seed = 1234;

    private readonly List<TrafficVehicle> cars = new();
    private readonly Dictionary<LanePath, List<TrafficVehicle>> onPath = new();
    private readonly Dictionary<int, TrafficVehicle> holders = new();
    private Random rng = new(1234);
    private bool warnedNoMap;
    private int spawnedTotal;
    public int SpawnedTotal => spawnedTotal;

    /// <summary>Physics-step cost of the traffic update itself (ms, last step).</summary>
    public double LastUpdateMs { get; private set; }
    public IReadOnlyList<TrafficVehicle> Vehicles => cars;
    public RoadGraph? ActiveGraph => activeMap >= 0 && activeMap < maps.Count ? maps[activeMap] : null;
    public int Recycled { get; private set; }

    public override void Awake()
    {
        Instance = this;
        rng = new Random(seed);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public virtual void SetActiveMap(int map)
    {
        if (map < 0 || map >= maps.Count) { Log.Warn($"traffic: no map {map} (have {maps.Count})"); return; }
        if (map != activeMap && cars.Count > 0) RemoveAll();
        activeMap = map;
    }

    public virtual void Watch(Transform t) { if (t != null && !watched.Contains(t)) watched.Add(t); }
    public void Unwatch(Transform t) => watched.Remove(t);
    public virtual int TotalCount => cars.Count;

    /// <summary>One car of a random kind on a random free lane spot (near a watched object when there is one, out of its view when possible).</summary>
    public virtual void SpawnRandomVehicle()
    {
        var g = ActiveGraph;
        if (g == null)
        {
            if (!warnedNoMap) Log.Warn("traffic: spawn asked with no active map");
            warnedNoMap = true;
            return;
        }
        if (!FindSpawnSpot(g, 4.8f, out var lane, out float s))
        {
            Log.Warn("traffic: no free lane spot for another car");
            return;
        }
        Spawn(lane, s, rng.Next(TrafficCarMeshes.Shapes.Length), rng.Next(TrafficCarMeshes.Paints.Length));
    }

    public virtual void RemoveAll()
    {
        foreach (var c in cars) if (!c.gameObject.IsDestroyed) GameObject.DestroyImmediate(c.gameObject);
        cars.Clear();
        onPath.Clear();
        holders.Clear();
    }

    /// <summary>Places a car at distance s along a path (for scenes and tests).</summary>
    public TrafficVehicle Spawn(LanePath lane, float s, int shape, int paint)
    {
        var sh = TrafficCarMeshes.Shapes[Math.Abs(shape) % TrafficCarMeshes.Shapes.Length];
        var go = new GameObject("TrafficCar", vehicleParent ?? transform) { tag = "Traffic" };
        // built hidden and shown at the end, so the engine registers the body with its collider
        go.SetActive(false);
        go.AddComponent(new MeshRenderer(TrafficCarMeshes.GetDriven(shape, paint), Color.white));
        // see-through glass, so the driver shows
        new GameObject("Glass", go.transform).AddComponent(new MeshRenderer(TrafficCarMeshes.Glass(shape), new Color(1f, 1f, 1f, 0.6f)));
        go.AddComponent(new BoxCollider { size = new Vector3(sh.Width, sh.BodyHeight + sh.CabinHeight, sh.Length), center = new Vector3(0, 0.3f + (sh.BodyHeight + sh.CabinHeight) / 2, 0) });
        var v = go.AddComponent(new TrafficVehicle
        {
            path = lane, s = s, halfLength = sh.Length / 2, halfWidth = sh.Width / 2,
            desiredSpeed = (minKmh + (float)rng.NextDouble() * (maxKmh - minKmh)) / 3.6f,
        });
        Place(v);
        v.body = go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, mass = 1200f });
        var brake = new GameObject("BrakeLights", go.transform);
        brake.AddComponent(new MeshRenderer(TrafficCarMeshes.BrakeLights(shape), Color.white) { emissive = true });
        brake.SetActive(false);
        v.brakeLights = brake;
        v.nextPath = ChooseNext(lane);
        v.speed = MathF.Min(v.desiredSpeed, lane.speedLimit) * 0.6f;
        cars.Add(v);
        Enter(v, lane);
        spawnedTotal++;
        go.SetActive(true);
        return v;
    }

    private void Enter(TrafficVehicle v, LanePath p)
    {
        if (!onPath.TryGetValue(p, out var list)) onPath[p] = list = new();
        list.Add(v);
    }

    private void Leave(TrafficVehicle v, LanePath p)
    {
        if (onPath.TryGetValue(p, out var list)) list.Remove(v);
    }

    private LanePath? ChooseNext(LanePath p)
    {
        if (p.next.Count == 0) return null;
        if (p.next.Count == 1) return p.next[0];
        float total = 0; foreach (var n in p.next) total += n.weight;
        float r = (float)rng.NextDouble() * total;
        foreach (var n in p.next) { r -= n.weight; if (r <= 0) return n; }
        return p.next[^1];
    }

    private static void Place(TrafficVehicle v)
    {
        var p = v.path.PointAt(v.s);
        var d = v.path.DirectionAt(v.s);
        v.transform.SetPositionAndRotation(p, MathUtil.LookRotation(d, Vector3.UnitY));
    }

    // ---------------- spawning ----------------

    private bool FindSpawnSpot(RoadGraph g, float halfLen, out LanePath lane, out float s)
    {
        var lanes = laneCache != null && laneCacheGraph == g ? laneCache : (laneCache = g.Lanes.ToArray());
        laneCacheGraph = g;
        lane = null!; s = 0;
        if (lanes.Length == 0) return false;
        watched.RemoveAll(t => t == null || t.gameObject.IsDestroyed);
        for (int attempt = 0; attempt < 200; attempt++)
        {
            var l = lanes[rng.Next(lanes.Length)];
            float lo = halfLen + 1.5f, hi = l.Length - halfLen - 3f;
            if (hi <= lo) continue;
            float ss = lo + (float)rng.NextDouble() * (hi - lo);
            var p = l.PointAt(ss);
            if (watched.Count > 0 && attempt < 160)
            {
                var w = watched[rng.Next(watched.Count)];
                var rel = p - w.position; rel.Y = 0;
                float dist = rel.Length();
                if (dist < minSpawnDistance || dist > maxSpawnDistance) continue;
                // out of the watcher's view first: behind it, or far in the haze
                if (attempt < 100 && dist < 170f && Vector3.Dot(rel / dist, Flat(w.forward)) > 0.3f) continue;
            }
            if (!SpotFree(p, 8f)) continue;
            lane = l; s = ss;
            return true;
        }
        return false;
    }

    private LanePath[]? laneCache;
    private RoadGraph? laneCacheGraph;

    private static Vector3 Flat(Vector3 v) { v.Y = 0; return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ; }

    private bool SpotFree(Vector3 p, float clearance)
    {
        foreach (var c in cars)
            if (Vector3.DistanceSquared(c.Position, p) < clearance * clearance) return false;
        foreach (var w in watched)
            if (Vector3.DistanceSquared(w.position, p) < 15f * 15f) return false;
        foreach (var col in Runtime.Current.Physics.OverlapSphere(p + new Vector3(0, 1, 0), 3.5f))
        {
            if (col.isTrigger) continue;
            var rb = col.attachedRigidbody;
            if (rb != null && rb.gameObject.GetComponent<TrafficVehicle>() == null) return false;
        }
        return true;
    }

    // ---------------- driving ----------------

    private const float MinGap = 2.2f, Brake = 4.5f, Accel = 2.2f;

    public override void FixedUpdate()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        float dt = Time.fixedDeltaTime;
        watched.RemoveAll(t => t == null || t.gameObject.IsDestroyed);
        for (int i = cars.Count - 1; i >= 0; i--)
            if (cars[i].gameObject.IsDestroyed) Drop(cars[i]);
        foreach (var v in cars.ToArray()) Drive(v, dt);
        LastUpdateMs = sw.Elapsed.TotalMilliseconds;
    }

    private void Drop(TrafficVehicle v)
    {
        Leave(v, v.path);
        if (v.heldJunction >= 0 && holders.TryGetValue(v.heldJunction, out var h) && h == v) holders.Remove(v.heldJunction);
        cars.Remove(v);
    }

    private void Drive(TrafficVehicle v, float dt)
    {
        float look = Math.Clamp(v.speed * v.speed / (2 * Brake) + 12f, 14f, 32f);
        float trafficGap = LeaderGap(v, look);
        float otherGap = ForeignGap(v, look);
        float gap = MathF.Min(trafficGap, otherGap);
        float limitEnd = float.MaxValue; // furthest s the car may reach on its current path this step

        var p = v.path;
        if (!p.isConnector && p.junction >= 0 && v.heldJunction != p.junction)
        {
            float stopS = p.Length - v.halfLength - 1f;
            float toStop = stopS - v.s;
            if (toStop < v.speed * v.speed / (2 * Brake) + 4f && !TryHold(v))
            {
                gap = MathF.Min(gap, MathF.Max(0, toStop) + MinGap);
                limitEnd = MathF.Max(v.s, stopS);
            }
        }

        float vmax = MathF.Min(v.desiredSpeed, p.speedLimit);
        // slow down ahead of a tighter path (a turn)
        if (v.nextPath is { } np && np.speedLimit < vmax)
        {
            float toEnd = MathF.Max(0, p.Length - v.s);
            vmax = MathF.Min(vmax, MathF.Sqrt(np.speedLimit * np.speedLimit + 2 * Brake * 0.6f * toEnd));
        }
        float vgap = gap <= MinGap ? 0 : MathF.Sqrt(2 * Brake * (gap - MinGap));
        float target = MathF.Min(vmax, vgap);
        float rate = target > v.speed ? Accel : (gap < MinGap + 2f ? Brake * 2.5f : Brake * 1.5f);
        float before = v.speed;
        v.speed = MathUtil.MoveTowards(v.speed, target, rate * dt);
        if (gap < MinGap * 0.6f) v.speed = 0;

        float step = v.speed * dt;
        // never close in on traffic ahead further than the bumpers allow
        if (trafficGap < float.MaxValue) step = MathF.Min(step, MathF.Max(0, trafficGap - 0.6f));
        if (limitEnd < float.MaxValue) step = MathF.Min(step, MathF.Max(0, limitEnd - v.s));
        if (step < v.speed * dt) v.speed = step / dt;
        v.s += step;

        while (v.s > v.path.Length)
        {
            var next = v.nextPath;
            if (next == null || (next.isConnector && v.heldJunction != next.junction)) { v.s = v.path.Length; v.speed = 0; break; }
            v.s -= v.path.Length;
            Leave(v, v.path);
            v.path = next;
            Enter(v, next);
            v.nextPath = ChooseNext(next);
        }
        // release the junction once the rear is out of the box
        if (v.heldJunction >= 0 && !v.path.isConnector && v.path.junction != v.heldJunction && v.s > v.halfLength + 0.5f)
        {
            if (holders.TryGetValue(v.heldJunction, out var h) && h == v) holders.Remove(v.heldJunction);
            v.heldJunction = -1;
        }

        Place(v);
        if (v.body != null) v.body.velocity = v.transform.forward * v.speed;
        // a held stop counts as braking too; coasting on at the same speed does not
        bool braking = v.speed < before - 1e-3f || v.speed < 0.3f;
        if (braking != v.braking)
        {
            v.braking = braking;
            v.brakeLights?.SetActive(braking);
        }

        if (v.speed < 0.3f)
        {
            v.stillTime += dt;
            if (otherGap < trafficGap && otherGap < look) v.blockedTime += dt; else v.blockedTime = 0;
        }
        else { v.stillTime = 0; v.blockedTime = 0; }
        v.longestStill = MathF.Max(v.longestStill, v.stillTime);

        v.recycleCheck -= dt;
        if (v.recycleCheck <= 0)
        {
            v.recycleCheck = 1f;
            if (NeedsRecycle(v)) Recycle(v);
        }
    }

    private bool TryHold(TrafficVehicle v)
    {
        var conn = v.nextPath;
        if (conn == null || !conn.isConnector) return false;
        if (holders.TryGetValue(v.path.junction, out var h) && h != v) return false;
        // room on the way out for the whole car, so no one stops inside the box
        var exit = conn.next.Count > 0 ? conn.next[0] : null;
        if (exit != null && onPath.TryGetValue(exit, out var list))
            foreach (var o in list)
                if (o.s - o.halfLength < v.halfLength * 2 + 3f) return false;
        holders[v.path.junction] = v;
        v.heldJunction = v.path.junction;
        return true;
    }

    /// <summary>Bumper-to-bumper distance to the nearest traffic car ahead along this car's route.</summary>
    private float LeaderGap(TrafficVehicle v, float look)
    {
        float best = float.MaxValue;
        float offset = -v.s;
        LanePath? p = v.path, after = v.nextPath;
        for (int depth = 0; depth < 3 && p != null; depth++)
        {
            if (onPath.TryGetValue(p, out var list))
                foreach (var o in list)
                {
                    if (o == v || (depth == 0 && o.s <= v.s)) continue;
                    float g = offset + o.s - o.halfLength - v.halfLength;
                    if (g < best) best = g;
                }
            if (best < float.MaxValue) break;
            offset += p.Length;
            if (offset > look) break;
            p = after;
            after = p != null && p.next.Count == 1 ? p.next[0] : null;
        }
        return best;
    }

    /// <summary>Distance to anything ahead that is not traffic: a body hit by a forward ray, or a watched object in the lane corridor.</summary>
    private float ForeignGap(TrafficVehicle v, float look)
    {
        float best = float.MaxValue;
        var t = v.transform;
        var fwd = t.forward; var right = t.right;
        var pos = t.position;
        var origin = pos + fwd * (v.halfLength + 0.1f) + new Vector3(0, 0.7f, 0);
        if (Runtime.Current.Physics.Raycast(origin, fwd, out var hit, look, v.body))
        {
            var rb = hit.rigidbody;
            if (rb != null && rb.gameObject.GetComponent<TrafficVehicle>() == null) best = hit.distance + 0.1f;
        }
        foreach (var w in watched)
        {
            if (w.gameObject.GetComponentInParent<TrafficVehicle>() != null) continue;
            var rel = w.position - pos;
            float d = Vector3.Dot(rel, fwd);
            if (d <= 0 || d > look + v.halfLength + 2.4f) continue;
            if (MathF.Abs(Vector3.Dot(rel, right)) > v.halfWidth + 1.4f) continue;
            best = MathF.Min(best, MathF.Max(0, d - v.halfLength - 2.4f));
        }
        return best;
    }

    private bool NeedsRecycle(TrafficVehicle v)
    {
        if (v.heldJunction >= 0 || v.path.isConnector) return false;
        if (v.blockedTime > blockedRecycleSeconds) return true;
        if (watched.Count == 0) return false;
        foreach (var w in watched)
            if (Vector3.DistanceSquared(w.position, v.Position) < recycleDistance * recycleDistance) return false;
        return true;
    }

    private void Recycle(TrafficVehicle v)
    {
        var g = ActiveGraph;
        if (g == null || !FindSpawnSpot(g, v.halfLength, out var lane, out float s)) return;
        Leave(v, v.path);
        v.path = lane; v.s = s;
        Enter(v, lane);
        v.nextPath = ChooseNext(lane);
        v.speed = MathF.Min(v.desiredSpeed, lane.speedLimit) * 0.6f;
        v.stillTime = v.blockedTime = 0;
        Place(v);
        Recycled++;
    }
}
