namespace Skidvale.Engine;

/// <summary>A value that builds a fresh copy of an object tree; scene data defines them in code.</summary>
public sealed class Template
{
    public string Name { get; }
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>Builds the tree hidden, places it, then shows it so Awake/OnEnable see the final pose.</summary>
    public GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var rt = Runtime.Current;
        GameObject go;
        var sc = rt.ActiveScene;
        int rootsBefore = sc.roots.Count;
        using (rt.SuspendActivation())
        {
            try { go = build(); }
            catch
            {
                // a half-built copy must not linger in the scene
                for (int i = sc.roots.Count - 1; i >= rootsBefore; i--)
                    if (!sc.roots[i].awoken) rt.DestroyNow(sc.roots[i]);
                Log.Error($"template '{Name}' failed to build");
                throw;
            }
        }
        bool wantActive = go.activeSelf;
        go.activeSelf = false;
        if (parent != null) go.transform.SetParent(parent, false);
        if (position is { } p) go.transform.position = p;
        if (rotation is { } r) go.transform.rotation = r;
        go.activeSelf = wantActive;
        if (go.activeInHierarchy) rt.Activate(go);
        return go;
    }
}
