/*
 * Checks the fuel cycle: a tick once a second burns a tank of 120, an empty tank stops the car,
 * and a refill panel leads back to driving. Tests start the tick themselves with StartTimer,
 * because the fixture's controller skips its scene start-up. They then set the car's speed, run
 * game time and compare count with the gauge images. Waits end half a second past a whole second
 * where the exact count matters, which keeps the check away from a tick. The extra tank, frozen
 * time and restarts of the tick run on the same timer.
 */
namespace Skidvale.Tests.Game.Gameplay;

public class FuelTests
{
    /// <summary>
    /// The tick is scheduled by method name, so this string has to follow a rename of Timer_Start.
    /// </summary>
    private static bool Ticking(FuelDriftFixture f) => f.C.IsInvoking("Timer_Start");

    [Fact]
    public void Fuel_120MovingTicks_EmptyThenRefillAndDriveOn()
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = 40;
        f.C.StartTimer();
        f.RunFor(120.5f);
        Assert.Equal(0, f.C.count);
        // The gauge loses 0.0084 a unit, and 120 units make 1.008, so the fill is held at 0. A
        // count of 0 alone doesn't stop the car; the next tick does.
        Assert.Equal(0, f.C.fill_Image!.fillAmount);
        Assert.True(f.Car.engineRunning);
        Assert.True(f.Cam.enabled);

        // the 121st tick empties the tank even though the car now stands
        f.Car.Speed = 0;
        f.RunFor(1f);
        Assert.False(f.Cam.enabled);
        Assert.False(f.Car.engineRunning);
        Assert.False(Ticking(f));
        Assert.Equal(0, f.C.FillImgIcon!.fillAmount);
        Assert.Equal(0, f.C.fill_img_on_panel!.fillAmount);
        Assert.False(f.Visible("fuelEndPanel"));

        // a second later the fuel-end panel refills from 0 %, drive-on hidden until it is full
        Assert.True(RunUntil(f, () => f.C.Fill_fuel_start, 1.1f));
        Assert.True(f.Visible("fuelEndPanel"));
        Assert.False(f.Visible("GamePlay"));
        Assert.False(f.Visible("OnClickFuelFill"));
        Assert.True(Log.Saw("ButtonPressedGravmoor"));
        f.Step();
        Assert.Equal("0%", f.C.percentagetextBar!.text);
        Assert.Equal("Refuelling your car...", f.C.refuelText!.text);

        Assert.True(RunUntil(f, () => f.Visible("OnClickFuelFill"), 5.2f));
        Assert.Equal("100%", f.C.percentagetextBar.text);
        Assert.Equal("Tank full! Drive on.", f.C.refuelText.text);
        Assert.False(f.C.Fill_fuel_start);
        Assert.Equal(1f, f.C.FillImgIcon.fillAmount);
        Assert.Contains(AudioSource.History, h => h.clip == "beep");
        // The tank runs dry on the tick at 121 s, the panel opens near 122 s and the refill ends
        // near 127 s.
        Assert.InRange(Time.time, 126.9f, 127.2f); // 5 s of refill after the panel

        f.Press("OnClickFuelFill");
        Assert.False(f.Visible("fuelEndPanel"));
        Assert.True(f.Visible("GamePlay"));
        Assert.True(f.Cam.enabled);
        Assert.True(f.Car.engineRunning);
        Assert.Equal(120, f.C.count);
        Assert.True(Ticking(f));
        f.Car.Speed = 40;
        f.RunFor(1.1f);
        Assert.Equal(119, f.C.count);
    }

    [Fact]
    public void FuelAD_AfterRefill_DrivesOnAndShowsInterstitial()
    {
        using var f = new FuelDriftFixture();
        f.C.StartTimer();
        f.C.count = 0;
        // With count at 0 the next tick ends the drive even though the car stands. One second to
        // that tick, one to the panel and five of refill make about 7 s, inside the limit of 8.
        Assert.True(RunUntil(f, () => f.Visible("FuelAD"), 8f));
        Log.ClearRecent();
        f.Press("FuelAD");
        Assert.True(Log.Saw("interstitial requested"));
        Assert.True(f.Visible("GamePlay"));
        Assert.Equal(120, f.C.count);
        Assert.True(Ticking(f));
    }

    /// <summary>
    /// The threshold is strict and the burn doesn't grow with speed: 4.9 and 40 km/h both use 50
    /// units in 50 ticks, which leaves the gauge at 1 - 50 * 0.0084 = 0.58.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.6f, 50)]
    [InlineData(4.9f, 50)]
    [InlineData(40f, 50)]
    public void Fuel_BurnsOnlyAbove0_5KmH(float speed, int burnt)
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = speed;
        f.C.StartTimer();
        f.RunFor(50.5f);
        Assert.Equal(120 - burnt, f.C.count);
        Assert.Equal(1f - burnt * 0.0084f, f.C.fill_Image!.fillAmount, 4);
        Assert.True(Ticking(f));
    }

    [Theory]
    [InlineData("CallTime")]
    [InlineData("OnClickFuelFill")]
    [InlineData("StartTimer")]
    public void Fuel_TickRestartedWhileRunning_StillOneTickASecond(string restart)
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = 40;
        f.C.StartTimer();
        f.RunFor(5.5f);
        // The method is looked up by the name in the test data, so a rename shows up when the test
        // runs, not when it compiles. Type.EmptyTypes picks the overload without parameters.
        typeof(Skidvale.Game.Gameplay.canvas_handler).GetMethod(restart, Type.EmptyTypes)!.Invoke(f.C, null);
        // Read after the restart, since driving on from the fuel panel refills the tank. A second
        // timer left running would burn about 6 units in the next 3 s instead of 3.
        int before = f.C.count;
        f.RunFor(3.05f);
        Assert.Equal(before - 3, f.C.count);
    }

    [Fact]
    public void ExtraTank_121Ticks_EndsWithFullNormalTank()
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = 50;
        f.C.StartTimer();
        f.RunFor(30.5f);
        Assert.Equal(90, f.C.count);

        f.Press("VideoIconFor2xFuel");
        Assert.Equal(1, f.Prefs.GetInt("AdForFuel"));
        // Handing out the reward uses up the request: AdForFuel goes back to 0, so a later call
        // finds nothing pending and returns false.
        Assert.True(Skidvale.Game.Gameplay.canvas_handler.GiveFuelRewardIfPending());
        Assert.True(f.C.ExtraFueling);
        Assert.False(f.Visible("VideoIconFor2xFuel"));
        Assert.Equal(1, f.Prefs.GetInt("TotalWatchedVideos"));
        Assert.Equal(0, f.Prefs.GetInt("AdForFuel"));
        Assert.True(Ticking(f));

        // a second request while the extra tank runs is ignored
        f.C.WatchVideoAdForFreeFuel();
        Assert.Equal(0, f.Prefs.GetInt("AdForFuel"));
        Assert.False(Skidvale.Game.Gameplay.canvas_handler.GiveFuelRewardIfPending());

        f.Car.Speed = 0; // the extra tank drains whatever the car does
        // The extra tank counts down in the same count field, starting again from 120. It reads 0
        // after 120 ticks, and the tick after that ends the extra tank and puts 120 back.
        f.RunFor(120f);
        Assert.True(f.C.ExtraFueling);
        Assert.Equal(0, f.C.count);
        Assert.Equal(1f, f.C.fill_Image!.fillAmount); // normal gauge untouched meanwhile
        f.RunFor(1f);
        Assert.False(f.C.ExtraFueling);
        Assert.Equal(120, f.C.count);
        Assert.Equal(1f, f.C.fill_Image.fillAmount);
        Assert.Equal(0f, f.C.extraFuelFillImg!.fillAmount);
        Assert.True(f.Visible("VideoIconFor2xFuel"));
        Assert.True(Ticking(f));
    }

    [Fact]
    public void Fuel_TimeScaleZero_FreezesTickAndRefill()
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = 40;
        f.C.StartTimer();
        f.RunFor(10.5f);
        Assert.Equal(110, f.C.count);
        Time.timeScale = 0;
        f.RunFor(20f);
        Assert.Equal(110, f.C.count);
        Time.timeScale = 1;

        f.C.count = 0;
        Assert.True(RunUntil(f, () => f.C.Fill_fuel_start, 3f));
        f.RunFor(2f);
        float fill = f.C.fill_Image!.fillAmount;
        string text = f.C.percentagetextBar!.text;
        // The test ends with time frozen; the fixture's Dispose sets timeScale back to 1, so later
        // tests aren't affected.
        Time.timeScale = 0;
        f.RunFor(10f);
        Assert.Equal(fill, f.C.fill_Image.fillAmount);
        Assert.Equal(text, f.C.percentagetextBar.text);
        Assert.False(f.Visible("OnClickFuelFill"));
    }

    [Fact]
    public void StopFuel_HidesPanelsAndStopsTick_StopTimerKeepsCount()
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = 40;
        f.C.StartTimer();
        f.RunFor(5.5f);
        f.C.StopTimer();
        f.RunFor(5f);
        Assert.Equal(115, f.C.count);
        Assert.True(f.Visible("FuelPanel1"));

        f.C.StopFuel();
        Assert.False(f.Visible("FuelPanel1"));
        Assert.False(f.Visible("FuelPanel2"));
        Assert.False(f.Visible("giftBtn"));
        Assert.False(Ticking(f));
    }

    /// <summary>
    /// Counts frames at 60 a second rather than game time, so the limit also ends the loop while
    /// timeScale is 0. The condition is tested before each step, so one that already holds advances
    /// nothing.
    /// </summary>
    private static bool RunUntil(FuelDriftFixture f, Func<bool> cond, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++) { if (cond()) return true; f.Step(); }
        return cond();
    }
}
