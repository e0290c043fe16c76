using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Skidvale.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in order, since the last frame. Raylib keeps
/// only the button state of the last event of a frame, so a quick click (a touchpad tap) whose
/// down and up fall between two frames would be lost. Its window layer (GLFW) is linked inside the
/// Raylib library without exported names; on Linux the library keeps its symbol table, so the
/// button callback is found there and chained in front of Raylib's own. Elsewhere, or when that
/// fails, the button state is sampled once a frame as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static readonly Queue<bool> events = new();

    public static bool Hooked { get; private set; }

    private static Task<(string? lib, Dictionary<string, ulong>? syms)>? finding;

    /// <summary>Starts reading the library's symbol table on a worker (a few MB of file), so it is done while the window opens.</summary>
    public static void Prepare()
    {
        if (Hooked || !OperatingSystem.IsLinux()) return;
        finding ??= Task.Run(() =>
        {
            var lib = LibraryPath();
            return (lib, lib == null ? null : ElfSymbols(lib, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"));
        });
    }

    public static void TryHook()
    {
        if (Hooked || !OperatingSystem.IsLinux()) return;
        Prepare();
        try
        {
            // a failure on the worker comes out here, as it would have inline
            var (lib, syms) = finding!.GetAwaiter().GetResult();
            if (lib == null) { Log.Info("mouse: Raylib library not found among the loaded ones; sampling the button once a frame"); return; }
            if (syms!.Count < 3) { Log.Info("mouse: window layer not found in the Raylib library; sampling the button once a frame"); return; }
            var handle = NativeLibrary.Load(lib);
            nint init = NativeLibrary.GetExport(handle, "InitWindow");
            nint bias = init - (nint)syms["InitWindow"];
            var current = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)syms["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)syms["glfwSetMouseButtonCallback"]);
            nint window = current();
            if (window == 0) { Log.Info("mouse: no window context; sampling the button once a frame"); return; }
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> mine = &OnButton;
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)mine);
            Hooked = true;
            Log.Info("mouse: button events hooked; quick clicks count");
        }
        catch (Exception e)
        {
            Log.Warn("mouse: could not hook the button events (" + e.Message + "); sampling the button once a frame");
        }
    }

    /// <summary>Hands the presses and releases since the last call to the input, in order; false when none came.</summary>
    public static bool Drain(InputState input)
    {
        if (events.Count == 0) return false;
        while (events.TryDequeue(out bool down)) input.SetPointer(down);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 press, 0 release
        if (button == 0 && action is 0 or 1) events.Enqueue(action == 1);
        if (previous != null) previous(window, button, action, mods);
    }

    private static string? LibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int i = line.IndexOf('/');
            if (i < 0) continue;
            var path = line[i..];
            if (Path.GetFileName(path).StartsWith("libraylib", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Values of the named symbols in an ELF64 little-endian file's symbol table.</summary>
    private static Dictionary<string, ulong> ElfSymbols(string file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var data = File.ReadAllBytes(file);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[4] != 2 || data[5] != 1) return found;
        ulong shoff = BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < shnum; s++)
        {
            int sh = checked((int)shoff + s * shentsize);
            uint type = BitConverter.ToUInt32(data, sh + 4);
            if (type != 2) continue; // SHT_SYMTAB
            long off = (long)BitConverter.ToUInt64(data, sh + 0x18), size = (long)BitConverter.ToUInt64(data, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(data, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(data, sh + 0x38);
            int strSh = checked((int)shoff + link * shentsize);
            long strOff = (long)BitConverter.ToUInt64(data, strSh + 0x18);
            for (long e = off; e + entsize <= off + size && entsize >= 24; e += entsize)
            {
                uint nameIdx = BitConverter.ToUInt32(data, (int)e);
                ulong value = BitConverter.ToUInt64(data, (int)e + 8);
                if (value == 0) continue;
                int start = (int)(strOff + nameIdx), end = start;
                while (end < data.Length && data[end] != 0) end++;
                var name = Encoding.ASCII.GetString(data, start, end - start);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
