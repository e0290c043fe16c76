namespace Skidvale.Engine;

/// <summary>
/// The project's 32 object layers by name (the renderer culls by layer, cameras keep a distance
/// per layer, ray casts filter by a mask of them). Unnamed slots read as "".
/// </summary>
public static class LayerMask
{
    public const int Count = 32;

    private static readonly string[] names = Build();

    private static string[] Build()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        n[8] = "Player"; n[9] = "Windows"; n[10] = "Markings"; n[11] = "StreetLights"; n[12] = "Props"; n[13] = "Highlight";
        return n;
    }

    /// <summary>The layer's index, or -1 for a name no layer has (blank included).</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Count ? names[layer] : "";

    /// <summary>A mask of the named layers (unknown names add nothing).</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) if (NameToLayer(n) is var i and >= 0) mask |= 1 << i;
        return mask;
    }
}
