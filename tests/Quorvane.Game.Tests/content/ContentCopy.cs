using Quorvane.Game.Tests.Reliability;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped content copied into a temporary folder, for a test that adds or changes files of its own;
/// the folder goes when the copy is disposed.</summary>
sealed class ContentCopy : IDisposable
{
    public ContentCopy(string prefix = "quorvane-content-")
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        CopyTree(RepositoryPaths.Content, Root);
    }

    public string Root { get; }

    /// <summary>The text of a content file, by its path inside the content folder.</summary>
    public string Read(string file) => File.ReadAllText(Path.Combine(Root, file));

    /// <summary>Writes a content file, by its path inside the content folder.</summary>
    public void Write(string file, string text)
    {
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Copies a folder and everything below it into <paramref name="to"/>.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose() => Directory.Delete(Root, true);
}
