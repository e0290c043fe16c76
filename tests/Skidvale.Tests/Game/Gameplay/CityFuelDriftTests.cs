/*
 * Boots the full city scene, holds the throttle and then the nitro key, and checks that the boost
 * starts, ends on release and leaves the fuel gauge lower; the steps form one continuous run, so
 * their order matters.
 */
using Skidvale.Game.World;

namespace Skidvale.Tests.Game.Gameplay;

/// <summary>The real city scene, driven as a player would.</summary>
public class CityFuelDriftTests
{
    private static GameHarness BootCity() => new(2, prefs: s => { s.SetInt("traffic", 1); s.SetInt("hint", 1); });

    [Fact]
    public void City_DrivingWithNitroKey_BoostsDrainsFuelAndReleaseEndsBoost()
    {
        using var h = BootCity();
        Assert.True(h.RunUntil(() => h.Visible("GamePlay"), 8f));
        var c = canvas_handler.instance!;
        Assert.True(h.Visible("FuelPanel1"));
        Assert.True(h.Visible("ButtonNos"));
        Assert.NotNull(Booster.Instance);
        Assert.True(c.IsInvoking("Timer_Start"));

        h.KeyDown(Key.Up);
        h.RunFor(3f);
        Assert.True(c.PlayerCar!.speed > 5, $"car at {c.PlayerCar.speed} km/h");
        h.KeyDown(Key.N);
        h.Step(2);
        Assert.Equal(5000f, c.PlayerCar.EngineTorque);
        Assert.Equal(220f, c.PlayerCar.maxspeed);
        Assert.True(h.Visible("NosSound"));
        h.RunFor(2f);
        h.KeyUp(Key.N);
        h.Step();
        Assert.Equal(2500f, c.PlayerCar.EngineTorque);
        Assert.Equal(120f, c.PlayerCar.maxspeed);
        Assert.False(h.Visible("NosSound"));
        h.KeyUp(Key.Up);
        // About five seconds of driving at one unit a second takes a tank of 120 to roughly 115;
        // the range leaves room for where the ticks fall.
        Assert.InRange(c.count, 110, 116);
        Assert.True(c.fill_Image!.fillAmount < 1f);
    }
}
