namespace Quorvane.Desktop.Session;

/// <summary>Finds the content folder and the player's data folder, and tells whether the latter can be written.</summary>
internal static class Folders
{
    /// <summary>The content folder: as given, else ./content, else the one beside the program, else the
    /// nearest "content" folder above the program (a build inside the source tree).</summary>
    public static string Content(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        var here = Path.GetFullPath("content");
        if (Directory.Exists(here)) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return here;
    }

    /// <summary>The content folder as <see cref="Content"/> finds it, which must exist: else a message for the
    /// user saying where it was looked for.</summary>
    public static string ExistingContent(string? given)
    {
        var content = Content(given);
        return Directory.Exists(content) ? content : throw new StartupException($"there is no content folder at {content}. Give one with --content DIR.");
    }

    /// <summary>The data folder: as given, else $XDG_DATA_HOME/quorvane, else ~/.local/share/quorvane.</summary>
    public static string Data(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quorvane");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "quorvane");
    }

    /// <summary>Creates the data folder if needed and proves it can be written: null when it can, else why not.</summary>
    public static string? WhyNotWritable(string dataDirectory)
    {
        try
        {
            if (File.Exists(dataDirectory)) return "it is a file, not a folder";
            Directory.CreateDirectory(dataDirectory);
            var probe = Path.Combine(dataDirectory, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
