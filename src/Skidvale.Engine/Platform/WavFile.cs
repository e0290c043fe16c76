/*
 * Writes a fixed 44-byte header and then the samples, creating the target folder first and
 * replacing an existing file.
 */
namespace Skidvale.Engine;

/// <summary>Writes mono float samples as a 16-bit PCM WAV file.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        int bytes = samples.Length * 2;
        // 36 counts the header bytes after this size field: 4 + 24 + 8.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // NaN would pass through Clamp, so non-finite samples become silence first.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(float.IsFinite(s) ? s : 0f, -1f, 1f) * 32767f));
    }
}
