namespace Skidvale.Kits.Vehicle;

/// <summary>What a car's engine sounds like: cylinders, revs, gears and timbre.</summary>
public sealed record EngineCharacter(
    string Name, int Cylinders, float IdleRpm, float Redline, int Gears,
    /// <summary>0 dull … 1.5 bright: how slowly the firing harmonics fall away.</summary>
    float Brightness,
    /// <summary>Noise riding on each firing pulse.</summary>
    float Rasp,
    /// <summary>Uneven firing heard below the firing frequency (a V8's burble).</summary>
    float Burble)
{
    public static readonly EngineCharacter Default = new("four", 4, 800, 6500, 5, 1f, 0.2f, 0.15f);
}

/// <summary>Synthesises an engine's low- and high-rev loops: harmonics of the firing frequency, pulses of noise.</summary>
public static class EngineSynth
{
    public const int Rate = 22050;
    // each layer is one second of a whole number of crank turns, so it loops without a seam
    public const float LowRpm = 1440f, HighRpm = 4320f;
    private static readonly Dictionary<(EngineCharacter, bool), AudioClip> cache = new();

    public static AudioClip Layer(EngineCharacter c, bool high)
    {
        lock (cache)
        {
            if (cache.TryGetValue((c, high), out var clip)) return clip;
            clip = Make(c, high);
            cache[(c, high)] = clip;
            return clip;
        }
    }

    private static AudioClip Make(EngineCharacter c, bool high)
    {
        int crank = (int)((high ? HighRpm : LowRpm) / 60f);
        int cyl = Math.Clamp(c.Cylinders, 1, 16);
        float firing = crank * cyl / 2f;
        var s = new float[Rate];
        float falloff = MathUtil.Lerp(1.8f, 0.7f, Math.Clamp(c.Brightness / 1.5f, 0f, 1f)) - (high ? 0.35f : 0f);
        var rng = new Random(c.Name.Length * 131 + cyl * 17 + (high ? 1 : 0));
        var phases = new float[12];
        for (int k = 0; k < phases.Length; k++) phases[k] = (float)rng.NextDouble() * MathF.Tau;
        float noise = 0, noise2 = 0, peak = 1e-6f;
        float lp = 1f - MathF.Exp(-MathF.Tau * (high ? 3500f : 1800f) / Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            for (int k = 1; k <= 8; k++)
                v += MathF.Sin(MathF.Tau * firing * k * t + phases[k]) / MathF.Pow(k, falloff);
            // orders below firing: whole multiples of the crank rate, so they loop too
            float burble = 0;
            for (int m = 1; m < cyl / 2; m++) burble += MathF.Sin(MathF.Tau * crank * m * t + phases[8 + m % 4]) / m;
            v += burble * c.Burble * (high ? 0.5f : 1f);
            float pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * firing * t), 6);
            // two poles, so the rasp stays a growl and not a hiss
            noise += ((float)rng.NextDouble() * 2f - 1f - noise) * lp;
            noise2 += (noise - noise2) * lp;
            v += noise2 * pulse * c.Rasp * (high ? 14f : 10f);
            s[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        for (int i = 0; i < s.Length; i++) s[i] *= 0.8f / peak;
        return new AudioClip($"engine {c.Name} {(high ? "high" : "low")}", s, Rate);
    }
}

/// <summary>
/// Revs and gears for a car's sound from its speed and throttle: idle when standing, revving
/// through a gear, a drop in revs on each upshift; two layers crossfaded by revs.
/// </summary>
public sealed class EngineVoice
{
    public readonly EngineCharacter character;
    public float rpm;
    public int gear;
    public float load;
    private AudioVoice? low, high;
    private Mixer? mixer;

    public EngineVoice(EngineCharacter c) { character = c; rpm = c.IdleRpm; }

    /// <summary>Top of each gear as a share of the car's top speed.</summary>
    public float GearTop(int g, float topKmh) => topKmh * 1.04f * MathF.Pow((g + 1f) / character.Gears, 0.9f);

    private float RpmIn(int g, float kmh, float topKmh) =>
        character.IdleRpm + (character.Redline - character.IdleRpm) * kmh / MathF.Max(1f, GearTop(g, topKmh));

    public void Step(float kmh, float throttle, float topKmh, float dt, bool freeSpin = false)
    {
        kmh = MathF.Max(0f, kmh);
        throttle = Math.Clamp(throttle, 0f, 1f);
        // easy driving shifts early, a floored pedal holds the gear near the redline
        float upAt = MathUtil.Lerp(0.5f, 0.93f, throttle) * character.Redline;
        if (gear < character.Gears - 1 && RpmIn(gear, kmh, topKmh) > upAt) gear++;
        while (gear > 0 && RpmIn(gear - 1, kmh, topKmh) < upAt * 0.72f) gear--;
        float target = RpmIn(gear, kmh, topKmh);
        // a slipping clutch at a launch, or wheels spinning free in the air
        float clutch = character.IdleRpm + throttle * (0.5f * character.Redline - character.IdleRpm);
        if (gear == 0 || freeSpin) target = MathF.Max(target, freeSpin ? character.IdleRpm + throttle * (character.Redline - character.IdleRpm) : clutch * MathF.Max(0f, 1f - kmh / GearTop(0, topKmh)));
        target = Math.Clamp(target, character.IdleRpm, character.Redline);
        rpm += (target - rpm) * (1f - MathF.Exp(-dt * 9f));
        load += (throttle - load) * (1f - MathF.Exp(-dt * 6f));
    }

    /// <summary>Frequency of the firing pulses now, in Hz.</summary>
    public float FiringHz => rpm / 60f * character.Cylinders / 2f;

    /// <summary>Plays the layers on the mixer at this volume (0 keeps them quiet but running).</summary>
    public void Apply(Mixer? m, float volume)
    {
        if (m != mixer) { Release(); mixer = m; }
        if (m == null) return;
        low ??= m.Play(EngineSynth.Layer(character, false), AudioBus.Engine, 0f, 1f, loop: true);
        high ??= m.Play(EngineSynth.Layer(character, true), AudioBus.Engine, 0f, 1f, loop: true);
        float x = Math.Clamp((rpm - 2200f) / (5000f - 2200f), 0f, 1f);
        float loud = volume * (0.55f + 0.45f * load);
        low.volume = loud * MathF.Cos(x * MathF.PI / 2);
        high.volume = loud * MathF.Sin(x * MathF.PI / 2) * (0.8f + 0.3f * load);
        low.pitch = rpm / EngineSynth.LowRpm;
        high.pitch = rpm / EngineSynth.HighRpm;
    }

    public void Release()
    {
        mixer?.Stop(low);
        mixer?.Stop(high);
        low = high = null;
        mixer = null;
    }
}
