namespace Skidvale.Engine;

/// <summary>What plays sound: the desktop's device, or nothing (headless, no device).</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
    void StartLoop(AudioSource source);
    void UpdateLoop(AudioSource source);
    void StopLoop(AudioSource source);
    void SetMasterVolume(float v);
}
