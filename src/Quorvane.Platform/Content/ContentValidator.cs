using System.Reflection;

namespace Quorvane.Platform.Content;

/// <summary>Checks a whole content folder at once (the engine's part of what `quorvane check` runs).</summary>
public static class ContentValidator
{
    /// <summary>Loads every .json file under the folder and builds every template and scene once, so that
    /// references are followed too; returns every problem found, each once, in file order. A folder that
    /// cannot be read is a problem too.</summary>
    public static IReadOnlyList<ContentProblem> CheckAll(string contentDir, IEnumerable<Assembly> assemblies) =>
        ContentProblem.Shown(CheckAll(new JsonAssetService(contentDir, assemblies) { LogProblems = false }));

    /// <summary>Checks every file of the service's folder through the service (which keeps what it loaded);
    /// returns what the service reported, follow-ons included.</summary>
    public static IReadOnlyList<ContentProblem> CheckAll(JsonAssetService service)
    {
        if (!Directory.Exists(service.ContentDirectory))
            return [new ContentProblem(".", JsonPathText.Root, $"there is no content folder at {service.ContentDirectory}")];
        foreach (var rel in JsonFiles(service))
        {
            var path = rel[..^".json".Length];
            var pathError = ContentPath.Check(path);
            if (pathError != null)
            {
                service.Report(new ContentProblem(rel, JsonPathText.Root, $"this file cannot be loaded by path: {pathError}"));
                continue;
            }
            switch (service.LoadAny(path))
            {
                case Template t:
                    t.Construct();
                    break;
                case SceneAsset s:
                    s.Construct(new List<SceneObject>());
                    break;
            }
        }
        return service.Problems;
    }

    /// <summary>The content-relative names of the .json files under the folder, in order. Folders are walked
    /// one by one: one that cannot be read is reported and the walk goes on; links to folders are not
    /// followed (they could lead out of the folder, or round in a circle).</summary>
    static List<string> JsonFiles(JsonAssetService service)
    {
        var root = service.ContentDirectory;
        var files = new List<string>();
        var folders = new Stack<DirectoryInfo>();
        folders.Push(new DirectoryInfo(root));
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            try
            {
                foreach (var entry in folder.EnumerateFileSystemInfos())
                {
                    if (entry.LinkTarget != null && entry is DirectoryInfo) continue;
                    if (entry is DirectoryInfo d) folders.Push(d);
                    else if (entry.Name.EndsWith(".json", StringComparison.Ordinal)) files.Add(ContentPath.Relative(root, entry.FullName));
                }
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException or global::System.Security.SecurityException)
            {
                var rel = ContentPath.Relative(root, folder.FullName);
                service.Report(new ContentProblem(rel == "." ? "./" : rel + "/", JsonPathText.Root, $"this folder cannot be read: {e.Message}"));
            }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
