/*
 * Copies a level's colours into the shared RenderSettings on each enable and picks day or night
 * light from the sky; disabling restores nothing.
 */
using Skidvale.Game.Scenes.Stunt;

namespace Skidvale.Game.World.Stunt;

/// <summary>Shows a level's sky and light while its track is shown.</summary>
public sealed class StuntLookApplier : Behaviour
{
    public StuntLook? look;

    public override void OnEnable()
    {
        if (look == null) return;
        RenderSettings.skyTop = look.SkyTop;
        RenderSettings.skyHorizon = look.SkyHorizon;
        RenderSettings.fog = true;
        RenderSettings.fogColor = look.Fog;
        RenderSettings.fogStart = 140f;
        RenderSettings.fogEnd = 520f;
        // The channel sum decides: 0.1 + 0.1 + 0.2 = 0.4 is night, 0.3 + 0.5 + 0.8 = 1.6 is day.
        bool night = look.SkyTop.r + look.SkyTop.g + look.SkyTop.b < 0.5f;
        RenderSettings.ambientLight = night ? new Color(0.32f, 0.32f, 0.45f) : new Color(0.47f, 0.5f, 0.56f);
        RenderSettings.sunColor = night ? new Color(0.7f, 0.72f, 0.95f) : new Color(1f, 0.94f, 0.82f);
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
    }
}
