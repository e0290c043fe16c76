/*
 * Builds a city with a main camera and checks that each layer in CityBuilder.DetailDistances gets
 * its listed cull distance, and that some object with a MeshRenderer sits on that layer, since a
 * distance on an empty layer would limit nothing.
 */
using Skidvale.Game.Scenes.City;
using Skidvale.Game.World;

namespace Skidvale.Tests.Game.Scenes.City;

public class DetailDistanceTests
{
    [Fact]
    public void CityCamera_KeepsEachDetailLayersDistance_AndTheDetailsSitOnThoseLayers()
    {
        using var rig = new CityRig(ctx =>
        {
            var cam = new GameObject("MainCamera") { tag = "MainCamera" };
            cam.AddComponent(new Camera());
            cam.AddComponent(new LimitRenderDistance
            {
                RenderLimitData = CityBuilder.DetailDistances.Select(d => new LayerRenderLimitData { LayerName = d.layer, RenderDistance = d.distance }).ToList(),
            });
        });
        var camera = Camera.main!;
        foreach (var (layer, distance) in CityBuilder.DetailDistances)
        {
            int i = LayerMask.NameToLayer(layer);
            Assert.Equal(distance, camera.layerCullDistances[i]);
            Assert.Contains(rig.Rt.AllObjects(true), g => g.layer == i && g.GetComponent<MeshRenderer>() != null);
        }
        // Layer 0 must keep 0, so the limits do not spread to objects outside the detail layers.
        Assert.Equal(0f, camera.layerCullDistances[0]);
    }
}
