/*
 * Lays out the settings card and ties each control to a stored value through a getter and a
 * setter. Build creates the card, its tabs, four pages and two message lines, and hands them to
 * the SettingsScreen. The widget helpers Toggle, Choice and Slider share one pattern: a click runs
 * the setter and then s.Changed(), while a closure added to s.refreshers reads the getter again
 * and repaints. The widgets are born with neutral captions and colours, so they show stored values
 * only after the refreshers have run.
 */
namespace Skidvale.Game.Scenes.Settings;

/// <summary>The settings screen's card, tabs and pages. Positions are from the card's top-left corner.</summary>
internal static class SettingsPages
{
    private const float CardW = 1180, CardH = 660, ControlX = 420, RowH = 54;
    /// <summary>
    /// Looked up again at each use, so the closures below work on whatever object is Current when
    /// they run, not on the one that was Current while the page was built.
    /// </summary>
    private static GameSettings S => GameSettings.Current;

    public static void Build(SettingsScreen s, Transform canvas)
    {
        var root = Ui.Backdrop("SettingsPanel", canvas, Color.Hex("#000000c8"));
        s.panel = root;
        var card = Ui.Panel("SettingsCard", root.transform, 0.5f, 0.5f, 0, 0, CardW, CardH, Style.PanelSolid).transform;
        Label(card, "Title", "SETTINGS", 40, 26, 240, 52, 40, Style.Accent);
        // Tabs are 170 wide with a gap of 12, hence the pitch of 182. Four tabs end at 290 + 3 *
        // 182 + 170 = 1006, just left of BACK at 1030, so a fifth would not fit on this line.
        for (int i = 0; i < SettingsScreen.PageNames.Length; i++)
        {
            // A for loop has one variable that all its closures share. Without this copy each tab
            // would pass the loop's final value to ShowPage.
            int page = i;
            s.tabs[i] = Button(card, "SettingsTab." + i, SettingsScreen.PageNames[i], 290 + 182 * i, 28, 170, 50, () => s.ShowPage(page), "SettingsTab", i.ToString(), 22);
        }
        Button(card, "CloseSettings", "BACK", 1030, 28, 120, 50, s.Close, textSize: 22);
        var line = Box(card, "Rule", 40, 96, CardW - 80, 2);
        line.AddComponent(new Image { color = Color.Hex("#ffffff22"), raycastTarget = false });

        // Tab i passes i to ShowPage, so the order of these pages has to follow
        // SettingsScreen.PageNames.
        s.pages[0] = SoundPage(s, card);
        s.pages[1] = DisplayPage(s, card);
        s.pages[2] = ControlsPage(s, card);
        s.pages[3] = GamePage(s, card);
        // The warning and the hint hang on the card and not on a page, so they do not depend on
        // which page is active.
        s.warning = Label(card, "SettingsWarning", "", 40, 566, CardW - 80, 30, 19, Style.Bad);
        s.warning.gameObject.SetActive(false);
        s.hint = Label(card, "SettingsHint", "", 40, 612, CardW - 80, 30, 17, Style.TextDim);
    }

    /// <summary>
    /// A page fills the whole card, which is why positions inside it still count from the card's
    /// corner.
    /// </summary>
    private static GameObject Page(Transform card, string name) => Ui.Fill(name, card);

    private static GameObject SoundPage(SettingsScreen s, Transform card)
    {
        var p = Page(card, "SoundPage");
        (string label, string name, Func<int> get, Action<int> set)[] rows =
        {
            ("MASTER VOLUME", "MasterVolume", () => S.MasterVolume, v => S.MasterVolume = v),
            ("ENGINES", "EngineVolume", () => S.EngineVolume, v => S.EngineVolume = v),
            ("EFFECTS", "EffectsVolume", () => S.EffectsVolume, v => S.EffectsVolume = v),
            ("INTERFACE", "InterfaceVolume", () => S.InterfaceVolume, v => S.InterfaceVolume = v),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Taken apart inside the loop body, so each row's closures hold their own get and set.
            var (label, name, get, set) = rows[i];
            float top = 130 + 80 * i;
            RowLabel(p.transform, label, top);
            // The slider works in floats while the volumes are whole numbers, so the setter
            // rounds. The cast in the format loses nothing, because the value shown comes back
            // from an int getter.
            Slider(s, p.transform, name, ControlX, top, 560, () => get(), v => set((int)MathF.Round(v)), 0, 100, 5, v => GameSettings.Percent((int)v));
        }
        return p;
    }

    private static GameObject DisplayPage(SettingsScreen s, Transform card)
    {
        var p = Page(card, "DisplayPage");
        var t = p.transform;
        // A running position: each RowLabel call moves it down with += and the control after it
        // reuses the new value. Moving or removing a label therefore shifts its own control and
        // the rows below it.
        float top = 112;
        RowLabel(t, "WINDOW", top);
        Choice(s, t, "WindowMode", top, new[] { "WINDOWED", "FULLSCREEN" }, () => S.Fullscreen ? 1 : 0, i => S.Fullscreen = i == 1);
        RowLabel(t, "VSYNC", top += RowH);
        Toggle(s, t, "VSync", top, () => S.VSync, v => S.VSync = v);
        RowLabel(t, "FRAME CAP", top += RowH);
        // The buttons work with an index but the setting holds the cap itself, with 0 shown as
        // OFF. A stored cap that is not in FrameCaps gives -1 from IndexOf, and Max turns that
        // into the first button.
        Choice(s, t, "FrameCap", top, GameSettings.FrameCaps.Select(c => c == 0 ? "OFF" : c.ToString(CultureInfo.InvariantCulture)).ToArray(),
            () => Math.Max(0, Array.IndexOf(GameSettings.FrameCaps, S.FrameCap)), i => S.FrameCap = GameSettings.FrameCaps[i], 110);
        RowLabel(t, "DRAW DISTANCE", top += RowH);
        // The index is cast straight to the enum, so the captions must stand in the order of the
        // enum's numeric values. The traffic and time of day rows rely on the same match.
        Choice(s, t, "DrawDistance", top, new[] { "NEAR", "NORMAL", "FAR" }, () => (int)S.DrawDistance, i => S.DrawDistance = (DrawDistance)i);
        RowLabel(t, "TRAFFIC", top += RowH);
        Choice(s, t, "TrafficDensity", top, new[] { "LOW", "NORMAL", "HIGH" }, () => (int)S.Traffic, i => S.Traffic = (TrafficDensity)i);
        // the city's size sits with the traffic: both come with the next drive
        Label(t, "Label.BIG CITY", "BIG CITY", 896, top, 96, 44, 20, Style.TextMain, TextAnchor.MiddleRight);
        // This shares the traffic row: the three traffic buttons end at 420 + 2 * 162 + 150 = 894,
        // the label starts at 896 and the switch runs from 1000 to 1140. A size other than Big
        // reads as OFF.
        Toggle(s, t, "BigCity", top, () => S.City == CitySize.Big, v => S.City = v ? CitySize.Big : CitySize.Normal, 1000);
        RowLabel(t, "SHADOWS", top += RowH);
        Toggle(s, t, "Shadows", top, () => S.Shadows, v => S.Shadows = v);
        RowLabel(t, "PARTICLES", top += RowH);
        Toggle(s, t, "Particles", top, () => S.Particles, v => S.Particles = v);
        RowLabel(t, "CAMERA SHAKE", top += RowH);
        Toggle(s, t, "CameraShake", top, () => S.CameraShake, v => S.CameraShake = v);
        // a little closer than the other rows, so the note stays clear of the key hints under it
        RowLabel(t, "TIME OF DAY", top += RowH - 6);
        Choice(s, t, "TimeOfDay", top, new[] { "RANDOM", "NOON", "EVENING" }, () => (int)S.TimeOfDay, i => S.TimeOfDay = (TimeOfDayChoice)i);
        // The time of day row lands at 538, so this note covers 586 to 608 and the hint line
        // starts at 612. With a full RowH it would end at 614 and run into the hint.
        Label(t, "TrafficNote", "Traffic, the city's size and the time of day change with the next drive. Alt+Enter or F11 switch fullscreen at any time.", 40, top + 48, CardW - 80, 22, 15, Style.TextDim);
        return p;
    }

    /// <summary>
    /// The left side is a table with one row per action and three slots: 0 is the key, 1 the
    /// alternative key, 2 the pad button. The right side holds the steering choices and sliders.
    /// </summary>
    private static GameObject ControlsPage(SettingsScreen s, Transform card)
    {
        var p = Page(card, "ControlsPage");
        var t = p.transform;
        Label(t, "ActionHead", "ACTION", 40, 108, 220, 28, 16, Style.TextDim, TextAnchor.MiddleLeft);
        Label(t, "KeyHead", "KEY", 270, 108, 120, 28, 16, Style.TextDim);
        Label(t, "Key2Head", "KEY 2", 400, 108, 120, 28, 16, Style.TextDim);
        Label(t, "PadHead", "PAD", 530, 108, 110, 28, 16, Style.TextDim);
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float top = 140 + 46 * i;
            Label(t, "Action." + a, InputBindings.Title(a), 40, top, 220, 38, 19, Style.TextMain, TextAnchor.MiddleLeft);
            for (int slot = 0; slot < 3; slot++)
            {
                // The slot loop's variable is shared by closures, so both the click and the
                // refresher use this copy. The action a needs none, as it is declared inside its
                // loop.
                int sl = slot;
                var b = Button(t, $"Bind.{a}.{slot}", "-", slot == 2 ? 530 : 270 + 130 * slot, top, slot == 2 ? 110 : 120, 38,
                    () => s.BeginCapture(a, sl), "Bind", $"{a}.{slot}", 18, Style.ButtonDark, Style.TextMain);
                // Keyed by action and slot, so the screen can get from a binding back to its
                // button.
                s.slots[(a, slot)] = b;
                var img = b.GetComponent<Image>()!;
                var caption = b.GetComponentInChildren<Text>(true)!;
                s.refreshers.Add(() =>
                {
                    var bind = S.Controls[a];
                    bool waiting = s.Capturing == (a, sl);
                    // For the pad slot this holds the alternative key, but the lines below test sl
                    // == 2 first and do not use it there.
                    var key = sl == 0 ? bind.Key : bind.Alt;
                    // Empty slots are ruled out before Clashes is asked, because two actions
                    // without a pad button would compare as equal. A slot waiting for input is not
                    // checked either, since its old binding is about to be replaced.
                    bool clash = !waiting && (sl == 2 ? bind.Pad != null : key != Key.None) && Clashes(a, sl);
                    caption.text = waiting ? "..." : sl == 2 ? InputBindings.PadName(bind.Pad) : InputBindings.KeyName(key);
                    // Waiting wins over a clash, and a clash over the normal colour.
                    img.color = waiting ? Style.Accent2 : clash ? Style.Bad : Style.ButtonDark;
                });
            }
        }

        const float x = 680, w = 470;
        Label(t, "SteerHead", "STEERING", x, 108, w, 28, 16, Style.TextDim, TextAnchor.MiddleLeft);
        // The steering choice goes through SettingsScreen's own getter and setter instead of S.
        // With a pitch of 156 the last button ends at 680 + 312 + 146 = 1138, inside the card.
        Choice(s, t, "ControlChoice", 140, new[] { "BUTTONS", "TILT", "WHEEL" }, SettingsScreen.StoredControl, SettingsScreen.ChooseControl, 146, x, 156);
        Label(t, "TouchHead", "ON-SCREEN CONTROLS", x, 196, w, 28, 16, Style.TextDim, TextAnchor.MiddleLeft);
        Choice(s, t, "TouchControls", 228, new[] { "ALWAYS", "NEVER", "WITH MOUSE" }, () => (int)S.Controls.Drive.touchShow,
            i => S.Controls.Drive.touchShow = (TouchShow)i, 146, x, 156);
        Label(t, "SensHead", "STEERING SENSITIVITY", x, 284, w, 28, 16, Style.TextDim, TextAnchor.MiddleLeft);
        Slider(s, t, "SteerSensitivity", x, 314, w, () => S.Controls.Drive.steerSensitivity, v => S.Controls.Drive.steerSensitivity = v,
            InputBindings.MinSensitivity, InputBindings.MaxSensitivity, 0.1f, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "x");
        Label(t, "DeadHead", "STICK DEAD ZONE", x, 370, w, 28, 16, Style.TextDim, TextAnchor.MiddleLeft);
        Slider(s, t, "DeadZone", x, 400, w, () => S.Controls.DeadZone, v => S.Controls.DeadZone = v,
            InputBindings.MinDeadZone, InputBindings.MaxDeadZone, 0.02f, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        Button(t, "ResetControls", "RESET TO DEFAULTS", x, 476, 300, 50, s.ResetControls, textSize: 20, bg: Style.Accent2);
        return p;
    }

    /// <summary>
    /// Tells whether another action shares what this slot holds, which paints the slot as a clash.
    /// Pad buttons are compared only with pad buttons, and a key is put to the other action's Uses.
    /// The caller must pass a filled slot.
    /// </summary>
    private static bool Clashes(ControlAction a, int slot)
    {
        var b = GameSettings.Current.Controls[a];
        foreach (var o in InputBindings.Actions)
        {
            if (o == a) continue;
            var ob = GameSettings.Current.Controls[o];
            if (slot == 2 ? ob.Pad == b.Pad : ob.Uses(slot == 0 ? b.Key : b.Alt)) return true;
        }
        // the same key in both slots of one action is harmless
        return false;
    }

    private static GameObject GamePage(SettingsScreen s, Transform card)
    {
        var p = Page(card, "GamePage");
        var t = p.transform;
        const float top = 112;
        RowLabel(t, "PAUSE WHEN UNFOCUSED", top);
        Toggle(s, t, "PauseOnFocusLoss", top, () => S.PauseOnFocusLoss, v => S.PauseOnFocusLoss = v);
        RowLabel(t, "SPEEDOMETER", top + RowH);
        Choice(s, t, "SpeedUnits", top + RowH, new[] { "KM/H", "MPH" }, () => (int)S.Units, i => S.Units = (SpeedUnits)i);
        // the ads and analytics switches take their rows here
        s.adsSlot = Box(t, "AdsSlot", 40, top + 2 * RowH, CardW - 80, 4 * RowH);
        // The rows from here on are children of the page, not of AdsSlot; they only share its
        // offset of two rows. Move the box and these rows together.
        RowLabel(t, "TEST ADS", top + 2 * RowH);
        Choice(s, t, "AdFill", top + 2 * RowH, Ads.PlayerSettings.FillChoices, () => Ads.PlayerSettings.FillIndex, Ads.PlayerSettings.SetAdFill, 210);
        RowLabel(t, "ANALYTICS", top + 3 * RowH);
        Toggle(s, t, "Analytics", top + 3 * RowH, () => Ads.PlayerSettings.Analytics, Ads.PlayerSettings.SetAnalytics);
        return p;
    }

    // ---- widgets ----

    private static GameObject Box(Transform parent, string name, float left, float top, float w, float h) =>
        Ui.Rect(name, parent, 0, 0, left + w / 2, top + h / 2, w, h);

    /// <summary>
    /// Turns a left and top corner into the centre offset that Ui expects from the 0,0 anchor. The
    /// title at left 40, top 26, size 240 by 52 becomes centre 160, 52. Box and Button convert in
    /// the same way.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float left, float top, float w, float h, float size, Color color,
        TextAnchor align = TextAnchor.MiddleLeft) =>
        Ui.Label(name, parent, text, 0, 0, left + w / 2, top + h / 2, w, h, size, color, align, bold: true);

    /// <summary>
    /// Starts at 60 and is 360 wide, so it ends at 420, exactly where ControlX places the control.
    /// </summary>
    private static void RowLabel(Transform parent, string text, float top, float w = 360) =>
        Label(parent, "Label." + text, text, 60, top, w, 44, 22, Style.TextMain);

    /// <summary>
    /// Colours default to null because a default parameter must be a compile-time constant; null
    /// then means ButtonDark for the background and TextMain for the caption.
    /// </summary>
    private static Button Button(Transform parent, string name, string caption, float left, float top, float w, float h, Action act,
        string? op = null, string? arg = null, float textSize = 20, Color? bg = null, Color? fg = null) =>
        Ui.Button(name, parent, caption, 0, 0, left + w / 2, top + h / 2, w, h, act, op, arg, bg ?? Style.ButtonDark, fg ?? Style.TextMain, textSize);

    private static void Toggle(SettingsScreen s, Transform parent, string name, float top, Func<bool> get, Action<bool> set, float left = ControlX)
    {
        // The new value is worked out from the getter at click time, not from the caption, so a
        // value changed elsewhere is still flipped correctly.
        var b = Button(parent, name, "OFF", left, top, 140, 44, () => { set(!get()); s.Changed(); }, textSize: 20);
        var img = b.GetComponent<Image>()!;
        var caption = b.GetComponentInChildren<Text>(true)!;
        s.refreshers.Add(() =>
        {
            bool on = get();
            caption.text = on ? "ON" : "OFF";
            caption.color = on ? Style.ButtonText : Style.TextDim;
            img.color = on ? Style.Good : Style.ButtonDark;
        });
    }

    /// <summary>
    /// A row of buttons of which one is chosen. get returns the index of the chosen option and set
    /// receives the index of the clicked one.
    /// </summary>
    private static void Choice(SettingsScreen s, Transform parent, string name, float top, string[] options, Func<int> get, Action<int> set,
        float w = 150, float left = ControlX, float pitch = 0)
    {
        // The pitch runs from one left edge to the next. Left at 0 it becomes the button width
        // plus a gap of 12, so 150 gives 162.
        if (pitch <= 0) pitch = w + 12;
        for (int i = 0; i < options.Length; i++)
        {
            int idx = i;
            var b = Button(parent, name + "." + i, options[i], left + pitch * i, top, w, 44, () => { set(idx); s.Changed(); }, name, i.ToString(), 18);
            var hl = Ui.Fill("Highlight", b.transform, -4);
            // Only the outline is visible, and it takes no raycasts, so clicks reach the button
            // under it.
            hl.AddComponent(new Image { color = Color.clear, shape = ImageShape.Rounded, cornerRadius = 20, outlineColor = Style.Accent, outlineWidth = 4, raycastTarget = false });
            var caption = b.GetComponentInChildren<Text>(true)!;
            s.refreshers.Add(() =>
            {
                // Each button compares itself with the same getter, so choosing one clears the
                // others at the next refresh. An index outside the options lights none.
                bool chosen = get() == idx;
                hl.SetActive(chosen);
                caption.color = chosen ? Style.Accent : Style.TextMain;
            });
        }
    }

    /// <summary>− and + buttons round a bar: click the bar to set it, or focus it and use Left / Right.</summary>
    private static void Slider(SettingsScreen s, Transform parent, string name, float left, float top, float width,
        Func<float> get, Action<float> set, float min, float max, float step, Func<float, string> format)
    {
        const float h = 44, knob = 44, valueW = 80;
        // What is left for the bar after two knobs, the value text and three gaps of 8: a width of
        // 560 leaves 560 - 88 - 80 - 24 = 368.
        float barW = width - 2 * knob - valueW - 24;
        void Put(float v)
        {
            // Snaps to steps counted from min, then clamps, because rounding can land past max
            // when the range is not a whole number of steps. With min 0 and step 5, 63 becomes 13
            // steps, which is 65.
            v = Math.Clamp(MathF.Round((v - min) / step) * step + min, min, max);
            set(v);
            s.Changed();
        }
        void Step(int dir) => Put(get() + dir * step);
        Button(parent, name + ".Down", "-", left, top, knob, h, () => Step(-1), name + ".Down", textSize: 28);
        // Declared ahead of the button because the click handler needs the bar's object, which
        // exists only once Button has returned. The handler sees the value assigned afterwards.
        GameObject? barGo = null;
        var bar = Button(parent, name, "", left + knob + 8, top + 8, barW, h - 16, () =>
        {
            // a click sets the value where it landed; Enter on the focused bar leaves it as it is
            var input = Runtime.Current.Input;
            if (!input.PointerUpThisFrame || barGo?.GetComponent<UIRect>() is not { } r) return;
            // The pointer's share of the bar's width is mapped onto min to max: a quarter of the
            // way along a 0 to 100 bar gives 25. Clamping keeps a release beyond the ends in
            // range.
            Put(min + (max - min) * Math.Clamp((Input.mousePosition.X - r.rect.x) / r.rect.width, 0, 1));
        }, textSize: 16, bg: Color.Hex("#00000080"));
        barGo = bar.gameObject;
        // Half the bar's height of 28 gives round ends. The fill sits 3 further in on each side,
        // so its height is 22 and its radius 11.
        bar.GetComponent<Image>()!.cornerRadius = (h - 16) / 2;
        var fill = Ui.Fill("Fill", bar.transform, 3).AddComponent(new Image { color = Style.Accent, fillMethod = FillMethod.Horizontal, shape = ImageShape.Rounded, cornerRadius = (h - 22) / 2, raycastTarget = false });
        Button(parent, name + ".Up", "+", left + knob + 16 + barW, top, knob, h, () => Step(1), name + ".Up", textSize: 28);
        var value = Label(parent, name + ".Value", "", left + width - valueW, top, valueW, h, 22, Style.TextMain, TextAnchor.MiddleRight);
        // Registers the step function under the bar's button, so the screen can step whichever bar
        // has the focus.
        s.sliders[bar] = Step;
        s.refreshers.Add(() =>
        {
            float v = get();
            // Needs max greater than min, otherwise this divides by zero.
            fill.fillAmount = (v - min) / (max - min);
            value.text = format(v);
        });
    }
}
