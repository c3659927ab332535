using System.Text.Json;
using Quorvane.Platform;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Cli;

/// <summary>
/// Where the program meets the content loader. The JSON asset service and the content validator
/// plug in at the two places marked <c>CONTENT LOADER</c> below; until then the program runs the
/// scenes built into it and `check` reports only files that are not valid JSON.
/// </summary>
internal static class ContentSetup
{
    /// <summary>The asset service for a content folder, with the built-in scenes laid over it.</summary>
    public static IAssetService Open(string contentDirectory, LogService log)
    {
        // CONTENT LOADER: once it lands,
        //   folder = new JsonAssetService(contentDirectory, [GameAssembly.Assembly, typeof(Engine).Assembly], log);
        // (its problems are then reported by the loading of the scene that meets them).
        IAssetService folder = NoAssets.Instance;
        return new BuiltInScenes(folder);
    }

    /// <summary>Every problem of every content file, one line each ("file: $.path: message").</summary>
    public static IReadOnlyList<string> CheckAll(string contentDirectory)
    {
        // CONTENT LOADER: once it lands,
        //   return ContentValidator.CheckAll(contentDirectory, [GameAssembly.Assembly, typeof(Engine).Assembly])
        //       .Select(p => p.ToString()).ToList();
        var problems = new List<string>();
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(contentDirectory, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var shown = Path.GetRelativePath(Directory.GetCurrentDirectory(), file);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) problems.Add($"{shown}: $: the file must hold one JSON object.");
                else if (!doc.RootElement.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                    problems.Add($"{shown}: $.type: missing; every content file names its type.");
            }
            catch (JsonException e)
            {
                problems.Add($"{shown}: $: not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}).");
            }
            catch (IOException e)
            {
                problems.Add($"{shown}: $: cannot be read ({e.Message}).");
            }
        }
        return problems;
    }
}
