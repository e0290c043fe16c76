/*
 * Passes quitting, links and the data path on to Runtime, Links and AppPaths, holding no state
 * itself.
 */
namespace Skidvale.Engine;

/// <summary>Application-level operations the game calls.</summary>
public static class Application
{
    public static void Quit() => Runtime.Current.Quit();
    public static void OpenURL(string url) => Links.Open(url);
    public static string persistentDataPath => AppPaths.Data;
    public static string version => "0.1.0";
}
