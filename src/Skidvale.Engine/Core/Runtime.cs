using System.Collections.Concurrent;

namespace Skidvale.Engine;

/// <summary>
/// The running engine: scenes, the frame loop, activation, destroy queue, physics, UI events.
/// One per process (tests create a fresh one per boot). Frame order: input (pointer and focus
/// routing, then <see cref="IReadsInput"/> behaviours read the controls) → physics steps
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
    public readonly WorldPointer WorldPointer;
    public readonly InputState Input = new();
    internal readonly List<Camera> Cameras = new();
    public IAudioBackend Audio { get; set; } = new NullAudio();
    public bool QuitRequested { get; private set; }
    public int ScreenSleepTimeout { get; set; } = -1;

    internal Scene ActiveScene => Scenes.BuildTarget ?? Scenes.Active;

    // awoken behaviours, and the subsets that override the per-frame hooks; destroyed ones are
    // unlisted at once and compacted out at the end of the frame, so loops need no copies
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> updaters = new(), fixedUpdaters = new(), lateUpdaters = new(), inputReaders = new();
    private bool listsDirty;
    private int liveBehaviours;
    private List<Behaviour> toStart = new(), startBatch = new();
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
        WorldPointer = new WorldPointer(this);
    }

    /// <summary>Posts work from another thread; it runs at the start of the next frame.</summary>
    public void Post(Action a) => mainThread.Enqueue(a);

    public void Quit() { QuitRequested = true; Log.Info("quit requested"); }

    /// <summary>The application lost (true) or regained (false) the foreground: every live behaviour hears it.</summary>
    public void ApplicationPause(bool paused)
    {
        foreach (var b in behaviours.ToArray())
            if (b.listed && !b.removed) Guard(b, "OnApplicationPause", () => b.OnApplicationPause(paused));
    }

    internal IDisposable SuspendActivation() { suspend++; return new Resume(this); }
    private sealed class Resume(Runtime rt) : IDisposable { public void Dispose() => rt.suspend--; }

    // ---------------- activation ----------------

    /// <summary>True when objects of that scene may be activated now (not while a scene or template is being built).</summary>
    internal bool CanActivate(GameObject go) => suspend == 0 && go.transform.root.gameObject.scene is not { activated: false };

    internal void Activate(GameObject go)
    {
        if (!CanActivate(go)) return;
        ActivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        go.awoken = true;
        var comps = go.components;
        // a hook may hide the object (or a parent): stop there; showing it again continues
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.removed && !b.awakeDone)
            {
                CallAwake(b);
                if (!go.activeInHierarchy) return;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy) return;
            var c = comps[i];
            if (!c.removed) SetLive(c, true);
        }
        if (go.transform.children.Count == 0) return;
        foreach (var ch in go.transform.children.ToArray())
        {
            if (!go.activeInHierarchy) return;
            ActivateTree(ch.gameObject);
        }
    }

    internal void Deactivate(GameObject go)
    {
        if (go.scene is { activated: false }) return;
        DeactivateTree(go);
    }

    private void DeactivateTree(GameObject go)
    {
        if (go.transform.children.Count > 0)
            foreach (var ch in go.transform.children.ToArray())
                if (ch.gameObject.activeSelf) DeactivateTree(ch.gameObject);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) SetLive(comps[i], false);
        Coroutines.StopFor(go);
    }

    internal void AwakeAndEnable(Component c)
    {
        if (!CanActivate(c.gameObject)) return;
        if (c is Behaviour b)
        {
            CallAwake(b);
            if (b.removed || !b.awakeDone || !c.gameObject.activeInHierarchy) return;
        }
        SetLive(c, true);
    }

    /// <summary>
    /// The one switch between live and not live for a component on a shown object: a behaviour
    /// gets OnEnable / OnDisable (when enabled and awake), a collider or body joins or leaves the
    /// physics world.
    /// </summary>
    private void SetLive(Component c, bool live)
    {
        switch (c)
        {
            case Behaviour b when live: if (b.enabled && b.awakeDone && !b.enabledCalled) CallEnable(b); break;
            case Behaviour b: if (b.enabledCalled) CallDisable(b); break;
            case Collider col: Physics.OnColliderActive(col, live); break;
            case Rigidbody rb: Physics.OnBodyActive(rb, live); break;
        }
    }

    private void CallAwake(Behaviour b)
    {
        if (b.awakeDone) return;
        b.awakeDone = true;
        b.listed = true;
        liveBehaviours++;
        behaviours.Add(b);
        var hooks = HooksOf(b.GetType());
        if (hooks.HasFlag(FrameHooks.Update)) updaters.Add(b);
        if (hooks.HasFlag(FrameHooks.FixedUpdate)) fixedUpdaters.Add(b);
        if (hooks.HasFlag(FrameHooks.LateUpdate)) lateUpdaters.Add(b);
        if (b is IReadsInput) inputReaders.Add(b);
        Guard(b, "Awake", b.Awake);
    }

    private static readonly Dictionary<Type, FrameHooks> hookCache = new();

    /// <summary>Which per-frame hooks a behaviour type overrides.</summary>
    private static FrameHooks HooksOf(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var m)) return m;
            static FrameHooks If(Type t, FrameHooks hook) =>
                t.GetMethod(hook.ToString(), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour) ? hook : FrameHooks.None;
            m = If(t, FrameHooks.Update) | If(t, FrameHooks.FixedUpdate) | If(t, FrameHooks.LateUpdate);
            hookCache[t] = m;
            return m;
        }
    }

    private void Unlist(Behaviour b)
    {
        if (!b.listed) return;
        b.listed = false;
        liveBehaviours--;
        listsDirty = true;
    }

    internal void CallEnable(Behaviour b)
    {
        if (b.enabledCalled || b.removed || !b.awakeDone) return;
        b.enabledCalled = true;
        if (!b.startDone && !b.startQueued) { b.startQueued = true; toStart.Add(b); }
        Guard(b, "OnEnable", b.OnEnable);
    }

    internal void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Guard(b, "OnDisable", b.OnDisable);
    }

    private static void HookFailed(Behaviour b, string hook, Exception e) =>
        Log.Error($"{b.GetType().Name}.{hook} on '{b.gameObject?.name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static void RunHook(List<Behaviour> list, FrameHooks hook)
    {
        // behaviours listed during the loop wait for their Start first, so the count is fixed here
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.listed || !b.startDone || !b.enabledCalled) continue;
            try
            {
                switch (hook)
                {
                    case FrameHooks.Update: b.Update(); break;
                    case FrameHooks.FixedUpdate: b.FixedUpdate(); break;
                    case FrameHooks.ReadInput: ((IReadsInput)b).ReadInput(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { HookFailed(b, hook.ToString(), e); }
        }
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
            // behaviours were switched off with the tree; they only hear OnDestroy now
            if (c is Behaviour b) { if (b.awakeDone) Guard(b, "OnDestroy", b.OnDestroy); }
            else SetLive(c, false);
            c.OnRemoved();
        }
        go.destroyed = true;
        Scheduler.DropFor(go);
        Coroutines.StopFor(go);
        foreach (var c in go.components) if (c is Behaviour b) Unlist(b);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.removed) return;
        SetLive(c, false);
        if (c is Behaviour b)
        {
            if (b.awakeDone) Guard(b, "OnDestroy", b.OnDestroy);
            Unlist(b);
            Scheduler.Cancel(b, null);
            Coroutines.StopAll(b);
        }
        c.OnRemoved();
        c.removed = true;
        c.gameObject.components.Remove(c);
        Interlocked.Increment(ref GameObject.structureVersion);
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
        Time.timeD += Time.deltaTime;
        Time.frameCount++;

        Input.BeginFrame();
        UI.ProcessPointer();
        WorldPointer.Process();
        UI.ProcessNavigation();
        // Start comes before the first FixedUpdate as well as before the first Update
        RunStarts();
        // controls are read before the steps, so this frame's keys drive this frame's physics
        RunHook(inputReaders, FrameHooks.ReadInput);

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
            RunHook(fixedUpdaters, FrameHooks.FixedUpdate);
            Physics.Step(Time.fixedDeltaTime);
            Time.fixedTime += Time.fixedDeltaTime;
            Time.inFixedStep = false;
            Time.deltaTime = frameDelta;
        }
        if (steps >= maxSteps) accumulator = Math.Min(accumulator, Time.fixedDeltaTime);
        FixedAlpha = Time.fixedDeltaTime > 0 ? Math.Clamp(accumulator / Time.fixedDeltaTime, 0, 1) : 0;

        RunStarts();
        RunHook(updaters, FrameHooks.Update);
        Scheduler.RunDue();
        Coroutines.RunFrame(endOfFrame: false);
        RunHook(lateUpdaters, FrameHooks.LateUpdate);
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
            (startBatch, toStart) = (toStart, startBatch);
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                // hidden before its Start: OnEnable queues it again when shown
                if (b.startDone || !b.listed || !b.enabledCalled) continue;
                b.startDone = true;
                try { b.Start(); } catch (Exception e) { HookFailed(b, "Start", e); }
            }
            startBatch.Clear();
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
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue.ToArray()) DestroyComponentNow(c);
            componentDestroyQueue.Clear();
        }
        Scenes.EndOfFrame();
        if (listsDirty)
        {
            listsDirty = false;
            behaviours.RemoveAll(b => !b.listed);
            updaters.RemoveAll(b => !b.listed);
            fixedUpdaters.RemoveAll(b => !b.listed);
            lateUpdaters.RemoveAll(b => !b.listed);
            inputReaders.RemoveAll(b => !b.listed);
        }
    }

    // ---------------- scene objects ----------------

    /// <summary>
    /// Objects of the running scenes in tree order (the kept-alive scene first). Without
    /// includeInactive only shown objects that have been activated (objects still being built,
    /// or built but never activated, are left out). One walk stack per call; the tree may change
    /// while the caller iterates.
    /// </summary>
    internal IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        PushRoots(Scenes.Active.roots, stack);
        PushRoots(Scenes.Persistent.roots, stack);
        while (stack.Count > 0)
        {
            var g = stack.Pop().gameObject;
            if (!Listed(g, includeInactive)) continue;
            yield return g;
            var ch = g.transform.children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i]);
        }
    }

    private static void PushRoots(List<GameObject> roots, Stack<Transform> stack)
    {
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].transform);
    }

    private static bool Listed(GameObject g, bool includeInactive) =>
        !g.destroyed && (includeInactive || (g.activeSelf && g.awoken));

    /// <summary>First object of that name in tree order; no allocation.</summary>
    internal GameObject? FindObject(string name, bool includeInactive) =>
        FindIn(Scenes.Persistent.roots, name, includeInactive) ?? FindIn(Scenes.Active.roots, name, includeInactive);

    private static GameObject? FindIn(List<GameObject> roots, string name, bool includeInactive)
    {
        for (int i = 0; i < roots.Count; i++)
            if (FindIn(roots[i], name, includeInactive) is { } g) return g;
        return null;
    }

    private static GameObject? FindIn(GameObject g, string name, bool includeInactive)
    {
        if (!Listed(g, includeInactive)) return null;
        if (g.name == name) return g;
        var ch = g.transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (FindIn(ch[i].gameObject, name, includeInactive) is { } f) return f;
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

    public int BehaviourCount => liveBehaviours;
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
