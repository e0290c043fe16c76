/*
 * Runs the cross-promotion banners in the menu against PromoRig's own server and checks when they
 * show, what a press opens and that the menu carries on without a feed. Most tests set the feed
 * and routes, call Boot, run 3.2 seconds to reach the menu, wait in Ready for the lists and step a
 * few frames so the widgets pick up their textures. The order matters, because the routes must be
 * in place when Boot starts the loading.
 */
using Skidvale.Game.CrossPromo;

namespace Skidvale.Tests.Game.CrossPromo;

/// <summary>The banners as the player meets them in the menu.</summary>
public class BannerWidgetTests
{
    /// <summary>
    /// Needs Boot to have run, since r.H has no game to search before that.
    /// </summary>
    private static Image Pic(PromoRig r, string name) => r.H!.Component<Image>(name);
    private static bool Pressable(PromoRig r, string name) => r.H!.Component<Button>(name).interactable;

    [Fact]
    public void MenuBanner_HiddenUntilReady_ThenShown_PressOpensItsApp()
    {
        using var r = new PromoRig();
        r.ExampleFeed();
        // the feed answers late, so the menu is up well before it
        r.Routes["/ad/1.json"] = SlowFeed(r);
        r.Boot();
        r.H!.RunFor(3.2f);
        Assert.True(r.H.Visible("MenuBanner"));
        // The object is active while it waits but fully transparent and not pressable, so Visible
        // alone does not tell whether a banner is showing.
        Assert.Equal(0f, Pic(r, "MenuBanner").color.a);
        Assert.False(Pressable(r, "MenuBanner"));
        r.Ready();
        r.H.Step(2);
        Assert.Same(r.M.Main_BannerTextures[0], Pic(r, "MenuBanner").texture);
        Assert.Equal(1f, Pic(r, "MenuBanner").color.a);
        r.H.Press("FncBtnPress", "MenuBanner");
        Assert.True(Log.Saw("MenuBanner: I am clicked."));
        Assert.Equal([r.Ad("com.x.D")], r.Opened);
    }

    private static Func<PromoReply> SlowFeed(PromoRig r)
    {
        // Takes the current reply once, so ExampleFeed must have set this route already. The copy
        // differs only in its 400 ms delay.
        var normal = r.Routes["/ad/1.json"]();
        return () => normal with { Delay = TimeSpan.FromMilliseconds(400) };
    }

    [Theory]
    [InlineData("key")]
    [InlineData("quit dialog")]
    [InlineData("garage")]
    public void Reset_ShowsTheScreensNextBanner(string how)
    {
        using var r = new PromoRig();
        r.ExampleFeed();
        r.Boot();
        r.H!.RunFor(3.2f);
        r.Ready();
        r.H.Step(2);
        // Kept for comparison by reference: a reset that reloaded the same banner would fail
        // NotSame below.
        var first = Pic(r, "MenuBanner").texture;
        switch (how)
        {
            case "key": r.H.Tap(Key.G); break;
            case "quit dialog": r.H.Press("Quit"); r.H.Press("Quit.no"); break;
            case "garage": r.H.Press("MainMenuToGarage"); r.H.Press("GarageToMainMenu"); break;
        }
        Assert.Contains("Resetting main banners", r.M.SilentLines);
        // A reset makes the main list load again, so the test waits for it before looking at slot
        // 0.
        Assert.True(r.Until(() => r.M.Main_IASReady));
        r.H.Step(2);
        Assert.NotSame(first, Pic(r, "MenuBanner").texture);
        Assert.Same(r.M.Main_BannerTextures[0], Pic(r, "MenuBanner").texture);
        Assert.Equal(r.Ad("com.x.C"), r.M.Main_BannerURLs[0]);
    }

    [Fact]
    public void QuitDialogBanners_ShowTheBackscreenList_PressOpensTheSecond()
    {
        using var r = new PromoRig();
        r.ExampleFeed();
        r.Boot();
        r.H!.RunFor(3.2f);
        r.Ready();
        r.H.Press("Quit");
        r.H.Step(2);
        // Widget names count from 1 and the lists from 0, so QuitBanner.2 shows and opens entry 1.
        for (int i = 1; i <= 3; i++) Assert.Same(r.M.Backscreen_BannerTextures[i - 1], Pic(r, "QuitBanner." + i).texture);
        r.H.Press("FncBtnPress", "QuitBanner.2");
        Assert.Equal([r.M.Backscreen_BannerURLs[1]], r.Opened);
    }

    [Fact]
    public void ListReadyWhileTheClockStandsStill_BannerLoadsOnceNotEveryFrame()
    {
        using var r = new PromoRig();
        r.ExampleFeed();
        r.Routes["/ad/1.json"] = SlowFeed(r);
        r.Boot();
        r.H!.RunFor(3.2f);
        // Set only after the menu is up, since the 3.2 seconds before it need a running clock. The
        // finally block restores it because the scale is static.
        Time.timeScale = 0;
        try
        {
            r.Ready();
            r.H.Step(60);
            Assert.Equal(1f, Pic(r, "MenuBanner").color.a);
            // the first show and the one reload its refresh arms, then quiet
            Log.ClearRecent();
            r.H.Step(60);
            Assert.False(Log.Saw("GetAdTexture requested! bannerIndex:1, isBackscreen:False"));
        }
        finally { Time.timeScale = 1; }
    }

    /// <summary>
    /// The last address has an accepted-looking http start, so checking the scheme alone would let
    /// its quote, spaces and shell text through.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    [InlineData("http://127.0.0.1/x\" ; rm -rf ~")]
    public void UnsafeAdAddress_IsNeverOpened(string adurl)
    {
        using var r = new PromoRig();
        // The serializer escapes the address; the quote in the last case would otherwise end the
        // JSON string early.
        var json = "{\"slots\":[{\"slotid\":\"s11\",\"adurl\":" + System.Text.Json.JsonSerializer.Serialize(adurl) + ",\"imgurl\":\"" + r.Img("a") + "\"}]}";
        r.Routes["/ad/1.json"] = () => PromoReply.Text(200, json);
        r.Routes["/img/a.png"] = () => new PromoReply(200, "image/png", PromoRig.Png());
        r.Boot();
        r.H!.RunFor(3.2f);
        r.Ready();
        r.H.Step(2);
        // The image itself is valid, so the banner can be pressed and only the address can keep
        // the link from opening.
        r.H.Press("FncBtnPress", "MenuBanner");
        Assert.Empty(r.Opened);
    }

    [Fact]
    public void NoServerSet_MenuWorks_NoBannerNoRequestNothingWaits()
    {
        Links.Opener = _ => true;
        // Uses the plain harness, because PromoRig would supply a server address.
        using var h = new Harness.GameHarness(1);
        h.RunFor(3.2f);
        Assert.True(h.Visible("MainMenuPanel"));
        var m = IAS_Manager.Instance!;
        Assert.Equal("", m.IAS_AdURL);
        Assert.True(Log.Saw("no promotion server set"));
        Assert.False(m.Main_IASReady || m.Backscreen_IASReady);
        Assert.Equal(0f, h.Component<Image>("MenuBanner").color.a);
        Assert.False(h.CanPress("FncBtnPress", "MenuBanner"));
        h.Press("MainMenuToGarage");
        Assert.True(h.Visible("GaragePanel"));
    }

    [Fact]
    public void UnreachableServer_MenuGoesOnWithoutBanners()
    {
        var r = new PromoRig();
        // The server goes away before Boot, so the feed request has nothing to answer it.
        r.Server.Dispose();
        using (r)
        {
            r.Boot();
            r.H!.RunFor(3.2f);
            Assert.True(r.H.Visible("MainMenuPanel"));
            // Waits a further second for the failure; the condition never becomes true.
            r.Until(() => false, 1);
            Assert.False(r.M.Main_IASReady);
            Assert.True(Log.Saw("cross-promotion feed unavailable (main)"));
        }
    }
}
