/*
 * Drives the city's pause panel through AdRig and checks what its buttons set off: one
 * interstitial request, two store links and a rating pop-up. Links.Opener is a static hook, so a
 * recorder goes in first and an accept-all stub replaces it at the end.
 */
using Skidvale.Game.Startup;
using Skidvale.Kits.Ads;

namespace Skidvale.Tests.Game.Ads;

/// <summary>The city's rating pop-up, store links and the interstitial pre-load, reached from the pause panel.</summary>
public class GameplayOffersTests
{
    [Fact]
    public void PausePanel_RatesAndLinks_ThePopUpClosesByEscapeOrAfterRating()
    {
        var opened = new List<string>();
        Links.Opener = u => { opened.Add(u); return true; };
        using var r = new AdRig(2, p => { p.SetInt("traffic", 1); p.SetInt("hint", 1); });
        int before = AdNetwork.Requests.Count(q => q.Kind == AdKind.Interstitial);
        r.H.Press("Pause_Resume");
        Assert.True(r.H.Visible("Pause_Panel"));
        // The condition can't hold, so this only spends the 0.1 wait, letting the request be
        // recorded before it is counted.
        r.Until(() => false, 0.1f);
        Assert.Equal(before + 1, AdNetwork.Requests.Count(q => q.Kind == AdKind.Interstitial));

        r.H.Press("MoreGames");
        r.H.Press("ShowRateUs");
        Assert.True(r.H.Visible("Rate_us_popup_panel"));
        r.H.Tap(Key.Escape);
        Assert.False(r.H.Visible("Rate_us_popup_panel"));
        Assert.True(r.H.Visible("Pause_Panel"), "Escape closes the pop-up only");

        // Seeded to 1 so that the 0 read after RateUs shows that rating cleared it.
        r.H.Prefs.SetInt("Game Won", 1);
        r.H.Press("ShowRateUs");
        r.H.Press("RateUs");
        Assert.False(r.H.Visible("Rate_us_popup_panel"));
        Assert.Equal(0, r.H.Prefs.GetInt("Game Won"));
        Assert.Equal(new[] { StoreLinks.DeveloperPage, StoreLinks.AppPage }, opened);
        Links.Opener = _ => true;
    }
}
