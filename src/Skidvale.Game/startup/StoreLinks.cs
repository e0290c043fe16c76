namespace Skidvale.Game.Startup;

/// <summary>Store addresses the rate and more-games buttons open (settings of the game).</summary>
public static class StoreLinks
{
    /// <summary>The game's own store page.</summary>
    public const string AppPage = "https://skidvale.example/store/skidvale";
    /// <summary>The developer's page with the other games.</summary>
    public const string DeveloperPage = "https://skidvale.example/store/developer";
}
