/*
 * Runs the game with chosen stored preferences and checks what the player sees and what is left in
 * the store afterwards. One group starts from extreme or invalid values, another damages or blocks
 * the file on disk, and a last group checks the rules for keys by scanning the source tree and
 * reflecting over Keys. The disk tests write to the same path the harness opens, so a file
 * prepared before the harness starts is what the game loads. Tests that make their own directory
 * remove it in a finally block and ignore errors there, so clean-up cannot hide a failed
 * assertion.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Skidvale.Game.Progress;
using Skidvale.Tests.Game.Scenes.City.Missions;
using Skidvale.Tests.Game.Scenes.Menu;
using static Skidvale.Tests.Game.Scenes.Menu.MenuTests;

namespace Skidvale.Tests.Game.Progress;

/// <summary>What the player earned survives bad stored values and a store that cannot be saved.</summary>
public class ProgressStoreTests
{
    /// <summary>
    /// Only 50 below the top, so adding more than 50 without a cap would wrap to a negative
    /// balance.
    /// </summary>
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

    /// <summary>
    /// Ten cars make 0 to 9 the valid indexes. 10 is the first one past the end, and int.MinValue
    /// has no positive counterpart, so a repair based on the absolute value would not do.
    /// </summary>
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
        // Stepping back from the first car wraps to the last, which shows that the index itself
        // was repaired and not just the label.
        h.Press("Previous");
        Assert.Equal("10/10", h.TextOf("CarNoText"));
    }

    /// <summary>
    /// Must match where GameHarness keeps its store under dataDir; otherwise the tests would
    /// prepare a file the game does not open.
    /// </summary>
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
            // Spoils one value and leaves the rest readable. The distance falls back to 0 while
            // DriftCount stays 4200, so the repair works per value and does not reset the store.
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

            // The second launch reads the same directory; the notice must not return, and the
            // coins must still be there.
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
            // A directory standing where the file belongs makes the save fail whatever rights the
            // user running the test has.
            Directory.CreateDirectory(StoreFile(dir));
            using var h = new GameHarness(1, dataDir: dir);
            h.Step();
            Assert.Contains(StoreNotice.CannotSave, h.TextOf("StoreNoticeText"));
            Assert.True(Log.Saw("progress cannot be saved"));
            h.Prefs.SetInt("DriftCount", 10);
            // Disposed by hand, ahead of the using, because the result of the last save can be
            // read only after the host has shut down.
            h.Host.Dispose();
            Assert.True(h.Host.FinalSaveFailed);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void DiskFillsDuringPlay_NoticeUntilASaveWorksAgain()
    {
        // This Linux device fails each write as if the disk were full. Where it is missing, the
        // test returns early and passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var h = MenuTests.Menu();
        h.Step();
        Assert.False(h.Visible("StoreNoticeText"));
        // The store writes its temp file through this link, so the save fails with no space left.
        // Removing the temp file removes the link too, which is why the next save can succeed.
        File.CreateSymbolicLink(h.Prefs.FilePath + ".tmp", "/dev/full");
        h.Prefs.SetInt("DriftCount", 10);
        h.RunFor(h.Host.AutoSaveSeconds + 0.1f);
        Assert.Equal(StoreNotice.CannotSave, h.TextOf("StoreNoticeText"));
        // the failed save took its temp file away again; the next one reaches the disk
        h.RunFor(h.Host.AutoSaveSeconds + 0.1f);
        // A second store opened on the same path proves that the value is on disk, not just in the
        // game's memory.
        Assert.Equal(10, new PreferenceStore(h.Prefs.FilePath).GetInt("DriftCount"));
        Assert.False(h.Visible("StoreNoticeText"));
    }

    // a store call whose key is written out in place: a typo there would make a new key
    private static readonly Regex LiteralKeyCall = new(
        @"\b(?:Get|Set)(?:Int|Float|String)\s*\(\s*\$?""|\b(?:HasKey|DeleteKey)\s*\(\s*\$?""|\bPrefs\.(?:Int|Float|Set|Add|IsOne|Index)\s*\(\s*\$?""");
    // the game reads and writes through Prefs (defaults, saturating adds); only the host hands the store over
    private static readonly Regex StoreBypass = new(@"\bPlayerPrefs\.(?!Use\()");

    /// <summary>
    /// The compiler fills in the path at the call, so it must be called without an argument.
    /// </summary>
    private static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

    [Fact]
    public void GameAndKits_ReachTheStoreOnlyThroughKeysAndPrefs()
    {
        // from this source file, so a build that puts its output elsewhere still finds the tree
        var root = new DirectoryInfo(Path.GetDirectoryName(ThisFile())!);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Skidvale.slnx"))) root = root.Parent;
        // Root is null when the climb passed the top of the drive without meeting the solution
        // file.
        Assert.NotNull(root);
        var found = new List<string>();
        foreach (var project in new[] { "Skidvale.Game", "Skidvale.Kits" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root!.FullName, "src", project), "*.cs", SearchOption.AllDirectories))
            {
                // Keys.cs is where the names are meant to be written out, and obj holds build
                // output.
                if (Path.GetFileName(file) == "Keys.cs" || file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
                var lines = File.ReadAllLines(file);
                // Lines are matched as plain text, so a forbidden call quoted in a comment is
                // reported as well.
                for (int i = 0; i < lines.Length; i++)
                    if (LiteralKeyCall.IsMatch(lines[i]) || StoreBypass.IsMatch(lines[i])) found.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.Empty(found);
    }

    /// <summary>
    /// Renaming a constant together with its value would pass here but lose the value saved under
    /// the old name. Only const fields are compared; the keys built by methods are covered by the
    /// last assertion.
    /// </summary>
    [Fact]
    public void Keys_AreStoredUnderTheirOwnNames()
    {
        // players' files hold these names; only "Game Won" cannot be a C# name
        foreach (var f in typeof(Keys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            Assert.Equal(f.Name == nameof(Keys.GameWon) ? "Game Won" : f.Name, (string)f.GetRawConstantValue()!);
        // IAS_ADSlot counts from one but stores from zero, so 1 gives slot 0 and 3 gives slot 2,
        // while wheeltruck keeps its number.
        Assert.Equal(["IAS_ADSlot_0", "IAS_ADSlot_2", "wheeltruck5"], new[] { Keys.IAS_ADSlot(1), Keys.IAS_ADSlot(3), Keys.wheeltruck(5) });
    }
}
