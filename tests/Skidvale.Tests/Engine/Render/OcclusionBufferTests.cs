/*
 * Builds a small depth picture from wall boxes and asks it which other boxes are hidden. View runs
 * the steps in the order the tests rely on: Begin with the camera, AddBox for each wall, then
 * Finish, and only after that Hides. A wrong true would make a visible object vanish, so near
 * misses are checked as well as plain cover.
 */
namespace Skidvale.Tests.Engine.Render;

/// <summary>What the coarse depth picture of the buildings hides, and above all what it must not.</summary>
public class OcclusionBufferTests
{
    // a camera at the origin looking along +Z, 60° tall at 16:9
    private static OcclusionBuffer View(params (Vector3 min, Vector3 max)[] boxes)
    {
        var b = new OcclusionBuffer();
        float tanV = MathF.Tan(30f * MathUtil.Deg2Rad);
        b.Begin(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, tanV * 16 / 9, tanV, 0.1f);
        foreach (var (min, max) in boxes) b.AddBox(min, max);
        b.Finish();
        return b;
    }

    /// <summary>
    /// The front edges lie at x/z = ±0.5, so at depth 30 the wall covers x from -15 to 15; a box
    /// from 10 to 20 therefore sticks out.
    /// </summary>
    private static readonly (Vector3, Vector3) Wall = (new(-5, 0, 10), new(5, 20, 11));

    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        { "wholly behind the wall", new(-1, 1, 30), new(1, 2, 31), true },
        { "behind it, off centre", new(-8, 1, 30), new(-2, 2, 31), true },
        { "past its edge", new(20, 1, 30), new(21, 2, 31), false },
        { "half past its edge", new(10, 1, 30), new(20, 2, 31), false },
        { "above its top", new(-1, 25, 30), new(1, 26, 31), false },
        { "in front of it", new(-1, 1, 5), new(1, 2, 6), false },
        { "reaching in front of it", new(-1, 1, 9.5f), new(1, 2, 30), false },
        { "starting inside it", new(-1, 1, 10.5f), new(1, 2, 30), true },
        { "round the camera", new(-1, -1, -1), new(1, 1, 40), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWall_HidesOnlyWhatIsWhollyBehindIt(string what, Vector3 min, Vector3 max, bool hidden)
    {
        Assert.True(View(Wall).Hides(min, max) == hidden, what);
    }

    [Fact]
    public void AGapBetweenWalls_LetsTheViewThrough()
    {
        // Seen from the camera the gap reaches about ±0.045 in x/z (0.5 / 11). The first box stays
        // within ±0.005, the second lies left of -0.048.
        var b = View((new(-10, 0, 10), new(-0.5f, 20, 11)), (new(0.5f, 0, 10), new(10, 20, 11)));
        Assert.False(b.Hides(new(-0.2f, 1, 40), new(0.2f, 2, 41)));
        Assert.True(b.Hides(new(-3, 1, 40), new(-2, 2, 41)));
    }

    [Fact]
    public void AWallBesideTheCamera_ReachingBehindIt_StillHides()
    {
        // a street's row of houses: the box runs from behind the camera to far ahead
        var b = View((new(2, 0, -50), new(3, 20, 50)));
        // The sight line to x = 10, z = 20 meets the wall's near side, x = 2, at z = 4.
        Assert.True(b.Hides(new(10, 1, 20), new(12, 3, 22)));
        Assert.False(b.Hides(new(-12, 1, 20), new(-10, 3, 22)));
    }

    [Fact]
    public void ABoxAroundTheCamera_HidesNothing()
    {
        var b = View((new(-10, -10, -10), new(10, 10, 10)));
        Assert.False(b.Hides(new(-1, 1, 30), new(1, 2, 31)));
        // Drawn, this box would cover the whole view, so it must be left out.
        Assert.Equal(0, b.BoxesDrawn);
    }
}
