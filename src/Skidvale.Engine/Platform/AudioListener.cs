namespace Skidvale.Engine;

/// <summary>The global listener volume (0 mutes the game).</summary>
public static class AudioListener
{
    private static float vol = 1f;
    public static float volume
    {
        get => vol;
        set { vol = Math.Clamp(value, 0f, 1f); Runtime.CurrentOrNull?.Audio.SetMasterVolume(vol); }
    }
}
