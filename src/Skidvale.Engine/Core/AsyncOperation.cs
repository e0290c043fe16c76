namespace Skidvale.Engine;

/// <summary>A background scene load: progress stops at 0.9 until allowSceneActivation is set.</summary>
public sealed class AsyncOperation : IYieldable
{
    internal Scene? scene;
    internal IEnumerator<float>? steps;
    internal bool built;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public readonly int buildIndex;
    internal AsyncOperation(int index) => buildIndex = index;
    public bool keepWaiting => !isDone;
}
