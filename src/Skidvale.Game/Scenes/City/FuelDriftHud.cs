namespace Skidvale.Game.Scenes.City;

/// <summary>Fuel panels and gauges, the fuel-end panel, the drift dial and texts, coin video panel, nitro button.</summary>
public static class FuelDriftHud
{
    private static readonly Color FuelColor = Color.Hex("#3ddc84");
    private static readonly Color ExtraFuelColor = Style.Accent2;
    private static readonly Color NitroColor = Color.Hex("#1d6fe0");

    public static void Build(CitySceneContext ctx)
    {
        var c = ctx.Controller;
        if (ctx.Hud == null || ctx.GamePlay == null || c == null)
        {
            Log.Warn("fuel and drift HUD: the city HUD is missing (Hud, GamePlay or controller); nothing built");
            return;
        }
        var hud = ctx.Hud.transform;
        var gp = ctx.GamePlay.transform;

        BuildFuelPanels(c, gp);
        BuildFuelEndPanel(c, hud);
        BuildDrift(c, gp);
        // the inner column left of the pedals
        BuildNitroButton(c, gp, -385, -100);
        // inside the HUD, so pausing hides it and the quit dialog shows above it
        BuildCoinOffer(c, gp);
        Ads.ButtonReports.Report(hud, c.FireBaseEvenetClick, Ads.ButtonReports.GamePlay);

        // the nitro loop plays while this object is shown
        var nos = new GameObject("NosSound", hud);
        nos.AddComponent(new AudioSource { clip = SoundBank.Get("nitro"), loop = true, playOnAwake = true, volume = 0.6f });
        nos.SetActive(false);
        c.NosSound = nos;

        // the radar end panel's coin count; the challenge panel takes it in when it is built
        var totals = Ui.Rect("RadarCoinsSlot", hud, 0.5f, 0.5f, 0, 0, 320, 60);
        c.totalCoinsGet = Ui.Label("totalCoinsGet", totals.transform, "0", 0.5f, 0.5f, 0, 0, 320, 60, 40, Style.Accent, bold: true);
        totals.SetActive(false);
    }

    /// <summary>Top-left: the fuel gauge with its pump icon, and the extra tank offered for a video.</summary>
    private static void BuildFuelPanels(canvas_handler c, Transform gp)
    {
        var p1 = Ui.Panel("FuelPanel1", gp, 0, 0, 20 + 150, 20 + 28, 300, 56);
        c.FuelPanel1 = p1;
        c.FillImgIcon = PumpIcon(p1.transform, 30, 28);
        Ui.Label("FuelLabel", p1.transform, "FUEL", 0, 0.5f, 86, 0, 60, 30, 20, Style.TextDim, bold: true);
        c.fill_Image = Ui.Bar("fill_Image", p1.transform, 0, 0.5f, 206, 0, 160, 20, FuelColor);

        var p2 = Ui.Panel("FuelPanel2", gp, 0, 0, 20 + 150, 84 + 24, 300, 48, Style.PanelLight);
        c.FuelPanel2 = p2;
        Ui.Label("ExtraFuelLabel", p2.transform, "EXTRA", 0, 0.5f, 40, 0, 70, 28, 18, Style.TextDim, bold: true);
        c.extraFuelFillImg = Ui.Bar("extraFuelFillImg", p2.transform, 0, 0.5f, 142, 0, 120, 16, ExtraFuelColor, 0f);
        var video = Ui.Button("VideoIconFor2xFuel", p2.transform, "AD +TANK", 1, 0.5f, -42, 0, 76, 36,
            c.WatchVideoAdForFreeFuel, nameof(canvas_handler.WatchVideoAdForFreeFuel), bg: ExtraFuelColor, textSize: 14);
        c.VideoIconFor2xFuel = video.gameObject;

        var gift = Ui.IconButton("giftBtn", gp, "GIFT", 0, 0, 20 + 30, 140 + 30, 60,
            () => c.watchAdPanel?.SetActive(true), "ShowPanel", Style.Accent, 16);
        gift.argument = "watchAdPanel";
        c.giftBtn = gift.gameObject;
    }

    /// <summary>A small fuel pump drawn from shapes; its body is a gauge that empties with the tank.</summary>
    private static Image PumpIcon(Transform parent, float x, float y)
    {
        var icon = Ui.Rect("FuelPump", parent, 0, 0.5f, x, 0, 34, 38);
        var bodyBg = Ui.Rect("PumpBody", icon.transform, 0.5f, 0.5f, -4, 2, 20, 30);
        bodyBg.AddComponent(new Image { color = Color.Hex("#00000080"), shape = ImageShape.Rounded, cornerRadius = 4 });
        var gauge = Ui.Fill("FillImgIcon", bodyBg.transform, 2).AddComponent(new Image
        {
            color = FuelColor, fillMethod = FillMethod.Vertical, fillOrigin = 0, shape = ImageShape.Rounded, cornerRadius = 3,
        });
        Ui.Rect("PumpWindow", bodyBg.transform, 0.5f, 0, 0, 8, 12, 6).AddComponent(new Image { color = Style.TextMain });
        Ui.Rect("PumpHose", icon.transform, 0.5f, 0.5f, 9, -2, 4, 20).AddComponent(new Image { color = Style.TextMain });
        Ui.Rect("PumpNozzle", icon.transform, 0.5f, 0.5f, 12, -12, 8, 4).AddComponent(new Image { color = Style.TextMain });
        return gauge;
    }

    /// <summary>The fuel-end panel: child 0 the card, child 1 the drive-on button shown when the refill is done.</summary>
    private static void BuildFuelEndPanel(canvas_handler c, Transform hud)
    {
        var panel = Ui.Backdrop("fuelEndPanel", hud);
        c.fuelEndPanel = panel;
        var card = Ui.Panel("FuelEndCard", panel.transform, 0.5f, 0.5f, 0, -10, 560, 360, Style.PanelSolid);
        Ui.Label("FuelEndTitle", card.transform, "OUT OF FUEL", 0.5f, 0, 0, 50, 520, 60, 44, Style.Bad, bold: true);
        c.refuelText = Ui.Label("FuelEndInfo", card.transform, canvas_handler.RefuellingText, 0.5f, 0, 0, 100, 520, 34, 24, Style.TextDim);
        c.fill_img_on_panel = Ui.Bar("fill_img_on_panel", card.transform, 0.5f, 0, 0, 160, 440, 34, FuelColor, 0f);
        c.percentagetextBar = Ui.Label("percentagetextBar", card.transform, "0%", 0.5f, 0, 0, 212, 300, 50, 36, Style.TextMain, bold: true);

        // the drive-on button is the panel's second child; the ad variant rides along with it
        var driveOn = Ui.Button("OnClickFuelFill", panel.transform, "DRIVE ON", 0.5f, 0.5f, -120, 120, 220, 64,
            c.OnClickFuelFill, nameof(canvas_handler.OnClickFuelFill), bg: Style.Good);
        Ui.Button("FuelAD", driveOn.transform, "WATCH AD & GO", 0.5f, 0.5f, 240, 0, 220, 64,
            c.FuelAD, nameof(canvas_handler.FuelAD), bg: Style.ButtonBg, textSize: 22);
        driveOn.gameObject.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>Left column under the fuel panels: the drift dial with the amount, the coin preview and the multiplier.</summary>
    private static void BuildDrift(canvas_handler c, Transform gp)
    {
        const float cx = 20 + 60, cy = 210 + 60;
        var ringBg = Ui.Rect("DriftDialBg", gp, 0, 0, cx, cy, 120, 120);
        ringBg.AddComponent(new Image { color = Color.Hex("#00000070"), shape = ImageShape.Circle, outlineColor = Color.Hex("#ffffff30"), outlineWidth = 3 });
        var wheel = Ui.Rect("driftWheel", gp, 0, 0, cx, cy, 120, 120);
        c.driftwheelpng = wheel.AddComponent(new Image
        {
            color = Style.Accent, gradientBottom = Style.Bad, shape = ImageShape.Circle,
            fillMethod = FillMethod.Radial360, fillAmount = 0, outlineColor = Color.Hex("#ffffff60"), outlineWidth = 2,
        });
        c.driftWheel = wheel;
        var hub = Ui.Rect("DriftDialHub", gp, 0, 0, cx, cy, 84, 84);
        hub.AddComponent(new Image { color = Style.PanelSolid, shape = ImageShape.Circle });

        c.driftText = Ui.Label("driftText", gp, "", 0, 0, cx, cy, 84, 40, 26, Style.TextMain, bold: true);
        c.driftText.gameObject.AddComponent(new UIAnimator());
        c.CurrentCoinAdd = Ui.Label("CurrentCoinAdd", gp, "", 0, 0, cx + 120, cy + 22, 110, 40, 30, Style.Accent, TextAnchor.MiddleLeft, bold: true);
        c.driftXText = Ui.Label("driftXText", gp, "1X", 0, 0, cx + 110, cy - 22, 90, 44, 34, Style.Accent2, TextAnchor.MiddleLeft, bold: true);
        c.driftXText.gameObject.AddComponent(new UIAnimator());
        c.driftXText.gameObject.SetActive(false);

        var drift = Ui.IconButton("DriftOn_Off", gp, "DRIFT", 1, 1, -385, -215, 78, c.DriftOn_Off, nameof(canvas_handler.DriftOn_Off), textSize: 17);
        var on = Ui.Fill("driftOnImage", drift.transform, -5);
        on.AddComponent(new Image { color = Color.clear, shape = ImageShape.Circle, outlineColor = Style.Accent, outlineWidth = 4, raycastTarget = false });
        on.SetActive(false);
        c.driftOnImage = on;
    }

    /// <summary>The coin video offer (75 coins for a video).</summary>
    private static void BuildCoinOffer(canvas_handler c, Transform parent)
    {
        var panel = Ui.Backdrop("watchAdPanel", parent);
        var card = Ui.Panel("CoinOfferCard", panel.transform, 0.5f, 0.5f, 0, 0, 520, 300, Style.PanelSolid);
        Ui.Label("CoinOfferTitle", card.transform, "FREE COINS", 0.5f, 0, 0, 50, 480, 56, 42, Style.Accent, bold: true);
        Ui.Label("CoinOfferInfo", card.transform, "Watch a short video and get 75 coins.", 0.5f, 0, 0, 115, 460, 60, 24, Style.TextMain);
        Ui.Button("WatchVideoAdForFreeCoin", card.transform, "WATCH VIDEO", 0.5f, 1, 0, -70, 260, 64,
            c.WatchVideoAdForFreeCoin, nameof(canvas_handler.WatchVideoAdForFreeCoin), bg: Style.Good);
        var close = Ui.IconButton("CloseCoinOffer", card.transform, "X", 1, 0, -30, 30, 44, () => panel.SetActive(false), "HidePanel", Style.ButtonDark, 20);
        close.argument = "watchAdPanel";
        panel.SetActive(false);
        c.watchAdPanel = panel;
    }

    /// <summary>
    /// The round nitro button: boosts every frame while held (pointer or Shift/N keys); letting go
    /// ends the boost through the controller. Offsets are from the bottom-right corner.
    /// </summary>
    public static GameObject BuildNitroButton(canvas_handler c, Transform parent, float x, float y)
    {
        var go = Ui.Rect("ButtonNos", parent, 1, 1, x, y, 100, 100);
        go.AddComponent(new Image { color = NitroColor, gradientBottom = Color.Hex("#0b3b87"), shape = ImageShape.Circle, outlineColor = Style.Accent2, outlineWidth = 3 });
        // no click action: the button acts on press and release
        go.AddComponent(new Button { operation = nameof(canvas_handler.usenitrous) });
        go.AddComponent(new ButtonNos());
        go.AddComponent(new NitroPress { controller = c });
        go.AddComponent(new NitroKeys { controller = c });
        var t = Ui.Fill("Caption", go.transform, 2).AddComponent(new Text { text = "N2O", fontSize = 28, color = Style.TextMain, bold = true });
        t.shadowColor = Color.clear;
        return go;
    }
}
