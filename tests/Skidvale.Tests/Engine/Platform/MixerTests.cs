/*
 * Tests the mixer without a sound device by rendering samples into arrays and checking their
 * loudness, range and the number of live voices. Time passes only as samples are rendered, so the
 * sample count decides how far a voice has played.
 */
namespace Skidvale.Tests.Engine.Platform;

public class MixerTests
{
    /// <summary>
    /// Holds exactly 220 cycles, so it loops without a jump. Its peak of 0.5 gives an RMS of about
    /// 0.35, well above the 0.2 that counts as heard.
    /// </summary>
    private static readonly AudioClip Tone = new("tone", Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * MathF.Tau * 220 / 22050) * 0.5f).ToArray());

    /// <summary>
    /// Rendering also moves the voices on, so calling this changes the mixer.
    /// </summary>
    private static float Rms(Mixer m, int samples)
    {
        var b = new float[samples];
        m.Render(b);
        return MathF.Sqrt(b.Sum(x => x * x) / samples);
    }

    [Theory]
    [InlineData(AudioBus.Game, false, 1f, 1f, true)]
    [InlineData(AudioBus.Game, true, 1f, 1f, false)]
    [InlineData(AudioBus.Engine, true, 1f, 1f, false)]
    [InlineData(AudioBus.Engine, false, 1f, 0f, false)]
    [InlineData(AudioBus.Ui, true, 1f, 1f, true)]
    [InlineData(AudioBus.Game, false, 0f, 1f, false)]
    [InlineData(AudioBus.Ui, false, 0f, 1f, false)]
    [InlineData(AudioBus.Game, false, 1f, 0f, false)]
    public void Voice_ThroughSwitchPauseAndBus_HeardOrSilentWithinTenMilliseconds(AudioBus bus, bool paused, float master, float busVolume, bool heard)
    {
        bool pause = false;
        var m = new Mixer { GamePaused = () => pause };
        m.Play(Tone, bus, 1f, 1f, loop: true);
        Assert.True(Rms(m, 2205) > 0.2f, "plays before the change");
        pause = paused;
        m.SetMasterVolume(master);
        m.SetBusVolume(bus, busVolume);
        // The result is dropped on purpose: this renders the 10 ms (441 samples at 44100 per
        // second) in which the sound may still fade.
        Rms(m, 441);
        float after = Rms(m, 2205);
        Assert.Equal(heard, after > 0.2f);
        if (!heard) Assert.True(after < 0.005f, $"silent, not just quieter ({after})");
    }

    [Theory]
    [InlineData(1f, 4410, 1)]
    [InlineData(1f, 44100 + 441, 0)]
    [InlineData(2f, 22050 + 441, 0)]
    [InlineData(0.5f, 44100 + 441, 1)]
    public void OneShot_PitchSetsHowLongItPlays(float pitch, int samples, int voicesLeft)
    {
        // The 22050-sample clip fills 44100 output samples at pitch 1, half that at pitch 2 and
        // twice that at 0.5.
        var m = new Mixer();
        m.Play(Tone, AudioBus.Ui, 1f, pitch);
        m.Render(new float[samples]);
        Assert.Equal(voicesLeft, m.VoiceCount);
    }

    [Fact]
    public void ManyOneShots_OldestMakeRoom_LoopsKeepPlaying()
    {
        var m = new Mixer();
        var loop = m.Play(Tone, AudioBus.Game, 1f, 1f, loop: true);
        var first = m.Play(Tone, AudioBus.Ui);
        for (int i = 0; i < Mixer.MaxVoices * 2; i++) m.Play(Tone, AudioBus.Ui, 0.01f);
        // Nothing has been rendered yet, so Play itself makes the room. The loop is older than
        // first but survives, as only one-shots give way.
        Assert.Equal(Mixer.MaxVoices, m.VoiceCount);
        Assert.True(loop.Playing);
        Assert.False(first.Playing);
        var b = new float[4410];
        m.Render(b);
        Assert.All(b, x => Assert.InRange(x, -1f, 1f));
    }
}
