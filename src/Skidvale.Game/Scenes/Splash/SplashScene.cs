/*
 * Builds the splash scene in code: the camera, the StartScene component that drives it, and a
 * canvas with the logo, loading bar, rating prompt, thank-you card and advert consent screen.
 * Build creates StartScene first, because the panels are stored in its fields as they are made and
 * the star buttons call back into it. The rating and thank-you panels start hidden, while the
 * consent screen is left active and added last. ConsentScreen wires its buttons to an
 * AdsPersonlize component in the same way. StarShape draws the star as a white picture whose alpha
 * carries the shape, so one texture serves lit and unlit stars.
 */
using Skidvale.Game.Startup;

namespace Skidvale.Game.Scenes.Splash;

/// <summary>Scene 0: the splash with the star rating prompt.</summary>
public static class SplashScene
{
    public static void Build()
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { backgroundColor = Style.Ink });
        var go = new GameObject("StartScene");
        go.AddComponent<AudioSource>();
        // The panel fields are still unset when this call returns, so nothing that StartScene runs
        // while being added can rely on them. The AudioSource is already on the object by then.
        var s = go.AddComponent<StartScene>();

        var canvas = Ui.Canvas("Canvas").transform;
        var bg = Ui.Backdrop("Background", canvas, Style.PanelSolid);
        bg.GetComponent<Image>()!.gradientBottom = Style.Ink;
        var logo = Ui.Label("Logo", canvas, "SKIDVALE", 0.5f, 0.4f, 0, 0, 900, 130, 110, Style.Accent, bold: true);
        logo.gameObject.AddComponent(new UIAnimator { defaultEffect = "fadein" });
        // The tagline and the stripe share the logo's anchor and differ only in y, 86 and 122
        // below its centre, so the group moves as one if the anchor changes in all three.
        Ui.Label("Tagline", canvas, "CITY DRIFT & STUNTS", 0.5f, 0.4f, 0, 86, 700, 40, 28, Style.TextDim, bold: true);
        Ui.Rect("Stripe", canvas, 0.5f, 0.4f, 0, 122, 360, 6).AddComponent(new Image { color = Style.Accent, shape = ImageShape.Rounded, cornerRadius = 3 });

        // the bar runs for the 2 s on the way to the menu; LoadingPanel is the caption under the prompt
        var barHolder = Ui.Rect("SplashBar", canvas, 0.5f, 0.85f, 0, 20, 640, 30);
        var bar = Ui.Bar("Bar", barHolder.transform, 0.5f, 0.5f, 0, 0, 600, 18, Style.Accent, 0);
        barHolder.AddComponent(new LoadingBarAnim { bar = bar, seconds = 2f });
        // StartScene gets the holder, not the fill, so switching it off takes the track, the fill
        // and the animation together.
        s.splashBar = barHolder;
        var loading = Ui.Rect("LoadingPanel", canvas, 0.5f, 0.85f, 0, -16, 400, 30);
        Ui.Label("Text", loading.transform, "LOADING", 0.5f, 0.5f, 0, 0, 400, 30, 22, Style.TextMain, bold: true);
        s.LoadingPanel = loading;

        // StarPanel fills s.starImage while it builds, so s must exist by now. Only the panel's
        // root is switched off; the stars' own lit overlays are hidden separately and stay so when
        // the panel is shown.
        s.starPanel = Ui.Hidden(StarPanel(s, canvas));
        var thanks = Ui.Backdrop("thankyouPanel", canvas);
        var card = Ui.Panel("Card", thanks.transform, 0.5f, 0.5f, 0, 0, 520, 200, Style.PanelSolid);
        Ui.Label("Text", card.transform, "Thank you for your feedback!", 0.5f, 0.5f, 0, 0, 480, 80, 30, Style.TextMain, bold: true);
        s.thankyouPanel = Ui.Hidden(thanks);
        s.consent = ConsentScreen(canvas);
    }

    /// <summary>The advert-personalisation choice, over the splash until it is confirmed once.</summary>
    private static AdsPersonlize ConsentScreen(Transform canvas)
    {
        var root = Ui.Backdrop("AdsPersonlize", canvas, Color.Hex("#000000d0"));
        var a = root.AddComponent<AdsPersonlize>();
        var card = Ui.Panel("ConsentCard", root.transform, 0.5f, 0.5f, 0, 0, 860, 560, Style.PanelSolid);
        var t = card.transform;
        Ui.Label("ConsentTitle", t, "YOUR ADS, YOUR CHOICE", 0.5f, 0, 0, 60, 780, 60, 42, Style.Accent, bold: true);
        Ui.Label("ConsentInfo", t, "Skidvale is free and shows adverts. Choose whether they may be personalised for you. You can read how in the privacy policy.",
            0.5f, 0, 0, 135, 760, 80, 22, Style.TextMain);

        Button Choice(string name, string caption, float x, Action act, out GameObject bar)
        {
            var b = Ui.Button(name, t, caption, 0.5f, 0, x, 240, 340, 70, act, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 22);
            // The margin of -5 makes a 350×80 frame round the 340×70 button. Its fill is clear so
            // the caption shows through, and raycastTarget is off so the frame, which lies over
            // the button, does not take its clicks.
            var hl = Ui.Fill("Selected", b.transform, -5);
            hl.AddComponent(new Image { color = Color.clear, shape = ImageShape.Rounded, cornerRadius = 22, outlineColor = Style.Accent, outlineWidth = 4, raycastTarget = false });
            bar = hl;
            return b;
        }
        Choice("PersonalisedadsSet", "PERSONALISED", -190, a.PersonalisedadsSet, out var pBar);
        Choice("UnPersonalisedadsSet", "NOT PERSONALISED", 190, a.UnPersonalisedadsSet, out var uBar);
        // The screen opens with "not personalised" marked: that frame and DeclineText are visible,
        // their counterparts hidden. The two texts occupy the same place, so a frame and its text
        // must be switched together and only one pair shown at a time.
        a.Personlisedbar = Ui.Hidden(pBar);
        a.Unpersonlisedbar = uBar;
        a.AcceptText = Ui.Hidden(Ui.Label("AcceptText", t, "Adverts will be chosen from how you play.", 0.5f, 0, 0, 310, 760, 40, 22, Style.Good).gameObject);
        a.DeclineText = Ui.Label("DeclineText", t, "Adverts will not be personalised. You will still see adverts.", 0.5f, 0, 0, 310, 760, 40, 22, Style.TextDim).gameObject;

        var settings = Ui.Panel("settingBar", t, 0.5f, 0, 0, 380, 760, 64, Style.PanelLight);
        Ui.Label("SettingText", settings.transform, "Your choice is kept on this computer.", 0, 0.5f, 230, 0, 420, 40, 20, Style.TextDim, TextAnchor.MiddleLeft);
        Ui.Button("OnClickPrivacyPolicy", settings.transform, "PRIVACY POLICY", 1, 0.5f, -130, 0, 230, 46, a.OnClickPrivacyPolicy, bg: Style.ButtonDark, fg: Style.Accent2, textSize: 18);
        a.settingBar = Ui.Hidden(settings);

        Ui.Button("Manage", t, "MANAGE", 0.5f, 1, -160, -60, 240, 64, a.Manage, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 22);
        var go = Ui.Button("Continue", t, "CONTINUE", 0.5f, 1, 160, -60, 280, 70, a.Continue, textSize: 28);
        go.preferFocus = true;
        return a;
    }

    private static GameObject StarPanel(StartScene s, Transform canvas)
    {
        var p = Ui.Backdrop("starPanel", canvas);
        var card = Ui.Panel("Card", p.transform, 0.5f, 0.5f, 0, 0, 640, 360, Style.PanelSolid);
        var t = card.transform;
        Ui.Label("Title", t, "ENJOYING SKIDVALE?", 0.5f, 0, 0, 56, 560, 56, 40, Style.Accent, bold: true);
        Ui.Label("Ask", t, "Click a star, or press 1 to 5, to rate the game.", 0.5f, 0, 0, 106, 580, 36, 22, Style.TextDim);
        // One texture is shared by all ten star images; the colour is set on each Image, not in
        // the picture.
        var shape = StarShape.Texture(96);
        var hover = card.AddComponent(new StarHover { scene = s });
        for (int i = 0; i < 5; i++)
        {
            // The lambda below captures a variable, not a value. A for loop has a single i, which
            // is 5 once the loop ends, so each button needs its own copy to report its own rating.
            int star = i + 1;
            var b = Ui.Button("Stars." + star, t, "", 0.5f, 0, -200 + 100 * i, 200, 88, 88, () => s.Stars(star), "Stars", star.ToString(), StarHover.Unlit);
            var img = b.GetComponent<Image>()!;
            img.texture = shape;
            // Ui.Button gives its image rounded corners; the plain rectangle leaves the star's
            // outline to the texture alone.
            img.shape = ImageShape.Rect;
            var lit = Ui.Fill("Lit", b.transform);
            lit.AddComponent(new Image { color = Style.Accent, texture = shape, raycastTarget = false });
            // Both arrays are indexed from 0 while ratings run from 1, so slot 2 belongs to star
            // 3. They must already have five slots here.
            s.starImage[i] = Ui.Hidden(lit);
            hover.stars[i] = b;
        }
        // answered for good: the prompt never comes back, so the button says so
        Ui.Button("OffStar_Panel", t, "DON'T ASK AGAIN", 0.5f, 1, 0, -50, 260, 56, s.CloseStarPanel, nameof(StartScene.OffStar_Panel), null, Style.ButtonDark, Style.TextMain, 22);
        return p;
    }
}

/// <summary>A five-pointed star, point up, as a white picture with soft edges, tinted by the image that shows it.</summary>
public static class StarShape
{
    /// <summary>
    /// Distance of the notches from the centre as a share of the tips' distance: tips at 46.08 put
    /// the notches at about 20.7.
    /// </summary>
    public const float InnerRatio = 0.45f;

    public static Texture Texture(int size)
    {
        // A radius of 0.48 of the size, not 0.5, keeps the tips off the border: at size 96 about
        // 1.9 pixels stay clear for the soft edge.
        var outline = Corners(size / 2f, size / 2f, size * 0.48f);
        var rgba = new byte[size * size * 4];
        const int sub = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < sub; sy++)
                    for (int sx = 0; sx < sub; sx++)
                        if (Inside(outline, x + (sx + 0.5f) / sub, y + (sy + 0.5f) / sub)) inside++;
                int o = (y * size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                // Alpha is the share of the pixel's 16 sample points that lie inside the star: 16
                // give 255, 8 give 127, none gives 0. Multiplying before dividing matters, since
                // inside / 16 in integers would be 0 for every partly covered pixel.
                rgba[o + 3] = (byte)(255 * inside / (sub * sub));
            }
        return new Texture(size, size, rgba) { name = "star" };
    }

    /// <summary>The ten corners, tips and notches in turn, starting at the top tip (y down).</summary>
    public static System.Numerics.Vector2[] Corners(float cx, float cy, float radius)
    {
        var c = new System.Numerics.Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Starts at -90°, which is up because y points down, and advances 36° a corner. Even k
            // are tips and odd k notches, so k 1 is the notch at -54°, right of the top tip.
            float a = -MathF.PI / 2 + k * MathF.PI / 5;
            float r = k % 2 == 0 ? radius : radius * InnerRatio;
            c[k] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return c;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from the point towards +X, and an odd count
    /// means inside. In a square from (0,0) to (4,4), the point (1,1) crosses only the edge at x 4,
    /// so it is inside.
    /// </summary>
    private static bool Inside(System.Numerics.Vector2[] poly, float x, float y)
    {
        bool inside = false;
        // j trails i and starts at the last corner, which closes the outline. The first condition
        // also guards the division: it holds only if the two ends differ in Y, so level edges are
        // skipped before the divisor could be zero.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > y) != (poly[j].Y > y) && x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
