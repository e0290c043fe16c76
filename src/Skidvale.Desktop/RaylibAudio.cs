using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skidvale.Desktop;

/// <summary>
/// The sound device: one Raylib audio stream that pulls the game's mixer from the device's own
/// thread. Every clip, loop and engine voice goes through the mixer.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    // small device buffers keep a pedal press and the engine's answer close together
    private const int BufferFrames = 1024;
    private static Mixer? feeding;
    private AudioStream stream;

    public Mixer Mixer { get; }

    private RaylibAudio(Mixer mixer, AudioStream stream) { Mixer = mixer; this.stream = stream; }

    /// <summary>Opens the device and starts the stream; null (after one info line) when there is none.</summary>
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
            var mixer = new Mixer();
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Log.Info("the sound device has no stream for the mixer: playing silent");
                Raylib.CloseAudioDevice();
                return null;
            }
            feeding = mixer;
            Raylib.SetAudioStreamCallback(s, &Fill);
            Raylib.PlayAudioStream(s);
            return new RaylibAudio(mixer, s);
        }
        catch (Exception e)
        {
            Log.Info("no sound device (" + e.Message + "): playing silent");
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames);
        try
        {
            if (feeding != null) feeding.Render(samples);
            else samples.Clear();
        }
        catch
        {
            // an exception must not cross into the device thread: play silence this time
            samples.Clear();
        }
    }

    public void Dispose()
    {
        feeding = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Mixer.StopAll();
        Raylib.CloseAudioDevice();
    }
}
