/*
 * Runs the destruction and radar challenges from the roadside offer to the result panel. Taking an
 * offer shows a welcome panel, and two seconds later GuildeeLine swaps it for the guide.
 * StarGameplay or StarRadarGameplay then reads the stored selector, spawns that course into
 * missionPrefab and stops the fuel tick. ContinuePlay and ContinuePlayRadar put the city's panels
 * and markers back, clear the car's drag and start the tick again. Both kinds of challenge share
 * missionPrefab, the drag and the fuel tick.
 */
using Skidvale.Game.World.Challenges;

namespace Skidvale.Game.Gameplay;

// Destruction and radar challenges, the chase missions' shared state and the odometer texts.
public partial class canvas_handler
{
    // destruction (each array one entry per course)
    public Template?[] challengesLevel = new Template?[3];
    /// <summary>
    /// City objects and ramps, indexed like the courses: starting course k hides entry k of each,
    /// and ContinuePlay shows them all.
    /// </summary>
    public GameObject?[] challengesObjects = new GameObject?[3];
    public GameObject?[] challengsRamps = new GameObject?[3];
    /// <summary>
    /// challengeGameMode is the opposite of challengeMode: hidden when a run starts, shown again by
    /// ContinuePlay.
    /// </summary>
    public GameObject? startDestructionPanel, welcomeDestrcutionPanel, guildeLineDestruction, challengeGameMode;
    public Text? challengeCounter, destructionNo, destructionPanelNo, bestTextStart, bestText2ndPanel, bestScoreEndpanel;
    /// <summary>Crates this run must destroy (15, 30 or 45).</summary>
    public int endBox;

    // radar
    public Template?[] radarLevels = new Template?[3];
    public GameObject? startRadarPanel, welcomeradarPanel, guildeLineRadar, radarMode, radarGameMode, radarEndModePanel, radarRewardPanel;
    public Text? radarNo, radarNoPanel, totalKm, bestTextStartRadr, bestText2ndPanelradr, bestScoreEndpanelradr, bestScoreKm, radarEndPanel;
    /// <summary>The radar run's total of the trap speeds.</summary>
    public int currentkm;
    /// <summary>The full-screen flash of a speed trap, and the "+speed" readout.</summary>
    public GameObject? flashImage, adKmPanel;
    public Text? adKmText;

    // the city's mission and challenge start markers
    public GameObject? allMissionStartObjects;

    // chase missions
    /// <summary>The chase has begun (the player reached the pursued car).</summary>
    public bool startDistBool;
    /// <summary>A chase outcome was triggered: the loss (winning) and the win (winnings).</summary>
    public bool winning, winnings;
    public bool enemyCarHealth;
    public Image? enemyHealthImage;
    public GameObject? dist_bar_enemy;
    public Text? distText;

    // odometer texts
    public Text? kmCounter, challengeKm, totalDistancePause, TotalDistanceCover;

    public const string Destruction1 = "Destruction 1", Destruction2 = "Destruction 2", Destruction3 = "Destruction 3";
    public const string Radar1 = "Radar 1", Radar2 = "Radar 2", Radar3 = "Radar 3";

    /// <summary>Array index of a stored course selector: 1 → 0, 0 → 1, 2 → 2; -1 for any other value.</summary>
    public static int CourseIndex(int selector) => selector switch { 1 => 0, 0 => 1, 2 => 2, _ => -1 };

    /// <summary>Crates to destroy for a destruction selector (0 when it names no course).</summary>
    public static int CrateTarget(int selector) => CourseIndex(selector) switch { 0 => 15, 1 => 30, 2 => 45, _ => 0 };

    /// <summary>
    /// Takes the array index from CourseIndex, not the stored selector. Anything but 0 or 1 gives
    /// the third name, even -1, so check the index first.
    /// </summary>
    public static string DestructionName(int index) => index switch { 0 => Destruction1, 1 => Destruction2, _ => Destruction3 };
    public static string RadarName(int index) => index switch { 0 => Radar1, 1 => Radar2, _ => Radar3 };

    /// <summary>
    /// A challenge is on, from its start offer to its result panel's button: no mission is
    /// offered meanwhile.
    /// </summary>
    public bool ChallengeOn =>
        Up(startDestructionPanel) || Up(welcomeDestrcutionPanel) || Up(guildeLineDestruction) || Up(challengeMode) || Up(endModePanel)
        || Up(startRadarPanel) || Up(welcomeradarPanel) || Up(guildeLineRadar) || Up(radarMode) || Up(radarEndModePanel) || Up(radarRewardPanel)
        // between the last trap and its result the course is still there
        || (missionPrefab != null && !missionPrefab.IsDestroyed && !Prefs.CheckpointMode);

    private void SetCarDrag(float drag)
    {
        var body = PlayerBody;
        if (body != null) body.drag = drag;
    }

    private static void Write(Text? t, string s) { if (t != null) t.text = s; }

    /// <summary>The car's pending offer lapse is cancelled (the offer was taken).</summary>
    private void CancelCarOffer() => Player?.GetComponent<ChallengeMarkerCar>()?.CancelThisInvoke();

    /// <summary>
    /// Takes the destruction offer. The offer's pending calls on the car are cancelled first, so
    /// none fires once the welcome panel is up.
    /// </summary>
    public void StartPanel()
    {
        PlayClip(btn_click);
        CancelCarOffer();
        SetShown(welcomeDestrcutionPanel, true);
        SetShown(startDestructionPanel, false);
        // Slows the car while the panels are read. StarGameplay leaves the drag alone; DragOfCar
        // or ContinuePlay sets it back to 0.
        SetCarDrag(10f);
        Invoke(nameof(GuildeeLine), 2f);
    }

    public void StartRadarPanel()
    {
        PlayClip(btn_click);
        CancelCarOffer();
        SetShown(welcomeradarPanel, true);
        SetShown(startRadarPanel, false);
        SetCarDrag(10f);
        Invoke(nameof(GuildeeLine), 2f);
    }

    /// <summary>
    /// Reached by name from both StartPanel and StartRadarPanel, so renaming it must go through
    /// nameof.
    /// </summary>
    public void GuildeeLine()
    {
        // The welcome panel still showing tells which challenge was taken, so this test must come
        // before both panels are hidden below. With no destruction welcome up, the radar guide is
        // shown.
        if (Up(welcomeDestrcutionPanel)) SetShown(guildeLineDestruction, true);
        else SetShown(guildeLineRadar, true);
        SetShown(welcomeDestrcutionPanel, false);
        SetShown(welcomeradarPanel, false);
        SetShown(finalCoins, false);
    }

    /// <summary>
    /// Starts the destruction run chosen by the stored c1. A selector that names no course is
    /// logged and spawns nothing, but the panels below still close.
    /// </summary>
    public void StarGameplay()
    {
        PlayClip(btn_click);
        int c1 = Prefs.Int(Keys.c1);
        int k = CourseIndex(c1);
        if (k >= 0)
        {
            challengeCounters = 0;
            // For example, c1 = 0 is index 1, so endBox is 30 and the counter reads "0/30".
            endBox = CrateTarget(c1);
            Write(challengeCounter, "0/" + endBox);
            if (c1 == 1) Write(destructionNo, Destruction1);
            SetShown(challengeMode, true);
            SetShown(challengeGameMode, false);
            SetShown(challengeTimeObject, true);
            // An array shortened by scene data yields null here instead of throwing; the run's
            // panels are then up without a course.
            var t = challengesLevel.Length > k ? challengesLevel[k] : null;
            if (t != null) missionPrefab = Instantiate(t);
            else Log.Warn($"no destruction course {k + 1} in the scene");
            SetShown(challengesObjects.ElementAtOrDefault(k), false);
            SetShown(challengsRamps.ElementAtOrDefault(k), false);
            // Without the tick the run burns no fuel. The level in count is kept, and ContinuePlay
            // resumes from it.
            StopTimer();
        }
        else Log.Warn($"stored \"c1\" = {c1} names no destruction course");
        SetShown(allMissionStartObjects, false);
        SetShown(startDestructionPanel, false);
        SetShown(endModePanel, false);
        SetShown(guildeLineDestruction, false);
    }

    /// <summary>
    /// Radar twin of StarGameplay, driven by the stored r1. The total, panels, arrow and traffic
    /// steps after the branch run even when r1 names no course.
    /// </summary>
    public void StarRadarGameplay()
    {
        PlayClip(btn_click);
        int r1 = Prefs.Int(Keys.r1);
        int k = CourseIndex(r1);
        if (k >= 0)
        {
            kmCount = 0;
            Write(radarNo, RadarName(k));
            SetShown(radarMode, true);
            SetShown(radarGameMode, false);
            SetShown(allMissionStartObjects, false);
            var t = radarLevels.Length > k ? radarLevels[k] : null;
            if (t != null) missionPrefab = Instantiate(t);
            else Log.Warn($"no radar course {k + 1} in the scene");
            StopTimer();
        }
        else Log.Warn($"stored \"r1\" = {r1} names no radar course");
        Write(totalKm, "00");
        currentkm = 0;
        foreach (var g in new[] { startDestructionPanel, startRadarPanel, endModePanel, guildeLineDestruction, guildeLineRadar, radarEndModePanel })
            SetShown(g, false);
        SetShown(ArrowHandlers, true);
        ArrowHandlers?.GetComponent<ArrowHandler>()?.SetPlayer();
        // Traffic is cleared for the run; ContinuePlayRadar brings it back under the same setting.
        if (Prefs.TrafficOn) DeSpawnAllTrafic();
    }

    /// <summary>
    /// Leaves the destruction result panel and undoes what StarGameplay changed in the city.
    /// </summary>
    public void ContinuePlay()
    {
        PlayClip(btn_click);
        endBox = 0;
        challengeCounters = 0;
        Write(challengeCounter, "0/15");
        SetShown(challengeMode, false);
        SetShown(challengeGameMode, true);
        SetShown(challengeTimeObject, false);
        SetShown(endModePanel, false);
        SetShown(finalCoins, true);
        // Showing all entries saves remembering which course hid its own.
        foreach (var g in challengesObjects) SetShown(g, true);
        foreach (var g in challengsRamps) SetShown(g, true);
        SetShown(allMissionStartObjects, true);
        SetCarDrag(0f);
        // StartFuelTick does not refill: a tank left at 70 goes on from 70, with the first tick
        // after one second.
        StartFuelTick();
    }

    public void ContinuePlayRadar()
    {
        PlayClip(btn_click);
        SetShown(radarMode, false);
        SetShown(radarGameMode, true);
        SetShown(radarEndModePanel, false);
        SetShown(finalCoins, true);
        SetShown(allMissionStartObjects, true);
        SetCarDrag(0f);
        StartFuelTick();
        if (Prefs.TrafficOn) RespawnTraffic();
    }

    /// <summary>Escape on a challenge's panels; false when none of them is up.</summary>
    private bool ChallengeBackKey()
    {
        // Declining an offer cancels the car's pending calls before closing the panel through
        // OffPanel. The key counts as used even when no car is found.
        if (Up(startDestructionPanel) || Up(startRadarPanel))
        {
            var car = Player?.GetComponent<ChallengeMarkerCar>();
            car?.CancelThisInvoke();
            car?.OffPanel();
        }
        else if (Up(radarRewardPanel)) RewardRadarPanelBtn();
        else if (Up(radarEndModePanel)) ContinuePlayRadar();
        else if (Up(endModePanel)) ContinuePlay();
        else return false;
        return true;
    }

    /// <summary>
    /// Moves from the reward to the result panel and pays 100 coins, one at a time. After half a
    /// second's wait, steps of 0.03 s make the count last about three seconds more.
    /// </summary>
    public void RewardRadarPanelBtn()
    {
        PlayClip(btn_click);
        SetShown(radarEndModePanel, true);
        SetShown(radarRewardPanel, false);
        OnTheCoin();
    }

    public void DragOfCar() => SetCarDrag(0f);

    public void ResetMesh() => PlayerCar?.Repair();

    /// <summary>
    /// Copies the stored best into the destruction texts. They do not follow the stored value, so
    /// call this again after it changes.
    /// </summary>
    public void BestScores()
    {
        string best = Prefs.Int(Keys.bestscore).ToString();
        foreach (var t in new[] { bestTextStart, bestText2ndPanel, bestScoreEndpanel }) if (t != null) t.text = best;
    }

    public void BestScoresKM()
    {
        string best = Prefs.Int(Keys.bestscoreKm).ToString();
        foreach (var t in new[] { bestTextStartRadr, bestText2ndPanelradr, bestScoreEndpanelradr, bestScoreKm }) if (t != null) t.text = best;
    }
}
