namespace Skidvale.Game.World.Missions;

/// <summary>
/// What every course handler shares: the gates in driving order, the index of the one showing,
/// and the two calls its gates make. Only the next gate is shown.
/// </summary>
public abstract class CourseHandler : Behaviour
{
    public GameObject?[] CheckPoints = Array.Empty<GameObject?>();
    /// <summary>Index of the gate showing; 0 after enabling.</summary>
    public int temp;
    /// <summary>The HUD counter panel (only the mission course uses it).</summary>
    public GameObject? CP_counter;
    public canvas_handler? cs;
    /// <summary>Loop index of the hide-all pass.</summary>
    public int i;

    private bool warned;

    /// <summary>Gates the handler advances through (the last index it shows is one less).</summary>
    protected abstract int GateCount { get; }
    /// <summary>Whether each newly shown gate becomes the guide arrow's target.</summary>
    protected virtual bool AimsArrow => false;

    /// <summary>Hides the current gate and shows the next one, up to the last gate.</summary>
    public void Active_next()
    {
        ShowGate(temp, false);
        if (temp > GateCount - 2) return;
        temp++;
        ShowGate(temp, true);
        if (AimsArrow) AimArrow(Gate(temp));
    }
    /// <summary>Refreshes the HUD count.</summary>
    public virtual void Counter() { }

    protected GameObject? Gate(int index)
    {
        if (index >= 0 && index < CheckPoints.Length) return CheckPoints[index];
        if (!warned)
        {
            warned = true;
            Log.Warn($"{GetType().Name} on '{name}': gate {index} missing, the course holds {CheckPoints.Length}");
        }
        return null;
    }

    protected void ShowGate(int index, bool on)
    {
        var g = Gate(index);
        if (g != null && !g.IsDestroyed) g.SetActive(on);
    }

    /// <summary>Points the checkpoint arrow of the HUD object at a gate.</summary>
    protected static void AimArrow(GameObject? gate)
    {
        var arrow = canvas_handler.instance?.ArrowHandlers?.GetComponent<ArrowHandler>();
        if (arrow != null && gate != null) arrow.Target = gate.transform;
    }
}

/// <summary>The 15-gate course of a free-roam mission, with its HUD counter and label.</summary>
public class Handle_checkPoint : CourseHandler
{
    public const int Gates = 15;
    /// <summary>Shown instead of the win when the course is done, for a mission with an end stage (13 and 14).</summary>
    public GameObject? endPointMission14;
    /// <summary>What the HUD says is being collected; set by the mission, else taken from the mission number.</summary>
    public string? Label;

    public const string CoinsLabel = "COINS :  ", PointsLabel = "C-POINTS :  ", ShieldsLabel = "SHIELDS :  ", KitsLabel = "H-KITS :  ", StarsLabel = "STARS :  ";
    public GameObject?[] bombParticle = Array.Empty<GameObject?>();

    public override void Awake() => CP_counter = canvas_handler.instance?.CP_counter;

    public override void OnEnable()
    {
        ShowGate(0, true);
        for (i = 1; i < Gates; i++) ShowGate(i, false);
        checkPoint_course.checkPointCrossed = 0;
        temp = 0;
        CP_counter = canvas_handler.instance?.CP_counter;
        if (CP_counter == null) { Log.Warn("mission course without a HUD counter"); return; }
        CP_counter.SetActive(true);
        // the number is still the previous mission's while GO creates this course, so the mission's own label wins
        var label = Label ?? LabelFor(canvas_handler.missionNo);
        SetChildText(CP_counter, 0, " 0/" + CheckPoints.Length);
        SetChildText(CP_counter, 1, label);
    }

    /// <summary>What the HUD says is being collected, by mission number.</summary>
    public static string LabelFor(int missionNo)
    {
        switch (missionNo)
        {
            case 0: case 10: return CoinsLabel;
            case 6: case 8: case 11: return PointsLabel;
            case 12: return ShieldsLabel;
            case 13: return KitsLabel;
            case 2: return StarsLabel;
            default:
                print("is this a star");
                return StarsLabel;
        }
    }

    protected override int GateCount => Gates;

    public override void Counter()
    {
        if (CP_counter == null) return;
        SetChildText(CP_counter, 0, " " + checkPoint_course.checkPointCrossed + " / " + CheckPoints.Length);
    }

    public override void OnDisable()
    {
        if (CP_counter != null && !CP_counter.IsDestroyed && CP_counter.ActiveSelf) CP_counter.SetActive(false);
    }

    internal static void SetChildText(GameObject panel, int child, string text)
    {
        if (panel.transform.childCount <= child) { Log.Warn($"'{panel.name}' has no child {child} for its text"); return; }
        var t = panel.transform.GetChild(child).gameObject.GetComponentInChildren<Text>(true);
        if (t != null) t.text = text;
        else Log.Warn($"child {child} of '{panel.name}' has no text");
    }
}

/// <summary>The radar course: ten speed traps, the guide arrow on the next one.</summary>
public class Handle_checkPoints : CourseHandler
{
    public const int Gates = 10;

    public override void Awake() => cs = canvas_handler.instance;

    public override void OnEnable()
    {
        ShowGate(0, true);
        for (i = 1; i < Gates; i++) ShowGate(i, false);
        canvas_handler.checkPoint = 0;
        temp = 0;
        AimArrow(Gate(0));
    }

    protected override int GateCount => Gates;
    protected override bool AimsArrow => true;
}

/// <summary>The endless checkpoint mode: 114 rings as one lap, the guide arrow on the next one.</summary>
public class HandledPoints : CourseHandler
{
    public const int Gates = 114;
    public AudioSource? source;
    public AudioClip? CoinSound;

    public override void Awake() => cs = canvas_handler.instance;

    public override void OnEnable()
    {
        for (i = 0; i < CheckPoints.Length; i++) ShowGate(i, false);
        ShowGate(Gates - 1, false);
        ShowGate(0, true);
        canvas_handler.checkPointReal = 0;
        temp = 0;
        AimArrow(Gate(0));
        canvas_handler.instance?.lapBoard?.gameObject.SetActive(true);
    }

    protected override int GateCount => Gates;
    protected override bool AimsArrow => true;
}

/// <summary>A course of 115 gates with no gate shown; no gate script reports to it.</summary>
public class Handle_checkPoint1 : CourseHandler
{
    public const int Gates = 115;

    public override void Awake() => cs = canvas_handler.instance;

    public override void OnEnable()
    {
        for (i = 0; i < CheckPoints.Length; i++) ShowGate(i, false);
        canvas_handler.checkPointReal = 0;
        temp = 0;
    }

    protected override int GateCount => Gates;
}
