namespace Skidvale.Engine;

/// <summary>
/// Build index → scene builder. A builder creates the scene's objects; it may yield progress
/// fractions (0–1) between chunks so that a background load spreads over several frames.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string name, Func<IEnumerable<float>> build)> scenes = new();

    public SceneRegistry Add(int index, string name, Func<IEnumerable<float>> build)
    {
        scenes[index] = (name, build);
        return this;
    }

    public SceneRegistry Add(int index, string name, Action build) => Add(index, name, () => Once(build));

    private static IEnumerable<float> Once(Action a) { a(); yield return 1f; }

    public bool Has(int index) => scenes.ContainsKey(index);
    public IEnumerable<int> Indices => scenes.Keys.OrderBy(k => k);
    internal (string name, Func<IEnumerable<float>> build) Get(int index) => scenes[index];
}
