using Skidvale.Game.Menu;
using Skidvale.Game.Scenes.Settings;

namespace Skidvale.Game.Settings;

/// <summary>
/// The settings screen over the menu or the pause panel: pages of sound, display, controls and
/// game settings, applied at once and written to the settings file when it closes. Escape (or
/// pad B) closes it, or cancels a key being rebound; a focused slider moves with Left / Right;
/// the pad's bumpers turn the pages.
/// </summary>
public sealed class SettingsScreen : Behaviour, IReadsInput
{
    public static readonly string[] PageNames = { "SOUND", "DISPLAY", "CONTROLS", "GAME" };

    public GameObject? panel;
    public readonly GameObject?[] pages = new GameObject?[PageNames.Length];
    public readonly Button?[] tabs = new Button?[PageNames.Length];
    /// <summary>Where the ads and analytics switches go on the game page.</summary>
    public GameObject? adsSlot;
    public Text? warning, hint;
    public int Page { get; private set; }
    public bool IsOpen => panel != null && panel.activeInHierarchy;
    /// <summary>The action and slot (0, 1 keys, 2 pad) waiting for a key, or null.</summary>
    public (ControlAction action, int slot)? Capturing { get; private set; }

    internal readonly List<Action> refreshers = new();
    internal readonly Dictionary<Button, Action<int>> sliders = new();
    internal readonly Dictionary<(ControlAction, int), Button> slots = new();
    private int captureFrame;
    private float captureUntil;

    private static GameSettings S => GameSettings.Current;

    public void Open() => Open(Page);

    public void Open(int page)
    {
        if (panel == null) return;
        panel.SetActive(true);
        ShowPage(page);
        SetWarning(null);
    }

    public void Close()
    {
        if (!IsOpen) return;
        EndCapture();
        panel!.SetActive(false);
        Runtime.Current.UI.SideArrowNavigation = true;
        if (S.Dirty) SettingsFile.Save(S, SettingsFile.DefaultPath);
    }

    public void ShowPage(int page)
    {
        EndCapture();
        Page = Math.Clamp(page, 0, PageNames.Length - 1);
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i]?.SetActive(i == Page);
            // the keys and the pad start from the page's own tab
            if (tabs[i] != null) tabs[i]!.preferFocus = i == Page;
            if (tabs[i]?.GetComponent<Image>() is { } img) img.color = i == Page ? Style.ButtonBg : Style.ButtonDark;
            if (tabs[i]?.GetComponentInChildren<Text>(true) is { } t) t.color = i == Page ? Style.ButtonText : Style.TextMain;
        }
        Refresh();
    }

    /// <summary>Every widget shows the current values again.</summary>
    public void Refresh()
    {
        foreach (var r in refreshers) r();
    }

    /// <summary>A value changed: apply it now and show it.</summary>
    public void Changed()
    {
        S.Changed();
        Refresh();
    }

    public void BeginCapture(ControlAction a, int slot)
    {
        Capturing = (a, slot);
        captureFrame = Time.frameCount;
        captureUntil = Time.realtimeSinceStartup + 6f;
        Runtime.Current.UI.HoldNavigation = true;
        SetHint(slot == 2 ? $"Press a pad button for {InputBindings.Title(a)}    B or Escape: cancel    Backspace: none"
            : $"Press a key for {InputBindings.Title(a)}    Escape: cancel    Backspace: none");
        Refresh();
    }

    private void EndCapture()
    {
        if (Capturing == null) return;
        Capturing = null;
        Runtime.Current.UI.HoldNavigation = false;
        SetHint(null);
        Refresh();
    }

    public void ResetControls()
    {
        EndCapture();
        S.Controls.ResetToDefaults();
        SetWarning(null);
        Changed();
    }

    /// <summary>Binds a key (slot 0 or 1) or pad button (slot 2) to an action and says when another action has it too.</summary>
    public void Bind(ControlAction a, int slot, Key key, GamepadButton? pad)
    {
        var b = S.Controls[a];
        S.Controls[a] = slot switch { 0 => b with { Key = key }, 1 => b with { Alt = key }, _ => b with { Pad = pad } };
        var clash = S.Controls.ConflictsOf(a).Select(InputBindings.Title).ToList();
        SetWarning(clash.Count == 0 ? null : $"{InputBindings.Title(a)} shares a control with {string.Join(", ", clash)}");
        Changed();
    }

    private void SetWarning(string? text)
    {
        if (warning == null) return;
        warning.text = text ?? "";
        warning.gameObject.SetActive(text != null);
    }

    private void SetHint(string? text)
    {
        if (hint == null) return;
        hint.text = text ?? "Escape: back    Left / Right: adjust a slider    LB / RB: pages";
        hint.color = text != null ? Style.Accent2 : Style.TextDim;
    }

    public void ReadInput()
    {
        if (!IsOpen) return;
        var input = Runtime.Current.Input;
        var ui = Runtime.Current.UI;
        if (Capturing is { } c) { ReadCapture(input, c); return; }
        if (Input.BackKeyDown || Input.PauseDown)
        {
            input.ConsumeBack();
            Close();
            return;
        }
        if (input.GetPadDown(GamepadButton.LeftBumper)) ShowPage((Page + PageNames.Length - 1) % PageNames.Length);
        else if (input.GetPadDown(GamepadButton.RightBumper)) ShowPage((Page + 1) % PageNames.Length);

        var slider = ui.FocusVisible && ui.Focused != null && sliders.TryGetValue(ui.Focused, out var step) ? step : null;
        // a focused slider takes Left / Right; the focus moves on with Up / Down
        ui.SideArrowNavigation = slider == null;
        if (slider == null) return;
        if (input.GetKeyDown(Key.Left)) slider(-1);
        else if (input.GetKeyDown(Key.Right)) slider(1);
    }

    private void ReadCapture(InputState input, (ControlAction action, int slot) c)
    {
        if (Time.frameCount == captureFrame) return;
        bool pad = c.slot == 2;
        if (input.GetKeyDown(Key.Backspace))
        {
            // the slot is left empty
            input.Consume(Key.Backspace);
            EndCapture();
            Bind(c.action, c.slot, Key.None, null);
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetPadDown(GamepadButton.East) || input.PointerDownThisFrame || Time.realtimeSinceStartup > captureUntil)
        {
            input.ConsumeBack();
            EndCapture();
            return;
        }
        if (!pad)
        {
            foreach (var k in input.KeysDown.ToList())
            {
                input.Consume(k);
                if (InputBindings.IsReserved(k)) { SetWarning($"{InputBindings.KeyName(k)} cannot be bound"); continue; }
                EndCapture();
                Bind(c.action, c.slot, k, null);
                return;
            }
        }
        else
        {
            foreach (var b in input.PadDown.ToList())
            {
                input.Consume(b);
                if (InputBindings.IsReserved(b)) continue;
                EndCapture();
                Bind(c.action, c.slot, Key.None, b);
                return;
            }
        }
    }

    /// <summary>The screen of the running scene: it takes the place when its scene starts (the next one may be building its own in the background).</summary>
    public static SettingsScreen? Current { get; private set; }

    public override void Start() => Current = this;

    public override void OnDestroy()
    {
        if (Current == this) Current = null;
        Runtime.Current.UI.HoldNavigation = false;
    }

    /// <summary>The SETTINGS buttons call this.</summary>
    public static void OpenCurrent()
    {
        if (Current is { } s && !s.gameObject.IsDestroyed) s.Open();
        else Log.Warn("no settings screen in this scene");
    }

    /// <summary>Makes the screen (hidden) on its own canvas above the scene's panels.</summary>
    public static SettingsScreen Build()
    {
        var canvas = Ui.Canvas("SettingsCanvas", order: 800);
        var s = canvas.AddComponent(new SettingsScreen());
        SettingsPages.Build(s, canvas.transform);
        s.SetHint(null);
        s.panel!.SetActive(false);
        return s;
    }

    // ---- what the pages call ----

    /// <summary>The control choice: 0 on-screen buttons, 1 tilt, 2 the steering wheel, as the menu and pause panel choose it.</summary>
    public static void ChooseControl(int index)
    {
        if (MainMenu.Instance is { } m && !m.gameObject.IsDestroyed) m.ChangeController(index);
        else if (canvas_handler.instance?.controls is { } mc && !mc.gameObject.IsDestroyed) mc.ChangeController(index);
        else ControlChoice.Store(index);
    }

    /// <summary>The stored control choice, as the highlights read it (a later match wins; none stored = buttons).</summary>
    public static int StoredControl() => ControlChoice.Stored ?? 0;
}
