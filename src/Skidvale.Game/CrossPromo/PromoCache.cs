using System.Text;
using System.Text.RegularExpressions;

namespace Skidvale.Game.CrossPromo;

/// <summary>
/// Names of the banner image files. The name comes from the image address, which the server
/// chooses, so it is boiled down to plain characters and always lands directly in the folder.
/// </summary>
public static partial class PromoCache
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(30);

    /// <summary>The folder of the banner files (in the game's cache folder).</summary>
    public static string Folder => Path.Combine(AppPaths.Cache, "banners");

    /// <summary>Cache key (the address before the first "?") and timestamp (after it, up to a second "?"; 0 unless an integer).</summary>
    public static (string key, int stamp) Split(string imageUrl)
    {
        imageUrl ??= "";
        int q = imageUrl.IndexOf('?');
        if (q < 0) return (imageUrl, 0);
        var rest = imageUrl[(q + 1)..];
        int q2 = rest.IndexOf('?');
        if (q2 >= 0) rest = rest[..q2];
        int stamp = int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) ? t : 0;
        return (imageUrl[..q], stamp);
    }

    /// <summary>(file-name, extension) of the key's last path segment, made safe for any file system.</summary>
    public static (string name, string ext) Parts(string key)
    {
        var seg = key ?? "";
        int cut = seg.LastIndexOfAny(['/', '\\']);
        if (cut >= 0) seg = seg[(cut + 1)..];
        int dot = seg.LastIndexOf('.');
        string name = dot >= 0 ? seg[..dot] : seg, ext = dot >= 0 ? seg[dot..] : "";
        name = Clean(name);
        if (name.Trim('_').Length == 0) name = "banner";
        if (Reserved.Contains(name.Split('.')[0].ToUpperInvariant())) name = "_" + name;
        var e = new StringBuilder();
        foreach (char c in ext.Skip(1)) if (char.IsAsciiLetterOrDigit(c)) e.Append(c);
        ext = e.Length is > 0 and <= 5 ? "." + e : "";
        return (name, ext);
    }

    /// <summary>file-name + "_" + timestamp + extension (car_race.png?5 gives car_race_5.png).</summary>
    public static string FileName(string key, int stamp)
    {
        var (name, ext) = Parts(key);
        return name + "_" + stamp.ToString(CultureInfo.InvariantCulture) + ext;
    }

    /// <summary>The local file's full path, or null when it would not sit directly in the folder.</summary>
    public static string? LocalPath(string folder, string key, int stamp)
    {
        var full = Path.GetFullPath(Path.Combine(folder, FileName(key, stamp)));
        var parent = Path.GetDirectoryName(full);
        return parent != null && string.Equals(parent, Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? full : null;
    }

    private static string Clean(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s)
        {
            if (sb.Length >= 64) break;
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        return sb.ToString();
    }

    private static readonly HashSet<string> Reserved = new(StringComparer.Ordinal)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    [GeneratedRegex(@"^[A-Za-z0-9_-]+_-?[0-9]+(\.[A-Za-z0-9]{1,5})?$")]
    private static partial Regex OwnName();

    /// <summary>True for a name this cache writes; other files in the folder are left alone.</summary>
    public static bool IsOwnFile(string fileName) => OwnName().IsMatch(fileName);

    /// <summary>Deletes the cache's own files last used at least 30 days before now; returns how many.</summary>
    public static int CleanOld(string folder, DateTime now)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        int n = 0;
        foreach (var f in Directory.EnumerateFiles(folder))
        {
            try
            {
                if (!IsOwnFile(Path.GetFileName(f))) continue;
                if (now >= File.GetLastWriteTime(f) + MaxAge) { File.Delete(f); n++; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn("banner cache: could not remove " + Path.GetFileName(f) + ": " + e.Message); }
        }
        return n;
    }
}
