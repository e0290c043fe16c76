/*
 * Builds the on-screen side of the crate and radar challenges and stores the pieces in the
 * controller's fields, so the controller can show, hide and fill them. Driving panels go under the
 * gameplay HUD, while offers, guidelines and results go on the mission layer. Buttons call
 * controller methods directly, and a few figures are read live through Readout instead of being
 * written by the controller. Both challenges get their opening panels from the same Intro builder,
 * told apart by an IntroLook. Build runs once over an already made HUD, since some steps attach to
 * panels and labels that must exist by then.
 */
namespace Skidvale.Game.Scenes.City.Challenges;

/// <summary>The offers, welcome, guideline, run HUD, result and record panels of both challenges, and the odometer texts.</summary>
public static class ChallengePanels
{
    /// <summary>
    /// The HUD must not be null; ChallengeContent.Build checks this before calling. The gameplay
    /// parent falls back from the context to the controller and then to the HUD itself, and a
    /// missing mission layer also falls back to the HUD, so the panels still get built.
    /// </summary>
    public static void Build(CitySceneContext ctx, canvas_handler ch)
    {
        var hud = ctx.Hud!.transform;
        var gameplay = (ctx.GamePlay ?? ch.GamePlay)?.transform ?? hud;
        var layer = hud.Find(CityHud.MissionLayer) ?? hud;

        // A white sheet at 70 % over the layer. It is no raycast target, so it cannot swallow a
        // click meant for a button while it shows.
        var flash = Ui.Backdrop("flashImage", layer, Color.white.WithAlpha(0.7f));
        flash.GetComponent<Image>()!.raycastTarget = false;
        ch.flashImage = Ui.Hidden(flash);

        // Three of these steps read controller fields they do not fill first: health_bar_enemy,
        // Pause_Panel and totalCoinsGet. Whatever sets those must run before this, or the chase
        // fill, the pause row and the shared coin label are not hooked up.
        BuildFreeDriveBadges(gameplay, ch);
        BuildRunHud(gameplay, ch);
        BuildChaseHud(gameplay, ch);
        BuildDestruction(layer, ch);
        BuildRadar(layer, ch);
        BuildOdometer(gameplay, ch);
        // Added last, when the panel fields it can reach through ch are filled.
        hud.gameObject.AddComponent(new ChallengeFocus { ch = ch });
    }

    /// <summary>
    /// Shorthand for Ui.Label with bold, centred text as the default. Mind the order: the parent
    /// comes before the name here, the other way round from Ui.Label, and bold comes before align.
    /// </summary>
    private static Text Caption(Transform t, string name, string text, float ax, float ay, float x, float y, float w, float h, float size, Color c, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter) =>
        Ui.Label(name, t, text, ax, ay, x, y, w, h, size, c, align, bold);

    /// <summary>
    /// The two free-drive badges sit at the left edge, 58 apart. They are left visible here, unlike
    /// the run panels, so hiding them is up to the controller.
    /// </summary>
    private static void BuildFreeDriveBadges(Transform gp, canvas_handler ch)
    {
        var crates = Ui.Panel("challengeGameMode", gp, 0, 0.5f, 130, 40, 220, 50, Style.Panel);
        Swatch(crates.transform, ChallengeShapes.CrateColor);
        Caption(crates.transform, "Hint", "CRATE SMASH", 0.5f, 0.5f, 14, 0, 180, 40, 18, Style.TextMain);
        ch.challengeGameMode = crates;
        var radar = Ui.Panel("radarGameMode", gp, 0, 0.5f, 130, 98, 220, 50, Style.Panel);
        Swatch(radar.transform, ChallengeShapes.RadarColor);
        Caption(radar.transform, "Hint", "RADAR BEST", 0.5f, 0.5f, -6, 0, 130, 40, 18, Style.TextMain);
        ch.bestScoreKm = Caption(radar.transform, "bestScoreKm", "0", 1, 0.5f, -34, 0, 60, 40, 20, ChallengeShapes.RadarColor);
        ch.radarGameMode = radar;
    }

    /// <summary>
    /// A 16 by 16 square turned 45 degrees, so it shows as a diamond about 23 across.
    /// </summary>
    private static void Swatch(Transform t, Color c)
    {
        var s = Ui.Rect("Swatch", t, 0, 0.5f, 24, 0, 16, 16);
        s.AddComponent(new Image { color = c, rotation = 45f, outlineColor = Color.white, outlineWidth = 2f, raycastTarget = false });
    }

    /// <summary>
    /// The crate bar and the radar bar take the same place at the top centre, so only one of them
    /// may show at a time. Both start hidden, as do the clock and the speed pop-up.
    /// </summary>
    private static void BuildRunHud(Transform gp, canvas_handler ch)
    {
        var run = Ui.Panel("challengeMode", gp, 0.5f, 0, 0, 122, 440, 64, Style.Panel);
        ch.destructionNo = Caption(run.transform, "destructionNo", canvas_handler.Destruction1, 0, 0.5f, 110, 0, 200, 40, 22, ChallengeShapes.CrateColor);
        // Placeholder text matching the first course's 15 crates; the other courses have 30 and
        // 45, so it has to be rewritten when a run starts.
        ch.challengeCounter = Caption(run.transform, "challengeCounter", "0/15", 1, 0.5f, -150, 0, 130, 48, 34, Style.TextMain);
        ch.challengeKm = Caption(run.transform, "challengeKm", "0.00", 1, 0.5f, -40, 0, 80, 30, 16, Style.TextDim);
        ch.challengeMode = Ui.Hidden(run);

        // Sits just under the crate bar: the bar covers 90 to 154 from the top and the clock 164
        // to 216. Only the panel goes to the controller; the Time text inside has no field.
        var clock = Ui.Panel("challengeTimeObject", gp, 0.5f, 0, 0, 190, 200, 52, Style.Panel);
        Caption(clock.transform, "Time", "00", 0.5f, 0.5f, 0, 0, 190, 44, 32, Style.Accent);
        ch.challengeTimeObject = Ui.Hidden(clock);

        var radar = Ui.Panel("radarMode", gp, 0.5f, 0, 0, 122, 440, 64, Style.Panel);
        ch.radarNo = Caption(radar.transform, "radarNo", canvas_handler.Radar1, 0, 0.5f, 100, 0, 180, 40, 22, ChallengeShapes.RadarColor);
        Caption(radar.transform, "TotalCaption", "TOTAL", 1, 0.5f, -190, 0, 80, 30, 16, Style.TextDim);
        ch.totalKm = Caption(radar.transform, "totalKm", "00", 1, 0.5f, -80, 0, 130, 48, 34, Style.TextMain);
        ch.radarMode = Ui.Hidden(radar);

        // Covers 168 to 232, which overlaps the clock's place. That works because the clock
        // belongs to crate runs and this to radar runs.
        var add = Ui.Panel("adKmPanel", gp, 0.5f, 0, 0, 200, 200, 64, ChallengeShapes.RadarColor.WithAlpha(0.92f));
        add.AddComponent(new UIAnimator { defaultEffect = "pop" });
        ch.adKmText = Caption(add.transform, "adKmText", "", 0.5f, 0.5f, 0, 0, 190, 56, 40, Style.TextMain);
        ch.adKmPanel = Ui.Hidden(add);
    }

    /// <summary>
    /// Finishes the chase health bar made elsewhere and adds the distance readout below the top
    /// bars.
    /// </summary>
    private static void BuildChaseHud(Transform gp, canvas_handler ch)
    {
        // The fill image is found by its object name, hidden children included, so renaming that
        // object breaks the link. If several match, the last one wins.
        if (ch.health_bar_enemy != null)
            foreach (var img in ch.health_bar_enemy.GetComponentsInChildren<Image>(true))
                if (img.gameObject.name == "enemyHealthImage") ch.enemyHealthImage = img;
        // Warns only when the field is still empty after the search; the gap panel is built either
        // way.
        if (ch.enemyHealthImage == null) Log.Warn("challenges: the chase health bar has no fill image");
        var gap = Ui.Panel("dist_bar_enemy", gp, 0.5f, 0, 0, 302, 240, 46, Style.Panel);
        Caption(gap.transform, "GapCaption", "GAP", 0, 0.5f, 44, 0, 70, 30, 18, Style.TextDim);
        ch.distText = Caption(gap.transform, "distText", "0", 0.5f, 0.5f, 10, 0, 90, 40, 28, Style.TextMain);
        Caption(gap.transform, "GapUnit", "M", 1, 0.5f, -36, 0, 40, 30, 18, Style.TextDim);
        ch.dist_bar_enemy = Ui.Hidden(gap);
    }

    /// <summary>
    /// The odometer sits near the bottom edge, left of centre. Its number and the pause row's are
    /// separate labels, so each has to be written for itself.
    /// </summary>
    private static void BuildOdometer(Transform gp, canvas_handler ch)
    {
        var odo = Ui.Panel("Odometer", gp, 0.5f, 1, -180, -40, 150, 48, Style.Panel);
        Caption(odo.transform, "OdoCaption", "ODO", 0, 0.5f, 28, 0, 50, 30, 14, Style.TextDim);
        ch.kmCounter = Caption(odo.transform, "kmCounter", "0.00", 0.5f, 0.5f, 8, 0, 70, 36, 22, Style.TextMain);
        Caption(odo.transform, "OdoUnit", "KM", 1, 0.5f, -20, 0, 30, 30, 14, Style.TextDim);
        // Without a pause panel the row is left out and totalDistancePause keeps its earlier
        // value, which may be null.
        var pause = ch.Pause_Panel?.transform;
        if (pause != null)
        {
            var row = Ui.Panel("PauseDistance", pause, 0.5f, 0.5f, 0, 274, 360, 44, Style.Panel);
            Caption(row.transform, "Caption", "DISTANCE DRIVEN", 0, 0.5f, 100, 0, 180, 30, 16, Style.TextDim);
            // Right-aligned, so the number grows to the left and its last digit stays put.
            ch.totalDistancePause = Caption(row.transform, "totalDistancePause", "0.00", 1, 0.5f, -80, 0, 130, 36, 22, Style.Accent2, align: TextAnchor.MiddleRight);
        }
    }

    // ---------------- destruction ----------------

    private static void BuildDestruction(Transform layer, canvas_handler ch)
    {
        // PLAY runs StartPanel, while START runs StarGameplay and then DragOfCar in the same
        // click. Button objects are named with nameof, so renaming a controller method also
        // renames its button.
        var intro = Intro(layer, new IntroLook("startDestructionPanel", "CRATE SMASH", ChallengeShapes.CrateColor,
            "Smash every crate on the road before the clock runs out.", nameof(canvas_handler.StartPanel), ch.StartPanel,
            "welcomeDestrcutionPanel", "DESTRUCTION CHALLENGE", "guildeLineDestruction", "DESTRUCTION", new[]
            {
                "Drive through the crates laid on the road ahead.",
                "Every crate you break counts; break them all to win.",
                "The clock starts with the run. Follow the crates!",
            }, "BEST CRATES", nameof(canvas_handler.StarGameplay), () => { ch.StarGameplay(); ch.DragOfCar(); }));
        (ch.startDestructionPanel, ch.destructionPanelNo, ch.bestTextStart) = (intro.Offer, intro.Course, intro.Best);
        (ch.welcomeDestrcutionPanel, ch.guildeLineDestruction, ch.bestText2ndPanel) = (intro.Welcome, intro.Guide, intro.GuideBest);

        var root = Ui.Backdrop("endModePanel", layer);
        var card = Ui.Panel("EndCard", root.transform, 0.5f, 0.5f, 0, 0, 640, 420, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "pop" });
        // Centred on the card's top edge, so half of it stands above the card.
        var cross = Ui.Rect("crossIcon", card.transform, 0.5f, 0, 0, 0, 76, 76);
        cross.AddComponent(new Image { color = Style.Bad, shape = ImageShape.Circle, outlineColor = Color.white, outlineWidth = 4, raycastTarget = false });
        Caption(cross.transform, "X", "X", 0.5f, 0.5f, 0, 0, 60, 60, 40, Style.TextMain);
        // Hidden separately from the panel around it, so opening the result does not show the
        // cross by itself.
        ch.crossIcon = Ui.Hidden(cross);
        ch.endPanelText = Ui.Label("endPanelText", card.transform, "", 0.5f, 0, 0, 90, 580, 90, 32, Style.Accent, TextAnchor.MiddleCenter, bold: true);
        Caption(card.transform, "CratesCaption", "CRATES", 0.5f, 0, -130, 170, 200, 28, 18, Style.TextDim);
        var count = Caption(card.transform, "CratesValue", "0", 0.5f, 0, -130, 210, 200, 50, 40, Style.TextMain);
        // Reads the static crate counter through a delegate, so the controller has no label to
        // update for this figure. The BEST number beside it works the other way: its label goes
        // into a field and waits to be written.
        count.gameObject.AddComponent(new Readout { text = count, read = () => canvas_handler.challengeCounters.ToString(CultureInfo.InvariantCulture) });
        Caption(card.transform, "BestCaption", "BEST", 0.5f, 0, 130, 170, 200, 28, 18, Style.TextDim);
        ch.bestScoreEndpanel = Caption(card.transform, "bestScoreEndpanel", "0", 0.5f, 0, 130, 210, 200, 50, 40, ChallengeShapes.CrateColor);
        Ui.Button("ContinuePlay", card.transform, "CONTINUE", 0.5f, 1, 0, -60, 280, 70, ch.ContinuePlay, textSize: 30).preferFocus = true;
        ch.endModePanel = Ui.Hidden(root);
    }

    // ---------------- radar ----------------

    private static void BuildRadar(Transform layer, canvas_handler ch)
    {
        // The texts promise ten traps and 100 coins, but they are plain strings. The trap count
        // follows from ChallengeLayout's moves and traps per block, so a change there needs a
        // change here, and likewise for the reward.
        var intro = Intro(layer, new IntroLook("startRadarPanel", "RADAR RUN", ChallengeShapes.RadarColor,
            "Race through ten speed traps. Every trap adds your speed.", nameof(canvas_handler.StartRadarPanel), ch.StartRadarPanel,
            "welcomeradarPanel", "RADAR CHALLENGE", "guildeLineRadar", "RADAR", new[]
            {
                "Follow the arrow through ten speed traps in a row.",
                "Each trap flashes and adds your speed to the total.",
                "Beat your best total for a reward of 100 coins!",
            }, "BEST TOTAL", nameof(canvas_handler.StarRadarGameplay), () => { ch.StarRadarGameplay(); ch.DragOfCar(); }));
        (ch.startRadarPanel, ch.radarNoPanel, ch.bestTextStartRadr) = (intro.Offer, intro.Course, intro.Best);
        (ch.welcomeradarPanel, ch.guildeLineRadar, ch.bestText2ndPanelradr) = (intro.Welcome, intro.Guide, intro.GuideBest);

        // The result card has three columns at -200, 0 and 200 (total, best, coins), each with its
        // caption at 130 and its number at 172.
        var end = Ui.Backdrop("radarEndModePanel", layer);
        var card = Ui.Panel("RadarEndCard", end.transform, 0.5f, 0.5f, 0, 0, 660, 470, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "pop" });
        ch.radarEndPanel = Ui.Label("radarEndPanel", card.transform, "", 0.5f, 0, 0, 56, 600, 56, 38, ChallengeShapes.RadarColor, TextAnchor.MiddleCenter, bold: true);
        // Figure puts its number 42 below the caption, so 130 gives 172, level with the best score
        // and the coins.
        Figure(card.transform, "RadarTotal", "YOUR TOTAL", -200, 130, () => ch.currentkm.ToString(CultureInfo.InvariantCulture));
        Caption(card.transform, "BestCaption", "BEST", 0.5f, 0, 0, 130, 180, 28, 18, Style.TextDim);
        ch.bestScoreEndpanelradr = Caption(card.transform, "bestScoreEndpanelradr", "0", 0.5f, 0, 0, 172, 180, 50, 40, ChallengeShapes.RadarColor);
        Caption(card.transform, "CoinsCaption", "COINS", 0.5f, 0, 200, 130, 180, 28, 18, Style.TextDim);
        // An existing coin label is moved into this card instead of being replaced, so code that
        // already holds it keeps writing to the one on show. Either branch ends with a 180 by 50
        // label in the third column.
        if (ch.totalCoinsGet != null)
        {
            // the coin count the reward counts up, taken in from where the coin topic left it
            var coins = ch.totalCoinsGet.gameObject;
            coins.transform.SetParent(card.transform, false);
            var r = coins.GetComponent<UIRect>()!;
            // Equal anchors make a single point at the card's top centre, so the position below
            // counts from there and sizeDelta is the label's plain size. Its former anchors would
            // put it elsewhere on the card.
            r.anchorMin = r.anchorMax = new(0.5f, 0);
            r.anchoredPosition = new(200, 172);
            r.sizeDelta = new(180, 50);
        }
        else ch.totalCoinsGet = Caption(card.transform, "totalCoinsGet", "0", 0.5f, 0, 200, 172, 180, 50, 40, Style.Accent);
        Caption(card.transform, "DistanceCaption", "DISTANCE DRIVEN (KM)", 0.5f, 0, 0, 240, 400, 28, 18, Style.TextDim);
        ch.TotalDistanceCover = Caption(card.transform, "TotalDistanceCover", "0.00", 0.5f, 0, 0, 278, 300, 44, 32, Style.Accent2);
        Ui.Button("ContinuePlayRadar", card.transform, "CONTINUE", 0.5f, 1, 0, -60, 280, 70, ch.ContinuePlayRadar, textSize: 30).preferFocus = true;
        ch.radarEndModePanel = Ui.Hidden(end);

        // A panel of its own, not part of the result card, so the controller can show the record
        // and the result separately.
        var reward = Ui.Backdrop("radarRewardPanel", layer);
        var rc = Ui.Panel("RewardCard", reward.transform, 0.5f, 0.5f, 0, 0, 620, 420, Style.PanelSolid);
        rc.AddComponent(new UIAnimator { defaultEffect = "pop" });
        rc.GetComponent<Image>()!.outlineColor = Style.Accent;
        rc.GetComponent<Image>()!.outlineWidth = 4;
        Caption(rc.transform, "RecordTitle", "NEW RECORD!", 0.5f, 0, 0, 60, 560, 60, 48, Style.Accent);
        // Reads the same currentkm as the result card, so the two panels cannot disagree about the
        // total.
        Figure(rc.transform, "RecordTotal", "YOUR TOTAL", 0, 140, () => ch.currentkm.ToString(CultureInfo.InvariantCulture));
        // Only a label: it pays nothing, and its number must be kept equal to what the reward
        // really gives.
        Caption(rc.transform, "RecordReward", "+100 COINS", 0.5f, 0, 0, 262, 400, 50, 36, Style.Good);
        Ui.Button("RewardRadarPanelBtn", rc.transform, "COLLECT", 0.5f, 1, 0, -56, 280, 70, ch.RewardRadarPanelBtn, bg: Style.Good, textSize: 30).preferFocus = true;
        ch.radarRewardPanel = Ui.Hidden(reward);
    }

    /// <summary>
    /// A caption with a live number 42 below it. The text is fetched through read by the Readout,
    /// so it needs no controller field; the 0 stands only until the first read.
    /// </summary>
    private static void Figure(Transform card, string name, string caption, float x, float y, Func<string> read)
    {
        Caption(card, name + "Caption", caption, 0.5f, 0, x, y, 200, 28, 18, Style.TextDim);
        var t = Caption(card, name, "0", 0.5f, 0, x, y + 42, 200, 50, 40, Style.TextMain);
        t.gameObject.AddComponent(new Readout { text = t, read = read });
    }

    // ---------------- shared builders ----------------

    /// <summary>What tells one challenge's offer, welcome and guideline panels from the other's.</summary>
    private sealed record IntroLook(string OfferName, string Title, Color Color, string Line, string PlayOp, Action Play,
        string WelcomeName, string WelcomeTitle, string GuideName, string GuideTitle, string[] Lines, string BestCaption, string StartOp, Action Start);

    /// <summary>
    /// What Intro hands back for the caller to store. Best belongs to the offer and GuideBest to
    /// the guideline: two labels for the same record, so both need writing when it changes.
    /// </summary>
    private sealed record IntroPanels(GameObject Offer, Text Course, Text Best, GameObject Welcome, GameObject Guide, Text GuideBest);

    /// <summary>
    /// Builds the three opening panels of one challenge, all hidden. It does not touch the
    /// controller itself: the caller puts the results into the fields of its own challenge.
    /// </summary>
    private static IntroPanels Intro(Transform layer, IntroLook l)
    {
        var offer = Offer(layer, l.OfferName, l.Title, l.Color, l.Line, l.PlayOp, l.Play, out var course, out var best);
        var welcome = Welcome(layer, l.WelcomeName, l.WelcomeTitle, l.Color);
        var guide = Guide(layer, l.GuideName, l.GuideTitle, l.Color, l.Lines, l.BestCaption, l.StartOp, l.Start, out var best2);
        return new IntroPanels(offer, course, best, welcome, guide, best2);
    }

    /// <summary>The start offer beside the road: the challenge, its course, the best so far, the play button and a bar running out with the 4 s.</summary>
    private static GameObject Offer(Transform layer, string name, string title, Color color, string line, string op, Action play, out Text course, out Text best)
    {
        // Anchored to the middle of the right edge: with its centre 300 in and a width of 540, it
        // leaves 30 free at the edge and keeps the middle of the road in view.
        var p = Ui.Panel(name, layer, 1f, 0.5f, -300, 125, 540, 320, Style.Panel);
        p.GetComponent<Image>()!.outlineColor = color;
        p.GetComponent<Image>()!.outlineWidth = 3;
        p.AddComponent(new UIAnimator { defaultEffect = "pop" });
        Caption(p.transform, "Title", title, 0.5f, 0, 0, 32, 460, 30, 22, Style.TextDim);
        // The label's object name depends on the panel's name: exactly "startRadarPanel" gives the
        // radar name, and anything else gives the crate one. A renamed radar panel would get the
        // crate names without any error, here and for the best label below.
        course = Caption(p.transform, name == "startRadarPanel" ? "radarNoPanel" : "destructionPanelNo", "", 0.5f, 0, 0, 74, 480, 50, 42, color);
        Ui.Label("Line", p.transform, line, 0.5f, 0, 0, 136, 480, 60, 22, Style.TextMain, TextAnchor.MiddleCenter);
        Caption(p.transform, "BestCaption", "BEST", 0.5f, 0, -60, 190, 100, 30, 18, Style.TextDim);
        best = Caption(p.transform, name == "startRadarPanel" ? "bestTextStartRadr" : "bestTextStart", "0", 0.5f, 0, 40, 190, 120, 36, 28, Style.Accent);
        Ui.Button(op, p.transform, "PLAY", 0.5f, 1, 0, -46, 220, 60, play, bg: Style.Good, textSize: 30).preferFocus = true;
        var bar = Ui.Bar("OfferTime", p.transform, 0.5f, 1, 0, -8, 440, 6, color);
        // The duration is the marker's own OfferSeconds instead of a second number here, so
        // changing the offer time changes the bar with it.
        p.AddComponent(new LapseBar { bar = bar, seconds = World.Challenges.ChallengeMarkerCar.OfferSeconds });
        return Ui.Hidden(p);
    }

    /// <summary>
    /// Has no button, so the player cannot close it from here; the controller has to put it away
    /// before the guideline. The backdrop is black at alpha 0x70, about 44 %, so the city stays
    /// visible behind the card.
    /// </summary>
    private static GameObject Welcome(Transform layer, string name, string title, Color color)
    {
        var root = Ui.Backdrop(name, layer, Color.Hex("#00000070"));
        var card = Ui.Panel("Card", root.transform, 0.5f, 0.5f, 0, 0, 660, 240, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "pop" });
        Caption(card.transform, "Welcome", "WELCOME TO THE", 0.5f, 0, 0, 56, 560, 36, 24, Style.TextDim);
        Caption(card.transform, "Title", title, 0.5f, 0, 0, 110, 600, 60, 46, color);
        Caption(card.transform, "Ready", "Get ready...", 0.5f, 0, 0, 180, 560, 36, 22, Style.TextMain, bold: false);
        return Ui.Hidden(root);
    }

    /// <summary>
    /// The last panel before a run, and START is its only button. The texts come from the
    /// IntroLook; only the best label goes back to the caller, through the out parameter.
    /// </summary>
    private static GameObject Guide(Transform layer, string name, string title, Color color, string[] lines, string bestCaption, string op, Action start, out Text best)
    {
        var root = Ui.Backdrop(name, layer, Color.Hex("#00000070"));
        var card = Ui.Panel("Card", root.transform, 0.5f, 0.5f, 0, 0, 700, 440, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "pop" });
        Caption(card.transform, "Title", title, 0.5f, 0, 0, 50, 600, 56, 42, color);
        // Lines stand 44 apart, at 118, 162 and 206. The best row is at 262, so there is room for
        // three: a fourth would land at 250 and run into it.
        for (int i = 0; i < lines.Length; i++)
            Ui.Label("Line" + i, card.transform, lines[i], 0.5f, 0, 0, 118 + 44 * i, 640, 40, 22, Style.TextMain);
        Caption(card.transform, "BestCaption", bestCaption, 0.5f, 0, -70, 262, 200, 30, 18, Style.TextDim);
        // Chosen by the panel's name as in Offer: "guildeLineRadar", spelled just so, gives the
        // radar label name, and any other gives the crate one.
        best = Caption(card.transform, name == "guildeLineRadar" ? "bestText2ndPanelradr" : "bestText2ndPanel", "0", 0.5f, 0, 70, 262, 120, 40, 30, Style.Accent);
        Ui.Button(op, card.transform, "START", 0.5f, 1, 0, -60, 280, 70, start, bg: Style.Good, textSize: 32).preferFocus = true;
        return Ui.Hidden(root);
    }
}
