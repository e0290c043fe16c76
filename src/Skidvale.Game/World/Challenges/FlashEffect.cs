/*
 * Handles a radar trap as a chain of timed calls after the player enters it: the flash and speed
 * reading at once, the "+" panel at 0.3 s, the addition to currentkm at 0.9 s, then the flash off
 * and the trap destroyed at 1 s. The trap count lives in canvas_handler.checkPoint, shared by the
 * traps and zeroed when a radar marker is taken up. The trap that brings it to Traps also
 * schedules PlayStop, which settles the run.
 */
namespace Skidvale.Game.World.Challenges;

/// <summary>
/// A speed trap of the radar challenge: flashes the screen, takes the car's speed and adds it
/// to the run's total; the tenth trap ends the run against the best total.
/// </summary>
public class FlashEffect : Behaviour
{
    public const int Traps = 10;
    public GameObject? flash;
    public Handle_checkPoints? hc;
    public static int checkPointCrossed;

    static FlashEffect() => GameStatics.Register(() => checkPointCrossed = 0);

    public override void Start() => flash = canvas_handler.instance?.flashImage;

    public override void OnTriggerEnter(Collider other)
    {
        if (!MissionTags.IsPlayer(other)) return;
        var ch = canvas_handler.instance;
        if (ch == null) return;
        canvas_handler.checkPoint += 1;
        print("checkPoint " + canvas_handler.checkPoint + " crossed " + checkPointCrossed);
        // Drops the fraction, so 87.9 counts as 87; with no player car the trap adds 0.
        canvas_handler.kmCount = (int)MathF.Truncate(ch.PlayerCar?.speed ?? 0f);
        if (canvas_handler.checkPoint == Traps)
        {
            ch.radarMode?.SetActive(false);
            ch.ArrowHandlers?.SetActive(false);
            // One second falls after AdkMIn at 0.9 s, so the last trap's speed is already in
            // currentkm when PlayStop compares the totals.
            Invoke(nameof(PlayStop), 1f);
        }
        flash ??= ch.flashImage;
        flash?.SetActive(true);
        Invoke(nameof(ActivateKm), 0.3f);
        Invoke(nameof(AdkMIn), 0.9f);
        hc?.Active_next();
        hc?.Counter();
        Invoke(nameof(OffFlash), 1f);
    }

    public void ActivateKm()
    {
        var ch = canvas_handler.instance;
        ch?.adKmPanel?.SetActive(true);
        if (ch?.adKmText != null) ch.adKmText.text = "+" + canvas_handler.kmCount;
    }

    public void AdkMIn()
    {
        var ch = canvas_handler.instance;
        if (ch == null) return;
        ch.currentkm += canvas_handler.kmCount;
        if (ch.totalKm != null) ch.totalKm.text = ch.currentkm.ToString();
        ch.adKmPanel?.SetActive(false);
        if (ch.adKmText != null) ch.adKmText.text = "";
    }

    public void OffFlash()
    {
        flash?.SetActive(false);
        Destroy(gameObject);
    }

    public void PlayStop()
    {
        var ch = canvas_handler.instance;
        if (ch == null) return;
        flash?.SetActive(false);
        MissionTags.StopCar(10f);
        Wallet.ShowIn(ch.totalCoinsGet);
        // A tie counts as a win: with a stored best of 900, a total of 899 shows the plain end
        // panel, while 900 takes the reward branch.
        if (Prefs.Int(Keys.bestscoreKm) > ch.currentkm) ch.radarEndModePanel?.SetActive(true);
        else
        {
            Prefs.Add(Keys.winCheck, 1);
            ch.radarRewardPanel?.SetActive(true);
            Prefs.Set(Keys.bestscoreKm, ch.currentkm);
        }
        ch.BestScoresKM();
        int k = canvas_handler.CourseIndex(Prefs.Int(Keys.r1));
        if (k < 0) return;
        if (ch.radarEndPanel != null) ch.radarEndPanel.text = canvas_handler.RadarName(k) + " is completed";
        if (ch.missionPrefab != null && !ch.missionPrefab.IsDestroyed) DestroyImmediate(ch.missionPrefab);
    }
}
