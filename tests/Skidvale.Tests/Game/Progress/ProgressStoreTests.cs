using Skidvale.Engine;
using Skidvale.Game.Progress;
using Skidvale.Tests.Harness;
using Skidvale.Tests.Game.Scenes.City.Missions;
using Xunit;
using Skidvale.Tests.Game.Scenes.Menu;
using static Skidvale.Tests.Game.Scenes.Menu.MenuTests;

namespace Skidvale.Tests.Game.Progress;

/// <summary>What the player earned survives bad stored values and a store that cannot be saved.</summary>
public class ProgressStoreTests
{
    private const int NearTop = int.MaxValue - 50;

    [Fact]
    public void MissionReward_NearTheTop_StopsAtTheMaximum()
    {
        using var rig = new MissionRig(p => { p.SetInt("levelsMode", 1); p.SetInt("traffic", 0); p.SetInt("DriftCount", NearTop); });
        rig.AcceptFirstOffer();
        rig.Ch.MissionComplete();
        rig.Step();
        Assert.Equal(int.MaxValue, rig.Prefs.GetInt("DriftCount"));
    }

    [Fact]
    public void MenuCoinVideo_NearTheTop_StopsAtTheMaximum()
    {
        using var h = Garage(s => s.SetInt("DriftCount", NearTop));
        M.RewardForCoin();
        h.RunFor(2.5f);
        Assert.Equal(int.MaxValue, h.Prefs.GetInt("DriftCount"));
        Assert.Equal("2147483647", h.TextOf("garageTotalCoin"));
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(10)]
    [InlineData(int.MinValue)]
    public void Garage_StoredCarOutOfRange_ShowsTheFirstCar(int stored)
    {
        using var h = Garage(s => s.SetInt("PlayerNo", stored));
        Assert.Equal("1/10", h.TextOf("CarNoText"));
        Assert.True(M.DummyCars[0]!.activeSelf);
        Assert.True(Log.Saw("\"PlayerNo\" = " + stored));
        h.Press("Previous");
        Assert.Equal("10/10", h.TextOf("CarNoText"));
    }

    private static string StoreFile(string dataDir) => Path.Combine(dataDir, "data", "prefs.txt");

    [Fact]
    public void DamagedStore_MenuSaysSoOnce_ProgressKept()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skidvale-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = new PreferenceStore(StoreFile(dir));
            s.SetInt("DriftCount", 4200);
            s.SetFloat("km", 12.5f);
            s.SetInt("PolicyCheck", 1);
            s.Save();
            File.WriteAllText(StoreFile(dir), File.ReadAllText(StoreFile(dir)).Replace("12.5", "NaN"));

            using var h = new GameHarness(0, dataDir: dir);
            // not on the splash: the menu is where the player reads it
            Assert.False(h.Visible("StoreNoticeText"));
            Assert.True(h.RunUntil(() => h.Scene == 1, 5));
            h.Step();
            Assert.True(h.Visible("StoreNoticeText"));
            Assert.Contains("damaged", h.TextOf("StoreNoticeText"));
            Assert.Equal(4200, h.Prefs.GetInt("DriftCount"));
            Assert.Equal("0.00Km", h.TextOf("totalDistanceMainMenu"));
            h.RunFor(StoreNotice.RepairSeconds + 0.5f);
            Assert.False(h.Visible("StoreNoticeText"));

            h.Relaunch(1);
            h.Step();
            Assert.False(h.Visible("StoreNoticeText"));
            Assert.Equal(4200, h.Prefs.GetInt("DriftCount"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void StoreCannotBeSaved_EveryScreenSaysSo_QuitReportsIt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skidvale-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(StoreFile(dir));
            using var h = new GameHarness(1, dataDir: dir);
            h.Step();
            Assert.Contains(StoreNotice.CannotSave, h.TextOf("StoreNoticeText"));
            Assert.True(Log.Saw("progress cannot be saved"));
            h.Prefs.SetInt("DriftCount", 10);
            h.Host.Dispose();
            Assert.True(h.Host.FinalSaveFailed);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void DiskFillsDuringPlay_NoticeUntilASaveWorksAgain()
    {
        if (!File.Exists("/dev/full")) return;
        using var h = MenuTests.Menu();
        h.Step();
        Assert.False(h.Visible("StoreNoticeText"));
        File.CreateSymbolicLink(h.Prefs.FilePath + ".tmp", "/dev/full");
        h.Prefs.SetInt("DriftCount", 10);
        h.RunFor(h.Host.AutoSaveSeconds + 0.1f);
        Assert.Equal(StoreNotice.CannotSave, h.TextOf("StoreNoticeText"));
        // the failed save took its temp file away again; the next one reaches the disk
        h.RunFor(h.Host.AutoSaveSeconds + 0.1f);
        Assert.Equal(10, new PreferenceStore(h.Prefs.FilePath).GetInt("DriftCount"));
        Assert.False(h.Visible("StoreNoticeText"));
    }
}
