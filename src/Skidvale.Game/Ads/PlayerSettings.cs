using Skidvale.Kits.Ads;
using Skidvale.Kits.Analytics;

namespace Skidvale.Game.Ads;

/// <summary>
/// The settings a player can change about adverts and analytics, kept as "key=value" lines in
/// the settings folder: how the test network fills (always, never, or like a real network) and
/// whether analytics events are collected.
/// </summary>
public static class PlayerSettings
{
    public const string FileName = "settings.txt";
    public static FillMode AdFill { get; private set; } = FillMode.AlwaysFill;
    public static bool Analytics { get; private set; } = true;

    public static string FilePath => Path.Combine(AppPaths.Config, FileName);

    private static readonly (FillMode mode, string word, string shown)[] Fills =
    {
        (FillMode.AlwaysFill, "always", "ALWAYS FILL"),
        (FillMode.NoFill, "none", "NO FILL"),
        (FillMode.Network, "network", "LIKE A NETWORK"),
    };

    public static string FillText => Fills.First(f => f.mode == AdFill).shown;
    /// <summary>The fill modes as a row of choices shows them, in the panel's order.</summary>
    public static string[] FillChoices => Fills.Select(f => f.shown).ToArray();
    public static int FillIndex => Array.FindIndex(Fills, f => f.mode == AdFill);
    public static void SetAdFill(int index) => SetAdFill(Fills[Math.Clamp(index, 0, Fills.Length - 1)].mode);

    /// <summary>Reads the file (defaults for what is missing or unreadable) and applies it.</summary>
    public static void Load()
    {
        AdFill = FillMode.AlwaysFill;
        Analytics = true;
        try
        {
            if (File.Exists(FilePath))
                foreach (var raw in File.ReadAllLines(FilePath))
                {
                    var line = raw.Trim();
                    if (line.Length == 0 || line[0] == '#') continue;
                    int eq = line.IndexOf('=');
                    var key = eq < 0 ? line : line[..eq].Trim();
                    var value = eq < 0 ? "" : line[(eq + 1)..].Trim().ToLowerInvariant();
                    if (key == "ads.fill" && Fills.FirstOrDefault(f => f.word == value) is { word: not null } f) AdFill = f.mode;
                    else if (key == "analytics" && value is "on" or "off") Analytics = value == "on";
                    else Log.Warn($"settings: ignored line '{line}'");
                }
        }
        catch (Exception e) { Log.Error("settings: could not read " + FileName + ": " + e.Message); }
        Apply();
    }

    public static void SetAdFill(FillMode mode) { AdFill = mode; Apply(); Save(); }
    public static void SetAnalytics(bool on) { Analytics = on; Apply(); Save(); }

    /// <summary>The next fill mode in the panel's order.</summary>
    public static void CycleAdFill()
    {
        SetAdFill((FillIndex + 1) % Fills.Length);
    }

    public static void Apply()
    {
        AdNetwork.Mode = AdFill;
        // only switched on here once the analytics start-up has run
        if (!Analytics) AnalyticsSink.SetAnalyticsCollectionEnabled(false);
        else if (testingss.Started) AnalyticsSink.SetAnalyticsCollectionEnabled(true);
    }

    private static void Save()
    {
        try
        {
            Directory.CreateDirectory(AppPaths.Config);
            var tmp = FilePath + ".tmp";
            File.WriteAllLines(tmp, new[]
            {
                "ads.fill=" + Fills.First(f => f.mode == AdFill).word,
                "analytics=" + (Analytics ? "on" : "off"),
            });
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) { Log.Error("settings: could not save " + FileName + ": " + e.Message); }
    }
}
