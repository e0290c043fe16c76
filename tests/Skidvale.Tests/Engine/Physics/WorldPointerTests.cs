/*
 * Tests how the pointer reaches objects in the 3D world: which collider it picks, which events
 * that object gets, and how a pixel becomes a ray. Scenes hold a camera and boxes carrying a
 * Touched behaviour, which lists its pointer hooks in the order they arrive. A test sets the
 * pointer state on the runtime's input and then steps, because the events come out of a step. The
 * ray test calls WorldPointer.ScreenRay directly and needs no colliders.
 */
namespace Skidvale.Tests.Engine.Physics;

public class WorldPointerTests
{
    private sealed class Touched : Behaviour
    {
        public readonly List<string> Events = new();
        public override void OnPointerEnter() => Events.Add("enter");
        public override void OnPointerExit() => Events.Add("exit");
        public override void OnPointerDown() => Events.Add("down");
        public override void OnPointerUp() => Events.Add("up");
        public override void OnPointerClick() => Events.Add("click");
    }

    private static Touched Box(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent(new BoxCollider { size = new Vector3(2, 2, 2) });
        return go.AddComponent(new Touched());
    }

    // camera at the origin looking down +Z, 60° tall view in a 1280×720 window: a box 10 ahead
    // fills the middle, one 6 to the right sits at x ≈ 1014 px
    [Theory]
    [InlineData(640, 360, 640, 360, false, "Ahead", "enter down up click")]
    [InlineData(1014, 360, 1014, 360, false, "Right", "enter down up click")]
    [InlineData(640, 360, 640, 40, false, "Ahead", "enter down exit up")]
    [InlineData(640, 40, 640, 360, false, "Ahead", "enter")]
    [InlineData(640, 360, 640, 360, true, "Ahead", "")]
    public void Tap_PicksTheSolidObjectUnderThePointer_UnlessAWidgetIsOverIt(float dx, float dy, float ux, float uy, bool widget, string target, string events)
    {
        // The pointer is pressed at (dx, dy) and released at (ux, uy). A click needs both on the
        // same object: releasing elsewhere gives exit and then up, still sent to the pressed
        // object, while pressing elsewhere and releasing here gives only enter.
        Touched ahead = null!, right = null!;
        using var w = new TestWorld(() =>
        {
            var cam = new GameObject("Cam");
            cam.AddComponent(new Camera { fieldOfView = 60f });
            ahead = Box("Ahead", new Vector3(0, 0, 10));
            right = Box("Right", new Vector3(6, 0, 10));
            // a trigger volume in front of both is looked through
            new GameObject("Volume").AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(30, 30, 2) }).transform.position = new Vector3(0, 0, 5);
            if (widget)
            {
                var c = new GameObject("Canvas");
                c.AddComponent<Canvas>();
                var b = new GameObject("Button", c.transform);
                // The centred pivot puts the button's middle at (640, 360), covering x from 540 to
                // 740 and y from 310 to 410. As 360 is half the window's height, it does not
                // matter from which edge y is counted.
                b.AddComponent(new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = new(0.5f, 0.5f), anchoredPosition = new(640, 360), sizeDelta = new(200, 100) });
                b.AddComponent(new Image());
                b.AddComponent(new Button());
            }
        });
        w.Step();
        var input = w.Rt.Input;
        // Press and release each get a step of their own; set within one frame, the press would be
        // overwritten before it was seen.
        input.PointerPixels = new Vector2(dx, dy); input.SetPointer(true); w.Step();
        input.PointerPixels = new Vector2(ux, uy); input.SetPointer(false); w.Step();
        var hit = target == "Ahead" ? ahead : right;
        Assert.Equal(events, string.Join(" ", hit.Events));
        Assert.Empty((target == "Ahead" ? right : ahead).Events);
    }

    [Fact]
    public void Hover_FollowsTheCamera_UnderAStillPointer()
    {
        Touched ahead = null!;
        GameObject cam = null!;
        using var w = new TestWorld(() =>
        {
            cam = new GameObject("Cam");
            cam.AddComponent(new Camera { fieldOfView = 60f });
            ahead = Box("Ahead", new Vector3(0, 0, 10));
        });
        w.Step();
        // the pointer rests to the right of the box, then the camera turns right until it is over it
        w.Rt.Input.PointerPixels = new Vector2(1014, 360);
        w.Step(3);
        Assert.Empty(ahead.Events);
        // Pixel 1014 looks about 31° to the right of the view axis, since atan(6/10) ≈ 31°. A yaw
        // of -30° leaves that ray about 1° off +Z, and the box covers about 6° to each side. The
        // pointer itself is not touched, so the pick has to be made again from the camera's new
        // pose.
        cam.transform.rotation = MathUtil.Euler(0, -30, 0);
        w.Step();
        Assert.Equal("enter", string.Join(" ", ahead.Events));
        cam.transform.rotation = Quaternion.Identity;
        w.Step();
        Assert.Equal("enter exit", string.Join(" ", ahead.Events));
    }

    [Fact]
    public void ScreenRay_ThroughTheCorner_MeetsTheEdgesOfTheView()
    {
        Transform cam = null!;
        using var w = new TestWorld(() => cam = new GameObject("Cam").transform);
        // A turned camera shows that the ray follows the camera's own axes; without the turn,
        // world axes would give the same answer.
        cam.rotation = MathUtil.Euler(0, 90, 0);
        // Field of view and window size are passed in, so a bare transform is enough and no Camera
        // is needed.
        var (o, d) = WorldPointer.ScreenRay(cam, 90f, new Vector2(0, 0), 200, 100);
        Assert.Equal(Vector3.Zero, o);
        // 90° tall and twice as wide: the top-left corner is 1 up and 2 left per 1 ahead
        var expected = Vector3.Normalize(cam.forward + cam.up - 2 * cam.right);
        Assert.True(Vector3.Distance(expected, d) < 1e-4f, $"{d} vs {expected}");
    }
}
