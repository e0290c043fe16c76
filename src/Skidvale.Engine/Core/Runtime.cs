using System.Collections.Concurrent;

namespace Skidvale.Engine;

/// <summary>
/// The running engine: scenes, the frame loop, activation, destroy queue, physics, UI events.
/// One per process (tests create a fresh one per boot). Frame order: input → physics steps
/// (FixedUpdate, physics, trigger and contact events) → Update → due scheduled calls →
/// sequences → LateUpdate → render → end of frame (end-of-frame waits, destroys, scene switch).
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;
    public static Runtime Current => current ?? throw new InvalidOperationException("engine not started");
    public static Runtime? CurrentOrNull => current;

    internal readonly Scheduler Scheduler = new();
    internal readonly CoroutineRunner Coroutines = new();
    public readonly SceneManagerCore Scenes;
    public readonly PhysicsWorld Physics;
    public readonly UISystem UI;
    public readonly InputState Input = new();
    public IAudioBackend Audio { get; set; } = new NullAudio();
    public bool QuitRequested { get; private set; }
    public int ScreenSleepTimeout { get; set; } = -1;

    internal Scene ActiveScene => Scenes.BuildTarget ?? Scenes.Active;

    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> toStart = new();
    private readonly List<(GameObject go, float at)> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly ConcurrentQueue<Action> mainThread = new();
    private int suspend;
    private float accumulator;
    /// <summary>Fraction of a physics step that game time is past the last step; renderers interpolate by it.</summary>
    public float FixedAlpha { get; private set; }
    public float MaxCatchUp { get; set; } = 0.25f;

    public Runtime(SceneRegistry registry)
    {
        current = this;
        Time.Reset();
        AudioListener.volume = 1f;
        Scenes = new SceneManagerCore(this, registry);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
    }

    /// <summary>Posts work from another thread; it runs at the start of the next frame.</summary>
    public void Post(Action a) => mainThread.Enqueue(a);

    public void Quit() { QuitRequested = true; Log.Info("quit requested"); }

    internal IDisposable SuspendActivation() { suspend++; return new Resume(this); }
    private sealed class Resume(Runtime rt) : IDisposable { public void Dispose() => rt.suspend--; }

    // ---------------- activation ----------------

    internal void Activate(GameObject go)
    {
        if (suspend > 0 || go.scene is { activated: false }) return;
        ActivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (go.destroyed || !go.activeSelf) return;
        bool firstTime = !go.awoken;
        go.awoken = true;
        foreach (var c in go.components.ToArray())
        {
            if (c.removed) continue;
            if (c is Behaviour b) { if (firstTime || !b.awakeDone) CallAwake(b); }
        }
        foreach (var c in go.components.ToArray())
        {
            if (c.removed || c.gameObject.destroyed) continue;
            if (c is Behaviour b) { if (b.enabled && !b.enabledCalled) CallEnable(b); }
            else if (c is Collider col) Physics.OnColliderActive(col, true);
            else if (c is Rigidbody rb) Physics.OnBodyActive(rb, true);
        }
        if (!go.activeSelf) return;
        foreach (var ch in go.transform.children.ToArray()) ActivateTree(ch.gameObject);
    }

    internal void Deactivate(GameObject go)
    {
        if (go.scene is { activated: false }) return;
        DeactivateTree(go);
    }

    private void DeactivateTree(GameObject go)
    {
        foreach (var ch in go.transform.children.ToArray())
            if (ch.gameObject.activeSelf) DeactivateTree(ch.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b && b.enabledCalled) CallDisable(b);
            else if (c is Collider col) Physics.OnColliderActive(col, false);
            else if (c is Rigidbody rb) Physics.OnBodyActive(rb, false);
        }
        Coroutines.StopFor(go);
    }

    internal void AwakeAndEnable(Component c)
    {
        if (suspend > 0 || c.gameObject.scene is { activated: false }) return;
        if (c is Behaviour b)
        {
            CallAwake(b);
            if (b.enabled && c.gameObject.activeInHierarchy && !b.enabledCalled) CallEnable(b);
        }
        else if (c is Collider col) Physics.OnColliderActive(col, true);
        else if (c is Rigidbody rb) Physics.OnBodyActive(rb, true);
    }

    private void CallAwake(Behaviour b)
    {
        if (b.awakeDone) return;
        b.awakeDone = true;
        behaviours.Add(b);
        Guard(b, "Awake", b.Awake);
    }

    internal void CallEnable(Behaviour b)
    {
        if (b.enabledCalled || b.removed) return;
        b.enabledCalled = true;
        if (!b.startDone && !toStart.Contains(b)) toStart.Add(b);
        Guard(b, "OnEnable", b.OnEnable);
    }

    internal void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Guard(b, "OnDisable", b.OnDisable);
        Coroutines.StopAll(b);
    }

    /// <summary>Runs a hook and logs an exception with the object's name instead of stopping the game.</summary>
    internal static bool Guard(Component c, string hook, Action a)
    {
        try { a(); return true; }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"{c.GetType().Name}.{hook} on '{c.gameObject?.name}' failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            return false;
        }
    }

    // ---------------- destroy ----------------

    internal void QueueDestroy(GameObject go, float delay)
    {
        destroyQueue.Add((go, delay <= 0 ? -1 : Time.time + delay));
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        bool wasActive = go.activeInHierarchy;
        if (wasActive) DeactivateTree(go);
        MarkDestroyed(go);
        if (go.transform.parentT != null) go.transform.parentT.children.Remove(go.transform);
        else go.scene?.RemoveRoot(go);
        go.transform.parentT = null;
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var ch in go.transform.children.ToArray()) MarkDestroyed(ch.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b && b.awakeDone) Guard(b, "OnDestroy", b.OnDestroy);
            if (c is Collider col) Physics.OnColliderActive(col, false);
            if (c is Rigidbody rb) Physics.OnBodyActive(rb, false);
            c.OnRemoved();
        }
        go.destroyed = true;
        Scheduler.DropFor(go);
        Coroutines.StopFor(go);
        foreach (var c in go.components) if (c is Behaviour b) { behaviours.Remove(b); toStart.Remove(b); }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.removed) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) CallDisable(b);
            if (b.awakeDone) Guard(b, "OnDestroy", b.OnDestroy);
            behaviours.Remove(b); toStart.Remove(b);
            Scheduler.Cancel(b, null);
        }
        if (c is Collider col) Physics.OnColliderActive(col, false);
        if (c is Rigidbody rb) Physics.OnBodyActive(rb, false);
        c.OnRemoved();
        c.removed = true;
        c.gameObject.components.Remove(c);
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame of realDelta seconds; render is called between LateUpdate and the end of frame.</summary>
    public void RunFrame(float realDelta, Action? render = null)
    {
        while (mainThread.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Error("main-thread task failed: " + e); }
        }
        realDelta = Math.Clamp(realDelta, 0f, MaxCatchUp);
        Time.unscaledDeltaTime = realDelta;
        Time.realtime += realDelta;
        Time.deltaTime = realDelta * Time.scale;
        Time.time += Time.deltaTime;
        Time.frameCount++;

        Input.BeginFrame();
        UI.ProcessPointer();

        accumulator += Time.deltaTime;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(MaxCatchUp / Time.fixedDeltaTime));
        int steps = 0;
        float frameDelta = Time.deltaTime;
        while (accumulator >= Time.fixedDeltaTime - 1e-6f && steps < maxSteps)
        {
            accumulator -= Time.fixedDeltaTime;
            steps++;
            Time.inFixedStep = true;
            Time.deltaTime = Time.fixedDeltaTime;
            foreach (var b in behaviours.ToArray())
                if (b.startDone && b.isActiveAndEnabled && !b.removed) Guard(b, "FixedUpdate", b.FixedUpdate);
            Physics.Step(Time.fixedDeltaTime);
            Time.fixedTime += Time.fixedDeltaTime;
            Time.inFixedStep = false;
            Time.deltaTime = frameDelta;
        }
        if (steps >= maxSteps) accumulator = Math.Min(accumulator, Time.fixedDeltaTime);
        FixedAlpha = Time.fixedDeltaTime > 0 ? Math.Clamp(accumulator / Time.fixedDeltaTime, 0, 1) : 0;

        RunStarts();
        foreach (var b in behaviours.ToArray())
            if (b.startDone && b.isActiveAndEnabled && !b.removed) Guard(b, "Update", b.Update);
        Scheduler.RunDue();
        Coroutines.RunFrame(endOfFrame: false);
        foreach (var b in behaviours.ToArray())
            if (b.startDone && b.isActiveAndEnabled && !b.removed) Guard(b, "LateUpdate", b.LateUpdate);
        UI.Animate();

        if (render != null)
        {
            try { render(); } catch (Exception e) { Log.Error("render failed: " + e); }
        }
        EndOfFrame();
    }

    private void RunStarts()
    {
        // Start runs once, before the first Update, for every behaviour enabled so far
        while (toStart.Count > 0)
        {
            var batch = toStart.ToArray();
            toStart.Clear();
            foreach (var b in batch)
            {
                if (b.startDone || b.removed || b.gameObject.destroyed) continue;
                if (!b.isActiveAndEnabled) { continue; }
                b.startDone = true;
                Guard(b, "Start", b.Start);
            }
        }
    }

    private void EndOfFrame()
    {
        Coroutines.RunFrame(endOfFrame: true);
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (go, at) = destroyQueue[i];
            if (at >= 0 && Time.time < at) continue;
            destroyQueue.RemoveAt(i--);
            DestroyNow(go);
        }
        foreach (var c in componentDestroyQueue.ToArray()) DestroyComponentNow(c);
        componentDestroyQueue.Clear();
        Scenes.EndOfFrame();
        // behaviours whose object was hidden before Start get it when shown again; keep the list
        foreach (var b in behaviours.ToArray()) if (!b.startDone && b.isActiveAndEnabled && !toStart.Contains(b)) toStart.Add(b);
    }

    // ---------------- scene objects ----------------

    internal IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var sc in Scenes.Loaded)
            foreach (var root in sc.Roots.ToArray())
                foreach (var g in Walk(root, includeInactive)) yield return g;
    }

    private static IEnumerable<GameObject> Walk(GameObject g, bool includeInactive)
    {
        if (g.destroyed || (!includeInactive && !g.activeSelf)) yield break;
        yield return g;
        foreach (var ch in g.transform.children.ToArray())
            foreach (var x in Walk(ch.gameObject, includeInactive)) yield return x;
    }

    internal GameObject? FindObject(string name, bool includeInactive)
    {
        foreach (var g in AllObjects(includeInactive)) if (g.name == name) return g;
        return null;
    }

    internal void ReleaseScene(Scene s)
    {
        foreach (var root in s.Roots.ToArray()) DestroyNow(root);
    }

    internal void ActivateScene(Scene s)
    {
        s.activated = true;
        foreach (var root in s.Roots.ToArray()) if (root.activeSelf) ActivateTree(root);
    }

    public int BehaviourCount => behaviours.Count;
    public int PendingInvokes => Scheduler.Count;
    public int RunningSequences => Coroutines.Count;

    /// <summary>Ends this runtime (tests, relaunch).</summary>
    public void Shutdown()
    {
        foreach (var s in Scenes.Loaded.ToArray()) ReleaseScene(s);
        Physics.Dispose();
        if (current == this) current = null;
    }
}
