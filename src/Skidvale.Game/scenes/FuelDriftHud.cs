namespace Skidvale.Game.Scenes;

/// <summary>Fuel panels and gauges, the fuel-end panel, the drift dial and texts, coin video panel, nitro button.</summary>
public static class FuelDriftHud
{
    public static void Build(CitySceneContext ctx) { }
}
