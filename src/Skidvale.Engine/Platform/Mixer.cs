namespace Skidvale.Engine;

/// <summary>
/// The game's own mixer: voices (clip, pitch, volume, loop) summed into one mono stream. The
/// device pulls it from its own thread; headless runs pull it into a WAV file. The sound switch
/// scales everything, bus volumes scale their voices, and a stopped game clock silences the game bus.
/// </summary>
public sealed class Mixer : IAudioBackend
{
    public const int DefaultRate = 44100;
    /// <summary>More voices than this and the oldest one-shot makes room.</summary>
    public const int MaxVoices = 48;

    public readonly int SampleRate;
    private readonly List<AudioVoice> voices = new();
    private readonly object gate = new();
    private readonly float[] busVolume = { 1f, 1f, 1f };
    private readonly float[] busGain = { 1f, 1f, 1f };
    private float master = 1f, masterGain = 1f;
    private long serial;
    // gains glide over about 2 ms: quick enough to be "at once", slow enough not to click
    private readonly float glide;
    /// <summary>True while the world's sound must be silent; read on the device's thread.</summary>
    public Func<bool> GamePaused { get; set; } = () => Time.timeScale <= 0f;

    public Mixer(int sampleRate = DefaultRate)
    {
        SampleRate = Math.Clamp(sampleRate, 8000, 192000);
        glide = 1f - MathF.Exp(-1f / (0.002f * SampleRate));
    }

    public int VoiceCount { get { lock (gate) return voices.Count; } }
    /// <summary>True while some voice plays this clip (at any volume).</summary>
    public bool IsPlaying(AudioClip clip) { lock (gate) return voices.Any(v => v.clip == clip); }
    public float MasterVolume => master;
    public float BusVolume(AudioBus bus) => busVolume[(int)bus];

    /// <summary>Starts a voice; it plays until stopped (loops) or to its clip's end.</summary>
    public AudioVoice Play(AudioClip clip, AudioBus bus, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        var v = new AudioVoice(clip, bus, Clean(volume), Clean(pitch, 1f), loop, Interlocked.Increment(ref serial));
        if (clip.samples.Length == 0) { v.stopped = true; return v; }
        lock (gate)
        {
            if (voices.Count >= MaxVoices)
            {
                int oldest = -1;
                for (int i = 0; i < voices.Count; i++)
                    if (!voices[i].loop && (oldest < 0 || voices[i].serial < voices[oldest].serial)) oldest = i;
                if (oldest < 0) { v.stopped = true; return v; }
                voices[oldest].stopped = true;
                voices.RemoveAt(oldest);
            }
            voices.Add(v);
        }
        return v;
    }

    public void Stop(AudioVoice? v)
    {
        if (v == null) return;
        v.stopped = true;
        lock (gate) voices.Remove(v);
    }

    public void StopAll()
    {
        lock (gate)
        {
            foreach (var v in voices) v.stopped = true;
            voices.Clear();
        }
    }

    public void SetBusVolume(AudioBus bus, float v) => busVolume[(int)bus] = Clean(v);

    /// <summary>Mixes the next samples into the buffer (overwriting it), advancing every voice.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        bool paused = false;
        try { paused = GamePaused(); } catch { /* a torn-down game: keep mixing */ }
        lock (gate)
        {
            Span<float> target = stackalloc float[3] { busVolume[0], paused ? 0f : busVolume[1], paused ? 0f : busVolume[2] };
            for (int vi = voices.Count - 1; vi >= 0; vi--)
            {
                var v = voices[vi];
                int b = (int)v.bus;
                if (!MixVoice(v, output, busGain[b], target[b], masterGain)) { v.stopped = true; voices.RemoveAt(vi); }
            }
            // the bus and master gains glide just as each voice saw them glide
            float k = 1f - MathF.Pow(1f - glide, output.Length);
            for (int b = 0; b < busGain.Length; b++) busGain[b] = Settle(busGain[b], target[b], k);
            masterGain = Settle(masterGain, master, k);
        }
        for (int i = 0; i < output.Length; i++) output[i] = SoftClip(output[i]);
    }

    /// <summary>Adds one voice into the buffer; false once a one-shot has run out.</summary>
    private bool MixVoice(AudioVoice v, Span<float> output, float busStart, float busTarget, float masterStart)
    {
        var s = v.clip.samples;
        int n = s.Length;
        double step = Clean(v.pitch, 1f) * v.clip.frequency / SampleRate;
        step = Math.Clamp(step, 0.01, 8.0);
        double pos = v.position;
        float g = v.gain, target = Clean(v.volume), bg = busStart, mg = masterStart;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= n)
            {
                if (!v.loop) { v.position = pos; v.gain = g; return false; }
                pos %= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < n ? i0 + 1 : (v.loop ? 0 : i0);
            float f = (float)(pos - i0);
            float sample = s[i0] + (s[i1] - s[i0]) * f;
            g += (target - g) * glide;
            bg += (busTarget - bg) * glide;
            mg += (master - mg) * glide;
            output[i] += sample * g * bg * mg;
            pos += step;
        }
        v.position = pos;
        v.gain = g;
        return true;
    }

    private static float Settle(float from, float to, float k) { float g = from + (to - from) * k; return MathF.Abs(g - to) < 1e-4f ? to : g; }

    // keeps a pile-up of loud voices from wrapping; nearly linear below 0.5
    private static float SoftClip(float x) => MathF.Abs(x) < 0.5f ? x : MathF.Sign(x) * (0.5f + 0.5f * MathF.Tanh((MathF.Abs(x) - 0.5f) * 2f));

    private static float Clean(float v, float fallback = 0f) => float.IsFinite(v) ? Math.Max(0f, v) : fallback;

    // ---------------- the engine's audio calls ----------------

    public void PlayOneShot(AudioClip clip, float volume) => Play(clip, AudioBus.Ui, volume);

    public void StartLoop(AudioSource source)
    {
        StopLoop(source);
        if (source.clip == null) return;
        source.loopHandle = Play(source.clip, AudioBus.Game, source.mute ? 0f : source.volume, source.pitch, loop: true);
    }

    public void UpdateLoop(AudioSource source)
    {
        // a loop begun on another backend, or cut off when the device changed hands, starts again here
        if (source.loopHandle is not AudioVoice v || !v.Playing || source.clip != v.clip) { StartLoop(source); return; }
        v.volume = source.mute ? 0f : Clean(source.volume);
        v.pitch = Clean(source.pitch, 1f);
    }

    public void StopLoop(AudioSource source)
    {
        if (source.loopHandle is not AudioVoice v) return;
        source.loopHandle = null;
        Stop(v);
    }

    public void SetMasterVolume(float v) => master = Math.Clamp(Clean(v), 0f, 1f);
}
