using Skidvale.Engine;
using Skidvale.Kits.Vehicle;
using Skidvale.Tests.Game.Scenes.City;
using Xunit;

namespace Skidvale.Tests.Game.Settings;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QualityFlags_ReachTheEffectsAndTheCamera_AtOnce(bool on)
    {
        using var h = CityStartTests.Driving(s => s.SetInt("traffic", 0));
        var settings = h.Host.Settings;
        settings.Shadows = settings.Particles = settings.CameraShake = on;
        settings.Changed();
        h.Hold(Key.Up, 1.5f);
        var fx = WorldEffects.Active!;
        Assert.Equal(on, fx.Shadows.Count > 0);
        Assert.Equal(on, fx.Particles.Count > 0);
        Assert.Equal(on, Camera.main!.GetComponent<CarCamera>()!.ShakeEnabled);
    }
}
