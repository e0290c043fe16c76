using System.Runtime.InteropServices;

namespace Skidvale.Engine;

/// <summary>
/// What kind of file a path names (regular file, FIFO, device …), without opening it: opening a
/// FIFO for reading blocks until someone writes to it.
/// </summary>
public static class FileKind
{
    public const string Regular = "regular file";

    // the runtime's own native shim: one stat layout on every Unix, unlike libc's
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern unsafe int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    /// <summary>The kind of file at path (following links), or null when it cannot be told (Windows, no such file).</summary>
    public static unsafe string? Of(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path) ? Regular : null;
        try
        {
            // Flags, then Mode (int32 each); the rest of the record is not needed
            byte* status = stackalloc byte[512];
            if (Stat(path, status) != 0) return null;
            int mode = *(int*)(status + 4);
            return (mode & 0xF000) switch
            {
                0x8000 => Regular,
                0x4000 => "directory",
                0x1000 => "FIFO",
                0x2000 => "character device",
                0x6000 => "block device",
                0xC000 => "socket",
                _ => "unknown kind",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
