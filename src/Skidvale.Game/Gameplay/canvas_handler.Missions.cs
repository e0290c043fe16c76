using Skidvale.Kits.TextAnim;

namespace Skidvale.Game.Gameplay;

// Free-roam missions: assignment and outcome.
public partial class canvas_handler
{
    /// <summary>Missions not started yet in this visit, in play order (entry k belongs to description k).</summary>
    public List<Template> mission_Prefabs = new();
    /// <summary>The full lists, copied at Awake; the remaining lists are refilled from them.</summary>
    public List<Template> mission_Prefabs2 = new();
    public List<string> Mission_description_string = new();
    public List<string> Mission_description_string2 = new();

    /// <summary>The index that starting a mission removes from the remaining lists (scene data).</summary>
    public int mission_no;
    public int CurrentMissionNo;
    public int RandomNumber;
    /// <summary>The running mission object, a copy of its template.</summary>
    public GameObject? CurrentMission;
    /// <summary>Routes (marker roots) for the opponents of chase missions 2, 6 and 10.</summary>
    public GameObject?[] waypointCircuits = new GameObject?[3];

    public GameObject? mission_Assign_panel, MC_Panel, MF_Panel, miniMapCircleObj, coinObj, garageBtn, cashBarObj, health_bar_enemy;
    public Text? missionText;
    public TextAnimator? Mission_des_text;
    public Text? Cash_text_win;
    /// <summary>When false, returning to free driving refills the traffic.</summary>
    public bool TrafficCheck;
    /// <summary>HUD counter of a mission course: child 0 the count, child 1 the label.</summary>
    public GameObject? CP_counter;
    /// <summary>Rings, lap clock and best lap of the checkpoint course.</summary>
    public LapBoard? lapBoard;

    // Challenge state the destruction clock ends on; the challenge topic builds and fills these.
    public Text? endPanelText;
    public GameObject? endModePanel, crossIcon, challengeMode, challengeTimeObject;
    public int bestBoxScore;

    public const float FirstOfferDelay = 20f, OfferSeconds = 7f, NextOfferDelay = 20f, AbortDelay = 35f;
    public const int MissionReward = 200;

    private static bool Up(GameObject? g) => g != null && !g.IsDestroyed && g.ActiveSelf;
    private static void SetShown(GameObject? g, bool on) { if (g != null && !g.IsDestroyed) g.SetActive(on); }

    public void RandomMission()
    {
        // a dry tank waits for its refill like the fuel-end panel it is about to show
        // a challenge run holds the offer back as a pause does
        if (Up(Pause_Panel) || Up(Quit_Panel) || Up(fuelEndPanel) || TankEmpty || ChallengeOn) { Again(); return; }
        if (mission_Prefabs.Count == 0)
        {
            Log.Info("Levels Finished");
            mission_Prefabs.AddRange(mission_Prefabs2);
            Mission_description_string.AddRange(Mission_description_string2);
        }
        if (mission_Prefabs.Count == 0) { Log.Error("no mission templates in the scene; no offer"); return; }
        RandomNumber = 0;
        Mission_Assign_Fn(RandomNumber);
        print("Random Number is ::" + RandomNumber);
        Invoke(nameof(CloseMAssignPanel), OfferSeconds);
    }

    public void Again() => Invoke(nameof(RandomMission), NextOfferDelay);

    public void Mission_Assign_Fn(int i)
    {
        print(i + " Mission no..............");
        PlayClip(assignClip);
        HideMiniMap();
        SetShown(mission_Assign_panel, true);
        if (missionText != null) missionText.text = "MISSION " + (Prefs.Int(Keys.mNox) + 1);
        if (i >= 0 && i < Mission_description_string.Count)
        {
            if (Mission_des_text != null)
            {
                Mission_des_text.SetText(Mission_description_string[i]);
                Mission_des_text.PlayFirst();
            }
        }
        else Log.Warn($"mission {i} has no description");
        CurrentMissionNo = i;
    }

    public void CloseMAssignPanel()
    {
        SetShown(mission_Assign_panel, false);
        // the offer took the minimap away; free driving gets it back
        ShowMiniMap();
        Invoke(nameof(RandomMission), NextOfferDelay);
    }

    public void Abort()
    {
        if (DialogUp) return;
        PlayClip(btn_click);
        SetShown(mission_Assign_panel, false);
        ShowMiniMap();
        Invoke(nameof(RandomMission), AbortDelay);
        CancelInvoke(nameof(CloseMAssignPanel));
    }

    /// <summary>The pause or quit dialog is open: nothing under it may act.</summary>
    private bool DialogUp => Up(Pause_Panel) || Up(Quit_Panel);

    /// <summary>Takes a showing offer back (the tank ran dry); the next one comes as after a lapse.</summary>
    public void WithdrawOffer()
    {
        if (!Up(mission_Assign_panel)) return;
        CancelInvoke(nameof(CloseMAssignPanel));
        CloseMAssignPanel();
    }

    public void GO()
    {
        if (DialogUp) return;
        if (TankEmpty)
        {
            // a mission cannot start on a dry tank: the fuel-end panel comes first
            Log.Info("GO with an empty tank: offer withdrawn");
            WithdrawOffer();
            return;
        }
        PlayClip(btn_click);
        if (CurrentMissionNo < 0 || CurrentMissionNo >= mission_Prefabs.Count)
        {
            Log.Error($"GO: no mission {CurrentMissionNo} among {mission_Prefabs.Count}; offer dropped");
            SetShown(mission_Assign_panel, false);
            CancelInvoke(nameof(CloseMAssignPanel));
            Again();
            return;
        }
        CurrentMission = Instantiate(mission_Prefabs[CurrentMissionNo]);
        if (mission_no >= 0 && mission_no < mission_Prefabs.Count) mission_Prefabs.RemoveAt(mission_no);
        else Log.Warn($"GO: mission_no {mission_no} is not an index of the {mission_Prefabs.Count} remaining missions");
        if (mission_no >= 0 && mission_no < Mission_description_string.Count) Mission_description_string.RemoveAt(mission_no);
        missionNo = Prefs.Int(Keys.mNox);
        print("Mission no is :" + missionNo);
        RememberHud();
        StopFuel();
        if (Up(mission_Assign_panel)) SetShown(mission_Assign_panel, false);
        mission_continue = true;
        CancelInvoke(nameof(CloseMAssignPanel));
        SetShown(miniMapCircleObj, true);
        SetShown(coinObj, false);
        SetShown(garageBtn, false);
        SetShown(cashBarObj, false);
        DeSpawnAllTrafic();
        ShowMiniMap();
        GuideArrowOn(true);
    }

    public void MissionComplete()
    {
        if (!mission_continue) return;
        mission_continue = false;
        EndMissionObjects();
        Prefs.Add(Keys.mNo, 1);
        Prefs.Add(Keys.mNox, 1);
        Prefs.Flush();
        if (Prefs.Int(Keys.mNox) > 2) Prefs.Set(Keys.UnlockTrafficMode, 1);
        Wallet.Add(MissionReward);
        Wallet.ShowIn(Total_Drift_forall, Cash_text_win);
        SetShown(mapObjNavi, false);
        SetShown(MC_Panel, true);
        SetShown(GamePlay, false);
        HideMiniMap();
        AdHooks.ShowInterstitial();
        int played = Prefs.Add(Keys.MissionPlayed, 1);
        AdHooks.LogEvent("SkidvaleWin", ("Mode", "MissionCompleted"), ("LevelNo", played.ToString()));
    }

    public void MissionFailed()
    {
        if (!mission_continue) return;
        mission_continue = false;
        EndMissionObjects();
        SetShown(MF_Panel, true);
        SetShown(GamePlay, false);
        HideMiniMap();
        SetShown(mapObjNavi, false);
        AdHooks.ShowInterstitial();
        AdHooks.LogEvent("SkidvaleFail", ("Mode", "TimeEnd"), ("LevelNo", Prefs.Int(Keys.MissionPlayed).ToString()));
    }

    public void Continue()
    {
        PlayClip(btn_click);
        if (!TrafficCheck) RespawnTraffic();
        SetShown(GamePlay, true);
        SetShown(FuelPanel1, true);
        if (Up(MC_Panel)) SetShown(MC_Panel, false);
        else if (Up(MF_Panel)) SetShown(MF_Panel, false);
        SetShown(garageBtn, true);
        SetShown(health_bar_enemy, false);
        var body = PlayerBody;
        if (body != null) body.drag = 0f;
        Invoke(nameof(CallTime), 1.5f);
        Prefs.Set(Keys.mNo, 0);
        Again();
        SetShown(cashBarObj, true);
        if (CurrentMission != null && !CurrentMission.IsDestroyed) Destroy(CurrentMission);
        RestoreHud();
    }

    // HUD pieces a mission hides, with whether each showed when it started
    private readonly List<(GameObject obj, bool shown)> hudBeforeMission = new();

    private void RememberHud()
    {
        hudBeforeMission.Clear();
        foreach (var g in new[] { FuelPanel1, FuelPanel2, giftBtn, coinObj, garageBtn, cashBarObj })
            if (g != null && !g.IsDestroyed) hudBeforeMission.Add((g, g.ActiveSelf));
    }

    /// <summary>Back to free driving: the HUD as it was before the mission, without the mission's own pieces.</summary>
    private void RestoreHud()
    {
        foreach (var (g, shown) in hudBeforeMission)
            if (shown) SetShown(g, true);
        hudBeforeMission.Clear();
        SetShown(miniMapCircleObj, false);
        SetShown(mapObjNavi, false);
        GuideArrowOn(false);
        ShowMiniMap();
    }

    /// <summary>A won or lost mission is over: its clocks stop, so no late time-out follows the result.</summary>
    private void EndMissionObjects()
    {
        if (CurrentMission == null || CurrentMission.IsDestroyed) return;
        foreach (var clock in CurrentMission.GetComponentsInChildren<World.Missions.Timer>(true)) clock.Stop_Timer();
        GuideArrowOn(false);
    }

    // the guide arrow serves the checkpoint lap there; only missions switch it here
    private void GuideArrowOn(bool on)
    {
        if (Prefs.CheckpointMode || ArrowHandlers == null) return;
        SetShown(ArrowHandlers, on);
        if (on) ArrowHandlers.GetComponent<ArrowHandler>()?.SetPlayer();
    }

    public void WinFailAd() => Continue();

    /// <summary>Restarts the fuel tick where GO stopped it.</summary>
    public void CallTime() => StartFuelTick();

    public int PlayerClosestMissionNO()
    {
        RandomNumber = Prefs.Int(Keys.MissionPlayed) < 5 ? System.Random.Shared.Next(0, 10) : System.Random.Shared.Next(0, 17);
        return RandomNumber;
    }

    private int targetFrame = -1;
    private Transform? targetCached;

    /// <summary>
    /// Where the player is sent now: during a mission its next gate, else its live mission point
    /// (pick-up, then drop-off or end); otherwise the guide arrow's gate of a course. Null for none.
    /// </summary>
    public Transform? GuideTarget()
    {
        if (targetFrame == Time.frameCount && (targetCached == null || !targetCached.gameObject.IsDestroyed)) return targetCached;
        targetFrame = Time.frameCount;
        targetCached = null;
        if (mission_continue)
        {
            if (CurrentMission != null && !CurrentMission.IsDestroyed) targetCached = MissionTarget(CurrentMission);
        }
        else if (ArrowHandlers != null && ArrowHandlers.activeInHierarchy
                 && ArrowHandlers.GetComponent<ArrowHandler>()?.Target is { } t && !t.gameObject.IsDestroyed)
            targetCached = t;
        return targetCached;
    }

    /// <summary>The pursued car of a chase, else the mission's showing gate, else its first point still to be reached.</summary>
    public static Transform? MissionTarget(GameObject mission)
    {
        if (mission.GetComponentInChildren<Kits.CarAI.CarAIControl>() is { } chased) return chased.transform;
        foreach (var gate in mission.GetComponentsInChildren<checkPoint_course>())
            if (gate.gameObject.activeInHierarchy) return gate.transform;
        foreach (var point in mission.GetComponentsInChildren<ActivateTrigger>())
        {
            if (point.MissionAssign || !(point.EndPoint || point.PickPoint)) continue;
            var box = point.GetComponent<BoxCollider>();
            if (box == null || box.enabled) return point.transform;
        }
        return null;
    }

    partial void PointArrowAt(GameObject car)
    {
        var arrow = ArrowHandlers?.GetComponent<ArrowHandler>();
        if (arrow == null) { Log.Warn("checkpoint arrow object has no arrow behaviour"); return; }
        arrow.SetPlayer();
    }
}
