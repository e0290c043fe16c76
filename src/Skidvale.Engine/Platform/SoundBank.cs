/*
 * Synthesises short sound effects from formulas and keeps them for reuse. On a cache miss, Get
 * picks a recipe by name: Tone evaluates a function of time sample by sample, Shaped lets a filler
 * write a whole buffer, and Loop does the same and then joins the ends. The fillers start with
 * LowNoise, which adds onto the zeroed buffer, and then scale or mix what it left there, so that
 * order matters.
 */
namespace Skidvale.Engine;

/// <summary>Clips generated in code so the game needs no sound files.</summary>
public static class SoundBank
{
    private const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip Get(string name)
    {
        // Held through synthesis as well as lookup, so two threads asking for the same new name
        // get one clip; the second waits while the first computes it.
        lock (cache)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            // An unlisted name is no error: it gets a short 440 Hz tone, cached under that name.
            c = name switch
            {
                "click" => Tone(name, 0.05f, t => Sq(t, 1200) * Env(t, 0.05f) * 0.35f),
                "confirm" => Tone(name, 0.16f, t => (Sin(t, t < 0.07 ? 660 : 990)) * Env(t, 0.16f) * 0.45f),
                "beep" => Tone(name, 0.22f, t => Sin(t, 880) * Env(t, 0.22f) * 0.5f),
                "win" => Tone(name, 0.9f, t => Sin(t, t < 0.2 ? 523 : t < 0.4 ? 659 : t < 0.6 ? 784 : 1046) * Env(t, 0.9f) * 0.5f),
                "fail" => Tone(name, 0.8f, t => Sq(t, 330 - 200 * t) * Env(t, 0.8f) * 0.3f),
                "collect" => Tone(name, 0.25f, t => Sin(t, 900 + 1600 * t) * Env(t, 0.25f) * 0.45f),
                "fall" => Tone(name, 0.7f, t => Sin(t, 600 - 500 * t) * Env(t, 0.7f) * 0.5f),
                "assign" => Tone(name, 0.45f, t => (Sin(t, 740) + Sin(t, 1110)) * 0.5f * Env(t, 0.45f) * 0.5f),
                "engine" => Tone(name, 1.0f, t => (Saw(t, 55) * 0.6f + Saw(t, 110) * 0.3f) * 0.25f),
                "nitro" => Loop(name, 1.0f, Roar),
                "coin" => Tone(name, 0.18f, t => Sin(t, t < 0.06 ? 1320 : 1760) * Env(t, 0.18f) * 0.4f),
                "crash" => Shaped(name, 0.7f, Crash),
                "thump" => Tone(name, 0.3f, t => (Sin(t, 85 - 140 * t) * 0.8f + Noise(t) * 0.15f) * MathF.Min(1, t * 400) * MathF.Exp(-t * 14f) * 0.9f),
                "screech" => Loop(name, 1.0f, Screech),
                "rumble" => Loop(name, 1.0f, Rumble),
                _ => Tone(name, 0.1f, t => Sin(t, 440) * Env(t, 0.1f) * 0.3f),
            };
            cache[name] = c;
            return c;
        }
    }

    private static AudioClip Tone(string name, float seconds, Func<float, float> f)
    {
        // The cast drops the fraction: 0.05 s gives 1102 samples, not 1102.5.
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(f(i / (float)Rate), -1f, 1f);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A clip made by a stateful generator (filters need the sample before).</summary>
    private static AudioClip Shaped(string name, float seconds, Action<float[]> fill)
    {
        var s = new float[(int)(seconds * Rate)];
        fill(s);
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A seamless loop: made a little longer, its tail crossfaded into its head.</summary>
    private static AudioClip Loop(string name, float seconds, Action<float[]> fill)
    {
        int n = (int)(seconds * Rate), fade = Rate / 20;
        var raw = new float[n + fade];
        fill(raw);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = raw[i];
        for (int i = 0; i < fade; i++)
        {
            float a = i / (float)fade;
            // At i = 0 the sample is raw[n], the one that followed raw[n - 1], so the wrap from
            // the clip's end to its start continues the same wave. The weight then slides to
            // raw[i] over 1102 samples, about 50 ms.
            s[i] = raw[i] * a + raw[n + i] * (1 - a);
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>One-pole low-pass noise, the base of roars and rumbles.</summary>
    private static void LowNoise(float[] s, float cutoffHz, float gain, int seed)
    {
        // k is the share of the gap to the new noise value closed per sample: about 0.05 at 180
        // Hz, more for a higher cutoff.
        float k = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate), y = 0;
        // Adds rather than assigns, so calls can stack bands; the seed moves the start along the
        // noise sequence so that stacked bands differ.
        for (int i = 0; i < s.Length; i++) { y += (Noise((i + seed * 7919) / (float)Rate) - y) * k; s[i] += y * gain; }
    }

    // the nitro: a deep, steady blast with a hiss on top
    private static void Roar(float[] s)
    {
        LowNoise(s, 180f, 2.4f, 1);
        LowNoise(s, 1800f, 0.6f, 2);
    }

    // tyres: a wavering squeal over a band of hiss
    private static void Screech(float[] s)
    {
        LowNoise(s, 2500f, 0.25f, 3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // A phase offset in radians, at most 5.5 either way; added inside the sines it makes
            // the pitch waver.
            float wobble = MathF.Sin(MathF.Tau * 6 * t) * 4f + MathF.Sin(MathF.Tau * 11 * t) * 1.5f;
            float squeal = MathF.Sin(MathF.Tau * 980 * t + wobble) * 0.45f + MathF.Sin(MathF.Tau * 1470 * t + wobble * 1.5f) * 0.22f
                + MathF.Sin(MathF.Tau * 2210 * t + wobble * 2.2f) * 0.1f;
            s[i] = (s[i] + squeal) * 0.8f;
        }
    }

    // off the road: low grumble with loose bumps
    private static void Rumble(float[] s)
    {
        LowNoise(s, 90f, 3.5f, 4);
        LowNoise(s, 900f, 0.25f, 5);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The gain stays between 0.55 and 1. Abs turns 9 cycles into 18 bumps a second, and
            // the inner sine spaces them unevenly.
            s[i] *= 0.55f + 0.45f * MathF.Abs(MathF.Sin(MathF.Tau * 9 * t + MathF.Sin(MathF.Tau * 3 * t)));
        }
    }

    // a hit: a thud, a crunch of noise and ringing metal, all dying away
    private static void Crash(float[] s)
    {
        LowNoise(s, 1400f, 1.4f, 6);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float attack = MathF.Min(1, t * 800);
            // Reads the filtered noise before the slot is overwritten below. The decay rates 12, 9
            // and 6 let the thud die first and the ring last.
            float crunch = s[i] * MathF.Exp(-t * 9f);
            float thud = Sin(t, 70 - 40 * t) * MathF.Exp(-t * 12f) * 0.9f;
            float ring = (Sin(t, 523) * 0.5f + Sin(t, 1327) * 0.35f + Sin(t, 2213) * 0.2f) * MathF.Exp(-t * 6f) * 0.25f;
            s[i] = (crunch + thud + ring) * attack * 0.75f;
        }
    }

    /// <summary>
    /// With a changing hz the heard pitch moves twice as fast as the formula: 900 + 1600 * t
    /// reaches 1700 Hz at 0.25 s, not 1300.
    /// </summary>
    private static float Sin(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    private static float Sq(float t, float hz) => Sin(t, hz) >= 0 ? 1 : -1;
    private static float Saw(float t, float hz) { float p = t * hz; return 2 * (p - MathF.Floor(p + 0.5f)); }
    /// <summary>
    /// Rises over 5 ms to avoid a click, then falls in a straight line to zero at len.
    /// </summary>
    private static float Env(float t, float len) => MathF.Min(1, t * 200) * MathF.Max(0, 1 - t / len);
    /// <summary>
    /// Hashes the sample index, so the same t gives the same value, from -1 to just under 1.
    /// </summary>
    private static float Noise(float t) { uint x = (uint)(t * Rate) * 2654435761u; x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15; return (x & 0xffff) / 32768f - 1f; }
}
