using System.Diagnostics;

namespace Skidvale.Engine;

/// <summary>Opens links in the system browser: only absolute http/https without user info, never through a shell.</summary>
public static class Links
{
    /// <summary>Replaced in tests and by the desktop (it records opened links in a list).</summary>
    public static Func<string, bool>? Opener;
    public static readonly List<string> Opened = new();
    /// <summary>Longer links are refused: no real store or web page needs one, and openers choke on them.</summary>
    public const int MaxLength = 2048;

    public static bool IsSafe(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        var t = url.Trim();
        if (t.Length > MaxLength) return false;
        // no control characters or inner spaces anywhere: they would reach the opener as-is
        foreach (char ch in t) if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!t.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !t.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;
        if (!Uri.TryCreate(t, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        // any '@' before the path is user info, even an empty one ("http://@host/")
        int from = t.IndexOf("://", StringComparison.Ordinal) + 3;
        int end = t.IndexOfAny(['/', '?', '#', '\\'], from);
        if (t.AsSpan(from, (end < 0 ? t.Length : end) - from).Contains('@')) return false;
        if (!string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }

    /// <summary>The address with its host in ASCII (punycode), so a look-alike host shows for what it is.</summary>
    public static string AsciiForm(Uri u)
    {
        if (u.Host == u.IdnHost) return u.AbsoluteUri;
        var b = new UriBuilder(u) { Host = u.IdnHost };
        if (u.IsDefaultPort) b.Port = -1;
        return b.Uri.AbsoluteUri;
    }

    /// <summary>Hands a safe link to the opener; anything else is refused with a log line.</summary>
    public static bool Open(string url)
    {
        if (!IsSafe(url, out var uri)) { Log.Warn($"refused to open link '{Log.Printable(url)}'"); return false; }
        var s = AsciiForm(uri!);
        Opened.Add(s);
        if (Opener != null) return Opener(s);
        return OpenWithSystem(s);
    }

    public static bool OpenWithSystem(string absoluteUri)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { UseShellExecute = false };
            else psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(absoluteUri);
            // the opener's own output goes where ours goes: a closed pipe can make it quit before the browser starts
            using var p = Process.Start(psi);
            Log.Info("opened link " + absoluteUri);
            return p != null;
        }
        catch (Exception e) { Log.Warn("no link opener: " + e.Message); return false; }
    }
}
