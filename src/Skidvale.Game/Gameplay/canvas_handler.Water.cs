using Skidvale.Game.World.City;

namespace Skidvale.Game.Gameplay;

// Putting the car back on the road after it dropped into water or left the world.
public partial class canvas_handler
{
    private const float FadeIn = 0.45f, FadeOut = 0.4f;
    /// <summary>True from the drop until the cover is gone; a second drop meanwhile is ignored.</summary>
    public bool Respawning { get; private set; }

    public void DroppedIntoWater()
    {
        if (Respawning) return;
        Respawning = true;
        StartCoroutine(RespawningStep());
    }

    public IEnumerator RespawningStep()
    {
        var cam = CarCam;
        if (cam != null) cam.enabled = false;
        Show(blackScreen, true);
        for (float t = 0; t < FadeIn; t += Time.deltaTime) { Cover(t / FadeIn); yield return null; }
        Cover(1f);
        yield return new WaitForSeconds(1.2f - FadeIn);
        if (cam != null) cam.enabled = true;
        var from = HasCar ? Player!.transform.position : PosCity1?.transform.position ?? default;
        CreatePlayer();
        // the nearest road, not the water or the void the old car was in
        if (HasCar && Prefs.StuntMode) PlaceAtStuntRevive();
        else if (HasCar)
        {
            var (p, r) = RoadSpot.Nearest(from, Player);
            Player!.transform.SetPositionAndRotation(p, r);
            CarCam?.SetTarget(Player.transform);
            if (Prefs.TrafficOn && TransformForTraffic != null) RespawnTraffic();
        }
        yield return new WaitForSeconds(1f);
        for (float t = 0; t < FadeOut; t += Time.deltaTime) { Cover(1f - t / FadeOut); yield return null; }
        Show(blackScreen, false);
        Cover(1f);
        Respawning = false;
    }

    private void Cover(float alpha)
    {
        var img = blackScreen?.GetComponent<Image>();
        if (img != null) img.color = Color.black.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }
}
