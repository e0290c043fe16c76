namespace Skidvale.Engine;

/// <summary>
/// Lays out UI trees, routes the pointer to buttons (mouse plays the finger) and advances UI
/// animators. Runs in the input phase of the frame, before physics.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime rt;
    private GameObject? pressedObject;
    private GameObject? hoverObject;
    private readonly List<(GameObject go, UIRect rect, int order)> drawList = new();
    public IReadOnlyList<(GameObject go, UIRect rect, int order)> DrawList => drawList;
    /// <summary>True when the pointer went down on a UI widget this frame (so the world ignores it).</summary>
    public bool PointerOverUI { get; private set; }

    internal UISystem(Runtime rt) => this.rt = rt;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> shownCanvases = new();
    private readonly List<UIAnimator> animators = new();
    private long canvasSeq;
    private static readonly Comparison<Canvas> canvasOrder = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.seq.CompareTo(b.seq);

    internal void Register(Canvas c) { c.seq = canvasSeq++; canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void Register(UIAnimator a) => animators.Add(a);
    internal void Unregister(UIAnimator a) => animators.Remove(a);

    /// <summary>Shown, activated and in a running scene (not one still loading in the background).</summary>
    private bool Live(GameObject g)
    {
        if (g.destroyed || !g.awoken || !g.activeInHierarchy) return false;
        var sc = g.transform.root.gameObject.scene;
        return sc == rt.Scenes.Active || sc == rt.Scenes.Persistent;
    }

    /// <summary>
    /// Computes every visible widget's rect, in draw order (canvases by sortingOrder, then the order
    /// they were made). Called in the input phase, by FindButton and by the renderer.
    /// </summary>
    public void Layout()
    {
        drawnFrame = -1;
        drawList.Clear();
        var size = Screen.CanvasSize;
        shownCanvases.Clear();
        foreach (var cv in canvases) if (Live(cv.gameObject)) shownCanvases.Add(cv);
        shownCanvases.Sort(canvasOrder);
        foreach (var cv in shownCanvases)
            LayoutNode(cv.gameObject, new RectF(0, 0, size.X, size.Y), 1f, 1f, Vector2.Zero, cv.sortingOrder);
    }

    private void LayoutNode(GameObject go, RectF parent, float scale, float alpha, Vector2 offset, int order)
    {
        if (!go.activeSelf || go.destroyed) return;
        var r = go.GetComponent<UIRect>();
        RectF rect = parent;
        if (r != null)
        {
            float x0 = parent.x + parent.width * r.anchorMin.X, x1 = parent.x + parent.width * r.anchorMax.X;
            float y0 = parent.y + parent.height * r.anchorMin.Y, y1 = parent.y + parent.height * r.anchorMax.Y;
            float w = (x1 - x0) + r.sizeDelta.X, h = (y1 - y0) + r.sizeDelta.Y;
            float ax = x0 + (x1 - x0) * r.pivot.X + r.anchoredPosition.X;
            float ay = y0 + (y1 - y0) * r.pivot.Y + r.anchoredPosition.Y;
            rect = new RectF(ax - w * r.pivot.X, ay - h * r.pivot.Y, w, h);
            if (go.GetComponent<UIAnimator>() is { } an)
            {
                var (s, a, off, _) = an.Sample();
                scale *= s; alpha *= a; offset += off;
            }
            // animator scale grows the widget about its centre
            var c = rect.center + offset;
            var scaled = new RectF(c.X - rect.width * scale / 2, c.Y - rect.height * scale / 2, rect.width * scale, rect.height * scale);
            r.rect = scaled;
            r.drawScale = scale; r.drawAlpha = alpha; r.drawOffset = offset;
            drawList.Add((go, r, order));
            rect = new RectF(rect.x, rect.y, rect.width, rect.height);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            LayoutNode(children[i].gameObject, r != null ? rect : parent, scale, alpha, offset, order);
    }

    /// <summary>Topmost visible button (or blocking graphic) under a canvas point.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var (go, rect, _) = drawList[i];
            if (!go.activeInHierarchy || !rect.rect.Contains(canvasPoint)) continue;
            if (go.GetComponent<Button>() is { } b && b.isActiveAndEnabled) return go;
            if (go.GetComponent<Graphic>() is { } gr && gr.enabled && gr.raycastTarget && gr.color.a > 0.01f)
            {
                // a behaviour with pointer hooks (the steering wheel, pedals) takes it too
                return go;
            }
        }
        return null;
    }

    private int drawnFrame = -1;

    /// <summary>The renderer's layout; the next frame's pointer is tested against what it drew.</summary>
    public void LayoutForDraw()
    {
        Layout();
        drawnFrame = Time.frameCount;
    }

    internal void ProcessPointer()
    {
        // a tap lands on what the player saw: reuse the layout drawn last frame instead of making it again
        if (drawnFrame != Time.frameCount - 1) Layout();
        var input = rt.Input;
        var p = input.PointerCanvas;
        var hit = input.PointerPresent ? HitTest(p) : null;
        if (hit != hoverObject)
        {
            if (hoverObject != null) Send(hoverObject, b => b.OnPointerExit(), false);
            if (hoverObject?.GetComponent<Button>() is { } ob) ob.hovered = false;
            hoverObject = hit;
            if (hit != null) Send(hit, b => b.OnPointerEnter(), false);
            if (hit?.GetComponent<Button>() is { } nb) nb.hovered = true;
        }
        PointerOverUI = hit != null;
        if (input.PointerDownThisFrame && hit != null)
        {
            pressedObject = hit;
            if (hit.GetComponent<Button>() is { } b) b.pressed = true;
            Send(hit, bh => bh.OnPointerDown(), false);
        }
        if (input.PointerUpThisFrame && pressedObject != null)
        {
            var down = pressedObject;
            pressedObject = null;
            if (down.GetComponent<Button>() is { } b) b.pressed = false;
            Send(down, bh => bh.OnPointerUp(), false);
            if (hit == down && !down.destroyed && down.activeInHierarchy)
            {
                Send(down, bh => bh.OnPointerClick(), true);
                if (down.GetComponent<Button>() is { } btn) btn.Click();
            }
        }
    }

    // ---------------- keyboard and gamepad focus ----------------

    private Button? focused;
    private bool keyMode;
    private Scene? policyScene;
    private Vector2 stickPrev;
    private readonly List<Button> navigable = new();

    /// <summary>
    /// Focus is kept and Enter / pad A press it. The game turns it off while nothing but the
    /// driving HUD is up; it is on again for every new scene.
    /// </summary>
    public bool KeyboardFocus { get; set; } = true;

    /// <summary>Arrow keys move the focus (off while they steer the car; the pad and Tab still move it).</summary>
    public bool ArrowNavigation { get; set; } = true;

    /// <summary>Left / Right move the focus too; a screen that uses them itself (the garage browses cars) turns them off.</summary>
    public bool SideArrowNavigation { get; set; } = true;

    /// <summary>Keys and the pad neither move nor press the focus (a screen waits for a key to rebind); the focus stays where it is.</summary>
    public bool HoldNavigation { get; set; }

    /// <summary>The button with the keyboard focus, or null.</summary>
    public Button? Focused => focused;

    /// <summary>The focus is drawn: focus is on and the player last used a key or the pad, not the pointer.</summary>
    public bool FocusVisible => KeyboardFocus && keyMode && focused != null;

    /// <summary>Moves the focus one step: spatially by the buttons' rectangles, or to the next in reading order (Tab).</summary>
    public enum Nav { Up, Down, Left, Right, Next, Previous }

    /// <summary>
    /// Input phase, after the pointer: arrows / d-pad / stick move the focus between the buttons
    /// a tap could reach now, Enter / pad A press it. The pointer moving hands control back to it.
    /// </summary>
    internal void ProcessNavigation()
    {
        var input = rt.Input;
        if (rt.Scenes.Active != policyScene)
        {
            policyScene = rt.Scenes.Active;
            KeyboardFocus = ArrowNavigation = SideArrowNavigation = true;
            HoldNavigation = false;
            focused = null;
        }
        if (HoldNavigation) return;
        var stick = input.LeftStick;
        Nav? step = null;
        if (ArrowNavigation)
        {
            if (input.GetKeyDown(Key.Up)) step = Nav.Up;
            else if (input.GetKeyDown(Key.Down)) step = Nav.Down;
            else if (SideArrowNavigation && input.GetKeyDown(Key.Left)) step = Nav.Left;
            else if (SideArrowNavigation && input.GetKeyDown(Key.Right)) step = Nav.Right;
        }
        if (input.GetPadDown(GamepadButton.DpadUp)) step = Nav.Up;
        else if (input.GetPadDown(GamepadButton.DpadDown)) step = Nav.Down;
        else if (input.GetPadDown(GamepadButton.DpadLeft)) step = Nav.Left;
        else if (input.GetPadDown(GamepadButton.DpadRight)) step = Nav.Right;
        else if (StickDir(stick) is { } s && StickDir(stickPrev) != s) step = s;
        else if (input.GetKeyDown(Key.Tab)) step = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? Nav.Previous : Nav.Next;
        stickPrev = stick;
        bool press = input.GetKeyDown(Key.Enter) || input.GetPadDown(GamepadButton.South);

        bool wasShown = keyMode && focused != null;
        if (input.PointerDownThisFrame || input.PointerMoved) keyMode = false;
        if (input.AnyKeyDown || step != null) keyMode = true;
        if (!KeyboardFocus) { focused = null; return; }
        if (!keyMode) return;

        CollectNavigable();
        if (focused == null || !navigable.Contains(focused))
        {
            focused = DefaultFocus();
            wasShown = false;
        }
        if (focused == null) return;
        // a step while the focus was not shown only shows where it is; Enter presses at once
        if (step is { } m && wasShown) focused = Neighbour(focused, m) ?? focused;
        if (press)
        {
            focused.keyPressUntil = Time.realtimeSinceStartup + 0.12f;
            focused.Click();
        }
    }

    private static Nav? StickDir(Vector2 v)
    {
        if (v.LengthSquared() < 0.36f) return null;
        // the stick's y points down, as on the screen
        return MathF.Abs(v.X) > MathF.Abs(v.Y) ? (v.X > 0 ? Nav.Right : Nav.Left) : (v.Y > 0 ? Nav.Down : Nav.Up);
    }

    /// <summary>Buttons a tap could reach now: shown, interactable, with a click, and topmost at their centre.</summary>
    public IReadOnlyList<Button> Navigable()
    {
        Layout();
        CollectNavigable();
        return navigable;
    }

    private void CollectNavigable()
    {
        navigable.Clear();
        var size = Screen.CanvasSize;
        for (int i = 0; i < drawList.Count; i++)
        {
            var (go, rect, _) = drawList[i];
            if (go.GetComponent<Button>() is not { } b || b.onClick == null || !b.interactable || !b.isActiveAndEnabled) continue;
            var c = rect.rect.center;
            if (rect.rect.width <= 0 || rect.rect.height <= 0 || c.X < 0 || c.Y < 0 || c.X > size.X || c.Y > size.Y) continue;
            var hit = HitTest(c);
            if (hit != null && IsSelfOrChild(hit, go)) navigable.Add(b);
        }
    }

    private static bool IsSelfOrChild(GameObject hit, GameObject of)
    {
        for (var t = hit.transform; t != null; t = t.parent)
            if (t == of.transform) return true;
        return false;
    }

    private Button? DefaultFocus()
    {
        Button? best = null;
        foreach (var b in navigable)
        {
            if (b.preferFocus) return b;
            if (best == null || ReadingOrder(b, best) < 0) best = b;
        }
        return best;
    }

    private static int ReadingOrder(Button a, Button b)
    {
        var ra = a.GetComponent<UIRect>()!.rect; var rb = b.GetComponent<UIRect>()!.rect;
        // one row when their centres are within half the smaller height
        float dy = ra.center.Y - rb.center.Y;
        if (MathF.Abs(dy) > Math.Min(ra.height, rb.height) / 2) return dy < 0 ? -1 : 1;
        return ra.center.X.CompareTo(rb.center.X);
    }

    private Button? Neighbour(Button from, Nav nav)
    {
        if (nav is Nav.Next or Nav.Previous)
        {
            var order = navigable.ToList();
            order.Sort(ReadingOrder);
            int i = order.IndexOf(from);
            int n = order.Count;
            return n == 0 ? null : order[((i + (nav == Nav.Next ? 1 : -1)) % n + n) % n];
        }
        var dir = nav switch { Nav.Up => new Vector2(0, -1), Nav.Down => new Vector2(0, 1), Nav.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var r0 = from.GetComponent<UIRect>()!.rect;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in navigable)
        {
            if (b == from) continue;
            var r = b.GetComponent<UIRect>()!.rect;
            // gap between the rectangles along the direction, and how far off the line they sit
            float along, across;
            if (dir.X != 0)
            {
                along = dir.X > 0 ? r.x - (r0.x + r0.width) : r0.x - (r.x + r.width);
                across = Math.Max(0, Math.Max(r.y - (r0.y + r0.height), r0.y - (r.y + r.height)));
                if (Vector2.Dot(r.center - r0.center, dir) <= 0) continue;
            }
            else
            {
                along = dir.Y > 0 ? r.y - (r0.y + r0.height) : r0.y - (r.y + r.height);
                across = Math.Max(0, Math.Max(r.x - (r0.x + r0.width), r0.x - (r.x + r.width)));
                if (Vector2.Dot(r.center - r0.center, dir) <= 0) continue;
            }
            float centreOff = MathF.Abs(dir.X != 0 ? r.center.Y - r0.center.Y : r.center.X - r0.center.X);
            float score = Math.Max(0, along) + 3 * across + 0.1f * centreOff;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static void Send(GameObject go, Action<Behaviour> a, bool click)
    {
        foreach (var b in go.GetComponents<Behaviour>().ToArray())
        {
            if (b is Button || !b.isActiveAndEnabled) continue;
            Runtime.Guard(b, click ? "OnPointerClick" : "pointer", () => a(b));
        }
    }

    internal void Animate()
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var an = animators[i];
            if (an.enabledCalled && !an.removed) an.Advance(an.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        }
    }

    /// <summary>The visible button named name, else the visible button bound to that operation (and argument).</summary>
    public Button? FindButton(string nameOrOperation, string? argument = null)
    {
        Layout();
        Button? byOp = null;
        foreach (var (go, _, _) in drawList.AsEnumerable().Reverse())
        {
            if (go.GetComponent<Button>() is not { } b || !b.isActiveAndEnabled || !b.interactable) continue;
            if (argument == null && go.name == nameOrOperation) return b;
            if (argument != null && go.name == $"{nameOrOperation}.{argument}") return b;
            if (byOp == null && b.operation == nameOrOperation && (argument == null || b.argument == argument)) byOp = b;
        }
        return byOp;
    }
}
