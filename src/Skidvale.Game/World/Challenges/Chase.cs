using Skidvale.Kits.CarAI;

namespace Skidvale.Game.World.Challenges;

/// <summary>Chase missions' numbers and the route each one's opponent takes.</summary>
public static class ChaseMissions
{
    public static readonly int[] Numbers = { 2, 6, 10 };
    public const float ChaseSpeed = 90f;
    public const float DrainDistance = 40f;
    public const float LoseDistance = 150f;
    /// <summary>Health taken per frame within reach: a full bar lasts about 1053 frames.</summary>
    public const float DrainPerFrame = 0.00095f;

    /// <summary>Index into waypointCircuits for a mission number; -1 for a mission that keeps its own route.</summary>
    public static int RouteFor(int missionNo) => Array.IndexOf(Numbers, missionNo);
}

/// <summary>On the pursued car: takes the chase route of the running mission when it starts (the mission's number is set by then).</summary>
public class ChaseRoute : Behaviour
{
    public override void Start()
    {
        var ai = GetComponent<CarAIControl>();
        var ch = canvas_handler.instance;
        int k = ChaseMissions.RouteFor(canvas_handler.missionNo);
        if (ai == null || ch == null || k < 0 || k >= ch.waypointCircuits.Length) return;
        var circuit = ch.waypointCircuits[k];
        if (circuit == null) { Log.Warn($"chase route {k} is missing"); return; }
        ai.SetRoute(Enumerable.Range(0, circuit.transform.childCount).Select(i => circuit.transform.GetChild(i)));
    }
}

/// <summary>On the pursued car's reach volume: the chase begins when the player gets there; the end of an open route stops it.</summary>
public class CollisionDetections : Behaviour
{
    public const string LastPoint = "lastpoint";

    private CarAIControl? Ai => GetComponentInParent<CarAIControl>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other?.gameObject == null) return;
        if (other.CompareTag(LastPoint))
        {
            print("is this calling for endPoint");
            if (Ai != null) Ai.topSpeed = 0;
        }
        else if (MissionTags.IsPlayer(other))
        {
            print("is this calling for endPoint");
            if (Ai != null) Ai.topSpeed = ChaseMissions.ChaseSpeed;
            var ch = canvas_handler.instance;
            if (ch == null) return;
            ch.startDistBool = true;
            var mission = ch.CurrentMission;
            if (mission != null && !mission.IsDestroyed && mission.transform.childCount > 1) mission.transform.GetChild(1).gameObject.SetActive(true);
            var box = GetComponent<BoxCollider>();
            if (box != null) box.enabled = false;
        }
    }
}

/// <summary>The pursued car's health bar: drains while the player stays close and wins the chase when empty.</summary>
public class HealthDowns : Behaviour
{
    public GameObject?[] flares = Array.Empty<GameObject?>();
    /// <summary>The pursued car (its own object when none is set).</summary>
    public CarAIControl? car;

    private Vector3 At => (car != null && !car.gameObject.IsDestroyed ? car.transform : transform).position;

    public override void Awake() => canvas_handler.instance?.mapObjNavi?.SetActive(true);

    public override void OnEnable()
    {
        var ch = canvas_handler.instance;
        if (ch == null) return;
        ch.health_bar_enemy?.SetActive(true);
        ch.enemyCarHealth = true;
        ch.winnings = false;
        if (ch.enemyHealthImage != null) ch.enemyHealthImage.fillAmount = 1;
    }

    public override void OnDisable()
    {
        if (canvas_handler.instance is { } ch) ch.enemyCarHealth = false;
    }

    public override void Update()
    {
        var ch = canvas_handler.instance;
        var bar = ch?.enemyHealthImage;
        if (ch == null || bar == null || ch.Player == null || ch.Player.IsDestroyed) return;
        if (Vector3.Distance(ch.Player.transform.position, At) <= ChaseMissions.DrainDistance && ch.enemyCarHealth)
            bar.fillAmount = MathF.Max(0, bar.fillAmount - ChaseMissions.DrainPerFrame);
        if (bar.fillAmount == 0 && !ch.winnings)
        {
            print("health decrease done");
            if (car != null) car.topSpeed = 0;
            ch.GamePlay?.SetActive(false);
            ch.HideMiniMap();
            MissionTags.StopCar(10f);
            ch.CallWinSound();
            Invoke(nameof(call_win), 1f);
            ch.winnings = true;
        }
    }

    public void call_win()
    {
        if (car != null) car.topSpeed = 0;
        var ch = canvas_handler.instance;
        if (ch == null) return;
        if (ch.mission_continue) ch.MissionComplete();
        MissionTags.StopCar(5f);
    }
}

/// <summary>On the pursued car: the chase is lost when it gets 150 away from the player.</summary>
public class HealthDown : Behaviour
{
    public override void Awake()
    {
        var ch = canvas_handler.instance;
        if (ch == null) return;
        ch.winning = false;
        // a new chase has not begun yet, whatever an earlier one left behind
        ch.startDistBool = false;
        ch.mapObjNavi?.SetActive(true);
    }

    public override void OnEnable() => canvas_handler.instance?.dist_bar_enemy?.SetActive(true);

    public override void OnDisable()
    {
        var bar = canvas_handler.instance?.dist_bar_enemy;
        if (bar != null && !bar.IsDestroyed) bar.SetActive(false);
    }

    public override void Update()
    {
        var ch = canvas_handler.instance;
        if (ch == null || !ch.startDistBool || ch.Player == null || ch.Player.IsDestroyed) return;
        float d = Vector3.Distance(transform.position, ch.Player.transform.position);
        if (ch.distText != null) ch.distText.text = d.ToString("0", CultureInfo.InvariantCulture);
        if (d >= ChaseMissions.LoseDistance && !ch.winning)
        {
            print("health decrease done");
            ch.GamePlay?.SetActive(false);
            ch.HideMiniMap();
            MissionTags.StopCar(10f);
            Invoke(nameof(call_win), 2f);
            ch.winning = true;
        }
    }

    /// <summary>Fails the mission (the game's own name for it).</summary>
    public void call_win() => canvas_handler.instance?.MissionFailed();
}
