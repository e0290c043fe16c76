using System.Diagnostics;
using System.Globalization;

namespace Skidvale.Desktop;

/// <summary>SKIDVALE_START_TIMES=1 prints when each step of the start is done, in ms since the process started.</summary>
internal static class StartTimes
{
    public static readonly bool On = Environment.GetEnvironmentVariable("SKIDVALE_START_TIMES") == "1";
    private static DateTime? began;

    public static void Mark(string step)
    {
        if (!On) return;
        if (began == null) { using var self = Process.GetCurrentProcess(); began = self.StartTime; }
        Console.Error.WriteLine($"start: {step} {(DateTime.Now - began.Value).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms (thread {Environment.CurrentManagedThreadId})");
    }
}
