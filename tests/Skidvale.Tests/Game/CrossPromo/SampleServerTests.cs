/*
 * Serves the sample feed that PromoServer writes to a folder and checks that the booted menu fills
 * its banner lists from it. The same running server is then asked for paths that climb out of that
 * folder, and each must answer 404.
 */
using System.Diagnostics;
using Skidvale.Game.CrossPromo;

namespace Skidvale.Tests.Game.CrossPromo;

/// <summary>The game's own promotion server, as --serve-promo runs it.</summary>
public class SampleServerTests
{
    [Fact]
    public void SampleFeed_FillsTheMenu_AndTheServerKeepsToItsFolder()
    {
        using var r = new PromoRig();
        var dir = Path.Combine(r.Dir, "served");
        PromoServer.WriteSample(dir);
        File.WriteAllText(Path.Combine(r.Dir, "secret.txt"), "keep out");
        // Set before Boot so the menu's first feed request already finds the folder.
        r.Fallback = PromoServer.FolderHandler(dir, () => r.Server.BaseUrl);
        r.Boot();
        r.Ready();
        Assert.Equal(2, r.M.Main_BannerURLs.Count);
        Assert.All(r.M.Main_BannerTextures.Concat(r.M.Backscreen_BannerTextures), t => Assert.Equal((BannerArt.Width, BannerArt.Height), (t.width, t.height)));
        Assert.All(r.M.Main_BannerURLs, u => Assert.StartsWith(r.Server.BaseUrl + "/app?id=", u));

        // secret.txt lies one level above the served folder, so a handler that followed these
        // paths would find a real file.
        foreach (var path in new[] { "/../secret.txt", "/%2e%2e/secret.txt", "/..%2fsecret.txt", "/banners/../../secret.txt" })
        {
            var f = PromoFetch.Feed(r.Server.BaseUrl + path);
            var sw = Stopwatch.StartNew();
            while (!f.isDone && sw.Elapsed.TotalSeconds < 10) { r.H!.Step(); Thread.Sleep(2); }
            Assert.Equal("HTTP 404", f.error);
        }
    }
}
