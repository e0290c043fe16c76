namespace Skidvale.Kits.Traffic;

/// <summary>
/// Lane-based road traffic around watched objects. Cars are moved along the active map's lanes
/// every physics step: they keep their distance to what is ahead in the lane (other traffic by
/// lane bookkeeping, anything else with a body by a forward ray), cross a junction when no car on
/// it takes a way that crosses theirs (the one that waited longest first) and turn at random. Only cars near a watched object (or the
/// camera) carry a kinematic body; far ones follow their lanes without one, so the physics world
/// pays for the few a car can meet, not for all of them. Cars are filed on a ground grid for
/// the neighbour checks.
/// </summary>
public partial class TrafficSystem : Behaviour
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
    /// <summary>A car out of physics range standing this long in traffic is moved elsewhere.</summary>
    public float farStuckRecycleSeconds = 6f;
    public float minKmh = 30f, maxKmh = 50f;
    /// <summary>Parent for spawned cars (defaults to this object).</summary>
    public Transform? vehicleParent;
    public int seed = 1234;
    /// <summary>Cars within this of a watched object or the camera carry a body; they drop it again past this plus a margin.</summary>
    public float physicsRange = 90f;
    private const float PhysicsRangeMargin = 15f;
    /// <summary>A far car casts its ray for bodies ahead once in this many physics steps.</summary>
    private const int FarRayEvery = 8;
    private const float GridCell = 32f;

    private readonly List<TrafficVehicle> cars = new();
    private readonly Dictionary<LanePath, List<TrafficVehicle>> onPath = new();
    // a junction is held by the cars crossing it; any number may, as long as their ways over it keep apart
    private readonly Dictionary<int, List<TrafficVehicle>> holders = new();
    private readonly Dictionary<int, List<TrafficVehicle>> waiting = new();
    private readonly Dictionary<(int, int), float> conflicts = new();
    /// <summary>Ways over a junction closer than this anywhere cross or merge: cars on them take turns.</summary>
    private const float ConnectorClearance = 2.6f;
    /// <summary>A car that has waited this much longer than another goes first where their ways cross.</summary>
    private const float WaitPriority = 1.5f;
    /// <summary>A car on a junction's exit at least this fast is driving away, not queuing there.</summary>
    private const float ExitMovingSpeed = 3f;
    /// <summary>Seconds at the line after which a waiting car takes another way out, if one is free.</summary>
    private const float RerouteAfter = 3f;
    private readonly Dictionary<(int, int), List<TrafficVehicle>> grid = new();
    private readonly List<Vector3> anchors = new();
    private readonly List<LanePath> laneScratch = new();
    private readonly List<TrafficVehicle> driveList = new();
    private int stepNo;
    private Random rng = new(1234);
    private bool warnedNoMap;
    private int spawnedTotal;
    public int SpawnedTotal => spawnedTotal;

    /// <summary>Physics-step cost of the traffic update itself (ms, last step).</summary>
    public double LastUpdateMs { get; private set; }
    /// <summary>Cars that carry a physics body now.</summary>
    public int NearCount { get; private set; }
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
        DropFarDrawing();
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
        waiting.Clear();
        grid.Clear();
        NearCount = 0;
    }

    /// <summary>Places a car at distance s along a path (for scenes and tests).</summary>
    public TrafficVehicle Spawn(LanePath lane, float s, int shape, int paint)
    {
        var sh = TrafficCarMeshes.Shapes[Math.Abs(shape) % TrafficCarMeshes.Shapes.Length];
        var go = new GameObject("TrafficCar", vehicleParent ?? transform) { tag = "Traffic" };
        // built hidden and shown at the end, so the engine registers the body with its collider
        go.SetActive(false);
        var model = TrafficCarMeshes.Model(shape, paint);
        go.AddComponent(new MeshRenderer(model.Near, Color.white));
        // see-through glass, so the driver shows
        var glass = new GameObject("Glass", go.transform).AddComponent(new MeshRenderer(model.Glass, new Color(1f, 1f, 1f, 0.6f)));
        // the body sits on a child that is shown only while the car is near
        var bodyGo = new GameObject("Body", go.transform) { tag = "Traffic" };
        bodyGo.AddComponent(new BoxCollider { size = new Vector3(sh.Width, sh.BodyHeight + sh.CabinHeight, sh.Length), center = new Vector3(0, sh.Clearance + (sh.BodyHeight + sh.CabinHeight) / 2, 0) });
        var v = go.AddComponent(new TrafficVehicle
        {
            path = lane, s = s, halfLength = sh.Length / 2, halfWidth = sh.Width / 2,
            desiredSpeed = (minKmh + (float)rng.NextDouble() * (maxKmh - minKmh)) / 3.6f,
            shape = Math.Abs(shape) % TrafficCarMeshes.Shapes.Length, paint = Math.Abs(paint) % TrafficCarMeshes.Paints.Length,
            rayPhase = spawnedTotal % FarRayEvery,
        });
        Place(v);
        v.body = bodyGo.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, mass = 1200f });
        v.bodyObject = bodyGo;
        v.glass = glass;
        v.model = model;
        if (model.WheelLeft != null && model.WheelRight != null && model.WheelMounts.Length == 4) AddWheels(v, model);
        var brake = new GameObject("BrakeLights", go.transform);
        v.brakeLamps = brake.AddComponent(new MeshRenderer(model.Brake, Color.white) { emissive = true });
        brake.SetActive(false);
        v.brakeLights = brake;
        v.nextPath = ChooseNext(lane);
        v.speed = MathF.Min(v.desiredSpeed, lane.speedLimit) * 0.6f;
        cars.Add(v);
        Enter(v, lane);
        File(v);
        spawnedTotal++;
        FindAnchors();
        bool near = WantsBody(v, false);
        bodyGo.SetActive(near);
        if (near) NearCount++;
        go.SetActive(true);
        return v;
    }

    /// <summary>Four wheels of their own under the car, which roll with its speed and steer through its turns (see TrafficFarDrawing).</summary>
    private static void AddWheels(TrafficVehicle v, TrafficModel model)
    {
        v.wheels = new Transform[4];
        v.wheelRenderers = new MeshRenderer[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(Vehicle.CarController.WheelNames[i], v.transform);
            w.transform.localPosition = model.WheelMounts[i];
            v.wheelRenderers[i] = w.AddComponent(new MeshRenderer(i % 2 == 0 ? model.WheelLeft! : model.WheelRight!, Color.white));
            v.wheels[i] = w.transform;
        }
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

    // ---------------- the grid and the near cars ----------------

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / GridCell), (int)MathF.Floor(p.Z / GridCell));

    /// <summary>Files the car in the grid cell of where it stands now.</summary>
    private void File(TrafficVehicle v)
    {
        var c = CellOf(v.Position);
        if (c == v.cell) return;
        Unfile(v);
        if (!grid.TryGetValue(c, out var list)) grid[c] = list = new();
        list.Add(v);
        v.cell = c;
    }

    private void Unfile(TrafficVehicle v)
    {
        if (grid.TryGetValue(v.cell, out var old)) old.Remove(v);
        v.cell = (int.MinValue, int.MinValue);
    }

    /// <summary>Traffic cars standing within radius of p (on the ground), from the grid: the cost follows the cars near p, not all of them.</summary>
    public void CarsNear(Vector3 p, float radius, List<TrafficVehicle> into)
    {
        var (i0, j0) = CellOf(p - new Vector3(radius, 0, radius));
        var (i1, j1) = CellOf(p + new Vector3(radius, 0, radius));
        for (int i = i0; i <= i1; i++)
            for (int j = j0; j <= j1; j++)
            {
                if (!grid.TryGetValue((i, j), out var list)) continue;
                foreach (var v in list)
                {
                    var d = v.Position - p; d.Y = 0;
                    if (d.LengthSquared() <= radius * radius) into.Add(v);
                }
            }
    }

    private readonly List<TrafficVehicle> nearScratch = new();

    private bool AnyCarNear(Vector3 p, float radius)
    {
        nearScratch.Clear();
        CarsNear(p, radius, nearScratch);
        return nearScratch.Count > 0;
    }

    /// <summary>Where bodies can meet traffic: the watched objects and the camera.</summary>
    private void FindAnchors()
    {
        anchors.Clear();
        foreach (var w in watched) if (w != null && !w.gameObject.IsDestroyed) anchors.Add(w.position);
        if (Camera.main is { } cam) anchors.Add(cam.transform.position);
    }

    /// <summary>With nothing to be near, every car keeps its body (a scene with no player still meets traffic).</summary>
    private bool WantsBody(TrafficVehicle v, bool hasBody)
    {
        if (anchors.Count == 0) return true;
        float r = hasBody ? physicsRange + PhysicsRangeMargin : physicsRange;
        var p = v.Position;
        foreach (var a in anchors)
        {
            float dx = a.X - p.X, dz = a.Z - p.Z;
            if (dx * dx + dz * dz < r * r) return true;
        }
        return false;
    }

    /// <summary>Gives a car its body or takes it away. A body never appears inside another one: the car waits a step.</summary>
    private void UpdateBody(TrafficVehicle v)
    {
        if (v.bodyObject == null) return;
        bool has = v.bodyObject.ActiveSelf, want = WantsBody(v, has);
        if (want == has) return;
        if (want)
        {
            foreach (var col in Runtime.Current.Physics.OverlapSphere(v.Position + new Vector3(0, 0.9f, 0), v.halfLength + 0.3f, bodiesOnly: true))
            {
                if (col.isTrigger || col.attachedRigidbody is not { } rb || rb.isKinematic) continue;
                if (col.gameObject.GetComponentInParent<TrafficVehicle>() == null) return;
            }
            v.bodyObject.SetActive(true);
            NearCount++;
        }
        else
        {
            v.bodyObject.SetActive(false);
            NearCount--;
        }
        // a fresh look ahead either way
        v.farGap = float.MaxValue;
        v.rayDue = true;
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
            if (watched.Count > 0 && attempt < 160)
            {
                // the lanes round a watcher, from the grid: a big map is no slower to fill
                laneScratch.Clear();
                g.LanesNear(watched[rng.Next(watched.Count)].position, maxSpawnDistance, laneScratch);
                if (laneScratch.Count > 0) l = laneScratch[rng.Next(laneScratch.Count)];
            }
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
                // fewer at the ring's far edge than its area alone would put there, so some come into view soon
                if (rng.NextDouble() > MathF.Sqrt(minSpawnDistance / dist)) continue;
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
        if (AnyCarNear(p, clearance)) return false;
        foreach (var w in watched)
            if (Vector3.DistanceSquared(w.position, p) < 15f * 15f) return false;
        foreach (var col in Runtime.Current.Physics.OverlapSphere(p + new Vector3(0, 1, 0), 3.5f, bodiesOnly: true))
        {
            if (col.isTrigger) continue;
            var rb = col.attachedRigidbody;
            if (rb != null && rb.gameObject.GetComponentInParent<TrafficVehicle>() == null) return false;
        }
        return true;
    }

    // ---------------- driving ----------------

    private const float MinGap = 2.2f, Brake = 4.5f, Accel = 2.8f;

    public override void FixedUpdate()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        float dt = Time.fixedDeltaTime;
        stepNo++;
        watched.RemoveAll(t => t == null || t.gameObject.IsDestroyed);
        for (int i = cars.Count - 1; i >= 0; i--)
            if (cars[i].gameObject.IsDestroyed) Drop(cars[i]);
        FindAnchors();
        // a copy: a recycle may move a car in the lists while they are walked
        driveList.Clear();
        driveList.AddRange(cars);
        foreach (var v in driveList) Drive(v, dt);
        LastUpdateMs = sw.Elapsed.TotalMilliseconds;
    }

    private void Drop(TrafficVehicle v)
    {
        Leave(v, v.path);
        Unfile(v);
        Release(v);
        StopWaiting(v);
        if (v.IsNear) NearCount--;
        cars.Remove(v);
    }

    private void Drive(TrafficVehicle v, float dt)
    {
        UpdateBody(v);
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
            // only the first car of the lane asks: one behind it holding the box would lock the car ahead
            if (toStop < v.speed * v.speed / (2 * Brake) + 4f && (FirstInLane(v) is false || !TryHold(v)))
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
        if (v.farGap < float.MaxValue) v.farGap -= step;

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
        if (v.heldJunction >= 0 && !v.path.isConnector && v.path.junction != v.heldJunction && v.s > v.halfLength + 0.5f) Release(v);

        Place(v);
        File(v);
        if (v.IsNear && v.body != null) v.body.velocity = v.transform.forward * v.speed;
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
        if (v.waitingAt >= 0) v.waitTime += dt;

        v.recycleCheck -= dt;
        if (v.recycleCheck <= 0)
        {
            v.recycleCheck = 1f;
            if (NeedsRecycle(v)) Recycle(v);
        }
    }

    private bool FirstInLane(TrafficVehicle v)
    {
        if (onPath.TryGetValue(v.path, out var list))
            foreach (var o in list)
                if (o != v && o.s > v.s) return false;
        return true;
    }

    private bool TryHold(TrafficVehicle v)
    {
        var conn = v.nextPath;
        if (conn == null || !conn.isConnector) return false;
        int jn = v.path.junction;
        bool clear = Clear(v, jn, conn);
        if (!clear || !RoomOut(v, conn))
        {
            // a driver kept long at the line takes another way out that is free and has room
            var other = v.waitTime > RerouteAfter ? v.path.next.Find(o => o != conn && o.isConnector && RoomOut(v, o) && Clear(v, jn, o)) : null;
            if (other == null)
            {
                // while it waits for room it holds back only the ways into the same exit: else they
                // take the room each time it frees and it starves; crossing ways go on meanwhile
                Wait(v, jn, conn);
                v.waitsForRoom = clear;
                return false;
            }
            v.nextPath = conn = other;
        }
        StopWaiting(v);
        if (!holders.TryGetValue(jn, out var held)) holders[jn] = held = new();
        held.Add(v);
        v.heldJunction = jn;
        v.heldConnector = conn;
        return true;
    }

    /// <summary>
    /// Room on the way out for the whole car, so no one stops inside the box; a car driving off the
    /// start of the exit makes room as this one comes, only a standing queue takes it.
    /// </summary>
    private bool RoomOut(TrafficVehicle v, LanePath conn)
    {
        var exit = conn.next.Count > 0 ? conn.next[0] : null;
        if (exit != null && onPath.TryGetValue(exit, out var list))
            foreach (var o in list)
                if (o.s - o.halfLength < v.halfLength * 2 + 3f && o.speed < ExitMovingSpeed) return false;
        return true;
    }

    /// <summary>No car crossing the junction, nor one that has waited clearly longer, takes a way that comes near this one.</summary>
    private bool Clear(TrafficVehicle v, int jn, LanePath conn)
    {
        if (holders.TryGetValue(jn, out var held))
            foreach (var h in held)
                if (h != v && h.heldConnector is { } hc && !PastConflict(h, hc, conn)) return false;
        if (waiting.TryGetValue(jn, out var queue))
            foreach (var w in queue)
                if (w != v && w.waitTime > v.waitTime + WaitPriority && w.wantedConnector is { } wc && Conflict(wc, conn)
                    && (!w.waitsForRoom || SameExit(wc, conn))) return false;
        return true;
    }

    private static bool SameExit(LanePath a, LanePath b) => a.next.Count > 0 && b.next.Count > 0 && a.next[0] == b.next[0];

    private void Wait(TrafficVehicle v, int jn, LanePath conn)
    {
        if (v.waitingAt != jn)
        {
            StopWaiting(v);
            if (!waiting.TryGetValue(jn, out var queue)) waiting[jn] = queue = new();
            queue.Add(v);
            v.waitingAt = jn;
            v.waitTime = 0;
        }
        v.wantedConnector = conn;
    }

    private void StopWaiting(TrafficVehicle v)
    {
        if (v.waitingAt >= 0 && waiting.TryGetValue(v.waitingAt, out var queue)) queue.Remove(v);
        v.waitingAt = -1;
        v.waitTime = 0;
        v.wantedConnector = null;
    }

    private void Release(TrafficVehicle v)
    {
        if (v.heldJunction >= 0 && holders.TryGetValue(v.heldJunction, out var held)) held.Remove(v);
        v.heldJunction = -1;
        v.heldConnector = null;
    }

    /// <summary>Whether two ways over a junction cross, merge or pass too close for two cars at once.</summary>
    private bool Conflict(LanePath a, LanePath b) => ConflictEnd(a, b) >= 0;

    /// <summary>
    /// How far along a its last point near b lies (-1 when they keep apart), worked out once per
    /// ordered pair: a car on a whose rear is past it no longer stands in b's way.
    /// </summary>
    private float ConflictEnd(LanePath a, LanePath b)
    {
        if (a == b) return -1;
        if (conflicts.TryGetValue((a.id, b.id), out float end)) return end;
        end = -1;
        for (float sa = 0; sa <= a.Length; sa += 0.5f)
        {
            var pa = a.PointAt(sa);
            for (float sb = 0; sb <= b.Length; sb += 0.5f)
                if (Vector3.DistanceSquared(pa, b.PointAt(sb)) < ConnectorClearance * ConnectorClearance) { end = sa; break; }
        }
        return conflicts[(a.id, b.id)] = end;
    }

    /// <summary>
    /// A holder on way a is out of the way of a car wanting way b once its rear has passed the
    /// last point where the two come near (or it is off a altogether): the box is shared in turns
    /// by the part of it each car still needs, not by the whole of it.
    /// </summary>
    private bool PastConflict(TrafficVehicle h, LanePath a, LanePath b)
    {
        float end = ConflictEnd(a, b);
        if (end < 0) return true;
        // where its rear is along a; still before the box it has not passed anything
        float rear;
        if (h.path == a) rear = h.s - h.halfLength;
        else if (a.next.Contains(h.path)) rear = a.Length + h.s - h.halfLength;
        else return false;
        return rear > end + 0.5f;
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
        // a near car looks every step; a far one now and then, and counts down what it saw as it drives
        if (v.IsNear || v.rayDue || (stepNo + v.rayPhase) % FarRayEvery == 0)
        {
            v.rayDue = false;
            v.farGap = float.MaxValue;
            var origin = pos + fwd * (v.halfLength + 0.1f) + new Vector3(0, 0.7f, 0);
            // far cars look further, for the steps they do not look
            float reach = v.IsNear ? look : look + FarRayEvery * Time.fixedDeltaTime * v.speed;
            if (Runtime.Current.Physics.Raycast(origin, fwd, out var hit, reach, v.body))
            {
                var rb = hit.rigidbody;
                if (rb != null && rb.gameObject.GetComponentInParent<TrafficVehicle>() == null) v.farGap = hit.distance + 0.1f;
            }
        }
        if (v.farGap < float.MaxValue) best = MathF.Max(0, v.farGap);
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
        // a far car standing in a queue goes elsewhere unseen: a ring of full lanes round a block never locks for good
        if (!v.IsNear && !v.drawnNear && v.stillTime > farStuckRecycleSeconds) return true;
        if (watched.Count == 0) return false;
        foreach (var w in watched)
            if (Vector3.DistanceSquared(w.position, v.Position) < recycleDistance * recycleDistance) return false;
        return true;
    }

    private void Recycle(TrafficVehicle v)
    {
        var g = ActiveGraph;
        if (g == null || !FindSpawnSpot(g, v.halfLength, out var lane, out float s)) return;
        StopWaiting(v);
        Leave(v, v.path);
        v.path = lane; v.s = s;
        Enter(v, lane);
        v.nextPath = ChooseNext(lane);
        v.speed = MathF.Min(v.desiredSpeed, lane.speedLimit) * 0.6f;
        v.stillTime = v.blockedTime = 0;
        Place(v);
        File(v);
        v.farGap = float.MaxValue;
        v.rayDue = true;
        Recycled++;
    }
}
