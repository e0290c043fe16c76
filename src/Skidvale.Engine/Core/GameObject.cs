namespace Skidvale.Engine;

/// <summary>
/// A node of the scene tree. Coordinates are left-handed like the phone engine the game was
/// written for: +X right, +Y up, +Z forward (the renderer mirrors X to draw it).
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool destroyed;
    internal bool awoken;
    internal bool dontDestroy;
    internal Scene? scene;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        var rt = Runtime.CurrentOrNull;
        scene = rt?.ActiveScene;
        if (parent != null) transform.SetParent(parent, false);
        else scene?.AddRoot(this);
        // made at run time (not by a scene or template builder): live at once, like a shown object
        if (rt != null && (parent == null || parent.gameObject.awoken) && activeInHierarchy && rt.CanActivate(this)) awoken = true;
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active only when it and all its parents are active, and not destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed => destroyed;

    /// <summary>
    /// Activated at least once and not destroyed. Objects of a scene or template still being built,
    /// or built hidden and never shown, are not live: renderers and lookups skip them.
    /// </summary>
    public bool IsLive => awoken && !destroyed;

    /// <summary>Show or hide. Runs OnEnable/OnDisable (and first Awake) of behaviours in this subtree at once.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) Runtime.CurrentOrNull?.Activate(this);
        else Runtime.CurrentOrNull?.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(T c) where T : Component
    {
        AttachComponent(c);
        return c;
    }

    /// <summary>Bumped when a component is added or removed or an object changes parent (see Transform.HasMeshRendererBelow).</summary>
    internal static int structureVersion;

    private void AttachComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        Interlocked.Increment(ref structureVersion);
        c.OnAttached();
        if (awoken && activeInHierarchy && Runtime.CurrentOrNull is { } rt)
            rt.AwakeAndEnable(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T comp) where T : class
    {
        var c = GetComponent<T>();
        comp = c!;
        return c != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.removed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in GetComponentsInChildren<T>(includeInactive)) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (go.destroyed || (!includeInactive && !go.activeSelf)) return;
        foreach (var c in go.components) if (c is T t && !c.removed) list.Add(t);
        foreach (var ch in go.transform.children) Collect(ch.gameObject, list, includeInactive);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Child by name (direct children first, then deeper), including hidden ones.</summary>
    public GameObject? FindChild(string childName)
    {
        foreach (var ch in transform.children) if (ch.gameObject.name == childName && !ch.gameObject.destroyed) return ch.gameObject;
        foreach (var ch in transform.children) if (ch.gameObject.FindChild(childName) is { } g) return g;
        return null;
    }

    /// <summary>First active object of that name in the running scenes.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindObject(name, includeInactive: false);

    /// <summary>First object of that name, shown or hidden.</summary>
    public static GameObject? FindAny(string name) => Runtime.Current.FindObject(name, includeInactive: true);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.AllObjects(false).Where(g => g.tag == tag).ToArray();

    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var g in Runtime.Current.AllObjects(false))
            if (g.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>Removed at the end of the frame (its scheduled calls and sequences are dropped then).</summary>
    public static void Destroy(GameObject? go, float delay = 0)
    {
        if (go == null || go.destroyed) return;
        Runtime.Current.QueueDestroy(go, delay);
    }

    public static void Destroy(Component? c)
    {
        if (c == null) return;
        Runtime.Current.QueueDestroy(c);
    }

    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        Runtime.Current.DestroyNow(go);
    }

    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.dontDestroy = true;
    }

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform? parent = null)
        => template.Instantiate(null, null, parent);

    public override string ToString() => name;
}
