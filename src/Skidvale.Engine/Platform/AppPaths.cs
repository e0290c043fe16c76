/*
 * Builds folder paths as strings and creates nothing on disk. Data, Config, Cache and Logs each
 * hand their names to Pick, which tries an override root first, then the Windows or macOS folder,
 * then the XDG variables. Paths are worked out again at each read, so a path stored before
 * Override runs keeps the old place.
 */
namespace Skidvale.Engine;

/// <summary>Where the game keeps data, settings, caches and logs (XDG on Linux).</summary>
public static class AppPaths
{
    private static string? overrideRoot;
    public static void Override(string? dir) => overrideRoot = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);

    /// <summary>
    /// Override wins over SKIDVALE_DATA_DIR, and a blank value in either counts as unset.
    /// </summary>
    private static string? Root => overrideRoot ?? (Environment.GetEnvironmentVariable("SKIDVALE_DATA_DIR") is { } d && !string.IsNullOrWhiteSpace(d) ? Path.GetFullPath(d) : null);

    private static string Xdg(string var, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(var);
        // A relative XDG value is ignored, as an empty one is, and the folder under the home
        // directory is used.
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return Path.Combine(v, "skidvale");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallback, "skidvale");
    }

    private static string Pick(string sub, string xdgVar, string xdgFallback, Environment.SpecialFolder win, string mac)
    {
        if (Root is { } r) return Path.Combine(r, sub);
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(win), "Skidvale", sub);
        // Here the parent folder tells the kinds apart, so sub is left out: logs go to
        // Library/Logs/Skidvale.
        if (OperatingSystem.IsMacOS()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", mac, "Skidvale");
        return Xdg(xdgVar, xdgFallback);
    }

    public static string Data => Pick("data", "XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.ApplicationData, "Application Support");
    public static string Config => Pick("config", "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData, "Preferences");
    public static string Cache => Pick("cache", "XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData, "Caches");
    public static string Logs => Pick("logs", "XDG_STATE_HOME", ".local/state", Environment.SpecialFolder.LocalApplicationData, "Logs");

    public static string Describe() => $"data: {Data}\nconfig: {Config}\ncache: {Cache}\nlogs: {Logs}";
}
