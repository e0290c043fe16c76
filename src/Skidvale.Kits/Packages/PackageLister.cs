using System.Text;
using System.Text.RegularExpressions;

namespace Skidvale.Kits.Packages;

/// <summary>
/// The desktop stand-in for the phone's package lister: installed apps are the desktop entries
/// (name.desktop) whose reverse-DNS id starts with a prefix, found in the XDG application folders
/// and the Flatpak exports. The answer is the phone plug-in's form: every id followed by ",".
/// </summary>
public partial class PackageLister
{
    private readonly IReadOnlyList<string> folders;

    public PackageLister(IEnumerable<string>? folders = null) => this.folders = (folders ?? DefaultFolders()).ToList();

    public IReadOnlyList<string> Folders => folders;

    /// <summary>Application folders: $XDG_DATA_HOME and $XDG_DATA_DIRS, each with the Flatpak exports.</summary>
    public static IEnumerable<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome)) dataHome = Path.Combine(home, ".local", "share");
        var dirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        var roots = new List<string> { dataHome };
        roots.AddRange((string.IsNullOrEmpty(dirs) ? "/usr/local/share:/usr/share" : dirs)
            .Split(':', StringSplitOptions.RemoveEmptyEntries).Where(Path.IsPathRooted));
        roots.Add(Path.Combine(dataHome, "flatpak", "exports", "share"));
        roots.Add("/var/lib/flatpak/exports/share");
        return roots.Select(r => Path.Combine(r, "applications")).Distinct();
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_-]*(\.[A-Za-z0-9_-]+){2,}$")]
    private static partial Regex ReverseDns();

    /// <summary>Ids of installed apps starting with prefix (case as written), sorted, each followed by ","; "" when none.</summary>
    public virtual string GetPackageList(string prefix)
    {
        if (string.IsNullOrEmpty(prefix)) return "";
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var dir in folders)
        {
            IEnumerable<string> files;
            try { if (!Directory.Exists(dir)) continue; files = Directory.EnumerateFiles(dir, "*.desktop").ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files)
            {
                var id = Path.GetFileNameWithoutExtension(f);
                if (id.StartsWith(prefix, StringComparison.Ordinal) && ReverseDns().IsMatch(id)) ids.Add(id);
            }
        }
        var sb = new StringBuilder();
        foreach (var id in ids) sb.Append(id).Append(',');
        return sb.ToString();
    }
}
