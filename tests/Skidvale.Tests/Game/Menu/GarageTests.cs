/*
 * Checks the garage in the menu: which cars are locked, how browsing, buying and rewards change
 * what is shown, and which car ends up being driven. Coins, watched videos and the chosen car live
 * in the preferences, so tests seed them before the menu boots and read them back afterwards.
 * Browsing moves a temporary choice, and pressing play writes it to PlayerNo. Car numbers count
 * from 0 in code and from 1 on screen, so index 3 reads "4/10". A second class covers the display
 * cars, the turntable and the lighting while the city loads.
 */
using Skidvale.Game.Scenes.Shared;
using Skidvale.Tests.Game.Scenes.Menu;
using static Skidvale.Tests.Game.Scenes.Menu.MenuTests;

namespace Skidvale.Tests.Game.Menu;

public class GarageTests
{
    /// <summary>
    /// Car n opens with n * 10000 coins or n * 10 videos, and either one is enough. So 25000 coins
    /// open car 2 but not car 3, 89 videos fall one short for car 9, and car 0 is free.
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
        // The two video keys differ in spelling and both matter. TotoalWatchedVideos decides the
        // lock; TotalWatchedVideos, which the city's fuel reward raises, is set to 1000 to show
        // that it unlocks nothing.
        using var h = MenuTests.Menu(s => { s.SetInt("DriftCount", coins); s.SetInt("TotoalWatchedVideos", videos); s.SetInt("TotalWatchedVideos", 1000); });
        h.Step();
        Assert.Equal(locked, M.CarIsLocked(car));
        // Asking about the lock must not spend the coins.
        Assert.Equal(coins, h.Prefs.GetInt("DriftCount"));
    }

    [Fact]
    public void Garage_25000Coins_Cars0To2AvailableCar3ShowsHint()
    {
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
        Assert.True(M.DummyCars[3]!.activeInHierarchy);
        // Browsing has to hide the previous car as it shows the next, or two models would stand in
        // the same place.
        Assert.Single(M.DummyCars, c => c!.ActiveSelf);
    }

    [Fact]
    public void Stats_AreEachCarsOwnFigures_OnBarsThatTellTheCarsApart()
    {
        using var h = Garage(s => s.SetInt("DriftCount", 90000));
        var figures = new List<float[]>();
        var fills = new List<float[]>();
        // The garage opens on car 0 and Next is pressed once per pass, so the car on show stays in
        // step with the index. The expected figures come from a freshly built car rather than from
        // a table in the test.
        for (int car = 0; car < CarTemplates.Count; car++)
        {
            var template = CarTemplates.Build(car);
            var c = template.GetComponent<CarController>()!;
            Assert.Equal($"{Math.Round(c.EffectiveTopSpeed)} km/h", h.TextOf("SpeedStat"));
            Assert.Equal($"{Math.Round(c.EngineTorque * c.tuning.TorqueScale)} Nm", h.TextOf("EngineStat"));
            figures.Add(new[] { c.EffectiveTopSpeed, c.EngineTorque * c.tuning.TorqueScale, c.tuning.GripScale });
            // Removed at once, so the built car isn't left in the scene while the garage moves on.
            GameObject.DestroyImmediate(template);
            fills.Add(new[] { M.SpeedStatImg!.fillAmount, M.EngineStatImg!.fillAmount, M.SteerStatImg!.fillAmount });
            h.Press("Next");
        }
        // Compares every pair of cars for top speed, torque and grip in turn. Figures within 0.001
        // of each other count as equal and are skipped; otherwise the weaker car needs the
        // strictly shorter bar.
        for (int stat = 0; stat < 3; stat++)
        {
            // a stronger car has the longer bar, and the garage's bars span a good part of their length
            for (int i = 0; i < figures.Count; i++)
                for (int j = 0; j < figures.Count; j++)
                    if (figures[i][stat] < figures[j][stat] - 1e-3f)
                        Assert.True(fills[i][stat] < fills[j][stat], $"stat {stat}: car {i + 1}'s bar is not shorter than car {j + 1}'s");
            // Correct order alone would pass with bars of 0.90 and 0.91, so the longest and
            // shortest must also lie at least half a bar apart.
            Assert.True(fills.Max(f => f[stat]) - fills.Min(f => f[stat]) >= 0.5f, $"stat {stat}: the bars hardly differ");
        }
    }

    /// <summary>
    /// All three paths end in the garage on car 2, which 20000 coins just cover. They differ in how
    /// they get there: straight in through garagebk, by way of the mode panel, or after looking at
    /// another car.
    /// </summary>
    [Theory]
    [InlineData("back from the city")]
    [InlineData("drive now, then garage")]
    [InlineData("browsed a locked car, then back")]
    public void GarageAndTurntable_ShowTheCarThatWillBeDriven(string path)
    {
        using var h = MenuTests.Menu(s =>
        {
            s.SetInt("PlayerNo", 2);
            s.SetInt("DriftCount", 20000);
            if (path == "back from the city") s.SetInt("garagebk", 1);
        });
        h.RunFor(3.1f);
        if (path == "drive now, then garage")
        {
            Assert.True(M.DummyCars[2]!.activeInHierarchy);
            h.Press("DriveNow");
            h.Press("ModeToGarage");
        }
        if (path == "browsed a locked car, then back")
        {
            h.Press("MainMenuToGarage");
            // Moves from car 2 to car 5, which costs 50000 and is therefore locked. Leaving the
            // garage must drop that choice and bring car 2 back.
            for (int i = 0; i < 3; i++) h.Press("Next");
            Assert.False(h.Visible("playBtn"));
            h.Press("GarageToMainMenu");
            Assert.True(M.DummyCars[2]!.activeInHierarchy);
            Assert.Single(M.DummyCars, c => c!.ActiveSelf);
            h.Press("DriveNow");
            Assert.Equal(2, h.Prefs.GetInt("PlayerNo"));
            h.Press("ModeToGarage");
        }
        Assert.Equal("3/10", h.TextOf("CarNoText"));
        Assert.True(M.DummyCars[2]!.activeInHierarchy);
        Assert.NotEqual("0", h.TextOf("SpeedStat"));
        Assert.True(M.SpeedStatImg!.fillAmount > 0);
        h.Press("playBtn");
        Assert.Equal(2, h.Prefs.GetInt("PlayerNo"));
    }

    /// <summary>
    /// Numbers outside the ten cars fall back to car 0 on the turntable, yet the stored value stays
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(42, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, 3)] // a locked car stored: shown as it is, since DRIVE NOW drives it
    public void StoredCar_TurntableShowsWhatTheCityWillCreate(int stored, int shown)
    {
        Log.ClearRecent();
        using var h = MenuTests.Menu(s => s.SetInt("PlayerNo", stored));
        h.RunFor(3.1f);
        Assert.True(M.DummyCars[shown]!.activeInHierarchy);
        Assert.Single(M.DummyCars, c => c!.ActiveSelf);
        Assert.Equal(stored, h.Prefs.GetInt("PlayerNo"));
        // The log names the stored number exactly when another car is shown in its place, so car 3
        // leaves no message.
        Assert.Equal(shown != stored, Log.Saw($"\"PlayerNo\" = {stored}"));
    }

    [Fact]
    public void Garage_Lines_StayInTheirOwnPlace()
    {
        using var h = Garage();
        h.Press("Next");
        // Car 1 can't be paid for here, so this puts the long refusal message into GarageDesTexts,
        // which the checks below need.
        h.Press("Buy.1");
        h.Rt.UI.Layout();
        RectF R(string name) => h.Get(name).GetComponent<UIRect>()!.rect;
        // The comparisons are strict, so boxes that merely share an edge don't count as
        // overlapping.
        static bool Overlap(RectF a, RectF b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
        var lines = new (string text, string[] clear)[]
        {
            ("GarageDesText", new[] { "StatsPanel", "Buy.1", "WatchVideoAdForFreeCar", "Previous", "Next" }),
            ("GarageDesTexts", new[] { "OpenWatchAdPanel" }),
        };
        foreach (var (name, clear) in lines)
        {
            var r = R(name);
            // Objects that don't exist in this state are left out of the comparison.
            foreach (var other in clear.Where(o => h.Find(o) != null))
                Assert.False(Overlap(r, R(other)), $"{name} {r} runs into {other} {R(other)}");
            // a rough width for bold text: it must fit its box in the lines it wraps to
            var t = h.Get(name).GetComponent<Text>()!;
            // For example, the 40 characters of the refusal at size 20 come to 448 units, which in
            // a box 300 wide makes 2 rows and needs a height of 48.
            int rows = (int)Math.Ceiling(t.text.Length * t.fontSize * 0.56f / r.width);
            Assert.True(rows * t.fontSize * 1.2f <= r.height, $"{name} needs {rows} lines in {r}");
        }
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
        Assert.Equal("You don't have enough coins to buy this.", h.TextOf("GarageDesTexts"));
        Assert.False(h.Visible("gText"));
        Assert.False(h.Visible("coinImage"));
        h.RunFor(1f);
        // The second press must not extend the message. It is still there 1.42 s after the first
        // press and gone at 1.52 s, only about half a second after the second.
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
        // The choice is stored by the play button, not while browsing.
        Assert.Equal(2, h.Prefs.GetInt("PlayerNo"));
        Assert.True(h.Visible("modeSelection"));
        Assert.False(h.Visible("GaragePanel"));
    }

    [Fact]
    public void RewardForCar_AddsOneVideoAndReshowsCar()
    {
        using var h = Garage(s => s.SetInt("TotoalWatchedVideos", 9));
        h.Press("Next");
        Assert.False(h.Visible("playBtn"));
        // The tenth video is just what car 1 needs, so the play button has to appear without
        // browsing away and back.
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
        // The count starts after a short delay, so the total is still unchanged here. Three frames
        // later it lies strictly between the start and the full 75.
        h.RunFor(0.3f);
        Assert.Equal(9990, h.Prefs.GetInt("DriftCount"));
        h.Step(3);
        int mid = h.Prefs.GetInt("DriftCount");
        Assert.InRange(mid, 9991, 10064);
        Assert.Equal(mid.ToString(), h.TextOf("garageTotalCoin"));
        h.RunFor(2f);
        Assert.Equal(10065, h.Prefs.GetInt("DriftCount"));
        // The total of 10065 now covers car 1, but the lock on screen is worked out again when a
        // car is shown, hence the step away and back.
        Assert.False(h.Visible("playBtn"));
        h.Press("Next");
        h.Press("Previous");
        Assert.True(h.Visible("playBtn"));
    }

    /// <summary>
    /// Left from car 0 wraps to car 9, so Left Left Right goes 9, 8, 9 and reads "10/10". Without
    /// Enter nothing is stored and PlayerNo reads 0.
    /// </summary>
    [Theory]
    [InlineData("Right Right Enter", "3/10", 2, true)]
    [InlineData("Left Left Right", "10/10", 0, false)]
    [InlineData("Right Right Right Enter", "4/10", 0, false)] // locked: Enter tells what is lacking instead
    public void Garage_FromTheKeyboard_BrowsesAndDrives(string keys, string shown, int stored, bool modes)
    {
        using var h = Garage(s => s.SetInt("DriftCount", 20000));
        foreach (var k in keys.Split(' ')) h.Tap(Enum.Parse<Key>(k));
        Assert.Equal(shown, h.TextOf("CarNoText"));
        Assert.Equal(modes, h.Visible("modeSelection"));
        Assert.Equal(stored, h.Prefs.GetInt("PlayerNo"));
        // A refusal is expected just where Enter was the last key and the modes panel did not
        // open.
        Assert.Equal(!modes && keys.EndsWith("Enter"), h.TextOf("GarageDesTexts").Length > 0);
    }

    [Fact]
    public void VideoPanel_LeavingGarageWithBackKey_ClosesIt()
    {
        using var h = Garage();
        h.Press("OpenWatchAdPanel");
        Assert.True(h.Visible("watchAdPanel"));
        // Back may close one layer at a time, so up to three presses are allowed, stopping once
        // the main menu shows.
        for (int i = 0; i < 3 && !h.Visible("MainMenuPanel"); i++) h.Tap(Key.Escape);
        Assert.True(h.Visible("MainMenuPanel"));
        h.Press("MainMenuToGarage");
        Assert.False(h.Visible("watchAdPanel"));
    }

    [Fact]
    public void VideoRequests_SetRewardSelectors()
    {
        using var h = Garage();
        h.Press("WatchVideoAdForFreeCar");
        Assert.Equal((1, 0, 0), (h.Prefs.GetInt("AdForCar"), h.Prefs.GetInt("AdForFuel"), h.Prefs.GetInt("AdForCoin")));
        M.WatchVideoAdForFreeCoin();
        // A new request has to reset the earlier selector, so that one reward is pending at a
        // time. The menu stores 1 for coins, where the city stores 2.
        Assert.Equal((0, 0, 1), (h.Prefs.GetInt("AdForCar"), h.Prefs.GetInt("AdForFuel"), h.Prefs.GetInt("AdForCoin")));
    }
}

public class GarageSceneTests
{
    [Fact]
    public void DisplayCars_AreMeshesOnly_OnATurningTable()
    {
        using var h = MenuTests.Menu();
        h.Step();
        Assert.Equal(10, M.DummyCars.Length);
        foreach (var car in M.DummyCars)
        {
            Assert.NotEmpty(car!.GetComponentsInChildren<MeshRenderer>(true));
            Assert.Empty(car.GetComponentsInChildren<Rigidbody>(true));
            // the one collider is the pointer's pick box on the root, the one script its hover pick
            Assert.Same(car, Assert.Single(car.GetComponentsInChildren<Collider>(true)).gameObject);
            Assert.IsType<Skidvale.Game.World.MouseClick>(Assert.Single(car.GetComponentsInChildren<Behaviour>(true)));
        }
        var spin = h.Get("Spin").transform;
        var before = spin.rotation;
        h.RunFor(0.5f);
        Assert.NotEqual(before, spin.rotation);
    }

    /// <summary>
    /// Fog is a global render setting, so a city loading in the background could change the look of
    /// the garage. It must stay as it was during the wait and be on once the city is the active
    /// scene.
    /// </summary>
    [Fact]
    public void CityLoadedBehindMenu_GarageKeepsItsLight_CityGetsItsOwnBack()
    {
        using var h = MenuTests.Menu(s => s.SetInt("garagebk", 1));
        // Read before the wait, as the value the garage has to keep.
        bool garageFog = RenderSettings.fog;
        h.RunFor(3f);
        Assert.Equal(garageFog, RenderSettings.fog);
        h.Press("playBtn");
        h.Press("PlayFreeMode");
        Assert.True(h.RunUntil(() => h.Scene == 2, 3f));
        Assert.True(RenderSettings.fog);
    }
}
