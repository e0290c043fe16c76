/*
 * Drives the UI through raw input state and checks which button has the focus and which clicks
 * arrive. Each test builds a Board, a small world with a button grid and a hidden dialog, then
 * sets keys, pad or pointer and steps frames so the UI can react. Clicks are logged by button
 * name, so one list shows both which button fired and how often. The last test needs no world and
 * compares button tints directly.
 */
namespace Skidvale.Tests.Engine.UI;

/// <summary>Keyboard and pad focus between buttons, and taps that begin and end between two frames.</summary>
public class FocusAndTapTests
{
    /// <summary>
    /// Owns the test world and must be disposed. Its click log fills from the buttons' onClick and
    /// is never cleared, so expected lists cover the whole test.
    /// </summary>
    private sealed class Board : IDisposable
    {
        public readonly TestWorld W;
        public readonly List<string> Clicks = new();
        public GameObject Dialog = null!;

        // a 3 × 2 grid of buttons, A B C over D E F, and a hidden dialog with NO (preferred) and YES
        public Board()
        {
            W = new TestWorld(() =>
            {
                var c = new GameObject("Canvas");
                c.AddComponent<Canvas>();
                string[] names = { "A", "B", "C", "D", "E", "F" };
                // Column is i % 3 and row is i / 3: E is i = 4, so its centre is (600, 400), right
                // below B at (600, 200).
                for (int i = 0; i < 6; i++) Button(c.transform, names[i], new Vector2(300 + 300 * (i % 3), 200 + 200 * (i / 3)));
                Dialog = new GameObject("Dialog", c.transform);
                Dialog.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
                // The image stretches over the whole canvas and comes after the grid buttons, so
                // the open dialog covers them.
                Dialog.AddComponent(new Image { color = new Color(0, 0, 0, 0.6f) });
                Button(Dialog.transform, "YES", new Vector2(500, 360));
                Button(Dialog.transform, "NO", new Vector2(780, 360)).preferFocus = true;
                Dialog.SetActive(false);
            });
            W.Step();
        }

        private Button Button(Transform parent, string name, Vector2 centre)
        {
            var g = new GameObject(name, parent);
            g.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, anchoredPosition = centre, sizeDelta = new(200, 80) });
            g.AddComponent(new Image());
            return g.AddComponent(new Button { onClick = () => Clicks.Add(name) });
        }

        public InputState In => W.Rt.Input;
        public string? Focus => W.Rt.UI.Focused?.name;

        public void Tap(Key k) => W.Tap(k);

        /// <summary>
        /// Taps the keys one after another, so each name is a separate focus step; "Right Right" is
        /// two steps, not one long press.
        /// </summary>
        public void Keys(string seq)
        {
            foreach (var k in seq.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(Input.ParseKey(k));
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// "Down Down Right Up" goes A, D, E, B. Four times Right goes A, B, C and stays on C, as
    /// arrows stop at the row's end, while four times Tab runs on from C to D. LeftShift alone
    /// moves nothing.
    /// </summary>
    [Theory]
    // keys tapped, focused button after them (the first step only shows the focus)
    [InlineData("Right", "A")]
    [InlineData("Right Right", "B")]
    [InlineData("Right Right Right Right", "C")]
    [InlineData("Down Down", "D")]
    [InlineData("Down Down Right Up", "B")]
    [InlineData("Right Left Left", "A")]
    [InlineData("Tab Tab Tab Tab", "D")]
    [InlineData("Tab LeftShift", "A")]
    public void Arrows_MoveFocusByTheButtonsRectangles(string keys, string focused)
    {
        using var b = new Board();
        b.Keys(keys);
        Assert.Equal(focused, b.Focus);
        Assert.True(b.W.Rt.UI.FocusVisible);
        // Moving the focus must not click; the Enter below then has to give exactly one click.
        Assert.Empty(b.Clicks);
        b.Tap(Key.Enter);
        Assert.Equal(new[] { focused }, b.Clicks);
    }

    [Fact]
    public void Dialog_TakesTheFocus_ButtonsBehindItCannotBeReached()
    {
        using var b = new Board();
        b.Keys("Right Right");
        b.Dialog.SetActive(true);
        b.W.Step();
        // Sorted by name because only the set of reachable buttons matters here, not its order.
        Assert.Equal(new[] { "NO", "YES" }, b.W.Rt.UI.Navigable().Select(x => x.name).OrderBy(n => n));
        // NO and YES share one height, so Up and Down find no neighbour and the focus stays on the
        // preferred NO.
        b.Keys("Up Down");
        Assert.Equal("NO", b.Focus);
        b.Keys("Left");
        Assert.Equal("YES", b.Focus);
    }

    [Fact]
    public void PadAndPointer_PadMovesAndPresses_PointerMovingHidesTheFocus()
    {
        using var b = new Board();
        // Press and release get a frame each, so the second DpadRight counts as a new press.
        void Pad(GamepadButton p) { b.In.SetPad(p, true); b.W.Step(); b.In.SetPad(p, false); b.W.Step(); }
        Pad(GamepadButton.DpadRight);
        Pad(GamepadButton.DpadRight);
        // The two pad presses lead to A, then B. A stick y of +1 means down, which gives E.
        b.In.LeftStick = new Vector2(0, 1);
        b.W.Step();
        b.In.LeftStick = Vector2.Zero;
        b.W.Step();
        Assert.Equal("E", b.Focus);
        Pad(GamepadButton.South);
        Assert.Equal(new[] { "E" }, b.Clicks);
        // Moving the pointer is enough to hide the focus; no button is pressed.
        b.In.PointerPixels = new Vector2(10, 10);
        b.W.Step();
        Assert.False(b.W.Rt.UI.FocusVisible);
    }

    [Fact]
    public void FocusOff_ArrowsLeftToTheGame_EnterPressesNothing()
    {
        using var b = new Board();
        b.W.Rt.UI.KeyboardFocus = false;
        b.Keys("Right Right Enter");
        Assert.Null(b.Focus);
        Assert.Empty(b.Clicks);
        b.W.Rt.UI.KeyboardFocus = true;
        b.W.Rt.UI.ArrowNavigation = false;
        // With arrows stepping, these keys would go A, B, C and Enter would click C. The expected
        // B shows that Right no longer carries the focus from button to button.
        b.Keys("Right Right Tab Enter");
        Assert.Equal(new[] { "B" }, b.Clicks);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("key held, released and pressed again")]
    [InlineData("pointer")]
    public void Tap_DownAndUpBetweenTwoFrames_CountsOnce(string kind)
    {
        using var b = new Board();
        var input = b.In;
        if (kind == "pointer")
        {
            // The centre of A is in canvas units and the pointer in window pixels, hence the
            // scale.
            input.PointerPixels = new Vector2(300, 200) * global::Skidvale.Engine.Screen.UIScale;
            input.SetPointer(true);
            input.SetPointer(false);
            b.W.Step();
            // A second frame would reveal a click that is delivered twice.
            b.W.Step();
            Assert.Equal(new[] { "A" }, b.Clicks);
            return;
        }
        // The key is already down in an earlier frame, then goes up and down again before the next
        // one. Comparing only the state at each frame would show no change, so the new press would
        // be lost.
        if (kind != "key") { input.SetKey(Key.C, true); b.W.Step(); input.SetKey(Key.C, false); input.PressKey(Key.C); }
        else { input.PressKey(Key.C); input.SetKey(Key.C, false); }
        bool down = false, up = false, held = false;
        // Input is read inside Update, where game code sees it. The |= keeps anything seen during
        // the frame.
        var probe = new GameObject("Probe").AddComponent(new Probe(() => { down |= Input.GetKeyDown(Key.C); up |= Input.GetKeyUp(Key.C); held |= Input.GetKey(Key.C); }));
        b.W.Step();
        // All three must be true in the same frame, even for the plain tap, whose key is up again
        // before the frame starts.
        Assert.True(down && up && held);
        down = up = false;
        b.W.Step();
        Assert.False(down);
    }

    [Theory]
    // state, how the drawn colour compares with the button's own: +1 lighter, 0 same, -1 darker
    [InlineData("normal", 0)]
    [InlineData("hovered", 1)]
    [InlineData("focused", 1)]
    [InlineData("pressed", -1)]
    [InlineData("pressed and hovered", -1)]
    [InlineData("locked", -1)]
    public void Tint_ShowsHoverFocusAndPress(string state, int expected)
    {
        // "pressed and hovered" sets both flags, and the expected -1 means that pressed wins over
        // hovered.
        var b = new Button { hovered = state.Contains("hovered"), pressed = state.StartsWith("pressed"), interactable = state != "locked" };
        var own = new Color(0.5f, 0.4f, 0.3f);
        var drawn = b.Tint(own, state == "focused");
        // Compares the sum of the channels, 1.2 for the button's own colour. Rounding to 3 places
        // keeps float noise from counting as lighter or darker.
        Assert.Equal(expected, Math.Sign(MathF.Round((drawn.r + drawn.g + drawn.b) - (own.r + own.g + own.b), 3)));
    }

    private sealed class Probe(Action each) : Behaviour
    {
        public override void Update() => each();
    }
}
