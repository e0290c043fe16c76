/*
 * Checks how banner images are named, stored, reused and deleted, both on PromoCache directly and
 * through the manager that loads them. An image address is split into a key and a stamp, which
 * together form one file name in the cache folder; later runs look for that name before
 * downloading. The end-to-end tests prepare feed, routes and cached files, then call Boot and
 * Ready and inspect files, requests and SilentLines. Texture width tells the outcome: 6 is the
 * picture the rig serves, 100 is a blank.
 */
using Skidvale.Game.CrossPromo;

namespace Skidvale.Tests.Game.CrossPromo;

public class CacheTests
{
    /// <summary>
    /// The name is the last path segment, an underscore, the stamp and the extension:
    /// car_race.png?5 gives car_race_5.png. The stamp is the number after the first question mark,
    /// sign included, and 0 when there is none, as with ?v=3. Other characters become underscores
    /// and percent codes are not decoded, so %2e turns into _2e. An empty name becomes banner,
    /// device names such as CON get a leading underscore, and an overlong extension is dropped.
    /// </summary>
    [Theory]
    [InlineData("http://h/banners/car_race.png?5", "car_race_5.png")]
    [InlineData("http://h/banners/car_race.png", "car_race_0.png")]
    [InlineData("http://h/banners/car_race.png?v=3", "car_race_0.png")]
    [InlineData("http://h/b/car_race.png?7?x", "car_race_7.png")]
    [InlineData("http://h/b/car race!.jpg?-2", "car_race__-2.jpg")]
    // whatever the address holds, the file lands directly in the cache folder
    [InlineData("../../x.png?1", "x_1.png")]
    [InlineData("http://h/%2e%2e%2f%2e%2e%2fx.png?1", "_2e_2e_2f_2e_2e_2fx_1.png")]
    [InlineData("http://h/a/..\\..\\evil.png?1", "evil_1.png")]
    [InlineData("/etc/passwd", "passwd_0")]
    [InlineData("C:\\Windows\\win.ini", "win_0.ini")]
    [InlineData("http://h/..", "banner_0")]
    [InlineData("http://h/", "banner_0")]
    [InlineData("http://h/.png?1", "banner_1.png")]
    [InlineData("http://h/CON.png?1", "_CON_1.png")]
    [InlineData("http://h/nul?1", "_nul_1")]
    [InlineData("http://h/x.p/ng?1", "ng_1")]
    [InlineData("http://h/x.verylongext?1", "x_1")]
    public void LocalFile_NamedFromTheAddress_NeverLeavesTheFolder(string url, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "skidvale-names");
        var (key, stamp) = PromoCache.Split(url);
        var path = PromoCache.LocalPath(folder, key, stamp);
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(folder, expected), path);
        // The clean-up deletes only files that IsOwnFile accepts, so a name it rejected would stay
        // in the folder for good.
        Assert.True(PromoCache.IsOwnFile(Path.GetFileName(path!)));
    }

    [Fact]
    public void FirstRunDownloads_ResetUsesMemory_SecondRunReadsTheFiles()
    {
        using var r = new PromoRig();
        r.ExampleFeed();
        // all five backscreen images load, so both runs use the same files
        r.Boot(m => { m.isAd1 = m.isAd2 = false; m.Backscreen_AdLimit = 5; });
        r.Ready();
        // every image of both lists downloaded once and stored under its name
        var wanted = r.M.Main_BannerImageURLs.Concat(r.M.Backscreen_BannerImageURLs).Distinct().ToArray();
        Assert.Equal(wanted.Length, r.ImageRequests().Distinct().Count());
        // Rebuilds each expected name from its address: com.x.A.png?1 loses .png?1, its dots
        // become underscores, and _1.png is added, giving com_x_A_1.png. Both sides are sorted
        // because a directory listing has no guaranteed order.
        Assert.Equal(wanted.Select(u => u[(u.LastIndexOf('/') + 1)..].Replace(".png?1", "").Replace('.', '_') + "_1.png").Order(StringComparer.Ordinal),
            Directory.GetFiles(r.CacheDir).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal));
        Assert.Contains("IAS Image (Main) WritingAllBytes!", r.M.SilentLines);

        // Counts requests of every kind, so the reset may fetch neither the feed nor an image
        // again.
        int before = r.Server.RequestsSoFar().Length;
        r.M.ResetMainBanners();
        Assert.True(r.Until(() => r.M.Main_IASReady));
        Assert.Equal(before, r.Server.RequestsSoFar().Length);

        // Three days back is far enough to tell a refreshed date from the old one, yet well short
        // of the 30 days after which files are removed.
        var old = DateTime.Now.AddDays(-3);
        foreach (var f in Directory.GetFiles(r.CacheDir)) File.SetLastWriteTime(f, old);
        // Only image requests are compared, since a new launch may ask for the feed again.
        int images = r.ImageRequests().Length;
        r.H!.Relaunch(1);
        // Set again after the relaunch and before Ready, so the second run also wants all five
        // backscreen images.
        r.M.Backscreen_AdLimit = 5;
        r.Ready();
        Assert.Equal(images, r.ImageRequests().Length);
        Assert.Contains("IAS Image (Main) SettingLastWriteTime!", r.M.SilentLines);
        Assert.All(r.M.Main_BannerTextures.Concat(r.M.Backscreen_BannerTextures), t => Assert.Equal(6, t.width));
        // a read marks the file as used
        Assert.All(Directory.GetFiles(r.CacheDir), f => Assert.True(File.GetLastWriteTime(f) > old.AddDays(1)));
    }

    [Theory]
    // a truncated PNG, a PNG header claiming 60000×60000, and bytes that are no picture at all
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("junk")]
    public void BrokenCachedFile_IsDeletedAndDownloadedAgain(string kind)
    {
        using var r = new PromoRig();
        r.Feed(("s11", "com.x.A"));
        Directory.CreateDirectory(r.CacheDir);
        // Planted under the name that com.x.A with stamp 1 maps to, so the loader finds it as a
        // cached copy.
        File.WriteAllBytes(Path.Combine(r.CacheDir, "com_x_A_1.png"), Broken(kind));
        r.Boot();
        r.Ready();
        Assert.Contains("IAS Image (Main) is corrupt and will be deleted!", r.M.SilentLines);
        Assert.Single(r.ImageRequests().Distinct());
        Assert.Equal(6, r.M.Main_BannerTextures[0].width);
        // the repeat appended a second blank
        Assert.Equal(2, r.M.Main_BannerTextures.Count);
        // Comparing the bytes shows that the fresh download replaced the broken file on disk, not
        // just in memory.
        Assert.Equal(PromoRig.Png(), File.ReadAllBytes(Path.Combine(r.CacheDir, "com_x_A_1.png")));
    }

    /// <summary>
    /// Half a PNG keeps a valid header but loses picture data, while the huge one fails on its
    /// claimed size. Any other kind gives plain text.
    /// </summary>
    internal static byte[] Broken(string kind)
    {
        var png = PromoRig.Png(40, 40);
        return kind switch
        {
            "truncated" => png[..(png.Length / 2)],
            "huge" => HugeHeader(png),
            _ => "<html>not a picture</html>"u8.ToArray(),
        };
    }

    internal static byte[] HugeHeader(byte[] png)
    {
        var b = (byte[])png.Clone();
        // In a PNG, width starts at byte 16 and height at byte 20, each as four big-endian bytes.
        // 00 00 EA 60 is 60000. The array was cloned first, so the caller's picture stays intact.
        foreach (int at in new[] { 16, 20 }) { b[at] = 0; b[at + 1] = 0; b[at + 2] = 0xEA; b[at + 3] = 0x60; }
        return b;
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("truncated")]
    [InlineData("junk")]
    public void BrokenDownload_SlotGetsABlank_NothingWritten_ListStillReady(string kind)
    {
        using var r = new PromoRig();
        r.Feed(("s21", "com.x.A"), ("s11", "com.x.B"));
        r.Routes["/img/com.x.B.png"] = () => new PromoReply(200, "image/png", Broken(kind));
        r.Boot();
        r.Ready();
        // Slot s11 comes first in the list although the feed names it second, so the blank for
        // com.x.B is entry 0 and com.x.A is entry 1.
        Assert.Equal([100, 6], r.M.Main_BannerTextures.Select(t => t.width).ToArray());
        Assert.False(File.Exists(Path.Combine(r.CacheDir, "com_x_B_1.png")));
        Assert.True(File.Exists(Path.Combine(r.CacheDir, "com_x_A_1.png")));
        Assert.Contains(r.M.SilentLines, l => l.StartsWith("IAS Image (Main) Error: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("../../x.png?1")]
    [InlineData("/etc/hostname")]
    [InlineData("{server}/img/..%2f..%2fx.png?1")]
    public void HostileImageAddress_NothingReadOrWrittenOutsideTheCache(string imgurl)
    {
        using var r = new PromoRig();
        var json = "{\"slots\":[{\"slotid\":\"s11\",\"adurl\":\"" + r.Ad("com.x.A") + "\",\"imgurl\":\"" + imgurl.Replace("{server}", r.Server.BaseUrl) + "\"}]}";
        r.Routes["/ad/1.json"] = () => PromoReply.Text(200, json);
        r.Routes["/img/..%2f..%2fx.png"] = () => new PromoReply(200, "image/png", PromoRig.Png());
        r.Boot();
        r.Ready();
        var files = Directory.Exists(r.CacheDir) ? Directory.GetFiles(r.CacheDir).Select(f => Path.GetFileName(f)!).ToArray() : [];
        Assert.All(files, f => Assert.True(PromoCache.IsOwnFile(f), f));
        Assert.False(File.Exists(Path.Combine(r.Dir, "x.png")) || File.Exists(Path.Combine(r.Dir, "cache", "x.png")));
        // Only the server address is a real download. In its last segment each dot and percent
        // sign becomes an underscore, so ..%2f..%2fx turns into ___2f___2fx. The other addresses
        // yield no picture and leave a blank.
        if (imgurl.StartsWith("{server}", StringComparison.Ordinal)) Assert.Equal(["___2f___2fx_1.png"], files);
        else Assert.Equal(100, r.M.Main_BannerTextures[0].width);
    }

    [Fact]
    public void IncludedScreens_OnlyThoseLoad_OthersKeepBlanks()
    {
        using var r = new PromoRig();
        r.Feed(("s31", "com.x.A"), ("s21", "com.x.B"), ("s11", "com.x.C"));
        r.Boot(m => m.includedScreenIDs = [2]);
        r.Ready();
        // Slot s21 belongs to screen 2, so only the middle entry loads. The skipped screens still
        // hold their places, which keeps the indexes aligned with the slots.
        Assert.Equal([100, 6, 100], r.M.Main_BannerTextures.Select(t => t.width).ToArray());
    }

    [Fact]
    public void CleanUp_RemovesOwnFilesUnusedFor30Days()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidvale-clean-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        try
        {
            // A fixed time is passed to CleanOld, so the limit can be tested to the tick: exactly
            // 30 days is removed, one tick less is kept. The 90-day files stay because notes.txt
            // is not a cache name and subfolders are not searched.
            var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
            (string name, TimeSpan age, bool gone)[] files =
            {
                ("old_1.png", TimeSpan.FromDays(30), true),
                ("older_3.jpg", TimeSpan.FromDays(45), true),
                ("recent_1.png", TimeSpan.FromDays(30) - TimeSpan.FromTicks(1), false),
                ("fresh_2.png", TimeSpan.FromDays(29), false),
                ("notes.txt", TimeSpan.FromDays(90), false),
                (Path.Combine("sub", "deep_1.png"), TimeSpan.FromDays(90), false),
            };
            foreach (var (name, age, _) in files)
            {
                var p = Path.Combine(dir, name);
                File.WriteAllBytes(p, [1]);
                File.SetLastWriteTime(p, now - age);
            }
            Assert.Equal(2, PromoCache.CleanOld(dir, now));
            foreach (var (name, _, gone) in files) Assert.Equal(!gone, File.Exists(Path.Combine(dir, name)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void CleanUp_RunsOnceBothListsAreReady()
    {
        using var r = new PromoRig();
        r.ExampleFeed();
        Directory.CreateDirectory(r.CacheDir);
        // No feed entry uses this name, so no load refreshes its date, and at 31 days it is past
        // the limit when the clean-up runs.
        var stale = Path.Combine(r.CacheDir, "gone_4.png");
        File.WriteAllBytes(stale, PromoRig.Png());
        File.SetLastWriteTime(stale, DateTime.Now.AddDays(-31));
        r.Boot();
        r.Ready();
        Assert.True(r.M.CacheCleanedThisSession);
        Assert.False(File.Exists(stale));
    }
}
