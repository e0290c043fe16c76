using Skidvale.Game.World.Stunt;

namespace Skidvale.Game.Gameplay;

// Stunt and GT levels: start sequence, win, fail, revive, water respawn.
public partial class canvas_handler
{
    public const int StuntReward = 500;
    /// <summary>"SavedGTLevels" never goes above this: index 19 is the last level that can be unlocked.</summary>
    public const int StuntUnlockCap = 19;

    public GameObject?[] GTLevels = Array.Empty<GameObject?>();
    public GameObject?[] positionForStunt = Array.Empty<GameObject?>();
    public GameObject? ModeGT;
    public int currentStuntMission;
    public Text? StuntlevelNo;
    public bool winBool;
    public GameObject? watchAdPanelForeRevive, watchAdPanelToRevive;
    /// <summary>Spark effect left on a boost pad.</summary>
    public Template? ContactPaticles;

    /// <summary>"CurrentGTLevel" as an index of the scene's levels (an edited store reads as 0, with a warning).</summary>
    private int StoredStuntLevel => Prefs.Index(Keys.CurrentGTLevel, GTLevels.Length > 0 ? GTLevels.Length : StuntLevelCount);

    /// <summary>Stunt start: writes the level and runs its start sequence.</summary>
    public void GTModeLevel(int Value)
    {
        Prefs.Set(Keys.CurrentGTLevel, Value);
        Prefs.Set(Keys.GTMODE, 1);
        StartCoroutine(Play_Stunt_Step());
    }

    public IEnumerator Play_Stunt_Step() => StuntStep(CallStuntLevelFunc);
    public IEnumerator Play_Stunt_StepRevive() => StuntStep(CallStuntLevelFuncForRevive);

    private IEnumerator StuntStep(Action setUp)
    {
        Show(LoadingPanel, true);
        yield return new WaitForSeconds(1f);
        setUp();
        yield return new WaitForSeconds(1f);
        PlayerCar?.StartEngine();
        if (CarCam != null) CarCam.enabled = true;
        Show(GamePlay, true);
        Show(LoadingPanel, false);
    }

    public void CallStuntLevelFunc()
    {
        if (Prefs.IsOne(Keys.GTMODE))
        {
            Prefs.Set(Keys.MRMODE, 0);
            Show(ModeGT, true);
            int level = StoredStuntLevel;
            foreach (var l in GTLevels) Show(l, false);
            if (level < GTLevels.Length) Show(GTLevels[level], true);
            currentStuntMission = level;
            if (StuntlevelNo != null) StuntlevelNo.text = (level + 1).ToString();
        }
        CallPosition();
    }

    public void CallPosition()
    {
        DestroyPlayerCar();
        var at = At(positionForStunt, StoredStuntLevel);
        if (at == null) { Log.Error($"stunt level {StoredStuntLevel} has no start point"); return; }
        MakeStuntCar(at.transform.position, at.transform.rotation);
    }

    public void DestroyPlayerCar()
    {
        if (HasCar) Destroy(Player);
        Player = null;
    }

    private static GameObject? At(GameObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private void MakeStuntCar(Vector3 position, Quaternion rotation)
    {
        if (Player_to_creat.Length == 0) { Log.Error("no car templates to create the player's car from"); return; }
        PlayerNo = Prefs.Index(Keys.PlayerNo, Player_to_creat.Length);
        Player = Instantiate(Player_to_creat[PlayerNo], position, rotation);
        Show(MainCamera, true);
        CarCam?.SetTarget(Player.transform);
        var car = Player.GetComponent<CarController>();
        TakeCar(car);
        car?.StartEngine();
    }

    public void PlayStuntMission(int StuntNo)
    {
        PlayClip(btn_click);
        Time.timeScale = 1f;
        PlayerCar?.StopEngine();
        StartCoroutine(Play_Stunt_Step());
    }

    public void NextMission()
    {
        PlayClip(btn_click);
        Show(MC_Panel, false);
        Show(MF_Panel, false);
        // after the last level the list of levels in the menu is the way on
        if (currentStuntMission + 1 >= GTLevels.Length)
        {
            Log.Info("last stunt level played; back to the menu");
            Home();
            return;
        }
        PlayStuntMission(0);
        Prefs.Set(Keys.CurrentGTLevel, currentStuntMission + 1);
        ClearStuntRun();
    }

    public void RestartMission()
    {
        PlayClip(btn_click);
        Show(MC_Panel, false);
        Show(MF_Panel, false);
        DestroyCurrentMission();
        PlayStuntMission(0);
        ClearStuntRun();
        PlayerCar?.StartEngine();
    }

    public void RestartMissionFirst()
    {
        PlayClip(btn_click);
        Show(MC_Panel, false);
        Show(MF_Panel, false);
        DestroyCurrentMission();
        PlayStuntMission(0);
    }

    /// <summary>Spaces a row's shown buttons evenly about its middle, at the spacing of its last two.</summary>
    private static void CentreRow(GameObject? panel, params string[] names)
    {
        var row = names.Select(n => panel?.FindChild(n)?.GetComponent<UIRect>()).ToArray();
        if (row.Length < 2 || row.Any(r => r == null)) return;
        float spacing = row[^1]!.anchoredPosition.X - row[^2]!.anchoredPosition.X;
        var shown = row.Where(r => r!.gameObject.ActiveSelf).ToArray();
        for (int i = 0; i < shown.Length; i++)
            shown[i]!.anchoredPosition = new Vector2((i - (shown.Length - 1) / 2f) * spacing, shown[i]!.anchoredPosition.Y);
    }

    private void ClearStuntRun()
    {
        check1 = false;
        check2 = false;
        deadCounter = 0;
        winBool = false;
    }

    private void DestroyCurrentMission()
    {
        if (CurrentMission != null && !CurrentMission.IsDestroyed) Destroy(CurrentMission);
        CurrentMission = null;
    }

    public void MissionCompleteStunt()
    {
        // after the last level there is no next one to offer: replay or the menu
        MC_Panel?.FindChild("NextMission")?.SetActive(currentStuntMission + 1 < GTLevels.Length);
        CentreRow(MC_Panel, "NextMission", "RestartMission.win", "Home.win");
        Show(MC_Panel, true);
        Show(GamePlay, false);
        HideMiniMap();
        update_cash(StuntReward);
        AdHooks.ShowInterstitial();
    }

    /// <summary>Unlocks the level after the one just won; "SavedGTLevels" only grows, up to the cap.</summary>
    public void CallGtLevel()
    {
        int current = Prefs.Int(Keys.CurrentGTLevel);
        if (current < Prefs.Int(Keys.SavedGTLevels)) return;
        Log.Info("is this calling StuntLevel");
        Prefs.Set(Keys.SavedGTLevels, current > StuntUnlockCap - 1 ? StuntUnlockCap : current + 1);
    }

    public void MissionFailedStunt()
    {
        mission_continue = false;
        Show(MF_Panel, true);
        Show(GamePlay, false);
        HideMiniMap();
        Show(mapObjNavi, false);
        AdHooks.ShowInterstitial();
        AdHooks.LogEvent("SkidvaleFail", ("Mode", "StuntMode"), ("LevelNo", Prefs.Int(Keys.MissionPlayed).ToString()));
    }

    public void RestartMissionForRevive()
    {
        PlayClip(btn_click);
        Show(MC_Panel, false);
        Show(MF_Panel, false);
        PlayStuntMissionRevive(0);
    }

    public void PlayStuntMissionRevive(int StuntNo)
    {
        PlayClip(btn_click);
        Time.timeScale = 1f;
        PlayerCar?.StopEngine();
        StartCoroutine(Play_Stunt_StepRevive());
    }

    public void CallStuntLevelFuncForRevive()
    {
        if (Prefs.IsOne(Keys.GTMODE))
        {
            Prefs.Set(Keys.MRMODE, 0);
            Show(ModeGT, true);
            foreach (var l in GTLevels) Show(l, false);
        }
        CallPositionForRevive();
    }

    /// <summary>Where a revived car starts: the level's start in level 1, else the revive point of the last checkpoint passed.</summary>
    public (GameObject? point, string log) RevivePoint(int level)
    {
        if (level == 0) return (At(positionForStunt, 0), "NotIncheck");
        if (level > 20) return (null, "");
        var points = PlayerPosAfterRevive.posRevive?.RevivePos ?? Array.Empty<GameObject?>();
        if (check1) return (At(points, 1), "check_1");
        if (check2) return (At(points, 2), "check_2");
        return (At(points, 0), "NotIncheck");
    }

    public void CallPositionForRevive()
    {
        DestroyPlayerCar();
        int level = Prefs.Int(Keys.CurrentGTLevel);
        var (point, log) = RevivePoint(level);
        if (level > 20) Log.Warn($"no revive on stunt level {level}");
        else
        {
            // a level without its revive points starts the car at the level's start rather than nowhere
            point ??= At(positionForStunt, StoredStuntLevel);
            Log.Info(log);
            if (point != null) MakeStuntCar(point.transform.position, point.transform.rotation);
            else Log.Error($"stunt level {level} has no revive point");
        }
        DestroyCurrentMission();
        int shown = StoredStuntLevel;
        if (shown < GTLevels.Length) Show(GTLevels[shown], true);
        currentStuntMission = shown;
        Show(MainCamera, true);
    }

    public void WatchVideoAdFunction()
    {
        PlayClip(btn_click);
        Prefs.Set(Keys.AdForCoin, 3);
        Prefs.Flush();
        AdHooks.ShowRewardBasedVideo();
        // with no video to play (a scene without the ad manager, a test stand-in) the revive is granted at once
        if (!AdHooks.VideosPlay) RewardForRevive();
    }

    /// <summary>For the ad manager: a finished rewarded video asked for by the revive panel ("AdForCoin" = 3).</summary>
    public static bool GiveReviveRewardIfPending()
    {
        var c = instance;
        if (c == null || c.gameObject.IsDestroyed || Prefs.Int(Keys.AdForCoin) != 3) return false;
        c.RewardForRevive();
        return true;
    }

    public void RewardForRevive()
    {
        RestartMissionForRevive();
        Show(watchAdPanelForeRevive, false);
        Show(watchAdPanelToRevive, false);
    }

    public void CancelReviveTimeTrial()
    {
        Log.Info("cancel_revive");
        Show(watchAdPanelToRevive, false);
        Show(watchAdPanelForeRevive, false);
        CallFailSound();
        MissionFailedStunt();
    }

    /// <summary>Brings the car to rest.</summary>
    public void ReviveFunction()
    {
        var body = PlayerBody;
        if (body != null) body.drag = 10f;
        PlayerCar?.StopEngine();
    }

    /// <summary>
    /// Two units above the sunken car is still over the water: on a stunt track the car comes back
    /// on the road at the revive point of the last checkpoint passed.
    /// </summary>
    private void PlaceAtStuntRevive()
    {
        var (point, _) = RevivePoint(Math.Min(Prefs.Int(Keys.CurrentGTLevel), 20));
        point ??= At(positionForStunt, StoredStuntLevel);
        if (point != null) Player!.transform.SetPositionAndRotation(point.transform.position, point.transform.rotation);
        PlayerCar?.StartEngine();
    }
}
