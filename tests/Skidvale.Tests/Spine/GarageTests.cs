/*
 * Checks the garage menu by pressing its buttons and reading back labels, visibility and saved
 * preferences. The Menu and Garage helpers, imported from MenuTests, start the scene with
 * preferences that each test seeds first. The expected figures follow one rule: the car at index n
 * opens at n × 10,000 coins or n × 10 watched videos, whichever is met, and car 0 is free. The
 * second class covers the display models and the fog settings while the city loads behind the
 * menu.
 */
using Skidvale.Engine;
using Xunit;
using static Skidvale.Tests.Spine.MenuTests;

namespace Skidvale.Tests.Spine;

public class GarageTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: 9999 coins with 9 videos leave car 1 locked, while
    /// 10000 coins or 10 videos alone open it. Near misses on both counts do not add up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(9999, 9, 1, true)]
    [InlineData(10000, 0, 1, false)]
    [InlineData(0, 10, 1, false)]
    [InlineData(25000, 0, 2, false)]
    [InlineData(25000, 0, 3, true)]
    [InlineData(0, 89, 9, true)]
    [InlineData(90000, 0, 9, false)]
    public void CarIsLocked_ByCoinsOrVideos(int coins, int videos, int car, bool locked)
    {
        // The count that matters is stored under "TotoalWatchedVideos", spelled that way. The
        // other key gets 1000, enough to open all ten cars, so the locked rows would fail if the
        // check read it.
        using var h = Menu(s => { s.SetInt("DriftCount", coins); s.SetInt("TotoalWatchedVideos", videos); s.SetInt("TotalWatchedVideos", 1000); });
        h.Step();
        Assert.Equal(locked, M.CarIsLocked(car));
        // Asking whether a car is locked must not spend coins.
        Assert.Equal(coins, h.Prefs.GetInt("DriftCount"));
    }

    [Fact]
    public void Garage_25000Coins_Cars0To2AvailableCar3ShowsHint()
    {
        // 25000 coins cover car 2 (20000) but not car 3 (30000). Labels count from one, so index 3
        // reads "4/10".
        using var h = Garage(s => s.SetInt("DriftCount", 25000));
        Assert.Equal("1/10", h.TextOf("CarNoText"));
        Assert.True(h.Visible("playBtn"));
        Assert.Equal("Hit Drive button.", h.TextOf("GarageDesText"));
        for (int i = 1; i <= 2; i++) { h.Press("Next"); Assert.True(h.Visible("playBtn")); }
        h.Press("Next");
        Assert.Equal("4/10", h.TextOf("CarNoText"));
        Assert.False(h.Visible("playBtn"));
        Assert.True(h.Visible("Buy.3"));
        Assert.Equal("Unlock this car with 30000 Coins or buy", h.TextOf("GarageDesText"));
        Assert.Equal(new[] { "105", "56", "28" }, new[] { h.TextOf("SpeedStat"), h.TextOf("EngineStat"), h.TextOf("SteerStat") });
        // The bar is filled relative to 280, so a speed of 105 gives 0.375.
        Assert.Equal(105f / 280f, M.SpeedStatImg!.fillAmount, 4);
        Assert.True(M.DummyCars[3]!.activeInHierarchy);
        Assert.Single(M.DummyCars, c => c!.ActiveSelf);
    }

    [Fact]
    public void Browse_WrapsBothWays()
    {
        using var h = Garage();
        h.Press("Previous");
        Assert.Equal("10/10", h.TextOf("CarNoText"));
        Assert.Equal(9, M.TempNo);
        h.Press("Next");
        Assert.Equal("1/10", h.TextOf("CarNoText"));
        Assert.Equal(0, M.TempNo);
    }

    [Fact]
    public void Buy_ShowsMessageFor1_5s()
    {
        using var h = Garage();
        h.Press("Next");
        h.Press("Buy.1");
        // "GarageDesTexts" holds the refusal, and is a different object from "GarageDesText",
        // which holds the hint.
        Assert.Equal("You don't have enough coins to buy this.", h.TextOf("GarageDesTexts"));
        Assert.False(h.Visible("gText"));
        Assert.False(h.Visible("coinImage"));
        h.RunFor(1f);
        // A second press while the message is up must not restart its timer. The text is still
        // there about 1.42 s after the first press and gone by about 1.52 s; a restart would keep
        // it until about 2.5 s.
        h.Press("Buy.1");
        h.RunFor(0.42f);
        Assert.Equal("You don't have enough coins to buy this.", h.TextOf("GarageDesTexts"));
        h.RunFor(0.1f);
        Assert.Equal("", h.TextOf("GarageDesTexts"));
        Assert.True(h.Visible("gText"));
        Assert.True(h.Visible("coinImage"));
    }

    [Fact]
    public void Play_StoresBrowsedCar()
    {
        using var h = Garage(s => s.SetInt("DriftCount", 50000));
        h.Press("Next");
        h.Press("Next");
        h.Press("playBtn");
        // The saved number is the zero-based index, so two presses of Next store 2.
        Assert.Equal(2, h.Prefs.GetInt("PlayerNo"));
        Assert.True(h.Visible("modeSelection"));
        Assert.False(h.Visible("GaragePanel"));
    }

    [Fact]
    public void RewardForCar_AddsOneVideoAndReshowsCar()
    {
        // Nine videos are one short for car 1, so a single reward opens it, and the button must
        // appear without browsing away.
        using var h = Garage(s => s.SetInt("TotoalWatchedVideos", 9));
        h.Press("Next");
        Assert.False(h.Visible("playBtn"));
        M.RewardForCar();
        h.Step();
        Assert.Equal(10, h.Prefs.GetInt("TotoalWatchedVideos"));
        Assert.True(h.Visible("playBtn"));
    }

    [Fact]
    public void RewardForCoin_Adds75OneByOne()
    {
        using var h = Garage(s => s.SetInt("DriftCount", 9990));
        h.Press("Next");
        M.RewardForCoin();
        h.RunFor(0.3f);
        // The payout starts after a delay: nothing has been added at 0.3 s, and three frames later
        // it is partly paid. The range excludes both 9990 and the final 10065, which proves that
        // it counts up gradually.
        Assert.Equal(9990, h.Prefs.GetInt("DriftCount"));
        h.Step(3);
        int mid = h.Prefs.GetInt("DriftCount");
        Assert.InRange(mid, 9991, 10064);
        Assert.Equal(mid.ToString(), h.TextOf("garageTotalCoin"));
        h.RunFor(2f);
        Assert.Equal(10065, h.Prefs.GetInt("DriftCount"));
        // The balance now passes 10000, but the button changes only when the car is shown again,
        // hence Next and Previous.
        Assert.False(h.Visible("playBtn"));
        h.Press("Next");
        h.Press("Previous");
        Assert.True(h.Visible("playBtn"));
    }

    [Fact]
    public void VideoRequests_SetRewardSelectors()
    {
        using var h = Garage();
        h.Press("WatchVideoAdForFreeCar");
        // The three selectors are exclusive: a new request sets its own to 1 and clears the one
        // set before.
        Assert.Equal((1, 0, 0), (h.Prefs.GetInt("AdForCar"), h.Prefs.GetInt("AdForFuel"), h.Prefs.GetInt("AdForCoin")));
        M.WatchVideoAdForFreeCoin();
        Assert.Equal((0, 0, 1), (h.Prefs.GetInt("AdForCar"), h.Prefs.GetInt("AdForFuel"), h.Prefs.GetInt("AdForCoin")));
    }
}

public class GarageSceneTests
{
    [Fact]
    public void DisplayCars_AreMeshesOnly_OnATurningTable()
    {
        // Keep Menu() here: GarageHoverTests expects a BoxCollider on a display car after
        // Garage(), which would break the assertion of no colliders.
        using var h = Menu();
        h.Step();
        Assert.Equal(10, M.DummyCars.Length);
        foreach (var car in M.DummyCars)
        {
            Assert.NotEmpty(car!.GetComponentsInChildren<MeshRenderer>(true));
            Assert.Empty(car.GetComponentsInChildren<Rigidbody>(true));
            Assert.Empty(car.GetComponentsInChildren<Collider>(true));
            Assert.Empty(car.GetComponentsInChildren<Behaviour>(true));
        }
        var spin = h.Get("Spin").transform;
        var before = spin.rotation;
        h.RunFor(0.5f);
        Assert.NotEqual(before, spin.rotation);
    }

    [Fact]
    public void CityLoadedBehindMenu_GarageKeepsItsLight_CityGetsItsOwnBack()
    {
        using var h = Menu(s => s.SetInt("garagebk", 1));
        bool garageFog = RenderSettings.fog;
        // Three seconds give the background load time to disturb the render settings, and the fog
        // must still match the value read at the start.
        h.RunFor(3f);
        Assert.Equal(garageFog, RenderSettings.fog);
        h.Press("playBtn");
        h.Press("PlayFreeMode");
        Assert.True(h.RunUntil(() => h.Scene == 2, 3f));
        Assert.True(RenderSettings.fog);
    }
}
