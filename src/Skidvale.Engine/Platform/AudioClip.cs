/*
 * Keeps the caller's sample array without copying it, so later changes to that array show here.
 */
namespace Skidvale.Engine;

/// <summary>A sound as mono float samples (−1 … 1).</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;
    public object? backendHandle;
    public AudioClip(string name, float[] samples, int frequency = 22050) { this.name = name; this.samples = samples; this.frequency = frequency; }
    /// <summary>
    /// Seconds: 11025 samples at 22050 give 0.5, which integer division would cut to 0.
    /// </summary>
    public float length => samples.Length / (float)frequency;
    public override string ToString() => name;
}
