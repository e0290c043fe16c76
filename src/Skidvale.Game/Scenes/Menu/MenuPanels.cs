/*
 * Builds the menu's 2D interface in code. Build runs one builder per panel and stores the panels,
 * and the texts, bars and icons that change later, in fields of MainMenu; the buttons call back
 * into MainMenu's methods. The main panels start hidden, so nothing here decides which one is
 * seen. The layout is done by hand: each element gets an anchor as a fraction of its parent and an
 * offset from there to its centre, with y growing downwards. QuitDialog, Overlay and CoinIcon
 * depend only on their arguments and can be used outside this menu.
 */
using Skidvale.Game.CrossPromo;
using Skidvale.Game.Menu;
using Skidvale.Game.Scenes.Stunt;

namespace Skidvale.Game.Scenes.Menu;

/// <summary>The menu's 2D panels over the garage: main menu, garage, mode selection, dialogs, loading.</summary>
public static class MenuPanels
{
    /// <summary>
    /// Sets the number of level buttons and locks, but the layout only has room for two rows of
    /// ten: a third row would land at y = 60 + 70 * 2 = 200, right on the hint line.
    /// </summary>
    public const int StuntLevels = 20;

    public static void Build(MainMenu m, Transform canvas)
    {
        // Ui.Hidden hands back the object it hides, so each panel is built, hidden and stored in
        // one step. MainMenu must activate a panel before it can be seen.
        m.MainMenuPanel = Ui.Hidden(MainMenuPanel(m, canvas));
        m.GaragePanel = Ui.Hidden(GaragePanel(m, canvas));
        m.modeSelection = Ui.Hidden(ModeSelection(m, canvas));
        Popups(m, canvas);
        m.startPanel = Ui.Hidden(StartPanel(canvas));
        m.LoadingPanel = Ui.Hidden(LoadingPanel(m, canvas));
        // The same m.Quit is wired to the EXIT button of the main menu and to NO in this dialog,
        // so a change to it affects both opening and dismissing.
        m.QuitPanel = Ui.Hidden(QuitDialog(canvas, "QuitPanel", m.Quit_Yes, m.Quit));
        m.loading_advert_panel = Ui.Hidden(Overlay(canvas, "loading_advert_panel", "LOADING ADVERT..."));
        PromoWidgets.AddManager();
        // Runs once the panels above are on the canvas. Buttons of a panel added after this call
        // would not be there yet when Report is given the canvas.
        Ads.ButtonReports.Report(canvas, m.FireBaseEvenetClick, Ads.ButtonReports.Menu);
        SettingsScreen.Build();
    }

    /// <summary>
    /// The letter scales with the diameter d: 34 gives a font size of 18.7, and 30 gives 16.5. The
    /// circle is no raycast target, so it does not take presses meant for what lies under it.
    /// </summary>
    public static GameObject CoinIcon(string name, Transform parent, float ax, float ay, float x, float y, float d = 34)
    {
        var go = Ui.Rect(name, parent, ax, ay, x, y, d, d);
        go.AddComponent(new Image { color = Style.Accent, shape = ImageShape.Circle, outlineColor = Color.Hex("#b36b00"), outlineWidth = 3, raycastTarget = false });
        var t = Ui.Fill("Mark", go.transform).AddComponent(new Text { text = "C", fontSize = d * 0.55f, color = Color.Hex("#7a4a00"), bold = true });
        t.shadowColor = Color.clear;
        return go;
    }

    private static GameObject MainMenuPanel(MainMenu m, Transform canvas)
    {
        var root = Ui.Fill("MainMenuPanel", canvas);
        // The rows are placed by hand from the column's top edge. The last one is centred at 627
        // and 32 high, so it ends at 643 of 650; another row needs a taller column.
        var col = Ui.Panel("Column", root.transform, 0, 0.5f, 250, 0, 420, 650);
        var c = col.transform;
        Ui.Label("Title", c, "SKIDVALE", 0.5f, 0, 0, 58, 380, 70, 58, Style.Accent, bold: true);
        Ui.Label("Tagline", c, "CITY DRIFT & STUNTS", 0.5f, 0, 0, 104, 380, 30, 20, Style.TextDim);
        var stats = Ui.Panel("Stats", c, 0.5f, 0, 0, 160, 360, 60, Style.PanelLight);
        CoinIcon("CoinIcon", stats.transform, 0, 0.5f, 34, 0);
        m.CoinText = Ui.Label("CoinText", stats.transform, "0", 0, 0.5f, 120, 0, 130, 40, 28, Style.TextMain, TextAnchor.MiddleLeft, bold: true);
        m.totalDistanceMainMenu = Ui.Label("totalDistanceMainMenu", stats.transform, "0.00Km", 1, 0.5f, -80, 0, 140, 40, 24, Style.Accent2, TextAnchor.MiddleRight, bold: true);
        Ui.Button("MainMenuToGarage", c, "GARAGE", 0.5f, 0, 0, 245, 360, 72, m.MainMenuToGarage, textSize: 30);
        Ui.Button("DriveNow", c, "DRIVE NOW", 0.5f, 0, 0, 328, 360, 60, m.DriveNow, bg: Style.ButtonDark, fg: Style.TextMain);

        // The button has no text of its own. Two labels lie on the same spot, ON visible and OFF
        // hidden, and MainMenu holds both so that it can swap them.
        var sound = Ui.Button("SetSound", c, "", 0.5f, 0, -92, 402, 176, 50, m.SetSound, bg: Style.ButtonDark, fg: Style.TextMain);
        m.SoundOnIcon = Ui.Label("SoundOnIcon", sound.transform, "SOUND: ON", 0.5f, 0.5f, 0, 0, 166, 40, 20, Style.Good, bold: true).gameObject;
        m.SoundOffIcon = Ui.Hidden(Ui.Label("SoundOffIcon", sound.transform, "SOUND: OFF", 0.5f, 0.5f, 0, 0, 166, 40, 20, Style.Bad, bold: true).gameObject);
        Ui.Button("OpenSettings", c, "SETTINGS", 0.5f, 0, 92, 402, 176, 50, SettingsScreen.OpenCurrent, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 20);

        Ui.Label("ControlsTitle", c, "STEERING", 0.5f, 0, 0, 452, 360, 26, 18, Style.TextDim);
        string[] names = { "BUTTONS", "TILT", "WHEEL" };
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs a copy made in this pass. It would otherwise share the loop
            // variable, and all three buttons would pass 3 when pressed.
            int idx = i;
            var b = Ui.Button("ChangeController." + i, c, names[i], 0.5f, 0, -120 + 120 * i, 492, 110, 48, () => m.ChangeController(idx),
                "ChangeController", i.ToString(), Style.ButtonDark, Style.TextMain, 18);
            // The negative margin makes the frame 4 units larger than the button on each side, and
            // the clear fill leaves only its outline visible.
            var hl = Ui.Fill("Highlight", b.transform, -4);
            hl.AddComponent(new Image { color = Color.clear, shape = ImageShape.Rounded, cornerRadius = 20, outlineColor = Style.Accent, outlineWidth = 4, raycastTarget = false });
            // Unlike BuyBtns and Perks, this array is not created here: MainMenu must already hold
            // one with at least three slots.
            m.choseControl[i] = Ui.Hidden(hl);
        }
        Ui.Button("RateUs", c, "RATE", 0.5f, 0, -120, 580, 110, 48, m.RateUs, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 18);
        Ui.Button("MoreGames", c, "MORE", 0.5f, 0, 0, 580, 110, 48, m.MoreGames, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 18);
        Ui.Button("Quit", c, "EXIT", 0.5f, 0, 120, 580, 110, 48, m.Quit, bg: Style.Bad, fg: Style.TextMain, textSize: 18);
        // the menu's promotion banner sits in the free corner under the display cars
        PromoWidgets.Banner("MenuBanner", root.transform, 1, 1, -200, -76, 330, 110, 1);
        // This panel hangs on the canvas and not under the main menu's root, so hiding the main
        // menu does not hide it as well.
        var adsSettings = Ads.AdsSettingsPanel.Build(canvas);
        Ui.Button("AdsSettings", c, "ADS & DATA", 0.5f, 0, 0, 627, 200, 32, adsSettings.Open, bg: Style.ButtonDark, fg: Style.TextDim, textSize: 14);
        return root;
    }

    private static GameObject GaragePanel(MainMenu m, Transform canvas)
    {
        var root = Ui.Fill("GaragePanel", canvas);
        root.AddComponent(new GarageKeys { menu = m });
        var r = root.transform;
        Ui.Button("GarageToMainMenu", r, "BACK", 0, 0, 90, 48, 140, 56, m.GarageToMainMenu, bg: Style.ButtonDark, fg: Style.TextMain);
        Ui.Label("GarageTitle", r, "GARAGE", 0.5f, 0, 0, 44, 400, 50, 40, Style.Accent, bold: true);
        m.CarNoText = Ui.Label("CarNoText", r, "1/10", 0.5f, 0, 0, 92, 200, 40, 30, Style.TextMain, bold: true);

        var coins = Ui.Panel("CoinBox", r, 1, 0, -200, 48, 320, 58, Style.Panel);
        m.coinImage = CoinIcon("coinImage", coins.transform, 0, 0.5f, 32, 0);
        // The number sits in a holder of its own, which MainMenu gets along with the coin icon.
        // The message below spans 14 to 258 across the box, over both, so they have to be hidden
        // while it shows.
        var gText = Ui.Rect("gText", coins.transform, 0.5f, 0.5f, 10, 0, 200, 44);
        m.gText = gText;
        m.garageTotalCoin = Ui.Label("garageTotalCoin", gText.transform, "0", 0.5f, 0.5f, 0, 0, 200, 44, 28, Style.TextMain, TextAnchor.MiddleLeft, bold: true);
        // the lacking-coins message takes the counter's place, left of the "+" button
        m.GarageDesTexts = Ui.Label("GarageDesTexts", coins.transform, "", 0, 0.5f, 136, 0, 244, 54, 15, Style.Bad, bold: true);
        // The panel is created further down, so the lambda reads the field at the time of the
        // press; passing the field's value here would pass null.
        Ui.IconButton("OpenWatchAdPanel", coins.transform, "+", 1, 0.5f, -30, 0, 42, () => m.watchAdPanel?.SetActive(true), bg: Style.Good, textSize: 28);
        m.garageTotaldistance = Ui.Label("garageTotaldistance", r, "0.00Km", 1, 0, -200, 98, 300, 30, 22, Style.Accent2, TextAnchor.MiddleRight, bold: true);

        Ui.IconButton("Previous", r, "<", 0, 0.5f, 70, -20, 84, m.Previous, textSize: 40);
        Ui.IconButton("Next", r, ">", 1, 0.5f, -70, -20, 84, m.Next, textSize: 40);

        var stats = Ui.Panel("StatsPanel", r, 0, 1, 235, -130, 420, 190, Style.Panel);
        var s = stats.transform;
        (Text t, Image img) Stat(string label, string textName, string imgName, float y, Color col)
        {
            // One row of the panel; the tuple lets the caller fill a matching pair of MainMenu
            // fields at once. Across the 420 units the label ends near 135, the bar runs from 140
            // to 280 and the value from 295 to 405, so a longer label would run into the bar.
            Ui.Label(textName + "Label", s, label, 0, 0, 77, y, 115, 30, 18, Style.TextDim, TextAnchor.MiddleLeft, bold: true);
            var img = Ui.Bar(imgName, s, 0, 0, 210, y, 140, 18, col, 0);
            var t = Ui.Label(textName, s, "", 1, 0, -70, y, 110, 30, 20, Style.TextMain, TextAnchor.MiddleRight, bold: true);
            return (t, img);
        }
        (m.SpeedStat, m.SpeedStatImg) = Stat("TOP SPEED", "SpeedStat", "SpeedStatImg", 45, Style.Accent);
        (m.EngineStat, m.EngineStatImg) = Stat("ENGINE", "EngineStat", "EngineStatImg", 95, Style.Accent2);
        (m.SteerStat, m.SteerStatImg) = Stat("GRIP", "SteerStat", "SteerStatImg", 145, Style.Good);

        // the line under the car sits in its own strip between the stats and the buttons
        var des = Ui.Panel("GarageDesBox", r, 0.5f, 1, 72, -62, 500, 60, Style.Panel);
        m.GarageDesText = Ui.Label("GarageDesText", des.transform, "Hit Drive button.", 0.5f, 0.5f, 0, 0, 480, 56, 20, Style.TextMain, bold: true);
        var play = Ui.Button("playBtn", r, "DRIVE", 1, 1, -170, -70, 260, 80, m.Play, "Play", textSize: 34);
        play.preferFocus = true;
        m.playBtn = play.gameObject;
        // One button fewer than there are cars, numbered from 1, so the first car has none.
        // CarTemplates.Count must be at least 1, as a negative array length throws.
        m.BuyBtns = new GameObject?[CarTemplates.Count - 1];
        for (int i = 0; i < m.BuyBtns.Length; i++)
        {
            // Takes exactly the rectangle of the DRIVE button, as do all the other buy buttons.
            // Only one of them may be visible at a time, or they cover each other.
            var buy = Ui.Button("Buy." + (i + 1), r, "BUY", 1, 1, -170, -70, 260, 80, m.Buy, "Buy", bg: Style.Accent2, textSize: 34);
            buy.preferFocus = true;
            m.BuyBtns[i] = Ui.Hidden(buy.gameObject);
        }
        Ui.Button("WatchVideoAdForFreeCar", r, "UNLOCK BY VIDEO", 1, 1, -170, -160, 260, 50, m.WatchVideoAdForFreeCar, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 18);

        // The three perk labels share one position as well, so showing a second without hiding the
        // first would print one word over the other.
        m.Perks = new GameObject?[3];
        string[] perk = { "GRIP", "NITRO", "DRIFT" };
        for (int i = 0; i < 3; i++)
            m.Perks[i] = Ui.Hidden(Ui.Label("Perk." + i, r, perk[i], 0.5f, 1, 72, -112, 200, 30, 18, Style.Accent2, bold: true).gameObject);

        var ad = Ui.Hidden(Ui.Backdrop("watchAdPanel", r));
        m.watchAdPanel = ad;
        var box = Ui.Panel("Box", ad.transform, 0.5f, 0.5f, 0, 0, 520, 260, Style.PanelSolid);
        Ui.Label("Text", box.transform, "Watch a short video for 75 coins?", 0.5f, 0, 0, 80, 460, 60, 26, Style.TextMain, bold: true);
        Ui.Button("WatchVideoAdForFreeCoin", box.transform, "WATCH", 0.5f, 1, -110, -60, 190, 64, m.WatchVideoAdForFreeCoin, bg: Style.Good);
        Ui.Button("CloseWatchAdPanel", box.transform, "LATER", 0.5f, 1, 110, -60, 190, 64, () => ad.SetActive(false), bg: Style.ButtonDark, fg: Style.TextMain);

        // Both notices are created after watchAdPanel under the same parent, so they lie above it.
        // They share one close handler, which has to cope with either being open.
        m.WarningVideo = Ui.Hidden(Notice(r, "WarningVideo", "No video available right now.", m.WaringVideoOff));
        m.WarningVideos = Ui.Hidden(Notice(r, "WarningVideos", "Please check your connection.", m.WaringVideoOff));
        return root;
    }

    private static GameObject Notice(Transform parent, string name, string text, Action close)
    {
        // a dialog of its own over whatever offered the video, which it covers whole
        var p = Ui.Backdrop(name, parent);
        var box = Ui.Panel("Box", p.transform, 0.5f, 0.5f, 0, 0, 520, 260, Style.PanelSolid);
        Ui.Label("Text", box.transform, text, 0.5f, 0, 0, 90, 460, 60, 26, Style.TextMain, bold: true);
        // The object name carries the notice's name to stay distinct, while the last argument
        // keeps the handler name the two buttons have in common.
        Ui.Button("WaringVideoOff." + name, box.transform, "OK", 0.5f, 1, 0, -60, 190, 64, close, "WaringVideoOff");
        return p;
    }

    private static GameObject ModeSelection(MainMenu m, Transform canvas)
    {
        var root = Ui.Backdrop("modeSelection", canvas, Color.Hex("#0b1119d8"));
        var r = root.transform;
        Ui.Label("Title", r, "SELECT MODE", 0.5f, 0, 0, 60, 600, 60, 46, Style.Accent, bold: true);
        Ui.Button("ModeToGarage", r, "GARAGE", 0, 0, 100, 50, 160, 56, m.ModeToGarage, bg: Style.ButtonDark, fg: Style.TextMain);
        var info = Ui.Panel("Info", r, 1, 0, -190, 50, 320, 56, Style.PanelLight);
        CoinIcon("CoinIcon", info.transform, 0, 0.5f, 30, 0, 30);
        m.WingNoText = Ui.Label("WingNoText", info.transform, "0", 0, 0.5f, 110, 0, 110, 40, 24, Style.TextMain, TextAnchor.MiddleLeft, bold: true);
        m.totalDistanceMode = Ui.Label("totalDistanceMode", info.transform, "0.00Km", 1, 0.5f, -70, 0, 120, 40, 22, Style.Accent2, TextAnchor.MiddleRight, bold: true);

        (string op, string title, string desc, Action act, Color col)[] modes =
        {
            ("PlayFreeMode", "FREE DRIVE", "Empty roads, drift for coins", m.PlayFreeMode, Style.Accent),
            ("PlayCheckPointMode", "CHECKPOINTS", "Race the course gates", m.PlayCheckPointMode, Style.Accent2),
            ("PlayTrafficMode", "TRAFFIC", "The city with road traffic", m.PlayTrafficMode, Style.Good),
            ("PlayLevelsModeMode", "MISSIONS", "Free-roam missions", m.PlayLevelsModeMode, Color.Hex("#ff7a45")),
        };
        for (int i = 0; i < modes.Length; i++)
        {
            var (op, title, desc, act, col) = modes[i];
            // The centres fall at -444, -148, 148 and 444, which is symmetric about the middle
            // with gaps of 26 between buttons 270 wide. A fifth mode needs a new start and step.
            var b = Ui.Button(op, r, title, 0.5f, 0.36f, -444 + 296 * i, 0, 270, 180, act, bg: col, textSize: 30);
            b.preferFocus = i == 0;
            Ui.Label("Desc", b.transform, desc, 0.5f, 1, 0, -30, 250, 30, 16, Style.ButtonText);
        }

        Ui.Label("StuntTitle", r, "STUNT LEVELS", 0.5f, 0.62f, 0, 0, 400, 40, 28, Style.TextMain, bold: true);
        // lock icon i covers level i + 1; the first level is always open
        var locks = new GameObject?[StuntLevels - 1];
        for (int i = 0; i < StuntLevels; i++)
        {
            // Copied for the lambda, which would otherwise pass 20 from every button. The argument
            // counts from 0 while the caption counts from 1: i = 13 is captioned 14 and stands in
            // row 1, column 3, at x = -165, y = 130.
            int v = i;
            int row = i / 10, colIdx = i % 10;
            var b = Ui.Button("GTModeLevel." + i, r, (i + 1).ToString(), 0.5f, 0.62f, -495 + 110 * colIdx, 60 + 70 * row, 94, 58,
                () => m.GTModeLevel(v), "GTModeLevel", i.ToString(), Style.ButtonDark, Style.TextMain, 24);
            // Level 0 gets no icon; without this skip the first pass would write to locks[-1] and
            // throw.
            if (i == 0) continue;
            var icon = Ui.Fill("Lock", b.transform);
            // The cover lets presses through to the level button, so it only changes the look:
            // GTModeLevel is still called for a level that shows a lock.
            icon.AddComponent(new Image { color = Color.Hex("#0f1722d8"), shape = ImageShape.Rounded, cornerRadius = 18, raycastTarget = false });
            // The padlock is two shapes: this hollow circle, and a body drawn after it in the same
            // colour that hides the circle's lower part, leaving an arc on top.
            var shackle = Ui.Rect("Shackle", icon.transform, 0.5f, 0.5f, 0, -9, 20, 20);
            shackle.AddComponent(new Image { color = Color.clear, shape = ImageShape.Circle, outlineColor = Style.TextDim, outlineWidth = 4, raycastTarget = false });
            var body = Ui.Rect("Body", icon.transform, 0.5f, 0.5f, 0, 6, 28, 20);
            body.AddComponent(new Image { color = Style.TextDim, shape = ImageShape.Rounded, cornerRadius = 4, raycastTarget = false });
            locks[i - 1] = icon;
        }
        Ui.Label("StuntHint", r, "Win a level to open the next one.", 0.5f, 0.62f, 0, 200, 600, 30, 18, Style.TextDim);
        // Added after the loop, so the component receives the array with all 19 icons in place.
        r.gameObject.AddComponent(new World.Stunt.StuntLevelLocking { LevelLocksGt = locks });
        return root;
    }

    private static void Popups(MainMenu m, Transform canvas)
    {
        // The messages are children of this backdrop and hidden separately, so a message shows
        // only when both it and FullPanel are active. They share the centre, so only one should be
        // active at once.
        m.FullPanel = Ui.Hidden(Ui.Backdrop("FullPanel", canvas));
        GameObject Msg(string name, string text)
        {
            var p = Ui.Panel(name, m.FullPanel!.transform, 0.5f, 0.5f, 0, 0, 560, 160, Style.PanelSolid);
            Ui.Label("Text", p.transform, text, 0.5f, 0.5f, 0, 0, 520, 120, 26, Style.TextMain, bold: true);
            return Ui.Hidden(p);
        }
        // The distances here are only wording. No distance is checked in this class, so a changed
        // unlock rule needs its text changed here too.
        m.locked3okmPanel = Msg("locked3okmPanel", "Drive 30 Km to unlock this mode.");
        m.locked50kmPanel = Msg("locked50kmPanel", "Drive 50 Km to unlock this mode.");
        m.playMission_panel = Msg("playMission_panel", "Win missions to unlock this mode.");
    }

    private static GameObject StartPanel(Transform canvas)
    {
        var p = Ui.Backdrop("startPanel", canvas, Style.PanelSolid);
        // Relies on Ui.Backdrop having put an Image on the object; without one this line throws.
        p.GetComponent<Image>()!.gradientBottom = Style.Ink;
        Ui.Label("Logo", p.transform, "SKIDVALE", 0.5f, 0.42f, 0, 0, 900, 120, 96, Style.Accent, bold: true);
        Ui.Label("Tagline", p.transform, "SLIDE. SCORE. UNLOCK.", 0.5f, 0.42f, 0, 80, 700, 40, 26, Style.TextDim, bold: true);
        var dots = Ui.Label("Getting", p.transform, "GETTING READY...", 0.5f, 0.85f, 0, 0, 500, 40, 22, Style.TextMain);
        // The effect is chosen by its name as a string, so a misspelling is not caught when
        // compiling.
        dots.gameObject.AddComponent(new UIAnimator { defaultEffect = "blink" });
        return p;
    }

    private static GameObject LoadingPanel(MainMenu m, Transform canvas)
    {
        var p = Ui.Backdrop("LoadingPanel", canvas, Style.PanelSolid);
        p.GetComponent<Image>()!.gradientBottom = Style.Ink;
        Ui.Label("Logo", p.transform, "SKIDVALE", 0.5f, 0.35f, 0, 0, 900, 100, 72, Style.Accent, bold: true);
        Ui.Label("Loading", p.transform, "LOADING THE CITY", 0.5f, 0.62f, 0, -40, 600, 40, 26, Style.TextMain, bold: true);
        // The bar is the one part of this panel that MainMenu gets hold of, to fill it from 0 as
        // loading goes on.
        m.LoadingFillImage = Ui.Bar("LoadingFillImage", p.transform, 0.5f, 0.62f, 0, 10, 640, 24, Style.Accent, 0);
        Ui.Label("Tip", p.transform, "Tip: pull the handbrake in a turn to start a drift.", 0.5f, 0.85f, 0, 0, 900, 40, 20, Style.TextDim);
        return p;
    }

    /// <summary>The "Leave Skidvale?" dialog with its yes/no buttons and banners; the menu and the city both use it.</summary>
    public static GameObject QuitDialog(Transform canvas, string name, Action yes, Action no)
    {
        // Returned visible, unlike the panels stored by Build: the caller has to hide it and
        // supply both answers' actions.
        var p = Ui.Backdrop(name, canvas);
        var box = Ui.Panel("Box", p.transform, 0.5f, 0.5f, 0, 0, 520, 250, Style.PanelSolid);
        Ui.Label("Text", box.transform, "Leave Skidvale?", 0.5f, 0, 0, 75, 460, 60, 34, Style.TextMain, bold: true);
        Ui.Button("Quit_Yes", box.transform, "YES", 0.5f, 1, -110, -60, 190, 64, yes, bg: Style.Bad, fg: Style.TextMain);
        // NO is the preferred focus and not YES, so that a stray confirm does not leave the game.
        Ui.Button("Quit.no", box.transform, "NO", 0.5f, 1, 110, -60, 190, 64, no, "Quit").preferFocus = true;
        // Three banners 240 wide at -260, 0 and 260 leave gaps of 20. Centred 180 below the middle
        // and 80 high, they start at 140, just clear of the box, which ends at 125.
        for (int i = 0; i < 3; i++)
            PromoWidgets.Banner("QuitBanner." + (i + 1), p.transform, 0.5f, 0.5f, -260 + 260 * i, 180, 240, 80, i + 1, backscreen: true);
        return p;
    }

    public static GameObject Overlay(Transform canvas, string name, string text)
    {
        // The overlay has no button, so the player cannot close it; the code that shows it must
        // also hide it.
        var p = Ui.Backdrop(name, canvas, Color.Hex("#000000d0"));
        Ui.Label("Text", p.transform, text, 0.5f, 0.5f, 0, 0, 700, 60, 30, Style.TextMain, bold: true);
        return p;
    }
}
