using System.Collections;
using System.Reflection;

namespace Skidvale.Engine;

/// <summary>
/// Calls scheduled by method name on game time (driven by the runtime after Update). Runs by due
/// time, then by order of scheduling; a call scheduled during a pass waits for the next pass
/// even when it is already due, so Invoke(name, 0) runs on the next frame at the earliest.
/// </summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour target = null!;
        public string method = "";
        public double due;
        public float interval; // < 0: once, 0: every pass
        public long order;
        public bool cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly PriorityQueue<Entry, (double, long)> queue = new();
    private long counter;
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public void Add(Behaviour target, string method, float delay, float interval)
    {
        if (target.gameObject == null || target.gameObject.destroyed || target.removed) return;
        if (float.IsNaN(delay)) delay = 0;
        entries.Add(new Entry { target = target, method = method, due = Time.timeD + MathF.Max(0, delay), interval = interval, order = counter++ });
        target.pendingCalls++;
    }

    private void Drop(Entry e)
    {
        if (e.cancelled) return;
        e.cancelled = true;
        e.target.pendingCalls--;
    }

    public void Cancel(Behaviour target, string? method)
    {
        if (target.pendingCalls <= 0) return;
        bool any = false;
        foreach (var e in entries)
            if (!e.cancelled && e.target == target && (method == null || e.method == method)) { Drop(e); any = true; }
        if (any) entries.RemoveAll(e => e.cancelled);
    }

    public bool IsPending(Behaviour target, string? method)
    {
        if (target.pendingCalls <= 0) return false;
        if (method == null) return true;
        foreach (var e in entries) if (!e.cancelled && e.target == target && e.method == method) return true;
        return false;
    }

    /// <summary>Drops the pending calls of every behaviour on a destroyed object.</summary>
    public void DropFor(GameObject go)
    {
        bool any = false;
        foreach (var c in go.components) if (c is Behaviour { pendingCalls: > 0 }) { any = true; break; }
        if (!any) return;
        foreach (var e in entries) if (e.target.gameObject == go) Drop(e);
        entries.RemoveAll(e => e.cancelled);
    }

    public int Count => entries.Count;

    /// <summary>Runs every call that is due at the current game time, in (due, order) order.</summary>
    public void RunDue()
    {
        if (entries.Count == 0) return;
        double now = Time.timeD + 1e-6;
        long passStart = counter;
        queue.Clear();
        foreach (var e in entries)
        {
            if (e.cancelled) continue;
            if (e.target.gameObject.destroyed || e.target.removed) { Drop(e); continue; }
            if (e.due <= now) queue.Enqueue(e, (e.due, e.order));
        }
        while (queue.TryDequeue(out var next, out var key))
        {
            // cancelled meanwhile, or a stale queue entry of a repeating call
            if (next.cancelled || next.due != key.Item1 || next.order >= passStart) continue;
            if (next.interval < 0) Drop(next);
            else if (next.interval == 0) next.due = Time.timeD + 1e-5; // once per frame while game time runs
            else
            {
                next.due += next.interval;
                if (next.due <= now) queue.Enqueue(next, (next.due, next.order));
            }
            Call(next.target, next.method);
        }
        entries.RemoveAll(e => e.cancelled);
    }

    private static void Call(Behaviour b, string method)
    {
        if (b.gameObject.destroyed || b.removed) return;
        var key = (b.GetType(), method);
        if (!cache.TryGetValue(key, out var mi))
        {
            mi = FindMethod(b.GetType(), method);
            cache[key] = mi;
        }
        if (mi == null)
        {
            Log.Warn($"Invoke: {b.GetType().Name} on '{b.gameObject.name}' has no method '{method}' without arguments");
            return;
        }
        Runtime.Guard(b, method, () =>
        {
            var r = mi.Invoke(b, null);
            if (r is IEnumerator en) b.StartCoroutine(en);
        });
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        for (var ty = t; ty != null; ty = ty.BaseType)
        {
            var m = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}
