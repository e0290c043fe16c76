using Skidvale.Game.CrossPromo;

namespace Skidvale.Tests.Game.CrossPromo;

public class SelectionTests
{
    private static string[] MainList(PromoRig r) => r.M.Main_BannerURLs.Select(PromoRig.App).ToArray();

    private static string[] Fetches(PromoRig r, int n)
    {
        var seen = new List<string>();
        for (int i = 0; i < n; i++)
        {
            if (i > 0) r.M.ResetMainBanners();
            Assert.True(r.Until(() => r.M.Main_IASReady));
            seen.Add(string.Join(",", MainList(r)));
        }
        return seen.ToArray();
    }

    [Theory]
    // screen 1 reads E, D, C and screen 2 reads B, A; without the switch both keep picking number 1
    [InlineData(false, "", "D,A|D,A|D,A|D,A", 0)]
    // with the switch screen 1 rotates 1, 2, 0, 1 and stores it
    [InlineData(true, "", "D,A|C,A|E,A|D,A", 1)]
    // every app of screen 2 installed: the re-run lets them count for screen 2 only
    [InlineData(false, "com.x.A,com.x.B,", "D,A|D,A|D,A|D,A", 0)]
    // installed by substring: com.x.D installed hides com.x.D alone; screen 1 is left with E, C
    [InlineData(false, "com.x.D,", "C,A|C,A|C,A|C,A", 0)]
    public void MainList_OneBannerPerScreen_RotatesOncePerFetch(bool isAd1, string installed, string expected, int storedAfter)
    {
        using var r = new PromoRig();
        r.ExampleFeed();
        r.Boot(m => { m.isAd1 = isAd1; m.isAd2 = false; }, installed);
        Assert.Equal(expected.Split('|'), Fetches(r, 4));
        Assert.Equal(storedAfter, r.H!.Prefs.GetInt("IAS_ADSlot_0"));
        Assert.Equal(installed.Contains("com.x.A"), Log.Saw("All games in slot installed (Main) Screen ID: 2"));
        // one feed download per list, however many resets
        Assert.Equal(2, r.Server.RequestsSoFar().Count(p => p == "/ad/1.json"));
    }

    [Theory]
    // the game itself is never advertised; a screen of only the game shows nothing, after one re-run
    [InlineData("s21:io.skidvale.Skidvale s11:com.x.C", "C,")]
    // screens met out of order (no screen 1): the list keeps the positions, nothing loops
    [InlineData("s21:com.x.A s22:com.x.B", ",A")]
    // a screen's entries apart still count as one screen
    [InlineData("s11:com.x.C s21:com.x.A s12:com.x.D", "C,A")]
    public void MainList_BrokenFeeds_BecomeReadyWithoutLooping(string feed, string expected)
    {
        using var r = new PromoRig();
        r.Feed(feed.Split(' ').Select(e => (e.Split(':')[0], e.Split(':')[1])).ToArray());
        r.Boot(m => m.BundleID = "io.skidvale.Skidvale");
        r.Ready();
        Assert.Equal(expected, string.Join(",", r.M.Main_BannerURLs.Select(u => u.Length == 0 ? "" : PromoRig.App(u))));
        Assert.True(r.M.SilentLines.Count(l => l.StartsWith("Fetching main banners..", StringComparison.Ordinal)) <= 2);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("slotA1")]
    [InlineData("s01")]
    public void BadSlotId_ListStaysNotReady(string slot)
    {
        using var r = new PromoRig();
        r.Feed((slot, "com.x.A"), ("s11", "com.x.B"));
        r.Boot();
        r.Until(() => false, 1.5);
        Assert.False(r.M.Main_IASReady);
        Assert.False(r.M.Backscreen_IASReady);
        Assert.True(Log.Saw("has no screen number"));
    }

    [Theory]
    // five distinct apps, two installed: the three others, in random order
    [InlineData("A B C D E", "com.x.A,com.x.B,", "C D E", false)]
    // two apps and one installed: a re-run adds the installed one, the two are not listed twice
    [InlineData("A B C", "com.x.C,", "A B C", true)]
    // the same store id twice, and one that merely contains a listed id, are dropped
    [InlineData("car car car2 boat bus", "", "car boat bus", false)]
    public void Backscreen_DropsInstalledAndDuplicates_ReRunsWhenShort(string apps, string installed, string expected, bool rerun)
    {
        using var r = new PromoRig();
        r.Feed(apps.Split(' ').Select((a, i) => ("s1" + i % 10, "com.x." + a)).ToArray());
        r.Boot(m => m.Rng = new Random(7), installed);
        Assert.True(r.Until(() => r.M.Backscreen_IASReady));
        var got = r.M.Backscreen_BannerURLs.Select(PromoRig.App).ToArray();
        Assert.Equal(expected.Split(' ').Order(), got.Order());
        Assert.Equal(3, r.M.Backscreen_BannerTextures.Count);
        Assert.Equal(rerun, r.M.SilentLines.Contains("Less than 3 games in slot installed (Backscreen)"));
        // the image addresses were shuffled along with the ad addresses
        for (int i = 0; i < got.Length; i++) Assert.Contains("/img/com.x." + got[i] + ".png", r.M.Backscreen_BannerImageURLs[i]);
    }

    [Fact]
    public void Backscreen_ShuffleDrawsANewOrder()
    {
        using var r = new PromoRig();
        r.Feed(Enumerable.Range(0, 8).Select(i => ("s1" + i, "com.x.app" + i)).ToArray());
        r.Boot(m => { m.Backscreen_AdLimit = 8; m.Rng = new Random(3); });
        var orders = new HashSet<string>();
        for (int i = 0; i < 4; i++)
        {
            if (i > 0) r.M.ResetBackscreenBanners();
            Assert.True(r.Until(() => r.M.Backscreen_IASReady));
            orders.Add(string.Join(",", r.M.Backscreen_BannerURLs.Select(PromoRig.App)));
        }
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void FeedFails_NothingEverReady_ResetsDoNothing()
    {
        using var r = new PromoRig();
        r.Routes["/ad/1.json"] = () => PromoReply.Text(500, "down");
        r.Boot();
        r.Until(() => false, 1.5);
        r.M.ResetMainBanners();
        r.H!.Tap(Key.G);
        r.Until(() => false, 0.5);
        Assert.False(r.M.Main_IASReady || r.M.Backscreen_IASReady);
        Assert.Null(r.M.MainRootNode);
        Assert.Equal(2, r.Server.RequestsSoFar().Length);
        Assert.DoesNotContain("Resetting main banners", r.M.SilentLines);
    }
}
