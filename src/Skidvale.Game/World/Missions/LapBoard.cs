namespace Skidvale.Game.World.Missions;

/// <summary>
/// The checkpoint course's HUD: rings crossed of the lap, the lap clock (from the first ring to
/// the last, game time) and the best lap kept in the store.
/// </summary>
public class LapBoard : Behaviour
{
    public Text? rings, lap, best;
    /// <summary>Game time the running lap began at; negative while no lap runs.</summary>
    public float lapStart = -1f;
    /// <summary>The last finished lap in seconds, shown until the next one starts; 0 for none.</summary>
    public float lastLap;

    public void StartLap()
    {
        lapStart = Time.time;
        lastLap = 0;
    }

    /// <summary>Ends the running lap; a lap faster than the stored best becomes the best.</summary>
    public void FinishLap()
    {
        if (lapStart < 0) return;
        lastLap = Time.time - lapStart;
        lapStart = -1f;
        float stored = Prefs.Float(Keys.BestLap);
        if (stored <= 0 || lastLap < stored)
        {
            Prefs.Set(Keys.BestLap, lastLap);
            Prefs.Flush();
        }
    }

    public override void LateUpdate()
    {
        if (rings != null) rings.text = canvas_handler.checkPointReal + " / " + HandledPoints.Gates;
        if (lap != null) lap.text = lapStart >= 0 ? Format(Time.time - lapStart) : Format(lastLap);
        if (best != null)
        {
            float b = Prefs.Float(Keys.BestLap);
            best.text = b > 0 ? Format(b) : "--:--";
        }
    }

    /// <summary>Minutes, seconds and tenths: 83.46 s reads 1:23.4.</summary>
    public static string Format(float seconds)
    {
        int tenths = (int)MathF.Floor(MathF.Max(0, seconds) * 10f);
        return (tenths / 600).ToString(CultureInfo.InvariantCulture) + ":" + (tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture)
            + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }
}
