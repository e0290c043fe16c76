namespace Skidvale.Game.Settings;

/// <summary>
/// The player's choice of on-screen steering (0 buttons, 1 tilt, 2 wheel), kept as the three
/// flags "btn", "steer", "gyro". The menu, the city and the settings screen all go through here.
/// </summary>
public static class ControlChoice
{
    /// <summary>The stored choice, the flags read in the order "btn", "steer", "gyro" (a later one wins); null before the first choice.</summary>
    public static int? Stored
    {
        get
        {
            int? chosen = null;
            if (Prefs.IsOne(Keys.btn)) chosen = 0;
            if (Prefs.IsOne(Keys.steer)) chosen = 2;
            if (Prefs.IsOne(Keys.gyro)) chosen = 1;
            return chosen;
        }
    }

    public static bool IsChoice(int index) => index is >= 0 and <= 2;

    /// <summary>How the car steers for a choice; before the first choice the buttons steer.</summary>
    public static SteeringInput Steering(int? index) => index switch
    {
        1 => SteeringInput.Tilt,
        2 => SteeringInput.Wheel,
        _ => SteeringInput.Buttons,
    };

    /// <summary>Stores a choice; any other index writes nothing and returns false.</summary>
    public static bool Store(int index)
    {
        if (!IsChoice(index)) return false;
        Prefs.Set(Keys.btn, index == 0 ? 1 : 0);
        Prefs.Set(Keys.steer, index == 2 ? 1 : 0);
        Prefs.Set(Keys.gyro, index == 1 ? 1 : 0);
        return true;
    }

    /// <summary>Lights the mark of the choice and darkens the others.</summary>
    public static void Highlight(GameObject?[]? marks, int index)
    {
        if (marks == null) return;
        for (int i = 0; i < marks.Length && i < 3; i++) marks[i]?.SetActive(i == index);
    }
}
