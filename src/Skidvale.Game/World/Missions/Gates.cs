/*
 * Trigger handlers that move a mission forward when a collider tagged "Player" enters. Course
 * gates and endless rings count crossings in static counters, so the final one is known by number
 * and not by which object was hit; the others call Active_next on the handler found among their
 * parents. Mission points keep no count and follow their own flags. The paths that win directly
 * hide the HUD, brake the car and call win one second later through Invoke.
 */
namespace Skidvale.Game.World.Missions;

/// <summary>Tags the mission objects react to.</summary>
public static class MissionTags
{
    public const string Player = "Player";
    public const string PlayerCollider = "Player_collider";

    /// <summary>True for a collider tagged "Player".</summary>
    public static bool IsPlayer(Collider? c) => c != null && c.gameObject != null && c.CompareTag(Player);

    /// <summary>
    /// Slows the car gradually through drag instead of zeroing its speed; the drag stays until
    /// something else sets it. Without a handler or a body the call does nothing.
    /// </summary>
    internal static void StopCar(float drag)
    {
        var body = canvas_handler.instance?.PlayerBody;
        if (body != null) body.drag = drag;
    }
}

/// <summary>A gate of a mission course. The 15th one ends the course.</summary>
public class checkPoint_course : Behaviour
{
    /// <summary>Gates crossed in the current mission course; set to 0 when a course is enabled.</summary>
    public static int checkPointCrossed;
    public Handle_checkPoint? hc;

    /// <summary>
    /// The count belongs to the class, so destroying gates does not clear it; the action registered
    /// here sets it to 0.
    /// </summary>
    static checkPoint_course() => GameStatics.Register(() => checkPointCrossed = 0);

    /// <summary>
    /// A handler assigned beforehand is kept; the parents are searched only when the field is null.
    /// </summary>
    public override void Awake() => hc ??= GetComponentInParent<Handle_checkPoint>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!MissionTags.IsPlayer(other)) return;
        var ch = canvas_handler.instance;
        ch?.CollectSound();
        // Counted before the comparison, so the 15th crossing compares 15 with 15 and ends the
        // course there.
        checkPointCrossed++;
        if (checkPointCrossed == Handle_checkPoint.Gates)
        {
            // the course's own mission decides: one with an end stage shows it, whatever was won before
            if (hc?.endPointMission14 != null)
            {
                print("is this calling");
                // No win is scheduled on this branch; the course only reveals its end stage.
                hc.endPointMission14.SetActive(true);
            }
            else
            {
                ch?.GamePlay?.SetActive(false);
                MissionTags.StopCar(5f);
                ch?.HideMiniMap();
                // Both calls fall due after this gate has been deactivated below, so they rely on
                // Invoke still running on an inactive object.
                Invoke(nameof(SoundCall), 0.5f);
                Invoke(nameof(win), 1f);
            }
        }
        print(checkPointCrossed.ToString());
        hc?.Active_next();
        hc?.Counter();
        gameObject.SetActive(false);
        var box = GetComponent<BoxCollider>();
        // Switched off separately, so activating the object again does not by itself make the gate
        // react.
        if (box != null) box.enabled = false;
    }

    public void win()
    {
        var ch = canvas_handler.instance;
        // Tested when the delay ends, so a mission_continue cleared during that second prevents
        // the completion.
        if (ch != null && ch.mission_continue) ch.MissionComplete();
    }

    public void SoundCall() => canvas_handler.instance?.CallWinSound();
}

/// <summary>A ring of the endless checkpoint mode; the 114th starts a fresh lap.</summary>
public class KilometerCounter : Behaviour
{
    public HandledPoints? hc;

    public override void Awake() => hc ??= GetComponentInParent<HandledPoints>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!MissionTags.IsPlayer(other)) return;
        var ch = canvas_handler.instance;
        canvas_handler.checkPointReal++;
        // The clock starts at ring 1 and stops at ring 114, so a lap time spans 113 gaps between
        // rings.
        if (canvas_handler.checkPointReal == 1) ch?.lapBoard?.StartLap();
        if (canvas_handler.checkPointReal == HandledPoints.Gates)
        {
            ch?.lapBoard?.FinishLap();
            print("is thi sworking");
            if (ch != null)
            {
                ch.CallPrefabAgain();
                Destroy(ch.missionPrefab);
            }
        }
        else
        {
            // Hidden at once but destroyed half a second later. The last ring skips this branch
            // and does not call Active_next.
            gameObject.SetActive(false);
            hc?.Active_next();
            Invoke(nameof(DestroyIt), 0.5f);
        }
        if (hc?.source != null) hc.source.PlayOneShot(hc.CoinSound);
    }

    public void DestroyIt() => Destroy(gameObject);
}

/// <summary>A mission point: an end point, a pick-up that reveals the next stage, or nothing.</summary>
public class ActivateTrigger : Behaviour
{
    public bool EndPoint;
    public bool PickPoint;
    public bool MissionAssign;
    public GameObject? particleEfect;
    public int MissionNo;
    public bool StartPoint;

    public override void OnTriggerEnter(Collider other)
    {
        print("bikeEnterDown");
        if (!MissionTags.IsPlayer(other)) return;
        print("bikeEnter");
        if (MissionAssign) return;
        var ch = canvas_handler.instance;
        if (EndPoint)
        {
            particleEfect?.SetActive(true);
            var box = GetComponent<BoxCollider>();
            // A car with several colliders can enter repeatedly; with the box off, later entries
            // do not schedule another win.
            if (box != null) box.enabled = false;
            ch?.GamePlay?.SetActive(false);
            ch?.HideMiniMap();
            MissionTags.StopCar(5f);
            ch?.CallWinSound();
            Invoke(nameof(win), 1f);
        }
        else if (PickPoint)
        {
            var mission = ch?.CurrentMission;
            // Child 3 is the fourth child, so at least four are needed; with three, the warning is
            // logged and the point still disappears.
            if (mission != null && !mission.IsDestroyed && mission.transform.childCount > 3)
                mission.transform.GetChild(3).gameObject.SetActive(true);
            else Log.Warn("pick-up point reached but the mission has no next stage (child 3)");
            gameObject.SetActive(false);
        }
    }

    public void win()
    {
        var ch = canvas_handler.instance;
        if (ch != null && ch.mission_continue) ch.MissionComplete();
    }
}
