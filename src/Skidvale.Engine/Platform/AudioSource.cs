/*
 * Turns play requests into calls on the current Runtime's audio. Play hands a looped clip to
 * StartLoop, and Update then passes the source to UpdateLoop until Stop; an unlooped clip goes
 * through PlayOneShot. Disabling the behaviour stops it.
 */
namespace Skidvale.Engine;

/// <summary>Plays clips: one-shots and a looped clip with pitch and volume.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    internal bool playing;
    public object? loopHandle;
    public bool isPlaying => playing;

    /// <summary>Every one-shot played, newest last (tests and scripts read what was heard).</summary>
    public static readonly List<(string clip, float volume, float time)> History = new();

    public override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    public override void OnDisable() { Stop(); }

    public void PlayOneShot(AudioClip? c, float vol = 1f)
    {
        if (c == null) return;
        History.Add((c.name, vol, Time.time));
        // The 513th entry drops the oldest 256 and leaves 257, so indexes into the list shift.
        if (History.Count > 512) History.RemoveRange(0, 256);
        // A muted one-shot is already in History by now; only its sound is skipped.
        if (mute) return;
        Runtime.Current.Audio.PlayOneShot(c, vol * volume);
    }

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        if (loop) Runtime.Current.Audio.StartLoop(this);
        else PlayOneShot(clip);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        // CurrentOrNull lets a source be stopped when there is no Runtime.
        Runtime.CurrentOrNull?.Audio.StopLoop(this);
    }

    public override void Update()
    {
        if (playing && loop) Runtime.Current.Audio.UpdateLoop(this);
    }
}
