/*
 * Builds scenes from registered builders and swaps them in as the active scene. SceneManagerCore
 * looks a builder up by index, runs it with activation suspended and BuildTarget set to the scene
 * being filled, then hands the result to Switch, which clears out the old scene and activates the
 * new one. LoadScene and LoadSceneAsync only queue work; EndOfFrame has to run for either to take
 * effect, while LoadSceneNow does everything at once.
 */
namespace Skidvale.Engine;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    public readonly int buildIndex;
    public readonly string name;
    internal readonly List<GameObject> roots = new();
    internal bool activated;
    public IReadOnlyList<GameObject> Roots => roots;
    internal Scene(int index, string name) { buildIndex = index; this.name = name; }
    internal void AddRoot(GameObject g) { if (!roots.Contains(g)) roots.Add(g); }
    internal void RemoveRoot(GameObject g) => roots.Remove(g);
}

/// <summary>
/// Build index → scene builder. A builder creates the scene's objects; it may yield progress
/// fractions (0–1) between chunks so that a background load spreads over several frames.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string name, Func<IEnumerable<float>> build)> scenes = new();

    public SceneRegistry Add(int index, string name, Func<IEnumerable<float>> build)
    {
        // Adding an index again replaces its earlier entry; returning this lets calls be chained.
        scenes[index] = (name, build);
        return this;
    }

    public SceneRegistry Add(int index, string name, Action build) => Add(index, name, () => Once(build));

    /// <summary>
    /// The action runs on the first MoveNext, not when the builder is called, and cannot be split
    /// across frames.
    /// </summary>
    private static IEnumerable<float> Once(Action a) { a(); yield return 1f; }

    public bool Has(int index) => scenes.ContainsKey(index);
    public IEnumerable<int> Indices => scenes.Keys.OrderBy(k => k);
    /// <summary>
    /// Throws for an unknown index, so callers check Has first.
    /// </summary>
    internal (string name, Func<IEnumerable<float>> build) Get(int index) => scenes[index];
}

/// <summary>A background scene load: progress stops at 0.9 until allowSceneActivation is set.</summary>
public sealed class AsyncOperation : IYieldable
{
    internal Scene? scene;
    internal IEnumerator<float>? steps;
    /// <summary>
    /// Set when the builder runs out or throws; the switch also needs allowSceneActivation.
    /// </summary>
    internal bool built;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public readonly int buildIndex;
    internal AsyncOperation(int index) => buildIndex = index;
    public bool keepWaiting => !isDone;
}

/// <summary>Loads, holds and switches scenes. A switch takes effect at the end of the frame.</summary>
public sealed class SceneManagerCore
{
    private readonly Runtime rt;
    private readonly SceneRegistry registry;
    /// <summary>
    /// A placeholder, so Active is never null and the first Switch has a root list to walk.
    /// </summary>
    internal Scene Active { get; private set; } = new Scene(-1, "(none)") { activated = true };
    internal Scene? BuildTarget;
    /// <summary>
    /// Holds one request: LoadScene(2) then LoadScene(5) in the same frame loads only 5.
    /// </summary>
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

    internal IEnumerable<Scene> Loaded { get { yield return persistent; yield return Active; } }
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
        // For an iterator builder this runs no building code yet; EndOfFrame advances it.
        op.steps = build().GetEnumerator();
        asyncOps.Add(op);
        return op;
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
        // Walks a copy because RemoveRoot changes the list during the loop.
        foreach (var root in Active.roots.ToArray())
        {
            if (root.dontDestroy) { Active.RemoveRoot(root); persistent.AddRoot(root); root.scene = persistent; continue; }
            rt.DestroyNow(root);
        }
        // Other background loads end here: they count as done, which releases keepWaiting, but
        // their scenes never become active.
        foreach (var op in asyncOps) { op.isDone = true; }
        asyncOps.Clear();
        // Set before the event fires, so SceneActivated handlers already see the new scene in
        // ActiveScene.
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
            // Each load has its own stopwatch, so at 6 ms two loads may take about 12 ms in a
            // frame. Time is checked only between chunks, so a long chunk overruns.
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
                        // Scaled so that building never reports above 0.9: a yielded 0.5 shows as
                        // 0.45, and 1 is kept for the switch.
                        op.progress = Math.Clamp(op.steps.Current, 0, 1) * 0.9f;
                    }
                    while (sw.Elapsed.TotalMilliseconds < AsyncBudgetMs);
                }
            }
            catch (Exception e) { Log.Error($"background build of scene {op.buildIndex} failed: {e}"); op.built = true; }
            finally { BuildTarget = null; }
            if (op.built) op.progress = 0.9f;
        }
        // A direct load wins over a finished background load, which its Switch then discards.
        if (pendingLoad is { } idx)
        {
            // Cleared before building, so a LoadScene call made during the build or switch stays
            // queued for the next pass.
            pendingLoad = null;
            Switch(Build(idx, null));
            return;
        }
        foreach (var op in asyncOps.ToArray())
        {
            if (op.built && op.allowSceneActivation)
            {
                // Removed first so Switch does not mark it done early; isDone turns true only once
                // its scene is active. Returning afterwards limits a pass to one switch, the
                // earliest ready load.
                asyncOps.Remove(op);
                op.progress = 1f;
                Switch(op.scene!);
                op.isDone = true;
                return;
            }
        }
    }
}

/// <summary>The scripts' view of the scene manager.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => Runtime.Current.Scenes.LoadScene(index);
    public static AsyncOperation LoadSceneAsync(int index) => Runtime.Current.Scenes.LoadSceneAsync(index);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;
}
