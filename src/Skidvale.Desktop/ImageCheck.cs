/*
 * Counts how often each colour occurs in a decoded screenshot and prints the result. Run's return
 * value becomes the exit code: 1 for a file that cannot be read or decoded or has a single colour,
 * otherwise 0.
 */
namespace Skidvale.Desktop;

/// <summary>The smoke test's check that a screenshot shows something: not one flat colour.</summary>
public static class ImageCheck
{
    public static int Run(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) { Console.Error.WriteLine($"check-image: cannot read {file}: {e.Message}"); return 1; }
        var tex = Engine.Texture.Decode(bytes);
        if (tex == null) { Console.Error.WriteLine($"check-image: {file} is not a picture"); return 1; }
        var counts = new Dictionary<int, int>();
        int pixels = tex.width * tex.height;
        for (int i = 0; i < pixels; i++)
        {
            // Red 255, green 128, blue 0 pack to 0xFF8000; alpha is left out, so pixels differing
            // only there count as one colour.
            int rgb = tex.rgba[i * 4] << 16 | tex.rgba[i * 4 + 1] << 8 | tex.rgba[i * 4 + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        int top = counts.Values.Max();
        double share = pixels > 0 ? top * 100.0 / pixels : 100;
        bool flat = counts.Count < 2;
        Console.WriteLine($"{file}: {tex.width}x{tex.height}, {counts.Count} colours, most common {share:0.0}% {(flat ? "FLAT" : "ok")}");
        return flat ? 1 : 0;
    }
}
