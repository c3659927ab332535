namespace Quorvane.Desktop.Session;

/// <summary>
/// Where the game's files are on each desktop system: what ships with the program (content, fonts) and
/// where the player's data is kept. Pure functions of the program's folder, the environment and the home
/// folder, so every system's rules can be checked on any of them.
/// </summary>
internal static class StandardFolders
{
    public enum OsFamily { Linux, Windows, MacOS }

    public const string ContentFolderName = "content";
    /// <summary>The data folder's name on Linux (lower case, as programs there name theirs).</summary>
    public const string LinuxDataName = "quorvane";
    /// <summary>The data folder's name on Windows and macOS.</summary>
    public const string DataName = "Quorvane";

    public static OsFamily CurrentSystem =>
        OperatingSystem.IsWindows() ? OsFamily.Windows : OperatingSystem.IsMacOS() ? OsFamily.MacOS : OsFamily.Linux;

    /// <summary>
    /// The places a folder shipped with the program is looked for, first to last: beside the program (an
    /// unpacked archive, a build's output), then the bundle's Resources folder (a macOS application, whose
    /// program lies in Contents/MacOS and its data in Contents/Resources).
    /// </summary>
    public static IEnumerable<string> Shipped(string programFolder, string name)
    {
        yield return Path.GetFullPath(Path.Combine(programFolder, name));
        var parent = Directory.GetParent(Path.TrimEndingDirectorySeparator(Path.GetFullPath(programFolder)));
        if (parent != null) yield return Path.Combine(parent.FullName, "Resources", name);
    }

    /// <summary>The first shipped folder of that name that exists, or null.</summary>
    public static string? FindShipped(string programFolder, string name) => Shipped(programFolder, name).FirstOrDefault(Directory.Exists);

    /// <summary>
    /// The content folder: as given (relative to the working folder); else the one shipped with the program;
    /// else the nearest "content" folder above the program (a build inside the source tree); else the
    /// working folder's own. The working folder is looked at last, so a packaged game started from any
    /// folder plays its own content.
    /// </summary>
    public static string Content(string? given, string programFolder, string workingFolder)
    {
        if (given != null) return Path.GetFullPath(given, workingFolder);
        if (FindShipped(programFolder, ContentFolderName) is { } shipped) return shipped;
        for (var dir = new DirectoryInfo(programFolder).Parent; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ContentFolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.GetFullPath(ContentFolderName, workingFolder);
    }

    /// <summary>
    /// The player's data folder on each system: Linux <c>$XDG_DATA_HOME/quorvane</c>, else
    /// <c>~/.local/share/quorvane</c>; Windows <c>%APPDATA%\Quorvane</c>, else the home folder's
    /// AppData\Roaming\Quorvane; macOS <c>~/Library/Application Support/Quorvane</c>. A variable that is
    /// empty or not an absolute path is ignored, as the systems' own rules say.
    /// </summary>
    public static string Data(OsFamily system, Func<string, string?> environment, string home)
    {
        string? Absolute(string variable) => environment(variable) is { Length: > 0 } v && IsAbsolute(v, system) ? v : null;
        return system switch
        {
            OsFamily.Windows => Join(system, Absolute("APPDATA") ?? Join(system, home, "AppData", "Roaming"), DataName),
            OsFamily.MacOS => Join(system, home, "Library", "Application Support", DataName),
            _ => Join(system, Absolute("XDG_DATA_HOME") ?? Join(system, home, ".local", "share"), LinuxDataName),
        };
    }

    /// <summary>Joins with the system's own separator, so the answer for another system reads as it would there.</summary>
    static string Join(OsFamily system, params string[] parts)
    {
        char separator = system == OsFamily.Windows ? '\\' : '/';
        return string.Join(separator, parts.Select((p, i) => i == 0 ? p.TrimEnd('/', '\\') : p.Trim('/', '\\')));
    }

    static bool IsAbsolute(string path, OsFamily system) => system == OsFamily.Windows
        ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');
}
