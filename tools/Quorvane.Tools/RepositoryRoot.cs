namespace Quorvane.Tools;

/// <summary>Finds the repository's root: the nearest folder, from a start folder upwards, that holds the solution file.</summary>
public static class RepositoryRoot
{
    const string Marker = "Quorvane.slnx";

    public static string? Find(string startFolder)
    {
        for (var dir = new DirectoryInfo(startFolder); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, Marker))) return dir.FullName;
        return null;
    }
}
