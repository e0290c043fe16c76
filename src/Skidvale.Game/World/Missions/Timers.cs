namespace Skidvale.Game.World.Missions;

/// <summary>
/// A countdown in whole seconds that starts when its object is enabled and shows m:ss in a HUD
/// panel (child 0 holds the text). Each Time_Count adds one repeating tick.
/// </summary>
public abstract class CountdownBase : Behaviour
{
    public int CountDown;
    /// <summary>The full duration, taken from CountDown when the object is created.</summary>
    public int temp;
    public GameObject? Timer_text;
    public GameObject? player;

    protected abstract GameObject? Panel(canvas_handler ch);

    public static string Clock(int seconds)
    {
        int minutes = (int)Math.Floor(seconds / 60.0);
        int secs = (int)Math.Floor(seconds - 60.0 * minutes);
        return string.Format("{0:0}:{1:00}", minutes, secs);
    }

    public override void Awake()
    {
        temp = CountDown;
        var ch = canvas_handler.instance;
        if (ch != null) Timer_text = Panel(ch);
    }

    public override void OnEnable()
    {
        CountDown = temp;
        WriteText("00");
        Timer_text?.SetActive(true);
        Time_Count();
    }

    public override void OnDisable()
    {
        if (Timer_text != null && !Timer_text.IsDestroyed && Timer_text.ActiveSelf) Timer_text.SetActive(false);
        Stop_Timer();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(MissionTags.PlayerCollider)) return;
        Timer_text?.SetActive(true);
        Time_Count();
    }

    public void Time_Count() => InvokeRepeating(nameof(Timer_Start), 1f, 1f);

    public void Stop_Timer() => CancelInvoke(nameof(Timer_Start));

    public void Timer_Start()
    {
        if (CountDown >= 1) CountDown--;
        else
        {
            Stop_Timer();
            Timer_text?.SetActive(false);
            CountDown = temp;
            RunOut();
        }
        WriteText(Clock(CountDown));
    }

    /// <summary>What happens when the clock has run out (the tick is already cancelled).</summary>
    protected abstract void RunOut();

    protected void StopPlayerCar(float drag)
    {
        var body = player != null && !player.IsDestroyed ? player.GetComponent<Rigidbody>() : null;
        body ??= canvas_handler.instance?.PlayerBody;
        if (body != null) body.drag = drag;
    }

    protected void WriteText(string s)
    {
        if (Timer_text == null || Timer_text.IsDestroyed) return;
        if (Timer_text.transform.childCount == 0) { Log.Warn($"timer panel '{Timer_text.name}' has no text child"); return; }
        var t = Timer_text.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true);
        if (t != null) t.text = s;
    }
}

/// <summary>The clock of a free-roam mission; running out stops the car and fails the mission.</summary>
public class Timer : CountdownBase
{
    protected override GameObject? Panel(canvas_handler ch) => ch.Timer_text_obj;

    public override void Start()
    {
        Prefs.Set(Keys.s_hit, 0);
        var ch = canvas_handler.instance;
        if (ch == null) return;
        ch.cashBarObj?.SetActive(false);
        player = ch.Player;
        ch.mapObjNavi?.SetActive(true);
    }

    protected override void RunOut()
    {
        StopPlayerCar(10f);
        var ch = canvas_handler.instance;
        ch?.HideMiniMap();
        ch?.GamePlay?.SetActive(false);
        ch?.CallFailSound();
        Invoke(nameof(CallFail), 1f);
    }

    public void CallFail() => canvas_handler.instance?.MissionFailed();

    /// <summary>Three more minutes on the clock (for a button or an animation event).</summary>
    public void ResumeTimer()
    {
        CountDown = 180;
        Timer_text?.SetActive(true);
        Time_Count();
    }
}

/// <summary>The clock of the crate-destruction challenge; running out ends the challenge.</summary>
public class Timers : CountdownBase
{
    public const string FailText = "OOPS!YOU FAILED TO DESTRUCT ALL BOXES.";

    protected override GameObject? Panel(canvas_handler ch) => ch.challengeTimeObject;

    public override void Start() => player = canvas_handler.instance?.Player;

    protected override void RunOut()
    {
        StopPlayerCar(10f);
        var ch = canvas_handler.instance;
        if (ch == null) return;
        if (ch.endPanelText != null) ch.endPanelText.text = FailText;
        ch.endModePanel?.SetActive(true);
        ch.crossIcon?.SetActive(true);
        ch.challengeMode?.SetActive(false);
        ch.bestBoxScore = canvas_handler.challengeCounters;
        if (canvas_handler.challengeCounters >= Prefs.Int(Keys.bestscore))
            Prefs.Set(Keys.bestscore, ch.bestBoxScore);
        ch.BestScores();
        int c1 = Prefs.Int(Keys.c1);
        if (c1 == 0 || c1 == 1 || c1 == 2) DestroyImmediate(ch.missionPrefab);
    }
}
