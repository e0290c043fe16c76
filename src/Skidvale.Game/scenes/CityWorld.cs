using Skidvale.Engine;

namespace Skidvale.Game.Scenes;

/// <summary>The city's world: roads, blocks, buildings, lights, props, ramps, water, spawn markers.</summary>
public static class CityWorld
{
    public static void Build(CitySceneContext ctx)
    {
        ctx.City1 = new GameObject("City1");
    }
}
