/*
 * Holds a scene's identity and its list of root objects, which engine code edits through AddRoot
 * and RemoveRoot while the public surface offers a read-only view.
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
