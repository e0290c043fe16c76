using System.Diagnostics;
using System.Globalization;

namespace Skidvale.Desktop;

/// <summary>SKIDVALE_START_TIMES=1 prints when each step of the start is done, in ms since the process started, with the methods compiled so far.</summary>
internal static class StartTimes
{
    private static readonly bool on = Environment.GetEnvironmentVariable("SKIDVALE_START_TIMES") == "1";
    private static DateTime? began;
    private static readonly HashSet<string> said = new();

    public static void Mark(string step)
    {
        if (!on) return;
        if (began == null) { using var self = Process.GetCurrentProcess(); began = self.StartTime; }
        var ms = (DateTime.Now - began.Value).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture);
        Console.Error.WriteLine($"start: {step} at {ms} ms (thread {Environment.CurrentManagedThreadId}; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled)");
    }

    /// <summary>A step the loop passes again and again, said the first time only.</summary>
    public static void Once(string step)
    {
        if (on && said.Add(step)) Mark(step);
    }
}
