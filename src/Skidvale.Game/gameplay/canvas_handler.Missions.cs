/*
 * Runs the cycle of offering, playing and ending missions during free driving. RandomMission shows
 * the first remaining mission for a few seconds; GO turns that offer into a running copy, while
 * Abort or the timeout only schedules another offer. The flag mission_continue gates the result:
 * GO sets it, and MissionComplete or MissionFailed clears it and shows its panel. Continue then
 * restores free driving, destroys the mission object and schedules the next offer. Delayed Invoke
 * calls link the steps, and progress is kept in PlayerPrefs.
 */
using Skidvale.Engine;
using Skidvale.Game.Ads;
using Skidvale.Game.World;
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
    /// <summary>
    /// Index of the offer on show within the remaining lists; Mission_Assign_Fn sets it and GO
    /// checks its range before using it.
    /// </summary>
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

    // Challenge state the destruction clock ends on; the challenge topic builds and fills these.
    public Text? endPanelText;
    public GameObject? endModePanel, crossIcon, challengeMode, challengeTimeObject;
    public int bestBoxScore;

    /// <summary>
    /// Delays in seconds. An ignored offer returns after 7 + 20 = 27 s, an aborted one 35 s after
    /// the press.
    /// </summary>
    public const float FirstOfferDelay = 20f, OfferSeconds = 7f, NextOfferDelay = 20f, AbortDelay = 35f;
    public const int MissionReward = 200;

    private static bool Up(GameObject? g) => g != null && !g.IsDestroyed && g.ActiveSelf;
    private static void SetShown(GameObject? g, bool on) { if (g != null && !g.IsDestroyed) g.SetActive(on); }

    public void RandomMission()
    {
        // An open pause, quit or fuel-end panel postpones the offer by another 20 s instead of
        // dropping it, which would end the cycle.
        if (Up(Pause_Panel) || Up(Quit_Panel) || Up(fuelEndPanel)) { Again(); return; }
        if (mission_Prefabs.Count == 0)
        {
            Log.Info("Levels Finished");
            // Templates and descriptions are refilled together because both are addressed by the
            // same index.
            mission_Prefabs.AddRange(mission_Prefabs2);
            Mission_description_string.AddRange(Mission_description_string2);
        }
        if (mission_Prefabs.Count == 0) { Log.Error("no mission templates in the scene; no offer"); return; }
        // Index 0 gives list order, not a random pick. An offer that is not accepted stays in the
        // lists, so the same mission is offered again.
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
        // The title counts completed missions, not list positions: with no wins it reads MISSION
        // 1, after three wins MISSION 4.
        if (missionText != null) missionText.text = "MISSION " + (PlayerPrefs.GetInt("mNox", 0) + 1);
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
        Invoke(nameof(RandomMission), NextOfferDelay);
    }

    public void Abort()
    {
        PlayClip(btn_click);
        SetShown(mission_Assign_panel, false);
        Invoke(nameof(RandomMission), AbortDelay);
        // The pending timeout must go too, or CloseMAssignPanel would still run and schedule a
        // second offer.
        CancelInvoke(nameof(CloseMAssignPanel));
    }

    public void GO()
    {
        PlayClip(btn_click);
        if (CurrentMissionNo < 0 || CurrentMissionNo >= mission_Prefabs.Count)
        {
            Log.Error($"GO: no mission {CurrentMissionNo} among {mission_Prefabs.Count}; offer dropped");
            SetShown(mission_Assign_panel, false);
            CancelInvoke(nameof(CloseMAssignPanel));
            Again();
            return;
        }
        // The copy is made before RemoveAt, since removal shifts the later templates down one
        // index.
        CurrentMission = Instantiate(mission_Prefabs[CurrentMissionNo]);
        if (mission_no >= 0 && mission_no < mission_Prefabs.Count) mission_Prefabs.RemoveAt(mission_no);
        else Log.Warn($"GO: mission_no {mission_no} is not an index of the {mission_Prefabs.Count} remaining missions");
        // The description leaves at the same index as the template, which keeps the two lists
        // paired.
        if (mission_no >= 0 && mission_no < Mission_description_string.Count) Mission_description_string.RemoveAt(mission_no);
        missionNo = PlayerPrefs.GetInt("mNox", 0);
        print("Mission no is :" + missionNo);
        StopFuel();
        if (Up(mission_Assign_panel)) SetShown(mission_Assign_panel, false);
        mission_continue = true;
        // Without this the offer's timeout would fire during the mission and schedule a new offer
        // over it.
        CancelInvoke(nameof(CloseMAssignPanel));
        SetShown(miniMapCircleObj, true);
        SetShown(coinObj, false);
        SetShown(garageBtn, false);
        SetShown(cashBarObj, false);
        DeSpawnAllTrafic();
        ShowMiniMap();
    }

    public void MissionComplete()
    {
        // Only the first outcome counts: once the flag is cleared, a repeated completion or a late
        // failure returns here, so the reward is paid once.
        if (!mission_continue) return;
        mission_continue = false;
        PlayerPrefs.SetInt("mNo", PlayerPrefs.GetInt("mNo", 0) + 1);
        PlayerPrefs.SetInt("mNox", PlayerPrefs.GetInt("mNox", 0) + 1);
        PlayerPrefs.Save();
        // The third completion is the first to pass: mNox goes from 2 to 3.
        if (PlayerPrefs.GetInt("mNox", 0) > 2) PlayerPrefs.SetInt("UnlockTrafficMode", 1);
        Progress.Wallet.Add(MissionReward);
        string coins = PlayerPrefs.GetInt("DriftCount", 0).ToString();
        if (Total_Drift_forall != null) Total_Drift_forall.text = coins;
        if (Cash_text_win != null) Cash_text_win.text = coins;
        SetShown(mapObjNavi, false);
        SetShown(MC_Panel, true);
        SetShown(GamePlay, false);
        HideMiniMap();
        AdHooks.ShowInterstitial();
        // Raised before logging, so the first win is logged as LevelNo 1. MissionFailed logs the
        // count without raising it.
        PlayerPrefs.SetInt("MissionPlayed", PlayerPrefs.GetInt("MissionPlayed", 0) + 1);
        AdHooks.LogEvent("SkidvaleWin", ("Mode", "MissionCompleted"), ("LevelNo", PlayerPrefs.GetInt("MissionPlayed", 0).ToString()));
    }

    public void MissionFailed()
    {
        if (!mission_continue) return;
        mission_continue = false;
        SetShown(MF_Panel, true);
        SetShown(GamePlay, false);
        HideMiniMap();
        SetShown(mapObjNavi, false);
        AdHooks.ShowInterstitial();
        AdHooks.LogEvent("SkidvaleFail", ("Mode", "TimeEnd"), ("LevelNo", PlayerPrefs.GetInt("MissionPlayed", 0).ToString()));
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
        // Fuel ticking resumes gently: 1.5 s here plus the 1 s initial delay in CallTime puts the
        // first tick 2.5 s after Continue.
        Invoke(nameof(CallTime), 1.5f);
        PlayerPrefs.SetInt("mNo", 0);
        Again();
        SetShown(cashBarObj, true);
        if (CurrentMission != null && !CurrentMission.IsDestroyed) Destroy(CurrentMission);
    }

    public void WinFailAd() => Continue();

    /// <summary>Restarts the fuel tick where GO stopped it.</summary>
    public void CallTime() => InvokeRepeating(nameof(Timer_Start), 1f, 1f);

    public int PlayerClosestMissionNO()
    {
        // The upper bound of Next is exclusive: below five completed missions the draw is 0 to 9,
        // afterwards 0 to 16. Player position plays no part.
        RandomNumber = PlayerPrefs.GetInt("MissionPlayed", 0) < 5 ? System.Random.Shared.Next(0, 10) : System.Random.Shared.Next(0, 17);
        return RandomNumber;
    }

    partial void PointArrowAt(GameObject car)
    {
        var arrow = ArrowHandlers?.GetComponent<ArrowHandler>();
        if (arrow == null) { Log.Warn("checkpoint arrow object has no arrow behaviour"); return; }
        arrow.SetPlayer();
    }
}
