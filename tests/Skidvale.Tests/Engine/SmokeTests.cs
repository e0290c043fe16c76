/*
 * Boots the game harness and checks that pressing Next moves it from scene 0 to scene 1.
 */
using Skidvale.Tests.Harness;
using Xunit;

namespace Skidvale.Tests.Engine;

public class BootTests
{
    [Fact]
    public void Boot_PlaceholderScenes_WalkThroughWithButtons()
    {
        using var h = new GameHarness();
        h.Step();
        Assert.Equal(0, h.Scene);
        h.Press("Next");
        h.Step();
        Assert.Equal(1, h.Scene);
    }
}
