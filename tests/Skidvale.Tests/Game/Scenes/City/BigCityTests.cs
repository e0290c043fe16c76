using Skidvale.Game.Scenes;
using Skidvale.Game.Scenes.City;
using Skidvale.Game.Settings;
using Skidvale.Kits.Traffic;

namespace Skidvale.Tests.Game.Scenes.City;

public class BigCityTests
{
    [Fact]
    public void BigCity_TurnedOnInTheSettings_NextDriveIsFourTimesTheArea_OldTownInPlace()
    {
        Links.Opener = _ => true;
        using var h = new GameHarness(1);
        h.RunFor(3.5f);
        h.Press("OpenSettings");
        h.Press("SettingsTab", "1");
        h.Press("BigCity");
        Assert.Equal("ON", h.TextOf("BigCity"));
        h.Tap(Key.Escape);
        Assert.Contains("display.city = big", File.ReadAllText(h.Host.SettingsPath));
        h.Prefs.SetInt("hint", 1);
        h.Prefs.SetInt("traffic", 0);
        h.Prefs.Save();

        h.Relaunch(2);
        h.RunFor(5.2f);
        Assert.Equal(CityLayout.BigBlocks, CityLayout.Blocks);
        var normal = CityLayout.NormalBlocks;
        var stats = CityWorld.LastStats!;
        // lanes grow with the streets: (n+1) lines of n segments, both ways, both directions
        Assert.Equal(4 * (CityLayout.BigBlocks + 1) * CityLayout.BigBlocks, stats.Lanes);
        Assert.InRange(stats.Buildings, 3 * 140, 10_000);
        // the old town keeps its streets: the car starts where it always did, on the road, among the traffic
        var car = canvas_handler.instance!.Player!;
        var graph = TrafficSystem.Instance!.ActiveGraph!;
        Assert.True(Vector3.Distance(car.transform.position, CityLayout.Spawn) < 2f);
        Assert.True(graph.DistanceOffRoad(car.transform.position) <= 0f);
        Assert.Equal(GameSettings.Current.TrafficCars, TrafficSystem.Instance.TotalCount);
        Assert.True(CityLayout.MinX < CityLayout.LineX(0) - (CityLayout.BigBlocks - normal) * CityLayout.Spacing + 1f);
        Assert.True(CityBuilder.BoundaryDistance > CityLayout.FarthestEdge);

        // and back to the old town alone
        File.WriteAllText(h.Host.SettingsPath, "display.city = normal\n");
        h.Relaunch(2);
        h.RunFor(0.5f);
        Assert.Equal(normal, CityLayout.Blocks);
        Assert.Equal(4 * CityLayout.Lines * normal, CityWorld.LastStats!.Lanes);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void CitySettings_ChangedInTheMenuOfTheSameRun_TheFirstDriveIsBuiltWithThem(bool big, bool evening)
    {
        // the menu builds the city in the background as it opens: a change after that must not be lost
        GameSettings.TimeOfDayFixed = null;
        using var h = new GameHarness(1);
        h.Prefs.SetInt("hint", 1);
        h.RunFor(3.5f);
        h.Press("OpenSettings");
        h.Press("SettingsTab", "1");
        if (big) h.Press("BigCity");
        if (evening) h.Press("TimeOfDay", "2");
        h.Tap(Key.Escape);
        h.RunFor(0.5f);
        h.Press("DriveNow");
        h.RunFor(0.5f);
        h.Press("PlayFreeMode");
        h.RunFor(3f);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(big ? CityLayout.BigBlocks : CityLayout.NormalBlocks, CityLayout.Blocks);
        if (evening) Assert.Equal(TimeOfDay.Evening, RenderSettings.timeOfDay);
    }
}
