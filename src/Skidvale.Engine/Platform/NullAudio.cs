/*
 * Accepts each audio call and does nothing, leaving a source's loopHandle as it was.
 */
namespace Skidvale.Engine;

public sealed class NullAudio : IAudioBackend
{
    public void PlayOneShot(AudioClip clip, float volume) { }
    public void StartLoop(AudioSource source) { }
    public void UpdateLoop(AudioSource source) { }
    public void StopLoop(AudioSource source) { }
    public void SetMasterVolume(float v) { }
}
