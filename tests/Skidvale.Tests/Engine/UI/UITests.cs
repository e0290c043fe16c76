/*
 * Checks three parts of the UI in small worlds: where anchored rectangles land, how FindButton
 * looks buttons up, and when a pointer press becomes a click. The helpers build a canvas,
 * rectangles and buttons inside the TestWorld callback; the tests then set the screen size, lay
 * out or step frames, and read the result. Layout is in canvas units with y growing downwards and
 * a height of 720, while the pointer is in window pixels, so pointer positions must be scaled.
 */
namespace Skidvale.Tests.Engine.UI;

public class UITests
{
    /// <summary>
    /// Anchors are fractions of the parent and pivot is a fraction of the rectangle itself. Where
    /// both anchors are equal, size is the real size; where they differ, it is added to the
    /// stretched span.
    /// </summary>
    private static UIRect Rect(string name, Transform parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var g = new GameObject(name, parent);
        return g.AddComponent(new UIRect { anchorMin = aMin, anchorMax = aMax, pivot = pivot, anchoredPosition = pos, sizeDelta = size });
    }

    private static Transform Canvas()
    {
        var c = new GameObject("Canvas");
        c.AddComponent<Canvas>();
        return c.transform;
    }

    /// <summary>
    /// The canvas width is the window width divided by height / 720: 2560 / 1.5 = 1706.67.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280f)]
    [InlineData(2560, 1080, 1706.67f)]
    public void Layout_AnchoredRects_StickToTheirEdges(int width, int height, float canvasWidth)
    {
        UIRect topLeft = null!, topRight = null!, stretch = null!, inner = null!, bottom = null!;
        using var w = new TestWorld(() =>
        {
            var c = Canvas();
            topLeft = Rect("TopLeft", c, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50));
            topRight = Rect("TopRight", c, new(1, 0), new(1, 0), new(1, 0), new(-10, 20), new(100, 50));
            // A size of -40 around a central pivot leaves 20 on each side: 1240 × 680 at (20, 20)
            // on a 1280 canvas.
            stretch = Rect("Stretch", c, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
            var panel = Rect("Panel", c, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
            // Anchored to the panel and not the canvas. The panel ends at y = 360 + 100 = 460, so
            // 10 above that and 40 high gives a top of 410.
            inner = Rect("Inner", panel.transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(100, 40));
            bottom = Rect("Bottom", c, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(300, 60));
        });
        // The size changes after the scene is built, so Layout has to work from the current screen
        // and not from the one at creation.
        Screen.SetSize(width, height);
        w.Rt.UI.Layout();
        Assert.Equal(canvasWidth, Screen.CanvasSize.X, 1);
        AssertRect(10, 20, 100, 50, topLeft.rect);
        AssertRect(canvasWidth - 110, 20, 100, 50, topRight.rect);
        AssertRect(20, 20, canvasWidth - 40, 680, stretch.rect);
        AssertRect(canvasWidth / 2 - 50, 360 + 100 - 10 - 40, 100, 40, inner.rect);
        AssertRect(canvasWidth / 2 - 150, 660, 300, 60, bottom.rect);
        Assert.Equal((float)height / 720, Screen.UIScale, 3);
    }

    /// <summary>
    /// One decimal is enough, since the expected 1706.67 is itself rounded.
    /// </summary>
    private static void AssertRect(float x, float y, float wd, float ht, RectF r)
    {
        Assert.Equal(x, r.x, 1);
        Assert.Equal(y, r.y, 1);
        Assert.Equal(wd, r.width, 1);
        Assert.Equal(ht, r.height, 1);
    }

    private sealed class Clicks { public readonly List<string> Log = new(); }

    /// <summary>
    /// Each click logs the button's name, not its operation, so the two can differ, as they do for
    /// BigQuitButton.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, string op, string? arg, Vector2 pos, Clicks clicks)
    {
        var r = Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, pos, new(100, 50));
        r.gameObject.AddComponent(new Image());
        return r.gameObject.AddComponent(new Button { operation = op, argument = arg, onClick = () => clicks.Log.Add(name) });
    }

    [Fact]
    public void FindButton_ByNameOrOperationAndArgument_HiddenOnesNotFound()
    {
        var clicks = new Clicks();
        using var w = new TestWorld(() =>
        {
            var c = Canvas();
            MakeButton(c, "Play", "Play", null, new(0, 0), clicks);
            MakeButton(c, "Stars.4", "Stars", "4", new(0, 100), clicks);
            MakeButton(c, "Stars.5", "Stars", "5", new(0, 200), clicks);
            MakeButton(c, "BigQuitButton", "Quit", null, new(0, 300), clicks);
            // Secret is active itself but its parent is not, while Off is inactive itself; both
            // must stay unfound.
            var hidden = new GameObject("HiddenPanel", c);
            hidden.AddComponent<UIRect>();
            MakeButton(hidden.transform, "Secret", "Secret", null, new(0, 400), clicks);
            hidden.SetActive(false);
            MakeButton(c, "Off", "Off", null, new(0, 500), clicks).gameObject.SetActive(false);
        });
        w.Step();
        Assert.Equal("Play", w.Rt.UI.FindButton("Play")?.name);
        Assert.Equal("Stars.4", w.Rt.UI.FindButton("Stars", "4")?.name);
        Assert.Equal("Stars.5", w.Rt.UI.FindButton("Stars", "5")?.name);
        Assert.Equal("BigQuitButton", w.Rt.UI.FindButton("Quit")?.name);
        Assert.Null(w.Rt.UI.FindButton("Stars", "9"));
        Assert.Null(w.Rt.UI.FindButton("Secret"));
        Assert.Null(w.Rt.UI.FindButton("Off"));
        w.Get("HiddenPanel").SetActive(true);
        // No frame runs in between, so the search must use the current active state.
        Assert.Equal("Secret", w.Rt.UI.FindButton("Secret")?.name);
    }

    [Fact]
    public void Pointer_DownAndUpOverButton_Clicks_ElsewhereOrHiddenDoesNot()
    {
        var clicks = new Clicks();
        Button play = null!;
        using var w = new TestWorld(() =>
        {
            var c = Canvas();
            play = MakeButton(c, "Play", "Play", null, new(100, 100), clicks);
        });
        Screen.SetSize(1920, 1080); // 1.5 window pixels per canvas pixel
        var input = w.Rt.Input;
        // The button spans (100, 100) to (200, 150), so (150, 125) is its centre, or (225, 187.5)
        // in window pixels.
        var over = new Vector2(150, 125) * 1.5f;
        // Down and up fall in separate frames, so the UI sees the press before the release.
        void Tap(Vector2 down, Vector2 up)
        {
            input.PointerPixels = down; input.SetPointer(true); w.Step();
            input.PointerPixels = up; input.SetPointer(false); w.Step();
        }
        Tap(over, over);
        Assert.Equal(new[] { "Play" }, clicks.Log);
        // 900 window pixels are 600 canvas units, well outside the button.
        Tap(over, new Vector2(900, 900));      // slid off before letting go
        Tap(new Vector2(900, 900), over);      // went down elsewhere
        Assert.Single(clicks.Log);
        play.gameObject.SetActive(false);
        Tap(over, over);
        Assert.Single(clicks.Log);
        // Made visible again first, so that only interactable can stop the next click.
        play.gameObject.SetActive(true);
        play.interactable = false;
        Tap(over, over);
        Assert.Single(clicks.Log);
    }
}
