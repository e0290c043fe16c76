/*
 * Drives the pointer over the garage's display car and checks the highlight that follows. The
 * garage is opened through the menu tests' helper, and a world point on the car is projected to a
 * window pixel so the pointer can be put exactly there. The test then goes off, on and off the
 * car, comparing the glow, layer and paint each time.
 */
using static Skidvale.Tests.Game.Scenes.Menu.MenuTests;

namespace Skidvale.Tests.Game.Scenes.Menu;

public class GarageHoverTests
{
    /// <summary>The window pixel where a world point shows through the main camera.</summary>
    private static Vector2 PixelOf(Vector3 p)
    {
        var t = Camera.main!.transform;
        var d = p - t.position;
        float z = Vector3.Dot(d, t.forward);
        // The field of view is vertical, so the horizontal half-extent is scaled by the window's
        // aspect ratio.
        float tanV = MathF.Tan(Camera.main.fieldOfView * MathUtil.Deg2Rad / 2), tanH = tanV * Screen.width / Screen.height;
        float nx = Vector3.Dot(d, t.right) / z / tanH, ny = Vector3.Dot(d, t.up) / z / tanV;
        // Maps -1..1 to pixels, with y flipped because rows count downwards. A point straight
        // ahead gives 0, 0 and so the window's centre. The point must lie in front of the camera,
        // since the offsets were divided by its depth.
        return new Vector2((nx + 1) / 2 * Screen.width, (1 - ny) / 2 * Screen.height);
    }

    [Fact]
    public void PointerOverTheDisplayCar_LightsItAndTheRing_AndLeavingPutsItBack()
    {
        using var h = Garage();
        var car = M.DummyCars[0]!;
        var glow = h.Get("HoverGlow");
        var paint = car.GetComponentsInChildren<MeshRenderer>().First(r => !r.emissive);
        var before = paint.color;
        var input = h.Rt.Input;
        input.PointerPixels = new Vector2(640, 690);
        h.Step(2);
        Assert.False(glow.activeSelf);

        input.PointerPixels = PixelOf(car.GetComponent<BoxCollider>()!.bounds.center);
        h.Step(2);
        Assert.Same(car, h.Rt.WorldPointer.Hovered);
        Assert.True(glow.activeSelf);
        Assert.Equal(LayerMask.NameToLayer("Highlight"), car.layer);
        // Summing the channels tests brightness whatever the paint's hue.
        Assert.True(paint.color.r + paint.color.g + paint.color.b > before.r + before.g + before.b + 0.1f, "the car is not lit");

        input.PointerPixels = new Vector2(640, 40);
        h.Step(2);
        Assert.False(glow.activeSelf);
        Assert.Equal(0, car.layer);
        Assert.Equal(before, paint.color);
    }
}
