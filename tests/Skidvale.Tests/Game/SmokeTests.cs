/*
 * Boots the game with no input and checks that it leaves scene 0 for scene 1 within five seconds
 * and stays there.
 */
namespace Skidvale.Tests.Game;

public class BootTests
{
    [Fact]
    public void Boot_Splash_MovesOnToTheMenuOnItsOwn()
    {
        using var h = new GameHarness();
        h.Step();
        Assert.Equal(0, h.Scene);
        Assert.True(h.RunUntil(() => h.Scene == 1, 5f));
        h.Step(30);
        Assert.Equal(1, h.Scene);
        Assert.True(h.Rt.BehaviourCount > 0);
    }
}
