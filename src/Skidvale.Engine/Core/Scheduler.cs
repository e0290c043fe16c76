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
    /// <summary>Game seconds since the start (scaled).</summary>
    public static float time { get; internal set; }
    public static float unscaledTime => (float)realtime;
    public static float realtimeSinceStartup => (float)realtime;
    internal static double realtime;
    public static float fixedDeltaTime { get; set; } = 0.02f;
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
        scale = 1f; deltaTime = 0; unscaledDeltaTime = 0; time = 0; realtime = 0;
        fixedDeltaTime = 0.02f; fixedTime = 0; frameCount = 0; inFixedStep = false;
    }
}

/// <summary>Calls scheduled by method name on game time. Runs by due time, then by order of scheduling.</summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour target = null!;
        public string method = "";
        public double due;
        public float interval; // < 0: once
        public long order;
        public bool cancelled;
    }

    private readonly List<Entry> entries = new();
    private long counter;
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public void Add(Behaviour target, string method, float delay, float interval)
    {
        if (target.gameObject.destroyed) return;
        entries.Add(new Entry { target = target, method = method, due = Time.time + MathF.Max(0, delay), interval = interval, order = counter++ });
    }

    public void Cancel(Behaviour target, string? method)
    {
        foreach (var e in entries)
            if (e.target == target && (method == null || e.method == method)) e.cancelled = true;
        entries.RemoveAll(e => e.cancelled);
    }

    public bool IsPending(Behaviour target, string? method) =>
        entries.Any(e => !e.cancelled && e.target == target && (method == null || e.method == method));

    public void DropFor(GameObject go) => entries.RemoveAll(e => e.target.gameObject == go || e.target.removed);

    public int Count => entries.Count;

    /// <summary>Runs every call that is due at the current game time; a call scheduled while running waits for its own due time.</summary>
    public void RunDue()
    {
        double now = Time.time;
        while (true)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.cancelled || e.due > now + 1e-6) continue;
                if (next == null || e.due < next.due || (e.due == next.due && e.order < next.order)) next = e;
            }
            if (next == null) break;
            if (next.interval < 0) { next.cancelled = true; entries.Remove(next); }
            else { next.due += next.interval; next.order = counter++; }
            Call(next.target, next.method);
        }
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

/// <summary>Timed sequences: resumed once per frame after scheduled calls; end-of-frame waits after drawing.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> running = new();

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"StartCoroutine on hidden object '{owner.gameObject.name}' ignored");
            c.done = true;
            return c;
        }
        running.Add(c);
        // the first step runs at once, as the game expects
        Step(c, endOfFrame: false, first: true);
        return c;
    }

    public void Stop(Coroutine c) { c.done = true; running.Remove(c); }
    public void StopAll(Behaviour b) { foreach (var c in running) if (c.owner == b) c.done = true; running.RemoveAll(c => c.owner == b); }
    public void StopFor(GameObject go)
    {
        foreach (var c in running) if (c.owner.gameObject == go) c.done = true;
        running.RemoveAll(c => c.done);
    }

    public int Count => running.Count;

    public void RunFrame(bool endOfFrame)
    {
        var snapshot = running.ToArray();
        foreach (var c in snapshot)
        {
            if (c.done) continue;
            if (!c.owner.gameObject.activeInHierarchy || c.owner.removed) { c.done = true; continue; }
            Step(c, endOfFrame, first: false);
        }
        running.RemoveAll(c => c.done);
    }

    private static bool Ready(Coroutine c, bool endOfFrame)
    {
        switch (c.waiting)
        {
            case null: return !endOfFrame;
            case WaitForEndOfFrame: return endOfFrame;
            case WaitForSeconds w:
                if (endOfFrame) return false;
                return Time.time >= w.until - 1e-6;
            case WaitForSecondsRealtime r:
                if (endOfFrame) return false;
                return Time.realtime >= r.until - 1e-9;
            case WaitUntil u: return !endOfFrame && u.condition();
            case IYieldable y: return !endOfFrame && !y.keepWaiting;
            case Coroutine other: return !endOfFrame && other.done;
            default: return !endOfFrame;
        }
    }

    private void Step(Coroutine c, bool endOfFrame, bool first)
    {
        if (!first && !Ready(c, endOfFrame)) return;
        c.waiting = null;
        bool ok = Runtime.Guard(c.owner, "sequence", () =>
        {
            while (c.stack.Count > 0 && !c.done)
            {
                var top = c.stack.Peek();
                if (!top.MoveNext()) { c.stack.Pop(); continue; }
                var y = top.Current;
                if (y is IEnumerator nested) { c.stack.Push(nested); continue; }
                switch (y)
                {
                    case WaitForSeconds w: w.until = Time.time + w.seconds; break;
                    case WaitForSecondsRealtime r: r.until = Time.realtime + r.seconds; break;
                }
                c.waiting = y;
                // a zero wait or satisfied condition still yields to the next frame
                return;
            }
            c.done = true;
        });
        if (!ok || c.stack.Count == 0) c.done = true;
    }
}
