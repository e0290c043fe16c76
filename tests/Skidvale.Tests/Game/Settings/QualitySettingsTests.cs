/*
 * Checks that display choices reach the objects that draw the game. Quality flags must work in a
 * city already running once Changed is called, while a time of day picked in the menu lights the
 * city only after a relaunch.
 */
using Skidvale.Tests.Game.Scenes.City;
using Skidvale.Tests.Game.Scenes.Menu;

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
        // Effects are counted only after driving, so that there has been movement to cause
        // particles.
        h.Hold(Key.Up, 1.5f);
        var fx = WorldEffects.Active!;
        Assert.Equal(on, fx.Shadows.Count > 0);
        Assert.Equal(on, fx.Particles.Count > 0);
        Assert.Equal(on, Camera.main!.GetComponent<CarCamera>()!.ShakeEnabled);
    }

    [Theory]
    [InlineData(1, TimeOfDayChoice.Noon, TimeOfDay.Noon)]
    [InlineData(2, TimeOfDayChoice.Evening, TimeOfDay.Evening)]
    public void TimeOfDay_ChosenOnTheDisplayPage_LightsTheNextCity_AndIsKept(int option, TimeOfDayChoice choice, TimeOfDay light)
    {
        using var h = MenuTests.Menu();
        h.RunFor(3.5f);
        h.Press("OpenSettings");
        h.Press("SettingsTab", "1");
        Assert.True(h.Visible("DisplayPage"));
        h.Press("TimeOfDay", option.ToString());
        Assert.Equal(choice, RenderSettings.timeOfDayChoice);
        h.Tap(Key.Escape);
        h.Relaunch(2);
        h.RunFor(1f);
        Assert.Equal(light, RenderSettings.timeOfDay);
        Assert.Equal(choice, h.Host.Settings.TimeOfDay);
        // The choice is static and outlives the harness, so it is put back to Random for the tests
        // that follow.
        RenderSettings.timeOfDayChoice = TimeOfDayChoice.Random;
    }
}
