using System.Reflection;

namespace Quorvane.Platform.Content;

/// <summary>Checks a whole content folder at once (what `quorvane check` runs).</summary>
public static class ContentValidator
{
    /// <summary>Loads every .json file under the folder and builds every template and scene once, so that
    /// references are followed too; returns every problem found, in file order.</summary>
    public static IReadOnlyList<ContentProblem> CheckAll(string contentDir, IEnumerable<Assembly> assemblies)
    {
        var service = new JsonAssetService(contentDir, assemblies) { LogProblems = false };
        if (!Directory.Exists(service.ContentDirectory))
            return [new ContentProblem(".", JsonPathText.Root, $"there is no content folder at {service.ContentDirectory}")];
        var files = Directory.EnumerateFiles(service.ContentDirectory, "*.json", SearchOption.AllDirectories)
            .Select(f => ContentPath.Relative(service.ContentDirectory, f))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var rel in files)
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
}
