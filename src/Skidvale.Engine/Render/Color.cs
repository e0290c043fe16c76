/*
 * Holds a colour as four floats and builds it from bytes or hex text, with helpers to blend, scale
 * and compare. Hex goes through Rgb, which divides by 255; neither Rgb nor the constructor clamps,
 * so values outside 0 to 1 are kept.
 */
namespace Skidvale.Engine;

/// <summary>RGBA colour, 0–1 floats.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        // Reads two hex digits at i: "#8fc4ea" gives 143, 196, 234 and alpha 255. Fewer than six
        // digits throws.
        int v(int i) => Convert.ToInt32(h.Substring(i, 2), 16);
        return Rgb(v(0), v(2), v(4), h.Length >= 8 ? v(6) : 255);
    }
    public static readonly Color white = new(1, 1, 1), black = new(0, 0, 0), clear = new(0, 0, 0, 0),
        red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1), yellow = new(1, 0.92f, 0.016f), gray = new(0.5f, 0.5f, 0.5f);
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Alpha is left alone, and k above 1 can push channels past 1.
    /// </summary>
    public Color Scale(float k) => new(r * k, g * k, b * k, a);
    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps t from running past either end colour.
        t = Math.Clamp(t, 0, 1);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"({r:0.##},{g:0.##},{b:0.##},{a:0.##})";
}
