namespace Skidvale.Game.Progress;

/// <summary>
/// A small line at the top of the screen about the progress store: that a damaged store was
/// repaired (once, in the menu) and, for as long as it lasts, that progress cannot be saved.
/// It takes no clicks, so the screen under it works as before.
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const string CannotSave = "Progress cannot be saved right now (the log says why).";
    /// <summary>How long the repair notice stays up.</summary>
    public const float RepairSeconds = 10f;

    private PreferenceStore store = null!;
    private string? repair;
    private float age;
    private Text label = null!;
    private GameObject panel = null!;
    private string? shown;

    /// <summary>Builds the notice in the active scene; it shows nothing until there is something to say.</summary>
    public static StoreNotice Create(PreferenceStore store, string? repair)
    {
        var canvas = Ui.Canvas("StoreNotice", order: 900);
        var n = canvas.AddComponent<StoreNotice>();
        n.store = store;
        n.repair = repair;
        // low and right of centre: clear of the menu's side panel, the screen titles and the mode cards
        n.panel = Ui.Panel("StoreNoticePanel", canvas.transform, 0.5f, 1f, 230, -44, 760, 64, Style.PanelSolid);
        n.panel.GetComponent<Image>()!.raycastTarget = false;
        n.label = Ui.Label("StoreNoticeText", n.panel.transform, "", 0.5f, 0.5f, 0, 0, 730, 60, 21, Style.TextMain);
        n.Refresh();
        return n;
    }

    public override void Update()
    {
        age += Time.unscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (repair != null && age >= RepairSeconds) repair = null;
        string? saving = store.SaveProblem != null ? CannotSave : null;
        string text = repair != null && saving != null ? repair + "\n" + saving : repair ?? saving ?? "";
        // laid out again only when the words change, not every frame
        if (text == shown) return;
        shown = text;
        label.text = text;
        label.color = saving != null ? Style.Accent : Style.TextMain;
        var rect = panel.GetComponent<UIRect>()!;
        rect.sizeDelta = new(rect.sizeDelta.X, text.Contains('\n') ? 84 : 56);
        rect.anchoredPosition = new(rect.anchoredPosition.X, -12 - rect.sizeDelta.Y / 2);
        label.GetComponent<UIRect>()!.sizeDelta = new(730, rect.sizeDelta.Y - 4);
        if (panel.ActiveSelf != (text.Length > 0)) panel.SetActive(text.Length > 0);
    }
}
