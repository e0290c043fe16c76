namespace Skidvale.Engine;

/// <summary>One playing clip: the owner sets its volume and pitch every frame; the mixer reads them.</summary>
public sealed class AudioVoice
{
    public readonly AudioClip clip;
    public readonly AudioBus bus;
    public readonly bool loop;
    /// <summary>Target volume; the mixer glides towards it over a few milliseconds so changes do not click.</summary>
    public float volume;
    public float pitch;
    internal double position;
    internal float gain;
    internal volatile bool stopped;
    internal readonly long serial;
    public bool Playing => !stopped;

    internal AudioVoice(AudioClip clip, AudioBus bus, float volume, float pitch, bool loop, long serial)
    {
        this.clip = clip; this.bus = bus; this.volume = volume; this.pitch = pitch; this.loop = loop; this.serial = serial;
        gain = volume;
    }
}
