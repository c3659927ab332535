/*
 * Walks up from the folder of the running binaries to the nearest one holding Quorvane.slnx, anew
 * on each read, and throws if there is none; Content builds on that.
 */
namespace Quorvane.Game.Tests.Reliability;

/// <summary>Where the repository's folders are, found from the test binaries.</summary>
public static class RepositoryPaths
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Quorvane.slnx"))) return d.FullName;
            throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
