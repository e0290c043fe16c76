using System.Collections;
using System.Reflection;

namespace Skidvale.Engine;

/// <summary>Game clock and real clock. Set by the runtime at the start of each frame.</summary>
public static class Time
{
    internal static float scale = 1f;
    /// <summary>Game seconds of this frame (0 while the time scale is 0). Inside FixedUpdate it is fixedDeltaTime.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since the start (scaled). Kept as a double inside so long sessions stay exact.</summary>
    public static float time { get => (float)timeD; internal set => timeD = value; }
    internal static double timeD;
    /// <summary>The game clock as kept, for sums that grow with it (a scroll, a phase).</summary>
    public static double timeAsDouble => timeD;
    public static float unscaledTime => (float)realtime;
    public static float realtimeSinceStartup => (float)realtime;
    internal static double realtime;
    private static float fixedDt = 0.02f;
    /// <summary>Game seconds per physics step (clamped to 0.001–1 s so the step loop always ends).</summary>
    public static float fixedDeltaTime { get => fixedDt; set => fixedDt = float.IsNaN(value) ? 0.02f : Math.Clamp(value, 0.001f, 1f); }
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static bool inFixedStep { get; internal set; }

    /// <summary>Game time speed; 0 stops game time, physics, Invoke and WaitForSeconds.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = MathF.Max(0f, value);
    }

    internal static void Reset()
    {
        scale = 1f; deltaTime = 0; unscaledDeltaTime = 0; timeD = 0; realtime = 0;
        fixedDeltaTime = 0.02f; fixedTime = 0; frameCount = 0; inFixedStep = false;
    }
}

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

/// <summary>
/// Timed sequences: resumed once per frame after scheduled calls; end-of-frame waits after drawing.
/// A sequence never resumes twice in one frame: null, WaitForSeconds(0) and a met condition
/// continue on the next frame.
/// </summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> running = new();

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (routine == null || owner.removed || owner.gameObject == null || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"StartCoroutine on hidden or destroyed object '{owner.gameObject?.name}' ignored");
            c.done = true;
            return c;
        }
        running.Add(c);
        // the first step runs at once, as the game expects
        Step(c, endOfFrame: false, first: true);
        return c;
    }

    public void Stop(Coroutine c) { c.done = true; running.Remove(c); }

    public void StopAll(Behaviour b)
    {
        bool any = false;
        foreach (var c in running) if (c.owner == b) { c.done = true; any = true; }
        if (any) running.RemoveAll(c => c.done);
    }

    public void StopFor(GameObject go)
    {
        if (running.Count == 0) return;
        bool any = false;
        foreach (var c in running) if (c.owner.gameObject == go) { c.done = true; any = true; }
        if (any) running.RemoveAll(c => c.done);
    }

    public int Count => running.Count;

    private Coroutine[] snapshot = new Coroutine[16];

    public void RunFrame(bool endOfFrame)
    {
        int n = running.Count;
        if (n == 0) return;
        if (snapshot.Length < n) snapshot = new Coroutine[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            snapshot[i] = null!;
            if (c.done) continue;
            if (c.owner.removed || !c.owner.gameObject.activeInHierarchy) { c.done = true; continue; }
            Step(c, endOfFrame, first: false);
        }
        running.RemoveAll(c => c.done);
    }

    private static bool Ready(Coroutine c, bool endOfFrame)
    {
        bool newFrame = Time.frameCount > c.stepFrame;
        if (c.waiting is WaitForEndOfFrame) return endOfFrame && (newFrame || !c.stepAtEnd);
        if (endOfFrame || !newFrame) return false;
        switch (c.waiting)
        {
            case null: return true;
            case WaitForSeconds: return Time.timeD >= c.until - 1e-6;
            case WaitForSecondsRealtime: return Time.realtime >= c.until - 1e-9;
            case WaitUntil u: return u.condition();
            case IYieldable y: return !y.keepWaiting;
            case Coroutine other: return other.done;
            default: return true;
        }
    }

    private void Step(Coroutine c, bool endOfFrame, bool first)
    {
        bool ok = Runtime.Guard(c.owner, "sequence", () =>
        {
            if (!first && !Ready(c, endOfFrame)) return;
            c.waiting = null;
            c.stepFrame = Time.frameCount;
            c.stepAtEnd = endOfFrame;
            while (c.stack.Count > 0 && !c.done)
            {
                var top = c.stack.Peek();
                if (!top.MoveNext()) { c.stack.Pop(); continue; }
                var y = top.Current;
                if (y is IEnumerator nested) { c.stack.Push(nested); continue; }
                switch (y)
                {
                    case WaitForSeconds w: c.until = Time.timeD + w.seconds; break;
                    case WaitForSecondsRealtime r: c.until = Time.realtime + r.seconds; break;
                }
                c.waiting = y;
                return;
            }
            c.done = true;
        });
        if (!ok || c.stack.Count == 0) c.done = true;
    }
}
