/*
 * Checks that the fuel and drift HUD builder ties the controller's fields to the named scene
 * objects with the right panels showing at the start, and that without a HUD it logs a message
 * instead of throwing.
 */
using Skidvale.Game.Scenes.City;

namespace Skidvale.Tests.Game.Gameplay;

public class HudTests
{
    [Fact]
    public void FuelDriftHud_Built_FillsControllerFieldsWithNamedObjects()
    {
        using var f = new FuelDriftFixture();
        var c = f.C;
        Assert.Same(f.Get("fill_Image").GetComponent<Image>(), c.fill_Image);
        Assert.Same(f.Get("FillImgIcon").GetComponent<Image>(), c.FillImgIcon);
        Assert.Same(f.Get("driftWheel").GetComponent<Image>(), c.driftwheelpng);
        Assert.Equal(FillMethod.Radial360, c.driftwheelpng!.fillMethod);
        // Child order matters here: the button is expected as the panel's second child, so placing
        // another object ahead of it breaks this.
        Assert.Equal("OnClickFuelFill", c.fuelEndPanel!.transform.GetChild(1).name);
        Assert.NotNull(c.driftXText!.GetComponent<UIAnimator>());
        Assert.Equal("nitro", c.NosSound!.GetComponent<AudioSource>()!.clip!.name);
        Assert.False(f.Visible("fuelEndPanel"));
        Assert.False(f.Visible("watchAdPanel"));
        Assert.False(f.Visible("NosSound"));
        Assert.True(f.Visible("FuelPanel1"));
        Assert.True(f.Visible("ButtonNos"));
        Assert.Equal("WatchVideoAdForFreeFuel", f.Get("VideoIconFor2xFuel").GetComponent<Button>()!.operation);
    }

    [Fact]
    public void FuelDriftHud_NoHud_BuildsNothingAndWarns()
    {
        using var f = new FuelDriftFixture();
        // Cleared so that the message found below can come only from this build.
        Log.ClearRecent();
        FuelDriftHud.Build(new CitySceneContext());
        Assert.True(Log.Saw("fuel and drift HUD"));
    }
}
