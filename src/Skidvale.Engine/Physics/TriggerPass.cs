namespace Skidvale.Engine;

/// <summary>
/// Trigger volumes against the colliders of bodies, once per physics step. Overlaps are counted
/// per trigger, other body and tag, so a car made of several shapes enters once; enter and exit
/// go to both objects. The bodies' colliders are put into a grid on the ground plane first, so a
/// trigger only meets the colliders near it; every list is kept between steps, so a step without
/// enters or exits allocates nothing.
/// </summary>
internal sealed class TriggerPass
{
    /// <summary>Grid cell edge in metres: a car or two across, about the size of a checkpoint.</summary>
    private const float Cell = 16f;
    /// <summary>A box over more cells than this is tested against everything instead of being filed.</summary>
    private const int MaxCells = 16;

    private readonly HashSet<Collider> triggers = new();
    private readonly Dictionary<(Collider trigger, object other, string tag), Collider> overlaps = new();

    // reused every step
    private readonly List<Collider> triggerList = new();
    private readonly List<Collider> others = new();
    private readonly List<Obb> otherBoxes = new();
    private readonly List<int> unfiled = new();
    private readonly Dictionary<long, List<int>> grid = new();
    private readonly List<List<int>> filled = new();
    private readonly List<int> candidates = new();
    private int[] marks = new int[16];
    private int mark;
    private readonly HashSet<(Collider, object, string)> seen = new();
    private readonly List<(Collider trigger, object other, string tag)> gone = new();
    private readonly List<(Collider trig, Collider other, bool enter)> events = new();
    private readonly List<(Collider trig, Collider other, bool enter)> sending = new();
    private readonly List<GameObject> targets = new();
    private readonly List<Behaviour> receivers = new();

    public int Count => triggers.Count;
    public IReadOnlyCollection<Collider> Triggers => triggers;

    public void Add(Collider trigger) => triggers.Add(trigger);

    public void Remove(Collider trigger)
    {
        triggers.Remove(trigger);
        Forget(trigger);
    }

    /// <summary>Drops the overlaps a trigger, body or collider is part of, without exit events.</summary>
    public void Forget(object o)
    {
        if (overlaps.Count == 0) return;
        var dead = overlaps.Keys.Where(k => k.trigger == o || k.other == o || overlaps[k] == o).ToList();
        foreach (var k in dead) overlaps.Remove(k);
    }

    public void Clear() => overlaps.Clear();

    public void Run(Dictionary<Rigidbody, PhysicsBody>.ValueCollection bodies)
    {
        if (triggers.Count == 0 && overlaps.Count == 0) return;
        Collect(bodies);
        FileIntoGrid();
        seen.Clear();
        events.Clear();
        triggerList.Clear();
        triggerList.AddRange(triggers);
        foreach (var trig in triggerList)
        {
            if (!trig.gameObject.activeInHierarchy || !trig.enabled) continue;
            var tb = trig.WorldBox;
            var ta = tb.Aabb;
            var trigBody = trig.attachedRigidbody;
            // a trigger without a body meets bodies; a trigger on a body meets the other bodies
            GatherNear(ta);
            foreach (int i in candidates)
            {
                var other = others[i];
                var orb = other.owner?.rb;
                if (orb != null && orb == trigBody) continue;
                var ob = otherBoxes[i];
                if (!ta.Intersects(ob.Aabb) || !tb.Overlaps(ob)) continue;
                object otherKey = (object?)orb ?? other;
                var key = (trig, otherKey, other.gameObject.tag);
                if (!seen.Add(key)) continue;
                if (overlaps.TryAdd(key, other)) events.Add((trig, other, true));
            }
        }
        gone.Clear();
        foreach (var kv in overlaps)
            if (!seen.Contains(kv.Key)) { gone.Add(kv.Key); events.Add((kv.Key.trigger, kv.Value, false)); }
        foreach (var k in gone) overlaps.Remove(k);
        if (events.Count == 0) return;
        // hooks may add or remove triggers and bodies: send from a copy
        sending.Clear();
        sending.AddRange(events);
        foreach (var (trig, other, enter) in sending)
        {
            Send(trig, other, enter);
            Send(other, trig, enter);
        }
        sending.Clear();
    }

    private void Collect(Dictionary<Rigidbody, PhysicsBody>.ValueCollection bodies)
    {
        others.Clear();
        otherBoxes.Clear();
        foreach (var b in bodies)
            foreach (var c in b.colliders)
                if (c.enabled && c.gameObject.activeInHierarchy) { others.Add(c); otherBoxes.Add(c.WorldBox); }
    }

    private static (int x0, int z0, int x1, int z1) CellsOf(Bounds a)
    {
        var min = a.min; var max = a.max;
        return ((int)MathF.Floor(min.X / Cell), (int)MathF.Floor(min.Z / Cell), (int)MathF.Floor(max.X / Cell), (int)MathF.Floor(max.Z / Cell));
    }

    private static bool TooMany((int x0, int z0, int x1, int z1) r) =>
        (long)(r.x1 - r.x0 + 1) * (r.z1 - r.z0 + 1) > MaxCells;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private void FileIntoGrid()
    {
        foreach (var list in filled) list.Clear();
        filled.Clear();
        unfiled.Clear();
        for (int i = 0; i < others.Count; i++)
        {
            var r = CellsOf(otherBoxes[i].Aabb);
            if (TooMany(r)) { unfiled.Add(i); continue; }
            for (int x = r.x0; x <= r.x1; x++)
                for (int z = r.z0; z <= r.z1; z++)
                {
                    if (!grid.TryGetValue(Key(x, z), out var list)) grid[Key(x, z)] = list = new List<int>(4);
                    if (list.Count == 0) filled.Add(list);
                    list.Add(i);
                }
        }
        if (marks.Length < others.Count) marks = new int[Math.Max(others.Count, marks.Length * 2)];
    }

    /// <summary>The colliders whose cells the box touches, in collection order (so the first shape of a body found stays the same).</summary>
    private void GatherNear(Bounds a)
    {
        candidates.Clear();
        var r = CellsOf(a);
        if (TooMany(r) || others.Count <= MaxCells)
        {
            for (int i = 0; i < others.Count; i++) candidates.Add(i);
            return;
        }
        if (++mark == int.MaxValue) { Array.Clear(marks); mark = 1; }
        for (int x = r.x0; x <= r.x1; x++)
            for (int z = r.z0; z <= r.z1; z++)
                if (grid.TryGetValue(Key(x, z), out var list))
                    foreach (int i in list) Note(i);
        foreach (int i in unfiled) Note(i);
        candidates.Sort();
    }

    private void Note(int i)
    {
        if (marks[i] == mark) return;
        marks[i] = mark;
        candidates.Add(i);
    }

    private void Send(Collider receiver, Collider other, bool enter)
    {
        targets.Clear();
        targets.Add(receiver.gameObject);
        var rb = receiver.attachedRigidbody;
        if (rb != null && rb.gameObject != receiver.gameObject) targets.Add(rb.gameObject);
        foreach (var go in targets)
        {
            if (go.destroyed) continue;
            receivers.Clear();
            receivers.AddRange(go.GetComponents<Behaviour>());
            foreach (var b in receivers)
            {
                if (!b.isActiveAndEnabled) continue;
                if (enter) Runtime.Guard(b, "OnTriggerEnter", () => b.OnTriggerEnter(other));
                else Runtime.Guard(b, "OnTriggerExit", () => b.OnTriggerExit(other));
            }
        }
        receivers.Clear();
    }
}
