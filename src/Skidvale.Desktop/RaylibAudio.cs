using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skidvale.Desktop;

/// <summary>
/// The sound device: one Raylib audio stream that pulls the game's mixer from the device's own
/// thread. Every clip, loop and engine voice goes through the mixer. The mixer exists from the
/// start; the device is opened on a worker after the first picture, since a sound server can take
/// a while to answer and the first picture needs no sound.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    // small device buffers keep a pedal press and the engine's answer close together
    private const int BufferFrames = 1024;
    private static Mixer? feeding;
    private AudioStream stream;
    private Task<bool>? opening;

    /// <summary>Takes the game's voices at once; they are heard when the device comes.</summary>
    public Mixer Mixer { get; } = new();

    /// <summary>Null until the device was tried, then whether there is sound.</summary>
    public bool? Ready => opening is { IsCompleted: true } t ? t.Result : null;

    /// <summary>Starts opening the device on a worker; only this object calls Raylib's audio, so nothing races it.</summary>
    public void OpenInBackground() => opening ??= Task.Run(() =>
    {
        bool ok = Open();
        StartTimes.Mark("sound device");
        return ok;
    });

    /// <summary>Opens the device and starts the stream; false (after one info line) when there is none.</summary>
    private bool Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("no sound device: playing silent");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = Raylib.LoadAudioStream((uint)Mixer.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Log.Info("the sound device has no stream for the mixer: playing silent");
                Raylib.CloseAudioDevice();
                return false;
            }
            feeding = Mixer;
            stream = s;
            Raylib.SetAudioStreamCallback(s, &Fill);
            Raylib.PlayAudioStream(s);
            return true;
        }
        catch (Exception e)
        {
            Log.Info("no sound device (" + e.Message + "): playing silent");
            return false;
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
        Mixer.StopAll();
        // a device still being opened is closed once it is up
        if (opening == null || !opening.GetAwaiter().GetResult()) return;
        feeding = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
