namespace Skidvale.Game.World;

// The car's reaction to the stunt track's trigger volumes.
public partial class Booster
{
    /// <summary>Set once this car has touched a fall zone; it then ignores fall zones.</summary>
    public bool watchAd;
    public int Count;
    public bool Once, MissionStarted, MissionAborted, onetimeAdShow, missionstartedAI;
    /// <summary>Drag of the car's body after it crosses the finish, so it rolls to a stop.</summary>
    public const float FinishDrag = 5f;

    /// <summary>Boost pads are tagged like the finish line; only a volume that is not a pad finishes the level.</summary>
    public static bool IsPad(string name) => name.StartsWith("Booster", StringComparison.Ordinal);

    public override void OnTriggerEnter(Collider other)
    {
        var c = canvas_handler.instance;
        switch (other.gameObject.tag)
        {
            case "Dead":
                if (watchAd) return;
                if (canvas_handler.deadCounter != 0)
                {
                    c?.watchAdPanelForeRevive?.SetActive(true);
                    c?.LoadingPanel?.SetActive(false);
                }
                else
                {
                    canvas_handler.deadCounter = 1;
                    c?.RestartMissionForRevive();
                    c?.CallFallDown();
                }
                watchAd = true;
                break;
            case "check1":
                canvas_handler.check1 = true;
                canvas_handler.check2 = false;
                break;
            case "check2":
                canvas_handler.check1 = false;
                canvas_handler.check2 = true;
                break;
            case "Finish":
                if (c == null || c.winBool || IsPad(other.gameObject.name)) return;
                Log.Info("WinDone");
                c.GamePlay?.SetActive(false);
                c.HideMiniMap();
                var body = GetComponent<Rigidbody>();
                if (body != null) body.drag = FinishDrag;
                Invoke(nameof(Win), 2f);
                c.winBool = true;
                break;
        }
    }

    public void Win()
    {
        Log.Info("is this calling");
        var c = canvas_handler.instance;
        if (c == null) return;
        c.CallWinSound();
        c.MissionCompleteStunt();
        c.CallGtLevel();
    }

    /// <summary>Freezes the car and schedules the congratulations (which do nothing).</summary>
    public void Passedlevel()
    {
        var body = canvas_handler.instance?.PlayerBody;
        if (body != null) body.isKinematic = true;
        Invoke(nameof(ShowCongrates), 1f);
    }

    public void ShowCongrates() { }
    public void showpanel() { }
    public void StartMissions() { }
}
