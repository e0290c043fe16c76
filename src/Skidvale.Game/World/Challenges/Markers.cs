namespace Skidvale.Game.World.Challenges;

/// <summary>
/// The player's car side of the challenge markers: entering a marker's volume chooses the
/// course and raises its start offer, which lapses after 4 s unless it is taken.
/// </summary>
public class ChallengeMarkerCar : Behaviour
{
    public const float OfferSeconds = 4f;

    /// <summary>Reacts to a marker by its tag ("c1"…"c3", "r1"…"r3"); other tags are ignored.</summary>
    public void OnMarker(string tag)
    {
        var ch = canvas_handler.instance;
        if (ch == null) return;
        int d = System.Array.IndexOf(DestructionTags, tag);
        int r = System.Array.IndexOf(RadarTags, tag);
        if (d < 0 && r < 0) return;
        bool radar = r >= 0;
        // one thing at a time: a mission offer on screen gives way to the challenge
        ch.WithdrawOffer();
        int k = radar ? r : d;
        Prefs.Set(radar ? Keys.r1 : Keys.c1, Selectors[k]);
        (radar ? ch.startRadarPanel : ch.startDestructionPanel)?.SetActive(true);
        string name = radar ? canvas_handler.RadarName(k) : canvas_handler.DestructionName(k);
        foreach (var t in radar ? new[] { ch.radarNo, ch.radarNoPanel } : new[] { ch.destructionNo, ch.destructionPanelNo })
            if (t != null) t.text = name;
        if (radar)
        {
            if (ch.totalKm != null) ch.totalKm.text = "00";
            canvas_handler.checkPoint = 0;
        }
        Invoke(nameof(OffPanel), OfferSeconds);
        ch.challengeGameMode?.SetActive(false);
    }

    public static readonly string[] DestructionTags = { "c1", "c2", "c3" };
    public static readonly string[] RadarTags = { "r1", "r2", "r3" };
    /// <summary>What marker 1, 2, 3 stores as the course selector.</summary>
    public static readonly int[] Selectors = { 1, 0, 2 };

    public void OffPanel()
    {
        var ch = canvas_handler.instance;
        if (ch == null) return;
        ch.startDestructionPanel?.SetActive(false);
        ch.challengeGameMode?.SetActive(true);
        ch.startRadarPanel?.SetActive(false);
        var body = GetComponent<Rigidbody>() ?? ch.PlayerBody;
        if (body != null) body.drag = 0f;
    }

    public void CancelThisInvoke() => CancelInvoke(nameof(OffPanel));
}

/// <summary>
/// A challenge start marker's volume: hands its tag to the car's marker handling (given to the
/// car the first time it drives into a marker).
/// </summary>
public class ChallengeMarker : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!MissionTags.IsPlayer(other)) return;
        // a free-roam mission is on: one run at a time
        if (canvas_handler.instance?.mission_continue == true) return;
        var car = other.attachedRigidbody?.gameObject ?? other.gameObject;
        (car.GetComponent<ChallengeMarkerCar>() ?? car.AddComponent<ChallengeMarkerCar>()).OnMarker(gameObject.tag);
    }
}
