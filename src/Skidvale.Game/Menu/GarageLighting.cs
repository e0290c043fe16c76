namespace Skidvale.Game.Menu;

/// <summary>
/// Keeps the showroom's light while the menu runs: the city builds in the background and sets its
/// own sun and fog as it goes. Those are handed back when the menu goes, so the city looks right.
/// </summary>
public sealed class GarageLighting : Behaviour
{
    private record struct Look(Vector3 sun, Color sunColor, Color ambient, bool fog, Color fogColor, float fogStart, float fogEnd, Color skyTop, Color skyHorizon);
    private static Look Current() => new(RenderSettings.sunDirection, RenderSettings.sunColor, RenderSettings.ambientLight, RenderSettings.fog,
        RenderSettings.fogColor, RenderSettings.fogStart, RenderSettings.fogEnd, RenderSettings.skyTop, RenderSettings.skyHorizon);
    private static void Apply(Look l)
    {
        RenderSettings.sunDirection = l.sun; RenderSettings.sunColor = l.sunColor; RenderSettings.ambientLight = l.ambient;
        RenderSettings.fog = l.fog; RenderSettings.fogColor = l.fogColor; RenderSettings.fogStart = l.fogStart; RenderSettings.fogEnd = l.fogEnd;
        RenderSettings.skyTop = l.skyTop; RenderSettings.skyHorizon = l.skyHorizon;
    }

    private Look garage;
    private Look? handedBack;

    public override void Awake() => garage = Current();

    public override void LateUpdate()
    {
        var now = Current();
        if (now == garage) return;
        handedBack = now;
        Apply(garage);
    }

    public override void OnDestroy()
    {
        if (handedBack is { } l) Apply(l);
    }
}
