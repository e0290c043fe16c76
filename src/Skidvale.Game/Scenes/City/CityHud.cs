/*
 * Builds the city scene's HUD in code and stores its parts in the fields of a canvas_handler,
 * which the buttons call back into. Build is the entry: it makes the canvas, the controller and
 * the player controls, then the driving HUD, an empty layer for missions, and the panels and
 * dialogs. Siblings added later draw over earlier ones, so the order of these calls is also the
 * stacking order. The controls must be on the controller before the driving HUD is built, and the
 * choseControl array must exist before the panels are.
 */
using Skidvale.Game.CrossPromo;
using Skidvale.Kits.Minimap;
using Skidvale.Game.Scenes.Menu;

namespace Skidvale.Game.Scenes.City;

/// <summary>
/// The city HUD canvas and its controller. Layout by screen area, so the topics' parts fit:
/// top-left column (fuel gauges, gift, drift dial) is left to the fuel and drift HUD;
/// bottom-right inner column (nitro, drift switch) too; the mission HUD uses the top centre
/// below the coin balance.
/// </summary>
public static class CityHud
{
    /// <summary>The layer above the driving HUD and below the pause and quit dialogs.</summary>
    public const string MissionLayer = "MissionLayer";

    /// <summary>
    /// Call it once per scene with ctx.City1 already set, since the value is handed to the
    /// controller here. The canvas and controller go into ctx first, then GamePlay, so SpawnMarkers
    /// is called with the first two in place.
    /// </summary>
    public static void Build(CitySceneContext ctx)
    {
        var hud = Ui.Canvas("Canvas");
        ctx.Hud = hud;
        var c = hud.AddComponent<canvas_handler>();
        ctx.Controller = c;
        var controls = hud.AddComponent<PlayerControls>();
        controls.bindings = GameSettings.Current.Controls.Drive;
        // Set before BuildDrivingHud, because BuildDrivingControls leaves out the touch pedals and
        // wheel when this is null.
        c.controls = controls;
        c.City1 = ctx.City1;

        c.btn_click = SoundBank.Get("click");
        c.beep = SoundBank.Get("beep");
        c.winClip = SoundBank.Get("win");
        c.failClip = SoundBank.Get("fail");
        c.collectClip = SoundBank.Get("collect");
        c.fallDown = SoundBank.Get("fall");
        c.assignClip = SoundBank.Get("assign");

        c.TransformForTraffic = new GameObject("TransformForTraffic");
        var (pos, marker) = ctx.SpawnMarkers();
        // The two assignments only fill what is still null, so a spawn point the controller
        // already holds is kept.
        c.position_to_creat ??= marker;
        c.PosCity1 ??= pos;

        var gp = Ui.Fill("GamePlay", hud.transform);
        ctx.GamePlay = gp;
        c.GamePlay = gp;
        BuildDrivingHud(c, gp.transform);
        // offers and mission results are built later but must draw under the dialogs
        Ui.Fill(MissionLayer, hud.transform);
        // BuildPause fills the three slots by index, so the array has to exist before BuildPanels.
        // The controls are then given the same array, not a second set of highlights.
        c.choseControl = new GameObject?[3];
        BuildPanels(c, hud.transform);
        controls.choseControl = c.choseControl;
        // The driving HUD is switched off once it is complete, and nothing in this class turns it
        // on again; whoever starts the drive has to.
        gp.SetActive(false);
    }

    /// <summary>
    /// Positions are an anchor (0 to 1 across and down) followed by an offset from it, with y
    /// growing downwards. The coin panel is 250 wide, so it ends 125 from the middle, and the
    /// badges at 185, 110 wide, start at 130 and leave a gap of 5.
    /// </summary>
    private static void BuildDrivingHud(canvas_handler c, Transform gp)
    {
        // top centre: coin balance, with the challenges-won and traffic badges either side
        var coins = Ui.Panel("finalCoins", gp, 0.5f, 0, 0, 40, 250, 56, Style.Panel);
        c.coinObj = Menu.MenuPanels.CoinIcon("coinObj", coins.transform, 0, 0.5f, 32, 0);
        c.Total_Drift_forall = Ui.Label("Total_Drift_forall", coins.transform, "0", 0.5f, 0.5f, 20, 0, 170, 44, 30, Style.TextMain, TextAnchor.MiddleLeft, bold: true);
        c.finalCoins = Ui.Hidden(coins);
        var chal = Ui.Panel("ChallengesBadge", gp, 0.5f, 0, 185, 40, 110, 44, Style.PanelLight);
        Ui.Label("Label", chal.transform, "WON", 0, 0.5f, 28, 0, 50, 30, 15, Style.TextDim, bold: true);
        c.comChallenge = Ui.Label("comChallenge", chal.transform, "0", 1, 0.5f, -30, 0, 50, 34, 24, Style.Accent, bold: true);
        c.trafficPanel = Ui.Panel("trafficPanel", gp, 0.5f, 0, -185, 40, 110, 44, Style.PanelLight);
        Ui.Label("Label", c.trafficPanel.transform, "TRAFFIC", 0.5f, 0.5f, 0, 0, 104, 30, 16, Style.Good, bold: true);

        // mission clock under the coins (child 0 carries the text)
        var timer = Ui.Panel("Timer_text_obj", gp, 0.5f, 0, 0, 180, 200, 52, Style.Panel);
        Ui.Label("Time", timer.transform, "00:00", 0.5f, 0.5f, 0, 0, 190, 44, 32, Style.Accent, bold: true);
        c.Timer_text_obj = Ui.Hidden(timer);

        // top right: round buttons, the minimap under them
        // pausing also has an interstitial loaded, ready for the next result panel
        var pause = Ui.IconButton("Pause_Resume", gp, "II", 1, 0, -46, 46, 60, () => { c.Pause_Resume(); c.LoadInterstitial(); }, nameof(canvas_handler.Pause_Resume), textSize: 24);
        HudIcons.Put(pause, HudIcon.Pause);
        // The round buttons are 60 wide and their centres step by 68 from the right edge, which
        // leaves 8 between them; the next free place would be at -386.
        HudIcons.Put(Ui.IconButton("ChangeCamera", gp, "CAM", 1, 0, -114, 46, 60, c.ChangeCamera, textSize: 17), HudIcon.Camera);
        HudIcons.Put(Ui.IconButton("ResetCar", gp, "FLIP", 1, 0, -182, 46, 60, c.ResetCar, textSize: 17), HudIcon.Flip);
        var garage = Ui.IconButton("garageBtn", gp, "CAR", 1, 0, -250, 46, 60, c.Home1, nameof(canvas_handler.Home1), textSize: 17);
        HudIcons.Put(garage, HudIcon.Car);
        c.garageBtn = garage.gameObject;
        HudIcons.Put(Ui.IconButton("Home", gp, "HOME", 1, 0, -318, 46, 60, c.Home, textSize: 15), HudIcon.Home);
        BuildMiniMap(c, gp);

        // bottom centre: the speed dial
        const float dial = 132;
        // With a size of 132 the centre sits 74 above the bottom edge, which leaves 8 below the
        // dial whatever the value of the constant.
        var speedo = Ui.Rect("Speedometer", gp, 0.5f, 1, 0, -dial / 2 - 8, dial, dial);
        speedo.AddComponent(new Image { color = Style.Panel, shape = ImageShape.Circle, outlineColor = Color.Hex("#ffffff30"), outlineWidth = 2 });
        var read = speedo.AddComponent(new SpeedReadout { controller = c });
        HudIcons.Dial(speedo, read, dial);
        read.text = Ui.Label("SpeedText", speedo.transform, "0", 0.5f, 0.5f, 0, -4, 110, 50, 44, Style.TextMain, bold: true);
        read.unit = Ui.Label("Unit", speedo.transform, "KM/H", 0.5f, 0.5f, 0, 28, 80, 20, 14, Style.TextDim, bold: true);

        // Lined up with the minimap, whose lower edge is at 210 + 117 = 327. Moving or resizing
        // the map means moving this label too.
        c.mapObjNavi = Ui.Hidden(Ui.Label("mapObjNavi", gp, "TARGET", 1, 0, -140, 340, 120, 28, 18, Style.Accent, bold: true).gameObject);
        c.PriceTxt = Ui.Label("PriceTxt", gp, "", 0.5f, 1, 0, -130, 600, 30, 20, Style.Accent2, bold: true);
        BuildDrivingControls(c, gp);
    }

    /// <summary>
    /// The vehicle kit's touch pedals and wheel in their own layout (outer bottom corners); the
    /// game's nitro and drift buttons sit left of the pedals.
    /// </summary>
    private static void BuildDrivingControls(canvas_handler c, Transform gp)
    {
        // Without controls there is nothing for the pedals to drive, so the rest of the HUD is
        // built without them.
        if (c.controls == null) return;
        var root = OnScreenControls.Build(gp, c.controls);
        // the HUD font has no up/down triangles
        void Caption(string pedal, string text, float size)
        {
            // The search includes inactive children, and a pedal the kit did not make is passed
            // over, so a missing name costs a caption and does not stop the build.
            var t = root.FindChild(pedal)?.GetComponentInChildren<Text>(true);
            if (t == null) return;
            t.text = text;
            t.fontSize = size;
        }
        Caption("Pedal_Throttle", "GAS", 30);
        Caption("Pedal_Brake", "BRAKE", 22);
        // the game's own held nitro button (ButtonNos) is the one nitro control on this HUD
        root.FindChild("Pedal_Nitro")?.SetActive(false);
    }

    private static void BuildMiniMap(canvas_handler c, Transform gp)
    {
        const float d = 234;
        var root = Ui.Rect("MiniMap", gp, 1, 0, -140, 210, d, d);
        var frame = Ui.Fill("Frame", root.transform);
        frame.AddComponent(new Image { color = Color.Hex("#0f1722c0"), shape = ImageShape.Circle, outlineColor = Color.Hex("#ffffff50"), outlineWidth = 3, raycastTarget = false });
        var surface = Ui.Fill("Surface", root.transform);
        // The radius is 234 / 2 - 8 = 109, which keeps the drawn map 8 inside the round frame.
        var map = root.AddComponent(new Minimap { surface = surface, radiusPixels = d / 2 - 8 });
        // Road pieces and dots are made up front and switched off, so the map can reuse them while
        // driving. This sets how many it is given: 120 road pieces and 24 traffic dots. Roads,
        // dots and the player arrow are added in that order, so the arrow stays on top.
        for (int i = 0; i < 120; i++)
            map.roadPool.Add(Ui.Rect("Road", surface.transform, 0.5f, 0.5f, 0, 0, 4, 4).AddComponent(new Image { color = map.roadColor, raycastTarget = false, enabled = false }));
        for (int i = 0; i < 24; i++)
            map.dotPool.Add(Ui.Rect("Dot", surface.transform, 0.5f, 0.5f, 0, 0, 9, 9).AddComponent(new Image { color = map.trafficColor, shape = ImageShape.Circle, raycastTarget = false, enabled = false }));
        map.arrow = Ui.Rect("PlayerArrow", surface.transform, 0.5f, 0.5f, 0, 0, 16, 16).AddComponent(new Image { color = Style.Accent, shape = ImageShape.Circle, outlineColor = Style.Ink, outlineWidth = 3, raycastTarget = false });
        c.MiniMap = root;
    }

    /// <summary>
    /// The order sets what covers what: the quit dialog comes after the pause card that opens it,
    /// the loading screens cover both, and the black screen goes last so that it can cover all the
    /// panels made here.
    /// </summary>
    private static void BuildPanels(canvas_handler c, Transform hud)
    {
        c.MainMenuPanel = Ui.Hidden(Menu.MenuPanels.Overlay(hud, "MainMenuPanel", "SKIDVALE"));
        var city = Ui.Hidden(Menu.MenuPanels.Overlay(hud, "CitySelectionPanel", "SELECT CITY"));
        Ui.Button("MainmenuToCitySelection.back", city.transform, "BACK", 0.5f, 0.7f, 0, 0, 200, 60, () => c.MainmenuToCitySelection(false), "MainmenuToCitySelection", "False");
        c.CitySelectionPanel = city;

        BuildHint(c, hud);
        BuildPause(c, hud);

        // The dialog gets the same Quit method as the QUIT GAME button on the pause card, so that
        // method has to serve both places; only Quit_Yes is special to the dialog.
        c.Quit_Panel = Ui.Hidden(Menu.MenuPanels.QuitDialog(hud, "Quit_Panel", c.Quit_Yes, c.Quit));
        PromoWidgets.AddManager();

        c.LoadingPanel = Ui.Hidden(BuildLoading(hud));
        c.loading_advert_panel = Ui.Hidden(Menu.MenuPanels.Overlay(hud, "loading_advert_panel", "LOADING ADVERT..."));
        var black = Ui.Hidden(Ui.Backdrop("blackScreen", hud, Color.black));
        c.blackScreen = black;
    }

    private static GameObject BuildLoading(Transform hud)
    {
        var p = Ui.Backdrop("LoadingPanel", hud, Style.PanelSolid);
        // The backdrop must carry an Image, or this line throws.
        p.GetComponent<Image>()!.gradientBottom = Style.Ink;
        Ui.Label("Logo", p.transform, "SKIDVALE", 0.5f, 0.35f, 0, 0, 900, 100, 72, Style.Accent, bold: true);
        Ui.Label("Loading", p.transform, "GETTING YOUR CAR READY", 0.5f, 0.62f, 0, -40, 700, 40, 26, Style.TextMain, bold: true);
        var bar = Ui.Bar("LoadingBar", p.transform, 0.5f, 0.62f, 0, 10, 640, 24, Style.Accent, 0);
        // The bar is given a time of 2 seconds and no link to the real loading, so its fill says
        // nothing about how far the loading has come.
        p.AddComponent(new LoadingBarAnim { bar = bar, seconds = 2f });
        Ui.Label("Tip", p.transform, "Tip: drift through corners to fill the dial and earn coins.", 0.5f, 0.85f, 0, 0, 900, 40, 20, Style.TextDim);
        return p;
    }

    private static void BuildHint(canvas_handler c, Transform hud)
    {
        var p = Ui.Backdrop("hintPanel", hud, Color.Hex("#000000a8"));
        var card = Ui.Panel("HintCard", p.transform, 0.5f, 0.5f, 0, 0, 720, 470, Style.PanelSolid);
        var t = card.transform;
        Ui.Label("Title", t, "HOW TO DRIVE", 0.5f, 0, 0, 50, 600, 56, 42, Style.Accent, bold: true);
        // the keys as the player bound them
        var k = GameSettings.Current.Controls;
        string K(ControlAction a) => k.KeysShown(a);
        string[] lines =
        {
            $"{K(ControlAction.Accelerate)}  -  accelerate        {K(ControlAction.Brake)}  -  brake, reverse",
            $"{K(ControlAction.SteerLeft)}, {K(ControlAction.SteerRight)}  -  steer        {K(ControlAction.Handbrake)}  -  handbrake",
            $"{K(ControlAction.Nitro)}  -  nitro        {K(ControlAction.Camera)}  -  change camera",
            $"ESC / {K(ControlAction.Pause)}  -  pause menu        Drift to fill the dial and earn coins",
        };
        // Lines step by 46 from 120, so the four end at 258. A fifth would sit at 304, still clear
        // of the buttons, whose tops are at about 374 on the 470 high card.
        for (int i = 0; i < lines.Length; i++)
            Ui.Label("Line" + i, t, lines[i], 0.5f, 0, 0, 120 + 46 * i, 660, 40, 21, Style.TextMain);
        var hint = Ui.Button("hitBtn", t, "?", 0, 1, 70, -60, 72, 72, c.OpenHint, nameof(canvas_handler.OpenHint), bg: Style.Accent2, textSize: 36);
        hint.gameObject.AddComponent(new UIAnimator { defaultEffect = "pulse" });
        c.hitBtn = hint.gameObject;
        c.openHintText = Ui.Hidden(Ui.Label("openHintText", t, "Tap the arrows or use the keys. Have fun!", 0, 1, 290, -60, 340, 60, 20, Style.Accent2, TextAnchor.MiddleLeft, bold: true).gameObject);
        Ui.Button("OffHint", t, "GOT IT", 1, 1, -130, -60, 200, 68, c.OffHint, bg: Style.Good, textSize: 28).preferFocus = true;
        c.hintPanel = Ui.Hidden(p);
    }

    // a dimmed backdrop over the HUD with a centred card and its title
    private static (GameObject backdrop, Transform card) Dialog(string name, string cardName, Transform hud, string dim,
        float w, float h, string title, float titleY, float titleW, float titleH, int titleSize)
    {
        var p = Ui.Backdrop(name, hud, Color.Hex(dim));
        var card = Ui.Panel(cardName, p.transform, 0.5f, 0.5f, 0, 0, w, h, Style.PanelSolid);
        Ui.Label("Title", card.transform, title, 0.5f, 0, 0, titleY, titleW, titleH, titleSize, Style.Accent, bold: true);
        // Contents hang on the card, but callers hide and store the backdrop: the card is its
        // child, so both come and go together.
        return (p, card.transform);
    }

    private static void BuildRateUs(canvas_handler c, Transform hud)
    {
        var (p, t) = Dialog("Rate_us_popup_panel", "RateBox", hud, "#000000a0", 560, 300, "ENJOYING SKIDVALE?", 60, 500, 56, 36);
        Ui.Label("Stars", t, "* * * * *", 0.5f, 0, 0, 118, 500, 44, 36, Style.Accent);
        Ui.Label("Line", t, "A rating in the store helps a small team a lot.", 0.5f, 0, 0, 166, 500, 36, 20, Style.TextMain);
        // The popup is closed right after the rating call, so the player does not come back to it.
        Ui.Button("RateUs", t, "RATE NOW", 0.5f, 1, -120, -56, 200, 62, () => { c.RateUs(); c.close_Rate_us_popup(); }, bg: Style.Good).preferFocus = true;
        Ui.Button("close_Rate_us_popup", t, "NOT NOW", 0.5f, 1, 120, -56, 200, 62, c.close_Rate_us_popup, bg: Style.ButtonDark, fg: Style.TextMain);
        c.Rate_us_popup_panel = Ui.Hidden(p);
    }

    private static void BuildPause(canvas_handler c, Transform hud)
    {
        // Cards are laid out from the top edge. Paired buttons are 176 wide and 92 either side of
        // the middle, which leaves 8 between them and matches the 360 width of RESUME.
        var (p, t) = Dialog("Pause_Panel", "PauseCard", hud, "#000000b8", 560, 654, "PAUSED", 50, 400, 60, 46);
        // The suffix after the dot keeps this object's name apart from the round Pause_Resume
        // button on the driving HUD; the separate string carries the plain method name.
        Ui.Button("Pause_Resume.resume", t, "RESUME", 0.5f, 0, 0, 130, 360, 66, c.Pause_Resume, "Pause_Resume", textSize: 30);
        Ui.Button("RestartGame", t, "RESTART", 0.5f, 0, -92, 210, 176, 56, c.RestartGame, bg: Style.ButtonDark, fg: Style.TextMain);
        // the back key pauses, so leaving the game is offered here
        Ui.Button("Quit.pause", t, "QUIT GAME", 0.5f, 0, 92, 210, 176, 56, c.Quit, "Quit", bg: Style.ButtonDark, fg: Style.TextMain, textSize: 22);
        Ui.Button("Home1", t, "GARAGE", 0.5f, 0, -92, 280, 176, 56, c.Home1, bg: Style.ButtonDark, fg: Style.TextMain);
        Ui.Button("Home.pause", t, "MAIN MENU", 0.5f, 0, 92, 280, 176, 56, c.Home, "Home", bg: Style.ButtonDark, fg: Style.TextMain, textSize: 22);
        Ui.Button("OpenSettings", t, "SETTINGS", 0.5f, 0, 0, 350, 360, 56, SettingsScreen.OpenCurrent, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 22);
        Ui.Label("SteerTitle", t, "STEERING", 0.5f, 0, 0, 414, 360, 28, 18, Style.TextDim, bold: true);
        string[] names = { "BUTTONS", "TILT", "WHEEL" };
        for (int i = 0; i < 3; i++)
        {
            // A copy for the lambda. A for loop has one i for all its rounds, so capturing it
            // would make all three buttons pass 3.
            int idx = i;
            var b = Ui.Button("ChangeController." + i, t, names[i], 0.5f, 0, -150 + 150 * i, 464, 136, 52,
                () => c.controls?.ChangeController(idx), "ChangeController", i.ToString(), Style.ButtonDark, Style.TextMain, 18);
            var hl = Ui.Fill("Highlight", b.transform, -4);
            hl.AddComponent(new Image { color = Color.clear, shape = ImageShape.Rounded, cornerRadius = 20, outlineColor = Style.Accent, outlineWidth = 4, raycastTarget = false });
            // Slot i holds the highlight of the button that calls ChangeController(i), so the
            // order of names, slots and controller numbers must stay the same. All three start
            // hidden.
            c.choseControl[i] = Ui.Hidden(hl);
        }
        Ui.Button("ShowRateUs", t, "RATE US", 0.5f, 0, -92, 540, 176, 48, c.ShowRateUs, bg: Style.ButtonDark, fg: Style.Accent, textSize: 20);
        Ui.Button("MoreGames", t, "MORE GAMES", 0.5f, 0, 92, 540, 176, 48, c.MoreGames, bg: Style.ButtonDark, fg: Style.Accent, textSize: 20);
        // the pause screen's promotion banner, right of the card
        PromoWidgets.Banner("PauseBanner", p.transform, 1, 0.5f, -180, 0, 300, 100, 2);
        c.Pause_Panel = Ui.Hidden(p);
        // Built after the pause card, from which it is opened, so that it draws over it.
        BuildRateUs(c, hud);
        SettingsScreen.Build();
    }
}
