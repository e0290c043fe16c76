namespace Skidvale.Game.CrossPromo;

/// <summary>
/// Where the promotion server is: SKIDVALE_PROMO_SERVER, else a "server = http://host:port" line in
/// promo.txt in the settings folder. Unset means no banners and no request at all.
/// </summary>
public static class PromoSettings
{
    public const string FeedPath = "/ad/1.json";
    public const string EnvVar = "SKIDVALE_PROMO_SERVER";
    public static string File => Path.Combine(AppPaths.Config, "promo.txt");

    /// <summary>The server's base address, or "" when unset or not a plain http(s) address.</summary>
    public static string Server()
    {
        var v = Environment.GetEnvironmentVariable(EnvVar);
        if (string.IsNullOrWhiteSpace(v)) v = FromFile();
        if (string.IsNullOrWhiteSpace(v)) return "";
        if (!PromoFetch.IsWebAddress(v, out var u)) { Log.Warn("promotion server setting ignored: not an http(s) address"); return ""; }
        return u.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>The feed address on the server, or "" when no server is set.</summary>
    public static string FeedUrl() => Server() is { Length: > 0 } s ? s + FeedPath : "";

    private static string? FromFile()
    {
        try
        {
            if (!System.IO.File.Exists(File)) return null;
            foreach (var line in System.IO.File.ReadLines(File).Take(100))
            {
                var t = line.Trim();
                if (t.StartsWith('#')) continue;
                int eq = t.IndexOf('=');
                if (eq > 0 && t[..eq].Trim() == "server") return t[(eq + 1)..].Trim();
            }
        }
        catch (Exception e) { Log.Warn("promotion settings unreadable: " + e.Message); }
        return null;
    }
}
