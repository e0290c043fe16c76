namespace Skidvale.Engine;

/// <summary>
/// Writes a whole file so a crash leaves the old one or the new one, never half of one: a temporary
/// file beside it, flushed to the disk, then renamed over it (the old one kept as a backup if asked).
/// </summary>
public static class AtomicFile
{
    /// <summary>Throws when the file could not be written; the temporary file is gone either way.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backup = null)
    {
        var tmp = path + ".tmp";
        try
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a directory");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (backup != null && File.Exists(path)) File.Replace(tmp, path, backup, ignoreMetadataErrors: true);
            else File.Move(tmp, path, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch { /* the disk may refuse even that */ }
            throw;
        }
    }
}
