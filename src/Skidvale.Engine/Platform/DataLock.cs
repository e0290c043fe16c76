namespace Skidvale.Engine;

/// <summary>
/// One running game per data folder: an open, exclusively shared lock file inside it. The OS
/// drops the lock with the process however it ends, so a crashed run never leaves it stuck.
/// </summary>
public sealed class DataLock : IDisposable
{
    public const string FileName = "skidvale.lock";
    private FileStream? stream;
    public string? Path { get; }

    private DataLock(string? path, FileStream? stream) { Path = path; this.stream = stream; }

    /// <summary>Takes the folder's lock; null with the reason when another copy holds it or the folder is unusable.</summary>
    /// <summary>Held by nobody: for a folder that cannot take a lock file at all.</summary>
    public static DataLock None => new(null, null);

    /// <param name="busy">true when another copy holds the lock (not when the folder itself is at fault)</param>
    public static DataLock? TryTake(string folder, out string? why, out bool busy)
    {
        why = null;
        busy = false;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive OS lock (flock on Unix), not only a sharing flag
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException) { /* the pid is only a hint for people; the lock is what counts */ }
            return new DataLock(path, fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            busy = true;
            why = $"another copy of Skidvale is already running on the data folder {folder}; close it first";
            return null;
        }
        catch (Exception e)
        {
            why = $"the data folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        try { stream?.Dispose(); } catch { /* closing releases the lock either way */ }
        stream = null;
    }
}
