namespace Skidvale.Engine;

/// <summary>A picture in memory (decoded RGBA); the renderer uploads it on first use.</summary>
public sealed class Texture
{
    public readonly int width, height;
    public readonly byte[] rgba;
    public object? gpu;
    public string name = "texture";
    public Texture(int w, int h, byte[] rgba) { width = w; height = h; this.rgba = rgba; }

    /// <summary>Decodes PNG/JPEG/BMP bytes; null when the bytes are not a picture.</summary>
    public static Texture? Decode(byte[] bytes)
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            Log.Warn("image decode failed: " + e.Message);
            return null;
        }
    }
}
