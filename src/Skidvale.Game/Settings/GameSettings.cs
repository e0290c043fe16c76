namespace Skidvale.Game.Settings;

public enum DrawDistance { Near, Normal, Far }
public enum TrafficDensity { Low, Normal, High }
public enum CitySize { Normal, Big }
public enum SpeedUnits { Kmh, Mph }

/// <summary>
/// The player's settings: sound, display and quality, controls, game. Other code reads them
/// through <see cref="Current"/>; the settings screen changes them and calls <see cref="Changed"/>.
/// The shadows, particles and camera shake flags are read by the effects and the camera.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The settings in force (defaults until the game loads its file).</summary>
    public static GameSettings Current { get; set; } = new();

    // sound, in percent
    public int MasterVolume = 100, EngineVolume = 80, EffectsVolume = 90, InterfaceVolume = 80;
    // display
    public bool Fullscreen, VSync = true;
    /// <summary>Frames a second at most; 0 = no cap.</summary>
    public int FrameCap = 60;
    public DrawDistance DrawDistance = DrawDistance.Normal;
    public TrafficDensity Traffic = TrafficDensity.Normal;
    public CitySize City = CitySize.Normal;
    public bool Shadows = true, Particles = true, CameraShake = true;
    /// <summary>The city's light: noon, evening, or a new roll each visit.</summary>
    public TimeOfDayChoice TimeOfDay = TimeOfDayChoice.Random;
    /// <summary>A light fixed for the whole run from outside (screenshots, benches); wins over the setting.</summary>
    public static TimeOfDayChoice? TimeOfDayFixed;
    // controls
    public readonly InputBindings Controls = new();
    // game
    public bool PauseOnFocusLoss = true;
    public SpeedUnits Units = SpeedUnits.Kmh;

    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };

    /// <summary>Changed since the file was last written.</summary>
    public bool Dirty { get; set; }
    /// <summary>Road traffic cars the city keeps around the player.</summary>
    public int TrafficCars => Traffic switch { TrafficDensity.Low => 10, TrafficDensity.High => 30, _ => 20 };
    /// <summary>Blocks across the city: the old town alone, or the big city round it.</summary>
    public int CityBlocks => City == CitySize.Big ? Scenes.City.CityLayout.BigBlocks : Scenes.City.CityLayout.NormalBlocks;

    /// <summary>Scales how far the city's details are drawn.</summary>
    public float DrawDistanceScale => DrawDistance switch { DrawDistance.Near => 0.6f, DrawDistance.Far => 1.5f, _ => 1f };

    /// <summary>The speedometer's number and unit for a speed in km/h.</summary>
    public (int value, string unit) Speed(float kmh) =>
        Units == SpeedUnits.Mph ? ((int)MathF.Round(kmh / 1.609344f), "MPH") : ((int)MathF.Round(kmh), "KM/H");

    /// <summary>Marks the settings changed and applies them at once.</summary>
    public void Changed()
    {
        Dirty = true;
        Apply();
    }

    /// <summary>Hands the values to the parts that use them: the mixer's buses, the input, the renderer.</summary>
    public void Apply()
    {
        if (Runtime.CurrentOrNull is { } rt)
        {
            rt.Input.DeadZone = Controls.DeadZone;
            rt.Input.Pause = Controls.Pause;
            if (rt.Audio is Mixer m)
            {
                float master = MasterVolume / 100f;
                m.SetBusVolume(AudioBus.Engine, master * EngineVolume / 100f);
                m.SetBusVolume(AudioBus.Game, master * EffectsVolume / 100f);
                m.SetBusVolume(AudioBus.Ui, master * InterfaceVolume / 100f);
            }
        }
        // the window follows the display values on its own each frame
        RenderSettings.drawDistanceScale = DrawDistanceScale;
        RenderSettings.timeOfDayChoice = TimeOfDayFixed ?? TimeOfDay;
        if (Runtime.CurrentOrNull != null && Camera.main?.GetComponent<CarCamera>() is { } cam) cam.ShakeEnabled = CameraShake;
    }

    public static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";
}
