/*
 * Builds the menu's advert and analytics panel in code and keeps its two button labels in step
 * with PlayerSettings. Build creates the panel hidden and returns it, and Open refreshes the
 * labels before showing it. The buttons change PlayerSettings, which applies and saves the choice,
 * so the panel holds no setting itself.
 */
using Skidvale.Kits.Ads;

namespace Skidvale.Game.Ads;

/// <summary>
/// The small "ads & data" panel of the menu: how the test ad network fills (so a player offline
/// is never left waiting for a video) and the analytics switch. Escape closes it.
/// </summary>
public sealed class AdsSettingsPanel : Behaviour, IReadsInput
{
    public Text? fillText, analyticsText;

    public static AdsSettingsPanel Build(Transform canvas)
    {
        var root = Ui.Backdrop("AdsSettingsPanel", canvas);
        var p = root.AddComponent<AdsSettingsPanel>();
        var card = Ui.Panel("AdsSettingsCard", root.transform, 0.5f, 0.5f, 0, 0, 620, 380, Style.PanelSolid);
        var t = card.transform;
        Ui.Label("AdsSettingsTitle", t, "ADS & DATA", 0.5f, 0, 0, 50, 560, 56, 40, Style.Accent, bold: true);
        Ui.Label("FillLabel", t, "TEST ADS", 0, 0, 150, 130, 220, 40, 22, Style.TextDim, TextAnchor.MiddleLeft, bold: true);
        p.fillText = Ui.Button("CycleAdFill", t, "-", 1, 0, -170, 130, 280, 56, p.CycleAdFill, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 22)
            .GetComponentInChildren<Text>();
        Ui.Label("AnalyticsLabel", t, "ANALYTICS", 0, 0, 150, 205, 220, 40, 22, Style.TextDim, TextAnchor.MiddleLeft, bold: true);
        p.analyticsText = Ui.Button("ToggleAnalytics", t, "-", 1, 0, -170, 205, 280, 56, p.ToggleAnalytics, bg: Style.ButtonDark, fg: Style.TextMain, textSize: 22)
            .GetComponentInChildren<Text>();
        var close = Ui.Button("CloseAdsSettings", t, "CLOSE", 0.5f, 1, 0, -55, 220, 62, p.Close);
        close.preferFocus = true;
        // Replaces the "-" placeholders, and has to follow both button calls because Refresh skips
        // a label that is still null.
        p.Refresh();
        root.SetActive(false);
        return p;
    }

    public void Open() { Refresh(); gameObject.SetActive(true); }
    public void Close() => gameObject.SetActive(false);

    /// <summary>
    /// The label is read back after the change; from "LIKE A NETWORK", index 2, the step (2 + 1) %
    /// 3 wraps to "ALWAYS FILL".
    /// </summary>
    public void CycleAdFill() { PlayerSettings.CycleAdFill(); Refresh(); }
    public void ToggleAnalytics() { PlayerSettings.SetAnalytics(!PlayerSettings.Analytics); Refresh(); }

    private void Refresh()
    {
        if (fillText != null) fillText.text = PlayerSettings.FillText;
        if (analyticsText != null) analyticsText.text = PlayerSettings.Analytics ? "ON" : "OFF";
    }

    public void ReadInput()
    {
        if (!Engine.Input.BackKeyDown) return;
        Close();
        // Uses up both keys, so that the press that closed the panel does not also act as a back
        // press elsewhere.
        Runtime.Current.Input.Consume(Key.Escape);
        Runtime.Current.Input.Consume(GamepadButton.East);
    }
}
