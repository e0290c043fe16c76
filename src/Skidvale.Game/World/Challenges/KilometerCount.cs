namespace Skidvale.Game.World.Challenges;

/// <summary>The odometer: adds the distance driven to "km" every frame and shows it on the HUD texts.</summary>
public class KilometerCount : Behaviour
{
    /// <summary>Speed (km/h) over this per frame is the distance added: the game's own scale, not frame-time based.</summary>
    public const float Divisor = 500000f;
    public float kmCounter;
    public float storeValue;
    public Text? Counter;
    /// <summary>The car it measures; the controller's car when none is set.</summary>
    public CarController? v3;

    public override void Update()
    {
        storeValue = Prefs.Float(Keys.km);
        kmCounter = storeValue;
        var car = v3 != null && !v3.gameObject.IsDestroyed ? v3 : canvas_handler.instance?.PlayerCar;
        float speed = car?.speed ?? 0f;
        if (speed > 5f)
        {
            kmCounter += speed / Divisor;
            Prefs.Set(Keys.km, kmCounter);
        }
        var ch = canvas_handler.instance;
        if (ch == null) return;
        string text = Format(storeValue);
        if (ch.kmCounter != null) ch.kmCounter.text = text;
        var extra = Shown(ch.challengeMode) ? ch.challengeKm
            : Shown(ch.Pause_Panel) ? ch.totalDistancePause
            : Shown(ch.radarEndModePanel) ? ch.TotalDistanceCover : null;
        if (extra != null) extra.text = text;
    }

    public static string Format(float km) => km.ToString("0.00", CultureInfo.InvariantCulture);

    private static bool Shown(GameObject? g) => g != null && !g.IsDestroyed && g.activeInHierarchy;
}
