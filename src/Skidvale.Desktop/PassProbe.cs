using System.Diagnostics;

namespace Skidvale.Desktop;

/// <summary>
/// With SKIDVALE_PASS_PROBE=1 each drawing pass is waited out and timed, so the cost of the
/// rasteriser's work shows per pass; the medians are printed when the window closes. Waiting
/// out each pass makes the frame slower: for finding where the time goes, not for frame figures.
/// </summary>
internal static class PassProbe
{
    public static readonly bool On = Environment.GetEnvironmentVariable("SKIDVALE_PASS_PROBE") == "1";
    private static readonly Dictionary<string, List<double>> times = new();
    private static readonly Stopwatch clock = new();

    /// <summary>Starts timing the frame's first pass.</summary>
    public static void Begin()
    {
        if (!On) return;
        Gl.Finish();
        clock.Restart();
    }

    /// <summary>Waits out what was sent since the last mark and files its time under the pass's name.</summary>
    public static void Mark(string pass)
    {
        if (!On) return;
        Gl.Finish();
        if (!times.TryGetValue(pass, out var list)) times[pass] = list = new List<double>();
        list.Add(clock.Elapsed.TotalMilliseconds);
        clock.Restart();
    }

    public static void Print()
    {
        if (!On) return;
        foreach (var (pass, list) in times)
        {
            list.Sort();
            Console.WriteLine($"pass {pass,-12} median {list[list.Count / 2]:0.00} ms  p95 {list[(int)(list.Count * 0.95)]:0.00} ms  frames {list.Count}");
        }
    }
}
