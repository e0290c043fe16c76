namespace Skidvale.Engine;

/// <summary>This frame's car shadows, refilled every frame into a fixed array.</summary>
public sealed class BlobShadows
{
    private readonly BlobShadow[] items;
    private int count;

    public BlobShadows(int capacity = 64) => items = new BlobShadow[Math.Max(1, capacity)];

    public int Count => count;
    public ReadOnlySpan<BlobShadow> Live => items.AsSpan(0, count);
    public void Clear() => count = 0;

    public bool Add(in BlobShadow s)
    {
        if (count >= items.Length) return false;
        items[count++] = s;
        return true;
    }
}
