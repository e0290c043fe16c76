/*
 * Builds the splash screen: a camera, an object carrying StartScene and its audio source, and a
 * canvas with the logo, loading bar, rating prompt and thank-you card. Build creates StartScene
 * first, because the later steps store their panels in its fields and StarPanel wires its buttons
 * to its methods. The rating prompt and the thank-you card are both passed through Ui.Hidden.
 */
using Skidvale.Engine;
using Skidvale.Game.Startup;

namespace Skidvale.Game.Scenes;

/// <summary>Scene 0: the splash with the star rating prompt.</summary>
public static class SplashScene
{
    public static void Build()
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { backgroundColor = Style.Ink });
        var go = new GameObject("StartScene");
        go.AddComponent<AudioSource>();
        var s = go.AddComponent<StartScene>();

        var canvas = Ui.Canvas("Canvas").transform;
        var bg = Ui.Backdrop("Background", canvas, Style.PanelSolid);
        bg.GetComponent<Image>()!.gradientBottom = Style.Ink;
        var logo = Ui.Label("Logo", canvas, "SKIDVALE", 0.5f, 0.4f, 0, 0, 900, 130, 110, Style.Accent, bold: true);
        logo.gameObject.AddComponent(new UIAnimator { defaultEffect = "fadein" });
        Ui.Label("Tagline", canvas, "CITY DRIFT & STUNTS", 0.5f, 0.4f, 0, 86, 700, 40, 28, Style.TextDim, bold: true);
        Ui.Rect("Stripe", canvas, 0.5f, 0.4f, 0, 122, 360, 6).AddComponent(new Image { color = Style.Accent, shape = ImageShape.Rounded, cornerRadius = 3 });

        // the bar runs for the 2 s on the way to the menu; LoadingPanel is the caption under the prompt
        var barHolder = Ui.Rect("SplashBar", canvas, 0.5f, 0.85f, 0, 20, 640, 30);
        var bar = Ui.Bar("Bar", barHolder.transform, 0.5f, 0.5f, 0, 0, 600, 18, Style.Accent, 0);
        barHolder.AddComponent(new LoadingBarAnim { bar = bar, seconds = 2f });
        var loading = Ui.Rect("LoadingPanel", canvas, 0.5f, 0.85f, 0, -16, 400, 30);
        Ui.Label("Text", loading.transform, "LOADING", 0.5f, 0.5f, 0, 0, 400, 30, 22, Style.TextMain, bold: true);
        // StartScene receives just the caption; the bar is a separate object on the canvas, so
        // switching LoadingPanel on or off does not affect it.
        s.LoadingPanel = loading;

        s.starPanel = Ui.Hidden(StarPanel(s, canvas));
        var thanks = Ui.Backdrop("thankyouPanel", canvas);
        var card = Ui.Panel("Card", thanks.transform, 0.5f, 0.5f, 0, 0, 520, 200, Style.PanelSolid);
        Ui.Label("Text", card.transform, "Thank you for your feedback!", 0.5f, 0.5f, 0, 0, 480, 80, 30, Style.TextMain, bold: true);
        s.thankyouPanel = Ui.Hidden(thanks);
    }

    private static GameObject StarPanel(StartScene s, Transform canvas)
    {
        var p = Ui.Backdrop("starPanel", canvas);
        var card = Ui.Panel("Card", p.transform, 0.5f, 0.5f, 0, 0, 640, 360, Style.PanelSolid);
        var t = card.transform;
        Ui.Label("Title", t, "ENJOYING SKIDVALE?", 0.5f, 0, 0, 56, 560, 56, 40, Style.Accent, bold: true);
        Ui.Label("Ask", t, "Tap a star to rate the game.", 0.5f, 0, 0, 106, 560, 36, 24, Style.TextDim);
        for (int i = 0; i < 5; i++)
        {
            // A fresh copy for each pass. The click handler runs after the loop, when the shared i
            // is already 5, so using i + 1 there would send 6 from every button.
            int star = i + 1;
            // Centres run from -200 to 200 in steps of 100, and a width of 84 leaves gaps of 16.
            var b = Ui.Button("Stars." + star, t, "", 0.5f, 0, -200 + 100 * i, 200, 84, 84, () => s.Stars(star), "Stars", star.ToString(), Style.ButtonDark);
            b.GetComponent<Image>()!.shape = ImageShape.Circle;
            var lit = Ui.Fill("Lit", b.transform, 6);
            // With raycastTarget off, the lit disc does not take the clicks meant for the button
            // beneath it.
            lit.AddComponent(new Image { color = Style.Accent, shape = ImageShape.Circle, outlineColor = Color.Hex("#fff2c0"), outlineWidth = 3, raycastTarget = false });
            var n = Ui.Fill("Number", b.transform).AddComponent(new Text { text = star.ToString(), fontSize = 32, color = Style.TextMain, bold = true });
            n.shadowColor = Color.clear;
            // The array counts from 0 while Stars receives 1 to 5, so star 3 is lit through
            // starImage[2].
            s.starImage[i] = Ui.Hidden(lit);
        }
        Ui.Button("OffStar_Panel", t, "NOT NOW", 0.5f, 1, 0, -50, 220, 56, s.CloseStarPanel, nameof(StartScene.OffStar_Panel), null, Style.ButtonDark, Style.TextMain, 22);
        return p;
    }
}
