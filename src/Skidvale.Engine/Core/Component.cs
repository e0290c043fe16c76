/*
 * Reads its transform, name and tag, and runs its lookups, through the owning object. GameObject
 * sets that reference while attaching, then calls OnAttached, so none of these members work in a
 * constructor.
 */
namespace Skidvale.Engine;

/// <summary>Anything attached to a GameObject.</summary>
public abstract class Component
{
    public GameObject gameObject = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    /// <summary>
    /// Set after OnRemoved when this component is destroyed by itself; destroying its whole object
    /// marks the object instead.
    /// </summary>
    internal bool removed;

    /// <summary>Called when attached, before any hook; for components that must register with the runtime.</summary>
    internal virtual void OnAttached() { }
    internal virtual void OnRemoved() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;
}
