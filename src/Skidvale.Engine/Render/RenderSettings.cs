namespace Skidvale.Engine;

/// <summary>Sun, ambient light, fog and sky for the renderer; set by scene builders.</summary>
public static class RenderSettings
{
    /// <summary>A plain setting (the settings screen writes it); Reset leaves it alone.</summary>
    public static TimeOfDayChoice timeOfDayChoice = TimeOfDayChoice.Random;
    /// <summary>The light of the scene being shown, fixed when the scene is built.</summary>
    public static TimeOfDay timeOfDay = TimeOfDay.Noon;
    public static Color cloudColor = Color.Hex("#f4f6f8");
    /// <summary>Clouds' share of the sky, 0 (clear) to 1.</summary>
    public static float cloudCover = 0.5f;
    /// <summary>Draws a sun disc and a glow round it in the sky.</summary>
    public static bool sunDisc = true;

    /// <summary>The light for a choice: a fixed one as it says, a random one from the roll (0…1).</summary>
    public static TimeOfDay Resolve(TimeOfDayChoice choice, double roll) => choice switch
    {
        TimeOfDayChoice.Noon => TimeOfDay.Noon,
        TimeOfDayChoice.Evening => TimeOfDay.Evening,
        _ => roll < 0.5 ? TimeOfDay.Noon : TimeOfDay.Evening,
    };

    public static Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public static Color sunColor = new(1f, 0.96f, 0.88f);
    public static Color ambientLight = new(0.42f, 0.45f, 0.52f);
    public static bool fog = true;
    public static Color fogColor = Color.Hex("#b9d3e6");
    public static float fogStart = 120f;
    public static float fogEnd = 420f;
    public static Color skyTop = Color.Hex("#4f8fd6");
    public static Color skyHorizon = Color.Hex("#cfe3f1");
    /// <summary>The player's draw distance: scales how far details with a cull distance are drawn (not reset with a scene).</summary>
    public static float drawDistanceScale = 1f;

    public static void Reset()
    {
        sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        sunColor = new(1f, 0.96f, 0.88f);
        ambientLight = new(0.42f, 0.45f, 0.52f);
        fog = true; fogColor = Color.Hex("#b9d3e6"); fogStart = 120f; fogEnd = 420f;
        skyTop = Color.Hex("#4f8fd6"); skyHorizon = Color.Hex("#cfe3f1");
        timeOfDay = TimeOfDay.Noon; cloudColor = Color.Hex("#f4f6f8"); cloudCover = 0.5f; sunDisc = true;
    }
}
