/*
 * Adds the stunt level badge, the win and fail cards and the revive offers to a gameplay HUD that
 * already exists, and rewires its pause menu's restart button. Build stores the level label and
 * the panels in fields of the controller, which also supplies the button actions. It has to run
 * after the builders that fill in the context's HUD, gameplay and controller references. Card and
 * ReviveOffer each return the backdrop around their card, so hiding that hides the whole panel.
 */
namespace Skidvale.Game.Scenes.Stunt;

/// <summary>The stunt scene's own HUD parts on the shared gameplay HUD: level number, win, fail and revive panels.</summary>
public static class StuntHud
{
    public static void Build(CitySceneContext ctx)
    {
        var c = ctx.Controller;
        // The code below uses all three without checking again, so one missing part means no stunt
        // HUD rather than half of one.
        if (ctx.Hud == null || ctx.GamePlay == null || c == null) { Log.Warn("stunt HUD: the gameplay HUD is missing; nothing built"); return; }
        var hud = ctx.Hud.transform;

        // top left, where the city shows its fuel gauges
        var lvl = Ui.Panel("StuntLevelBadge", ctx.GamePlay.transform, 0, 0, 20 + 110, 20 + 30, 220, 60);
        Ui.Label("Caption", lvl.transform, "LEVEL", 0, 0.5f, 56, 0, 90, 36, 22, Style.TextDim, bold: true);
        c.StuntlevelNo = Ui.Label("StuntlevelNo", lvl.transform, "1", 1, 0.5f, -56, 0, 90, 48, 38, Style.Accent, bold: true);

        // Both cards offer a restart and a menu button; the suffixes .win and .fail keep the
        // object names apart.
        c.MC_Panel = Ui.Hidden(Card(hud, "MC_Panel", "LEVEL COMPLETE", Style.Good, "+" + canvas_handler.StuntReward + " COINS", Style.Accent, new (string, string, Action, Color?)[]
        {
            ("NextMission", "NEXT LEVEL", c.NextMission, null),
            ("RestartMission.win", "REPLAY", c.RestartMission, Style.ButtonDark),
            ("Home.win", "MENU", c.Home, Style.ButtonDark),
        }));
        c.MF_Panel = Ui.Hidden(Card(hud, "MF_Panel", "LEVEL FAILED", Style.Bad, "You fell off the track.", Style.TextDim, new (string, string, Action, Color?)[]
        {
            ("RestartMission", "TRY AGAIN", c.RestartMission, null),
            ("Home.fail", "MENU", c.Home, Style.ButtonDark),
        }));
        // the second panel is the same offer; only the first is shown by the game
        c.watchAdPanelForeRevive = Ui.Hidden(ReviveOffer(hud, c, "watchAdPanelForeRevive", ""));
        c.watchAdPanelToRevive = Ui.Hidden(ReviveOffer(hud, c, "watchAdPanelToRevive", ".to"));

        // in the stunt scene a restart starts the level over, with the falls of this attempt still counted
        var restart = c.Pause_Panel?.FindChild("RestartGame")?.GetComponent<Button>();
        // Any missing link in the lookup gives null, and the pause menu then keeps its buttons as
        // they were.
        if (restart != null)
        {
            restart.onClick = () => { c.Pause_Resume(); c.RestartMissionFirst(); };
            restart.operation = nameof(canvas_handler.RestartMissionFirst);
        }
    }

    private static GameObject Card(Transform hud, string name, string title, Color titleColor, string line, Color lineColor, (string op, string caption, Action act, Color? bg)[] buttons)
    {
        var root = Ui.Backdrop(name, hud);
        var card = Ui.Panel("Card", root.transform, 0.5f, 0.5f, 0, 0, 660, 360, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "pop" });
        Ui.Label("Title", card.transform, title, 0.5f, 0f, 0, 64, 600, 60, 46, titleColor, bold: true);
        Ui.Label("Line", card.transform, line, 0.5f, 0f, 0, 146, 600, 50, 32, lineColor, bold: true);
        // Centres the row: x0 is the middle of the first button and each next one is 210 further
        // right. Three buttons land at -210, 0 and 210, two at -105 and 105. A fourth would make
        // the row 820 wide, more than the card's 660.
        float w = 190, gap = 20, x0 = -(buttons.Length - 1) * (w + gap) / 2;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (op, caption, act, bg) = buttons[i];
            // With no background given, the text colour is passed as null too, which leaves both
            // to Ui.Button.
            Ui.Button(op, card.transform, caption, 0.5f, 1f, x0 + i * (w + gap), -64, w, 68, act, bg: bg, fg: bg == null ? null : Style.TextMain, textSize: 24);
        }
        return root;
    }

    private static GameObject ReviveOffer(Transform hud, canvas_handler c, string name, string suffix)
    {
        var root = Ui.Backdrop(name, hud, Color.Hex("#000000a0"));
        var card = Ui.Panel("Card", root.transform, 0.5f, 0.5f, 0, 0, 640, 340, Style.PanelSolid);
        card.AddComponent(new UIAnimator { defaultEffect = "pop" });
        Ui.Label("Title", card.transform, "YOU FELL AGAIN!", 0.5f, 0f, 0, 60, 580, 60, 44, Style.Accent, bold: true);
        Ui.Label("Line", card.transform, "Watch a video to go on from your last checkpoint.", 0.5f, 0f, 0, 140, 580, 50, 24, Style.TextMain);
        // The suffix changes only the object name; the operation is passed separately, so both
        // panels' buttons carry the same one.
        Ui.Button("WatchVideoAdFunction" + suffix, card.transform, "WATCH VIDEO", 0.5f, 1f, -130, -64, 240, 70, c.WatchVideoAdFunction, nameof(canvas_handler.WatchVideoAdFunction), bg: Style.Good, textSize: 26);
        Ui.Button("CancelReviveTimeTrial" + suffix, card.transform, "NO THANKS", 0.5f, 1f, 130, -64, 240, 70, c.CancelReviveTimeTrial, nameof(canvas_handler.CancelReviveTimeTrial), bg: Style.ButtonDark, fg: Style.TextMain, textSize: 24);
        return root;
    }
}
