/*
 * Paints a banner into an RGBA byte buffer and encodes it as PNG without an image library. Make
 * fills the background, then lays text over it through DrawText, with Set as the one place that
 * writes pixels. Png compresses the rows and wraps them in chunks, each closed by a checksum from
 * the table at the end of the class.
 */
using System.IO.Compression;

namespace Skidvale.Game.CrossPromo;

/// <summary>The sample banners of the local promotion server, drawn in code and written as PNG.</summary>
public static class BannerArt
{
    public const int Width = 360, Height = 120;

    // a 5×7 block font, one row of five pixels per group
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "01110 10001 10001 11111 10001 10001 10001", ['B'] = "11110 10001 10001 11110 10001 10001 11110",
        ['C'] = "01110 10001 10000 10000 10000 10001 01110", ['D'] = "11110 10001 10001 10001 10001 10001 11110",
        ['E'] = "11111 10000 10000 11110 10000 10000 11111", ['F'] = "11111 10000 10000 11110 10000 10000 10000",
        ['G'] = "01110 10001 10000 10111 10001 10001 01111", ['H'] = "10001 10001 10001 11111 10001 10001 10001",
        ['I'] = "01110 00100 00100 00100 00100 00100 01110", ['J'] = "00111 00010 00010 00010 00010 10010 01100",
        ['K'] = "10001 10010 10100 11000 10100 10010 10001", ['L'] = "10000 10000 10000 10000 10000 10000 11111",
        ['M'] = "10001 11011 10101 10101 10001 10001 10001", ['N'] = "10001 10001 11001 10101 10011 10001 10001",
        ['O'] = "01110 10001 10001 10001 10001 10001 01110", ['P'] = "11110 10001 10001 11110 10000 10000 10000",
        ['Q'] = "01110 10001 10001 10001 10101 10010 01101", ['R'] = "11110 10001 10001 11110 10100 10010 10001",
        ['S'] = "01111 10000 10000 01110 00001 00001 11110", ['T'] = "11111 00100 00100 00100 00100 00100 00100",
        ['U'] = "10001 10001 10001 10001 10001 10001 01110", ['V'] = "10001 10001 10001 10001 10001 01010 00100",
        ['W'] = "10001 10001 10001 10101 10101 10101 01010", ['X'] = "10001 10001 01010 00100 01010 10001 10001",
        ['Y'] = "10001 10001 01010 00100 00100 00100 00100", ['Z'] = "11111 00001 00010 00100 01000 10000 11111",
        ['!'] = "00100 00100 00100 00100 00100 00000 00100",
    };

    /// <summary>A banner: a gradient in the app's colour, its title, and a "PLAY FREE" strip.</summary>
    public static byte[] Make(string title, uint rgb)
    {
        var px = new byte[Width * Height * 4];
        // Shifts bind tighter than the mask, so 0xFF8000 splits into 1, about 0.5 and 0.
        float r = (rgb >> 16 & 255) / 255f, g = (rgb >> 8 & 255) / 255f, b = (rgb & 255) / 255f;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Brightness falls from 1.15 in the top row to about 0.76 just above the strip.
                // Values past 1 are clamped in Set.
                float k = 1.15f - 0.55f * y / Height;
                // soft diagonal stripes give the flat colour some motion
                if (((x + y) / 18) % 2 == 0) k *= 0.92f;
                bool strip = y >= Height - 34;
                // Replaces gradient and stripe alike, leaving the strip one flat dark tone.
                if (strip) k = 0.22f;
                Set(px, x, y, r * k, g * k, b * k);
            }
        // At scale 4 a ten-letter title is 236 pixels wide. At scale 3 twenty letters take 357 of
        // the 360, and anything longer is cut at both edges by Set.
        int scale = title.Length > 10 ? 3 : 4;
        // The black copy, moved two pixels right and down, must be drawn first, or it would cover
        // the white title.
        DrawText(px, title, (Height - 34 - 7 * scale) / 2, scale, 0, 0, 0, 2);
        DrawText(px, title, (Height - 34 - 7 * scale) / 2, scale, 1, 1, 1, 0);
        DrawText(px, "PLAY FREE!", Height - 34 + (34 - 14) / 2, 2, r, g, b, 0);
        return Png(Width, Height, px);
    }

    private static void Set(byte[] px, int x, int y, float r, float g, float b)
    {
        // Without this check, a pixel left or right of the banner would land in a neighbouring
        // row, and one above or below could index outside the buffer.
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 4;
        px[i] = (byte)(Math.Clamp(r, 0, 1) * 255); px[i + 1] = (byte)(Math.Clamp(g, 0, 1) * 255); px[i + 2] = (byte)(Math.Clamp(b, 0, 1) * 255); px[i + 3] = 255;
    }

    private static void DrawText(byte[] px, string text, int top, int scale, float r, float g, float b, int shadow)
    {
        // Each letter takes five columns and one blank, and the blank after the last is taken off
        // for centring: "PLAY FREE!" at scale 2 is 10 * 12 - 2 = 118 wide and starts at x = 121.
        int advance = 6 * scale, width = text.Length * advance - scale;
        int left = (Width - width) / 2 + shadow;
        top += shadow;
        foreach (char ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var glyph))
            {
                var rows = glyph.Split(' ');
                for (int gy = 0; gy < 7; gy++)
                    for (int gx = 0; gx < 5; gx++)
                        if (rows[gy][gx] == '1')
                            for (int sy = 0; sy < scale; sy++)
                                for (int sx = 0; sx < scale; sx++)
                                    Set(px, left + gx * scale + sx, top + gy * scale + sy, r, g, b);
            }
            // Runs for characters without a glyph too, so spaces and digits leave a gap.
            left += advance;
        }
    }

    /// <summary>An RGBA picture as a PNG file.</summary>
    public static byte[] Png(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The compressor has to be disposed before raw is read, since that flushes its last bytes;
        // leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                // PNG wants a filter type ahead of each row; 0 means the bytes follow unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)w); BigEndian(ihdr, 4, (uint)h);
        // Eight bits per channel, colour type 6 (RGBA). The three bytes left at zero select the
        // standard compression and filtering, and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void BigEndian(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data alone, whereas the checksum below covers the four type
        // letters and the data.
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(head.AsSpan(4), data));
        s.Write(crc);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        // One step per bit of the reflected CRC-32 polynomial, so Crc can handle a whole byte with
        // one lookup.
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(ReadOnlySpan<byte> type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in type) c = CrcTable[(c ^ x) & 255] ^ (c >> 8);
        foreach (var x in data) c = CrcTable[(c ^ x) & 255] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
