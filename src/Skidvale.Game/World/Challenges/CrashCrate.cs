/*
 * Swaps a whole crate for its broken one when the player drives in, and adds the hit to the shared
 * canvas_handler.challengeCounters. The crate that brings the count to the course's target stops
 * the clock and, two seconds later, runs WinPanel, which stores the score, shows the end panel and
 * removes the course.
 */
namespace Skidvale.Game.World.Challenges;

/// <summary>A crate of the destruction challenge: breaks when the car drives into it and counts toward the course's target.</summary>
public class CrashCrate : Behaviour
{
    public const string WinText = "Congratulation you destruct all boxes";

    public MeshRenderer? wholeCrate;
    public BoxCollider? boxCollider;
    /// <summary>The broken crate, hidden until the hit.</summary>
    public GameObject? fracturedCrate;
    public AudioSource? crashAudioClip;
    /// <summary>The challenge clock, stopped by the last crate.</summary>
    public Timers? timer;

    public override void OnTriggerEnter(Collider other)
    {
        if (!MissionTags.IsPlayer(other)) return;
        Break();
        canvas_handler.challengeCounters += 1;
        var ch = canvas_handler.instance;
        if (ch?.challengeCounter != null) ch.challengeCounter.text = canvas_handler.challengeCounters + "/" + ch.endBox;
        int target = canvas_handler.CrateTarget(Prefs.Int(Keys.c1));
        // Equality lets a single hit win: with a target of 10, the tenth crate schedules WinPanel
        // and an eleventh does not. A target of 0 or less never wins.
        if (target > 0 && canvas_handler.challengeCounters == target)
        {
            timer?.Stop_Timer();
            Invoke(nameof(WinPanel), 2f);
        }
        // Removes just the broken pieces; this object stays, so its pending WinPanel call can
        // still run a second later.
        Invoke(nameof(DestroyFrec), 1f);
    }

    private void Break()
    {
        if (wholeCrate != null) wholeCrate.enabled = false;
        if (boxCollider != null) boxCollider.enabled = false;
        fracturedCrate?.SetActive(true);
    }

    /// <summary>Breaks the crate without counting it.</summary>
    public void Test() => Break();

    public void DestroyFrec()
    {
        if (fracturedCrate != null && !fracturedCrate.IsDestroyed) Destroy(fracturedCrate);
    }

    public void WinPanel()
    {
        var ch = canvas_handler.instance;
        if (ch == null) return;
        ch.bestBoxScore = canvas_handler.challengeCounters;
        // A tie passes too but stores the same number, so the best score never drops here.
        if (ch.bestBoxScore >= Prefs.Int(Keys.bestscore)) Prefs.Set(Keys.bestscore, ch.bestBoxScore);
        ch.BestScores();
        MissionTags.StopCar(10f);
        if (ch.endPanelText != null) ch.endPanelText.text = WinText;
        ch.endModePanel?.SetActive(true);
        ch.crossIcon?.SetActive(false);
        ch.challengeMode?.SetActive(false);
        Prefs.Add(Keys.winCheck, 1);
        var course = ch.missionPrefab;
        if (course == null || course.IsDestroyed) return;
        if (Prefs.Int(Keys.c1) == 1) DestroyImmediate(course);
        else Destroy(course);
    }
}
