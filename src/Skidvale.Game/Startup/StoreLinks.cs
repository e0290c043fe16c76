namespace Skidvale.Game.Startup;

/// <summary>Store addresses the rate and more-games buttons open (settings of the game).</summary>
public static class StoreLinks
{
    /// <summary>The game's own store page.</summary>
    public const string AppPage = "https://skidvale.example/store/skidvale";
    /// <summary>The developer's page with the other games.</summary>
    public const string DeveloperPage = "https://skidvale.example/store/developer";
    /// <summary>The privacy policy of the game's maker, and of the publisher's edition.</summary>
    public const string PrivacyMaker = "https://skidvale.example/privacy";
    public const string PrivacyPublisher = "https://skidvale.example/publisher/privacy";
}
