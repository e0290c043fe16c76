/*
 * Checks the start scene: the rating prompt and the timed change from scene 0 to the menu, scene
 * 1. The stored number "review" steers it: with 1 the prompt is due, with 0 or nothing the launch
 * only counts, and 5 means answered for good. Tests seed that number through Splash, act on the
 * stars, and run simulated time to just before and just after an expected change. Summing the
 * RunFor calls in a test therefore gives the moment it pins down.
 */
using Skidvale.Game.Startup;

namespace Skidvale.Tests.Game.Scenes.Splash;

public class SplashTests
{
    /// <summary>
    /// With null the number is left unset, which is a different start from a stored 0. Links is
    /// static, so the list of opened pages is emptied here or it would carry over from an earlier
    /// test.
    /// </summary>
    private static GameHarness Splash(int? review = null)
    {
        Links.Opener = _ => true;
        Links.Opened.Clear();
        return new GameHarness(0, prefs: s => { if (review is { } r) s.SetInt("review", r); });
    }

    /// <summary>
    /// ActiveSelf is the star's own flag, so the count does not depend on whether the panel around
    /// it is showing.
    /// </summary>
    private static int LitStars(GameHarness h) => Enumerable.Range(1, 5).Count(i => h.Get("Stars." + i).FindChild("Lit")!.ActiveSelf);

    /// <summary>
    /// A launch without a prompt adds one to the number, and a missing one counts as 0: null and 0
    /// become 1, 5 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    public void Launch_NoPromptDue_MenuAfter2s(int? review, int after)
    {
        using var h = Splash(review);
        h.Step();
        Assert.False(h.Visible("starPanel"));
        Assert.Equal(after, h.Prefs.GetInt("review"));
        // Just under 2 s have passed after this, and the next 0.2 s cross the mark.
        h.RunFor(1.9f);
        Assert.Equal(0, h.Scene);
        h.RunFor(0.2f);
        Assert.Equal(1, h.Scene);
    }

    [Fact]
    public void SecondLaunch_ShowsPromptAndWaits()
    {
        using var h = Splash();
        h.RunFor(0.5f);
        h.Relaunch();
        h.Step();
        Assert.True(h.Visible("starPanel"));
        Assert.Equal(0, LitStars(h));
        Assert.False(h.Visible("SplashBar"));
        // Far longer than the usual 2 s, so the open prompt must be holding back the menu.
        h.RunFor(10f);
        Assert.Equal(0, h.Scene);
        Assert.Equal(1, h.Prefs.GetInt("review"));
    }

    [Fact]
    public void TwoStars_ThanksThenMenu_PromptDueAgainLater()
    {
        using var h = Splash(1);
        h.Step();
        h.Press("Stars", "2");
        Assert.Equal(2, LitStars(h));
        // The times bracket the steps after the tap: thanks appear between 0.45 and 0.55 s and are
        // gone by 1.6 s, and the menu loads between 2.4 and 2.6 s.
        h.RunFor(0.45f);
        Assert.False(h.Visible("thankyouPanel"));
        h.RunFor(0.1f);
        Assert.True(h.Visible("thankyouPanel"));
        Assert.True(h.Visible("SplashBar"));
        Assert.Equal(0, h.Prefs.GetInt("review"));
        h.RunFor(1.05f);
        Assert.False(h.Visible("thankyouPanel"));
        h.RunFor(0.8f);
        Assert.Equal(0, h.Scene);
        h.RunFor(0.2f);
        Assert.Equal(1, h.Scene);
        // The low rating set the number to 0, so this launch only counts it up to 1, and the
        // launch after that finds 1 and asks again.
        h.Relaunch();
        h.Step();
        Assert.False(h.Visible("starPanel"));
        h.Relaunch();
        h.Step();
        Assert.True(h.Visible("starPanel"));
    }

    [Fact]
    public void FiveStars_OpensStorePageThenMenu()
    {
        using var h = Splash(1);
        h.Step();
        h.Press("Stars", "5");
        Assert.Equal(5, LitStars(h));
        // The store page must open about 1 s after the tap: not yet at 0.95 s, done at 1.05 s. The
        // menu follows between 2.35 and 2.5 s.
        h.RunFor(0.95f);
        Assert.Empty(Links.Opened);
        h.RunFor(0.1f);
        Assert.Equal(new[] { StoreLinks.AppPage }, Links.Opened);
        Assert.Equal(5, h.Prefs.GetInt("review"));
        h.RunFor(1.3f);
        Assert.Equal(0, h.Scene);
        h.RunFor(0.15f);
        Assert.Equal(1, h.Scene);
    }

    [Fact]
    public void TwoThenFourStars_BothRun_ReviewEndsAt5_EarlierLoadWins()
    {
        using var h = Splash(1);
        h.Step();
        h.Press("Stars", "2");
        h.RunFor(0.2f);
        h.Press("Stars", "4");
        Assert.Equal(4, LitStars(h));
        // CancelRate at 0.5 s after the first tap schedules the menu 2 s later (2.5 s);
        // OkThanks 1 s after the second tap schedules it 1.4 s later (about 2.65 s)
        h.RunFor(1.2f);
        Assert.Single(Links.Opened);
        // The first tap's step writes 0 and the second tap's later step writes 5, so the later one
        // decides.
        Assert.Equal(5, h.Prefs.GetInt("review"));
        h.RunFor(0.9f);
        Assert.Equal(0, h.Scene);
        h.RunFor(0.2f);
        Assert.Equal(1, h.Scene);
    }

    [Fact]
    public void ClosePrompt_AnsweredForGoodAndGoesOnToMenu()
    {
        using var h = Splash(1);
        h.Step();
        // the button records the prompt as answered for good, and says so
        Assert.Equal("DON'T ASK AGAIN", h.TextOf("OffStar_Panel"));
        h.Press("OffStar_Panel");
        Assert.False(h.Visible("starPanel"));
        Assert.Equal(5, h.Prefs.GetInt("review"));
        Assert.True(h.RunUntil(() => h.Scene == 1, 1f));
        // A new launch proves that the answer was stored, not just that the panel was closed.
        h.Relaunch();
        h.Step();
        Assert.False(h.Visible("starPanel"));
    }

    [Fact]
    public void Prompt_ShowsFiveStarShapes_LitUpToTheHoveredOne()
    {
        using var h = Splash(1);
        h.Step();
        for (int star = 1; star <= 5; star++)
        {
            var b = h.Get("Stars." + star);
            Assert.Empty(b.GetComponentsInChildren<Text>(true));
            var tex = b.GetComponent<Image>()!.texture!;
            // The lit overlay must share the star's texture, or its outline would not cover the
            // star exactly.
            Assert.Same(tex, b.FindChild("Lit")!.GetComponent<Image>()!.texture);
            // opaque at the centre and at the five tips, clear between the tips at the same radius
            byte Alpha(float angleDeg, float r)
            {
                // Angles are in degrees and r is a fraction of the texture size. In a 100 by 100
                // texture, -90 degrees at 0.4 lands on about (50, 10).
                float a = angleDeg * MathF.PI / 180f;
                int x = (int)(tex.width / 2f + r * tex.width * MathF.Cos(a)), y = (int)(tex.height / 2f + r * tex.height * MathF.Sin(a));
                // A pixel takes four bytes, with alpha as the fourth.
                return tex.rgba[(y * tex.width + x) * 4 + 3];
            }
            Assert.True(Alpha(0, 0) > 200);
            for (int k = 0; k < 5; k++)
            {
                // Tips are 72 degrees apart from -90 on, and the gap lies 36 degrees past its tip:
                // for k = 0, tip at -90 and gap at -54.
                Assert.True(Alpha(-90 + 72 * k, 0.4f) > 200, $"no tip {k}");
                Assert.True(Alpha(-90 + 36 + 72 * k, 0.4f) < 30, $"filled between tips {k} and {k + 1}");
            }
        }

        // The rects are laid out before the centre of a star is read from them.
        h.Rt.UI.Layout();
        var over = h.Get("Stars.3").GetComponent<UIRect>()!.rect.center;
        h.Rt.Input.PointerPixels = over * Screen.UIScale;
        h.Step(2);
        // Hovering star 3 tints stars 1 to 3 alike and leaves 4 and 5 at the resting colour. It
        // lights nothing, since only a rating does that.
        var colours = Enumerable.Range(1, 5).Select(i => h.Get("Stars." + i).GetComponent<Image>()!.color).ToArray();
        Assert.Equal(colours[0], colours[2]);
        Assert.Equal(colours[3], colours[4]);
        Assert.NotEqual(colours[2], colours[3]);
        Assert.Equal(0, LitStars(h));
        h.Rt.Input.PointerPixels = new System.Numerics.Vector2(5, 5);
        h.Step(2);
        Assert.Equal(colours[4], h.Get("Stars.1").GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The first Right lands on star 1, so two reach star 2. Six Rights stop at star 5 without
    /// wrapping, and one Left then gives 4.
    /// </summary>
    [Theory]
    [InlineData("Alpha4", 4)]
    [InlineData("Right Right Enter", 2)]
    [InlineData("Right Right Right Right Right Right Left Space", 4)]
    [InlineData("Enter Left Enter", 1)]
    public void Prompt_RatedWithTheKeyboard(string keys, int lit)
    {
        using var h = Splash(1);
        h.Step();
        foreach (var k in keys.Split(' ')) h.Tap(Enum.Parse<Key>(k));
        Assert.Equal(lit, LitStars(h));
        h.RunFor(3f);
        Assert.Equal(lit > 3 ? 5 : 0, h.Prefs.GetInt("review"));
        Assert.Equal(1, h.Scene);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Stars_OutOfRange_DoesNothing(int star)
    {
        using var h = Splash(1);
        h.Step();
        // Called directly, because the buttons only carry 1 to 5.
        h.Rt.FindObject("StartScene", true)!.GetComponent<StartScene>()!.Stars(star);
        // Longer than the 0.5 s and 1 s steps of a valid rating, so one started by mistake would
        // show.
        h.RunFor(1.5f);
        Assert.True(h.Visible("starPanel"));
        Assert.Equal(0, LitStars(h));
        Assert.Equal(1, h.Prefs.GetInt("review"));
    }
}
