/*
 * Creates the mission interface in code and stores its pieces in fields of the city controller,
 * through which they are reached later. Build chooses the parents first, then puts the HUD pieces
 * on the gameplay layer and the offer, win and fail dialogs on the mission layer. Those dialogs
 * start hidden, and their buttons call back into the controller; nothing here decides when one is
 * shown. The minimap, navigation text and coin bar are reused where the scene already has them.
 */
using Skidvale.Kits.Minimap;
using Skidvale.Kits.TextAnim;

namespace Skidvale.Game.Scenes.City.Missions;

/// <summary>The offer, win and fail panels and the mission pieces of the driving HUD.</summary>
public static class MissionPanels
{
    /// <summary>
    /// Needs ctx.Hud to be set, which MissionContent.Build checks before calling.
    /// </summary>
    public static void Build(CitySceneContext ctx, canvas_handler ch)
    {
        var hud = ctx.Hud!.transform;
        // Takes the gameplay layer from the context, then from the controller, and falls back to
        // the HUD root, so the pieces have a parent in every case.
        var gameplay = (ctx.GamePlay ?? ch.GamePlay)?.transform ?? hud;
        BuildHudPieces(gameplay, hud, ch);
        // under the dialogs, so the pause and quit panels cover offers and take their clicks
        var layer = hud.Find(CityHud.MissionLayer) ?? hud;
        BuildOffer(layer, ch);
        BuildWin(layer, ch);
        BuildFail(layer, ch);
    }

    private static void BuildHudPieces(Transform gameplay, Transform hud, canvas_handler ch)
    {
        // counter of a mission course: child 0 the count, child 1 the label
        var cp = Ui.Panel("CP_counter", gameplay, 0.5f, 0f, 0, 122, 330, 58, Style.Panel);
        Ui.Label("Count", cp.transform, " 0/15", 0.5f, 0.5f, 70, 0, 150, 50, 30, Style.TextMain, TextAnchor.MiddleLeft, bold: true);
        Ui.Label("Label", cp.transform, "COINS :  ", 0.5f, 0.5f, -75, 0, 170, 50, 26, Style.Accent, TextAnchor.MiddleRight, bold: true);
        // The counter and the lap panel below share the same spot, at y 122, so they would overlap
        // if both were shown. Both start hidden.
        ch.CP_counter = Ui.Hidden(cp);

        // checkpoint course: rings of the lap, lap clock, best lap (shown when a lap course starts)
        var lap = Ui.Panel("LapPanel", gameplay, 0.5f, 0f, 0, 122, 540, 70, Style.Panel);
        // Adds a caption with its value beneath and returns only the value, the part that LapBoard
        // has to rewrite. Columns are 170 wide and 180 apart, which leaves gaps of 10 and fits the
        // three into the panel's 540.
        Text Column(string caption, float x, string value)
        {
            Ui.Label(caption + "Caption", lap.transform, caption, 0.5f, 0f, x, 16, 170, 22, 16, Style.TextDim, bold: true);
            return Ui.Label(caption + "Value", lap.transform, value, 0.5f, 0f, x, 46, 170, 36, 30, Style.TextMain, bold: true);
        }
        var board = lap.AddComponent(new LapBoard());
        board.rings = Column("RINGS", -180, "0 / 114");
        board.lap = Column("LAP", 0, "0:00.0");
        board.best = Column("BEST", 180, "--:--");
        board.best.color = Style.Accent;
        ch.lapBoard = board;
        Ui.Hidden(lap);

        var map = ch.MiniMap?.GetComponent<UIRect>();
        GameObject circle;
        // The ring copies the map's anchors, pivot and position under the same parent, so it
        // follows the map's layout. Adding 14 to the size leaves a rim of 7 on each side when the
        // pivot is centred. Without a map or a parent for it, a fixed square of 234 on the
        // gameplay layer is used.
        if (map != null && ch.MiniMap!.transform.parent != null)
        {
            circle = new GameObject("miniMapCircleObj", ch.MiniMap.transform.parent);
            circle.AddComponent(new UIRect { anchorMin = map.anchorMin, anchorMax = map.anchorMax, pivot = map.pivot, anchoredPosition = map.anchoredPosition, sizeDelta = map.sizeDelta + new Vector2(14, 14) });
        }
        else circle = Ui.Rect("miniMapCircleObj", gameplay, 0f, 1f, 130, -130, 234, 234);
        // The clear fill lets the map show through and only the outline is drawn. As it is no
        // raycast target, it does not catch clicks meant for what lies under it.
        circle.AddComponent(new Image { color = Color.clear, shape = ImageShape.Circle, outlineColor = Style.Accent, outlineWidth = 5, raycastTarget = false });
        Ui.Label("MissionTag", circle.transform, "MISSION", 0.5f, 0f, 0, -4, 140, 28, 20, Style.Accent, bold: true);
        ch.miniMapCircleObj = Ui.Hidden(circle);

        // the minimap shows where to go: a dot on the map, or a chevron on its rim when farther
        var minimap = ch.MiniMap?.GetComponent<Minimap>();
        if (minimap != null)
        {
            // A marker is added only if the minimap has none, and only if there is a surface to
            // put it on.
            if (minimap.goalMarker == null && minimap.surface != null) MinimapBuilder.AddGoal(minimap, minimap.surface.transform, Style.Good);
            // Stored as a function, so the map asks for the current target each time it is called
            // and follows a change of stage. It gives null while there is no target.
            minimap.goal = () => ch.GuideTarget()?.position;
        }
        else Log.Warn("missions: no minimap to show the target on");
        // the navigation caption reads the distance to the target
        var navi = ch.mapObjNavi?.GetComponent<Text>();
        if (navi != null)
        {
            // Saves the wording the label has at this moment as the caption, so that the distance
            // can be written next to it without losing the original text.
            ch.mapObjNavi!.AddComponent(new TargetReadout { text = navi, caption = navi.text });
            // room for the distance on one line
            navi.wrap = false;
            var r = ch.mapObjNavi.GetComponent<UIRect>();
            // Widens a narrow label to 220 and leaves a wider one alone: 180 becomes 220, 300
            // stays 300.
            if (r != null) r.sizeDelta = new Vector2(MathF.Max(r.sizeDelta.X, 220), r.sizeDelta.Y);
        }

        if (ch.cashBarObj == null)
        {
            // the coin balance's own bar when the coin topic built one, else a small one here
            var balance = ch.Total_Drift_forall?.gameObject.transform.parent?.gameObject;
            // The parent counts as the coin bar only if it is neither the gameplay layer nor the
            // HUD root. Otherwise cashBarObj would stand for the whole layer, and hiding the bar
            // would hide everything on it.
            if (balance != null && balance.transform != gameplay && balance.transform != hud) ch.cashBarObj = balance;
            else
            {
                var bar = Ui.Panel("cashBarObj", gameplay, 1f, 0f, -150, 40, 230, 50, Style.Panel);
                Ui.Label("CashCaption", bar.transform, "COINS", 0.5f, 0.5f, -50, 0, 100, 40, 22, Style.TextDim, bold: true);
                // Wallet.Shown is read once here, so this label shows the balance as it was when
                // the HUD was built unless something updates it.
                Ui.Label("CashValue", bar.transform, Wallet.Shown, 0.5f, 0.5f, 50, 0, 110, 40, 26, Style.Accent, bold: true);
                ch.cashBarObj = bar;
            }
        }
        if (ch.coinObj == null)
        {
            var coin = Ui.Rect("coinObj", gameplay, 1f, 0f, -290, 40, 44, 44);
            coin.AddComponent(new Image { color = Style.Accent, shape = ImageShape.Circle, outlineColor = Color.Hex("#b37a00"), outlineWidth = 4, raycastTarget = false });
            Ui.Label("CoinGlyph", coin.transform, "$", 0.5f, 0.5f, 0, 0, 40, 40, 26, Style.ButtonText, bold: true);
            ch.coinObj = coin;
        }

        // under the mission clock
        var health = Ui.Panel("health_bar_enemy", gameplay, 0.5f, 0f, 0, 244, 420, 56, Style.Panel);
        Ui.Label("TargetCaption", health.transform, "TARGET", 0.5f, 0.5f, -150, 0, 100, 40, 22, Style.Bad, bold: true);
        Ui.Bar("enemyHealthImage", health.transform, 0.5f, 0.5f, 50, 0, 280, 24, Style.Bad);
        // Only the finished panel is handed over, hidden, so it can be shown as a whole with its
        // caption and bar.
        ch.health_bar_enemy = Ui.Hidden(health);
    }

    private static void BuildOffer(Transform hud, canvas_handler ch)
    {
        // beside the road view, so the player can keep driving while reading it
        var panel = Ui.Panel("mission_Assign_panel", hud, 1f, 0.5f, -320, 10, 580, 340, Style.Panel);
        // Relies on Ui.Panel having put an Image on the panel; without one this line throws.
        panel.GetComponent<Image>()!.outlineColor = Style.Accent;
        panel.GetComponent<Image>()!.outlineWidth = 3;
        panel.AddComponent(new UIAnimator { defaultEffect = "pop" });
        Ui.Label("NewMission", panel.transform, "NEW MISSION", 0.5f, 0f, 0, 30, 400, 30, 22, Style.TextDim, bold: true);
        ch.missionText = Ui.Label("missionText", panel.transform, "MISSION 1", 0.5f, 0f, 0, 70, 520, 50, 44, Style.Accent, bold: true);
        var des = Ui.Label("Mission_des_text", panel.transform, "", 0.5f, 0f, 0, 160, 520, 120, 26, Style.TextMain, TextAnchor.UpperCenter);
        // The controller gets the animator, not the label, so a description has to be set through
        // it. The label itself starts empty.
        ch.Mission_des_text = des.gameObject.AddComponent(new TextAnimator { target = des });
        // The lambda calls the controller at the moment of the click. GO is marked as the
        // preferred focus, so accepting is the default choice; at x 120 and -120 with a width of
        // 200, the two buttons stay 40 apart.
        Ui.Button("GO", panel.transform, "GO", 0.5f, 1f, 120, -50, 200, 64, () => ch.GO(), bg: Style.Good, textSize: 30).preferFocus = true;
        Ui.Button("Abort", panel.transform, "NO THANKS", 0.5f, 1f, -120, -50, 200, 64, () => ch.Abort(), bg: Style.ButtonDark, fg: Style.TextMain, textSize: 24);
        ch.mission_Assign_panel = Ui.Hidden(panel);
    }

    private static void BuildWin(Transform hud, canvas_handler ch)
    {
        var root = Ui.Backdrop("MC_Panel", hud);
        var card = Ui.Panel("WinCard", root.transform, 0.5f, 0.5f, 0, 0, 620, 400, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "pop" });
        Ui.Label("WinTitle", card.transform, "MISSION COMPLETE", 0.5f, 0f, 0, 60, 560, 60, 46, Style.Good, bold: true);
        // The reward text is put together once from the controller's constant, so it stays in step
        // when MissionReward is edited.
        Ui.Label("WinReward", card.transform, "+" + canvas_handler.MissionReward + " COINS", 0.5f, 0f, 0, 140, 560, 50, 36, Style.Accent, bold: true);
        Ui.Label("WinBalanceCaption", card.transform, "YOUR COINS", 0.5f, 0f, 0, 200, 300, 30, 22, Style.TextDim);
        ch.Cash_text_win = Ui.Label("Cash_text_win", card.transform, "0", 0.5f, 0f, 0, 240, 300, 50, 40, Style.TextMain, bold: true);
        // The win and fail panels call the same Continue method, which therefore has to deal with
        // both outcomes.
        Ui.Button("Continue", card.transform, "CONTINUE", 0.5f, 1f, 0, -56, 280, 70, () => ch.Continue(), textSize: 30);
        // The backdrop is stored rather than the card, so showing or hiding it takes the card
        // along.
        ch.MC_Panel = Ui.Hidden(root);
    }

    private static void BuildFail(Transform hud, canvas_handler ch)
    {
        var root = Ui.Backdrop("MF_Panel", hud);
        var card = Ui.Panel("FailCard", root.transform, 0.5f, 0.5f, 0, 0, 620, 360, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "shake" });
        Ui.Label("FailTitle", card.transform, "MISSION FAILED", 0.5f, 0f, 0, 64, 560, 60, 46, Style.Bad, bold: true);
        // Starts out with the time-up text. The FailReason component gets both this label and the
        // controller, so it can replace the wording when the mission failed for another cause.
        var reason = Ui.Label("FailReason", card.transform, FailReason.TimeUp, 0.5f, 0f, 0, 150, 540, 60, 26, Style.TextDim);
        reason.gameObject.AddComponent(new FailReason { text = reason, ch = ch });
        Ui.Button("Continue.fail", card.transform, "CONTINUE", 0.5f, 1f, 0, -56, 280, 70, () => ch.Continue(), textSize: 30);
        ch.MF_Panel = Ui.Hidden(root);
    }
}
