/*
 * Checks how installed apps are found and passed on. PackageLister scans folders for desktop
 * entries and answers a prefix with comma-terminated ids; JarLoader hands such answers to
 * IAS_Manager, which splits them into InstalledApps. The lister tests work on temporary folders or
 * environment variables, while the bridge tests boot a GameHarness and swap in a lister through
 * JarLoader.MakeLister before they ask for a list.
 */
using Skidvale.Game.CrossPromo;
using Skidvale.Kits.Packages;

namespace Skidvale.Tests.Game.CrossPromo;

public class InstalledAppsTests
{
    [Fact]
    public void Lister_FindsReverseDnsDesktopEntries_InTheCommaTerminatedForm()
    {
        var root = Path.Combine(Path.GetTempPath(), "skidvale-apps-" + Guid.NewGuid().ToString("N"));
        string apps = Path.Combine(root, "apps"), flatpak = Path.Combine(root, "flatpak");
        Directory.CreateDirectory(apps);
        Directory.CreateDirectory(flatpak);
        try
        {
            // Of these six names two survive for com.hollowmint.: the prefix needs a further part
            // once .desktop is cut off, so com.hollowmint.desktop yields com.hollowmint and fails;
            // notes has the wrong extension and upper differs in letter case.
            foreach (var f in new[] { "com.hollowmint.skyhop.desktop", "com.hollowmint.roadrush.desktop", "com.hollowmint.desktop",
                         "org.other.app.desktop", "com.hollowmint.notes.txt", "com.Hollowmint.upper.desktop" })
                File.WriteAllText(Path.Combine(apps, f), "[Desktop Entry]\n");
            File.WriteAllText(Path.Combine(flatpak, "com.hollowmint.skyhop.desktop"), "");
            File.WriteAllText(Path.Combine(flatpak, "com.quillo.tinyfarm.desktop"), "");
            // skyhop sits in both folders but is listed once, ids come out sorted, and a folder
            // that does not exist is passed over without an exception.
            var lister = new PackageLister([apps, flatpak, Path.Combine(root, "missing")]);
            Assert.Equal("com.hollowmint.roadrush,com.hollowmint.skyhop,", lister.GetPackageList("com.hollowmint."));
            Assert.Equal("com.quillo.tinyfarm,", lister.GetPackageList("com.quillo."));
            Assert.Equal("", lister.GetPackageList("net.none."));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void DefaultFolders_CoverXdgDataAndFlatpakExports()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in finally; a null value removes the variable again.
        var (home, dirs) = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("XDG_DATA_DIRS"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/h/share");
            // The relative entry yields no folder: only /a and /b get /applications appended,
            // ahead of the two flatpak export folders.
            Environment.SetEnvironmentVariable("XDG_DATA_DIRS", "/a:relative:/b");
            Assert.Equal(["/h/share/applications", "/a/applications", "/b/applications", "/h/share/flatpak/exports/share/applications", "/var/lib/flatpak/exports/share/applications"],
                PackageLister.DefaultFolders().ToArray());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_DIRS", dirs);
        }
    }

    [Theory]
    [InlineData("com.a.one, com.a.two,", "", "com.a.one|com.a.two", null)]
    [InlineData("com.a.x,", " com.q.y, ", "com.a.x|com.q.y", null)]
    [InlineData(",", "", "", "Installed package array length was 0")]
    // without the final comma the last character is lost, as on the phone
    [InlineData("com.a.one", "", "com.a.on", null)]
    [InlineData("  ", "", "", null)]
    public void InstalledApps_ReadFromTheBridgeAnswers(string first, string second, string expected, string? logged)
    {
        Links.Opener = _ => true;
        using var h = new Harness.GameHarness(1);
        // MakeLister is set after the harness is built, because booting resets the bridge and
        // would drop it.
        JarLoader.MakeLister = () => new FixedLister(new() { ["com.hollowmint."] = first, ["com.quillo."] = second });
        var m = IAS_Manager.Instance!;
        m.UpdateInstalledPackages();
        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), m.InstalledApps);
        if (logged != null) Assert.True(Log.Saw(logged));
        // A lone comma is not blank, so it must not give the null-or-empty line; losing its final
        // character leaves nothing to split, hence the array length message instead.
        Assert.Equal(first.Trim().Length == 0 && second.Trim().Length == 0, m.SilentLines.Contains("Installed package list was null or empty!"));
    }

    [Fact]
    public void Bridge_IsOneObject_BoundOnce()
    {
        using var h = new Harness.GameHarness(1);
        int made = 0;
        JarLoader.MakeLister = () => { made++; return new FixedLister(new()); };
        JarLoader.GetPackageList("com.hollowmint.");
        JarLoader.GetPackageList("com.quillo.");
        h.Step();
        // A second JarLoader on another object must give way: that object is gone after a step,
        // and the lister made for the first two calls stays the only one.
        new GameObject("Another").AddComponent<JarLoader>();
        h.Step();
        Assert.Equal(1, made);
        Assert.NotNull(h.Find("JarLoaderObj"));
        Assert.Null(h.Find("Another"));
    }
}
