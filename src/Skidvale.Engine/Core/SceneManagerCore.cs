namespace Skidvale.Engine;

/// <summary>Loads, holds and switches scenes. A switch takes effect at the end of the frame.</summary>
public sealed class SceneManagerCore
{
    private readonly Runtime rt;
    private readonly SceneRegistry registry;
    internal Scene Active { get; private set; } = new Scene(-1, "(none)") { activated = true };
    internal Scene? BuildTarget;
    private int? pendingLoad;
    private readonly List<AsyncOperation> asyncOps = new();
    private readonly Scene persistent = new(-2, "DontDestroyOnLoad") { activated = true };
    /// <summary>Time budget per frame for building a scene in the background.</summary>
    public double AsyncBudgetMs { get; set; } = 6;
    /// <summary>Fired after a new scene became active.</summary>
    public event Action<Scene>? SceneActivated;

    internal SceneManagerCore(Runtime rt, SceneRegistry registry)
    {
        this.rt = rt;
        this.registry = registry;
    }

    /// <summary>
    /// The scenes whose objects are in the world: the kept-alive scene, then the active one. The
    /// active one changes at the end of a frame, so a renderer reads this once per frame.
    /// </summary>
    public IEnumerable<Scene> Loaded { get { yield return persistent; yield return Active; } }
    internal Scene Persistent => persistent;
    public Scene ActiveScene => Active;
    public SceneRegistry Registry => registry;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!registry.Has(index)) { Log.Error($"LoadScene: no scene with build index {index}"); return; }
        pendingLoad = index;
    }

    /// <summary>Replaces the scene right now (used at boot).</summary>
    public void LoadSceneNow(int index)
    {
        if (!registry.Has(index)) { Log.Error($"LoadScene: no scene with build index {index}"); return; }
        var s = Build(index, null);
        Switch(s);
    }

    public AsyncOperation LoadSceneAsync(int index)
    {
        var op = new AsyncOperation(index);
        if (!registry.Has(index)) { Log.Error($"LoadSceneAsync: no scene with build index {index}"); return op; }
        var (name, build) = registry.Get(index);
        op.scene = new Scene(index, name);
        op.steps = build().GetEnumerator();
        asyncOps.Add(op);
        return op;
    }

    /// <summary>
    /// Drops a background load that has not switched yet, with what it has built so far (for a
    /// scene whose inputs changed while it was held). Does nothing to a finished or unknown one.
    /// </summary>
    public bool Abandon(AsyncOperation op)
    {
        if (!asyncOps.Remove(op)) return false;
        if (op.scene != null)
            foreach (var root in op.scene.roots.ToArray()) rt.DestroyNow(root);
        op.steps?.Dispose();
        op.isDone = true;
        return true;
    }

    private Scene Build(int index, AsyncOperation? op)
    {
        var (name, build) = registry.Get(index);
        var s = new Scene(index, name);
        BuildTarget = s;
        try
        {
            using (rt.SuspendActivation())
                foreach (var _ in build()) { }
        }
        catch (Exception e) { Log.Error($"building scene {index} failed: {e}"); }
        finally { BuildTarget = null; }
        return s;
    }

    private void Switch(Scene next)
    {
        foreach (var root in Active.roots.ToArray())
        {
            if (root.dontDestroy) { Active.RemoveRoot(root); persistent.AddRoot(root); root.scene = persistent; continue; }
            rt.DestroyNow(root);
        }
        foreach (var op in asyncOps) { op.isDone = true; }
        asyncOps.Clear();
        Active = next;
        Log.Info($"scene {next.buildIndex} '{next.name}' active");
        rt.Physics.OnSceneSwitch();
        rt.ActivateScene(next);
        SceneActivated?.Invoke(next);
    }

    internal void EndOfFrame()
    {
        // build background loads within a per-frame budget
        foreach (var op in asyncOps.ToArray())
        {
            if (op.built) continue;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            BuildTarget = op.scene;
            try
            {
                using (rt.SuspendActivation())
                {
                    // at least one chunk a frame, however small the budget
                    do
                    {
                        if (!op.steps!.MoveNext()) { op.built = true; break; }
                        op.progress = Math.Clamp(op.steps.Current, 0, 1) * 0.9f;
                    }
                    while (sw.Elapsed.TotalMilliseconds < AsyncBudgetMs);
                }
            }
            catch (Exception e) { Log.Error($"background build of scene {op.buildIndex} failed: {e}"); op.built = true; }
            finally { BuildTarget = null; }
            if (op.built) op.progress = 0.9f;
        }
        if (pendingLoad is { } idx)
        {
            pendingLoad = null;
            Switch(Build(idx, null));
            return;
        }
        foreach (var op in asyncOps.ToArray())
        {
            if (op.built && op.allowSceneActivation)
            {
                asyncOps.Remove(op);
                op.progress = 1f;
                Switch(op.scene!);
                op.isDone = true;
                return;
            }
        }
    }
}
