using Raylib_cs;
using Skidvale.Engine;

namespace Skidvale.Desktop;

/// <summary>
/// Plays the game's clips on the sound device: a few voices per clip for one-shots, and one
/// voice per looped source (restarted when it runs out, with volume and pitch followed).
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;
    // looped clips are repeated to about this length so restarts are rare
    private const float LoopSeconds = 4f;

    private sealed class ClipVoices
    {
        public Sound main;
        public readonly Sound[] voices = new Sound[VoicesPerClip];
        public int next;
    }

    private sealed class LoopVoice
    {
        public Sound sound;
        public AudioClip clip = null!;
    }

    private readonly Dictionary<AudioClip, ClipVoices> clips = new();
    private readonly Dictionary<AudioClip, Sound> loopSounds = new();
    private readonly List<LoopVoice> loops = new();

    /// <summary>Opens the device; null (after one info line) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("no sound device: playing silent");
                return null;
            }
            return new RaylibAudio();
        }
        catch (Exception e)
        {
            Log.Info("no sound device (" + e.Message + "): playing silent");
            return null;
        }
    }

    private static Sound MakeSound(AudioClip clip, int repeat)
    {
        int n = clip.samples.Length * repeat;
        var wave = new Wave
        {
            SampleCount = (uint)n,
            SampleRate = (uint)clip.frequency,
            SampleSize = 32,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(n * sizeof(float))),
        };
        var dst = (float*)wave.Data;
        for (int r = 0; r < repeat; r++)
            for (int i = 0; i < clip.samples.Length; i++) dst[r * clip.samples.Length + i] = clip.samples[i];
        var s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return s;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.samples.Length == 0) return;
        if (!clips.TryGetValue(clip, out var cv))
        {
            cv = new ClipVoices { main = MakeSound(clip, 1) };
            cv.voices[0] = cv.main;
            for (int i = 1; i < VoicesPerClip; i++) cv.voices[i] = Raylib.LoadSoundAlias(cv.main);
            clips[clip] = cv;
        }
        var v = cv.voices[cv.next];
        cv.next = (cv.next + 1) % VoicesPerClip;
        Raylib.SetSoundVolume(v, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v, 1f);
        Raylib.PlaySound(v);
    }

    public void StartLoop(AudioSource source)
    {
        StopLoop(source);
        var clip = source.clip;
        if (clip == null || clip.samples.Length == 0) return;
        if (!loopSounds.TryGetValue(clip, out var baseSound))
        {
            int repeat = Math.Max(1, (int)MathF.Ceiling(LoopSeconds / MathF.Max(0.01f, clip.length)));
            baseSound = MakeSound(clip, repeat);
            loopSounds[clip] = baseSound;
        }
        var lv = new LoopVoice { sound = Raylib.LoadSoundAlias(baseSound), clip = clip };
        loops.Add(lv);
        source.loopHandle = lv;
        Apply(source, lv);
        Raylib.PlaySound(lv.sound);
    }

    public void UpdateLoop(AudioSource source)
    {
        if (source.loopHandle is not LoopVoice lv) return;
        if (source.clip != lv.clip) { StartLoop(source); return; }
        Apply(source, lv);
        if (!Raylib.IsSoundPlaying(lv.sound)) Raylib.PlaySound(lv.sound);
    }

    private static void Apply(AudioSource s, LoopVoice lv)
    {
        Raylib.SetSoundVolume(lv.sound, s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f));
        Raylib.SetSoundPitch(lv.sound, Math.Clamp(s.pitch, 0.05f, 4f));
    }

    public void StopLoop(AudioSource source)
    {
        if (source.loopHandle is not LoopVoice lv) return;
        source.loopHandle = null;
        Raylib.StopSound(lv.sound);
        Raylib.UnloadSoundAlias(lv.sound);
        loops.Remove(lv);
    }

    public void SetMasterVolume(float v) => Raylib.SetMasterVolume(Math.Clamp(v, 0f, 1f));

    public void Dispose()
    {
        foreach (var lv in loops) { Raylib.StopSound(lv.sound); Raylib.UnloadSoundAlias(lv.sound); }
        loops.Clear();
        foreach (var cv in clips.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(cv.voices[i]);
            Raylib.UnloadSound(cv.main);
        }
        clips.Clear();
        foreach (var s in loopSounds.Values) Raylib.UnloadSound(s);
        loopSounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
