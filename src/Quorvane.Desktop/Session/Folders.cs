namespace Quorvane.Desktop.Session;

/// <summary>Finds the content folder and the player's data folder, and tells whether the latter can be written.</summary>
internal static class Folders
{
    /// <summary>The content folder: as given, else the one shipped with the program (see <see cref="StandardFolders.Shipped"/>),
    /// else the nearest "content" folder above the program (a build inside the source tree), else ./content.</summary>
    public static string Content(string? given) => StandardFolders.Content(given, AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>The content folder as <see cref="Content"/> finds it, which must exist: else a message for the
    /// user saying where it was looked for.</summary>
    public static string ExistingContent(string? given)
    {
        var content = Content(given);
        return Directory.Exists(content) ? content : throw new StartupException($"there is no content folder at {content}. Give one with --content DIR.");
    }

    /// <summary>The data folder: as given, else where this system keeps a program's data for the player
    /// (see <see cref="StandardFolders.Data"/>).</summary>
    public static string Data(string? given) =>
        given != null ? Path.GetFullPath(given) : StandardFolders.Data(StandardFolders.CurrentSystem, Environment.GetEnvironmentVariable, HomeFolder());

    static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? Path.GetFullPath(".") : home;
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
