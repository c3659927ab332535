using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Platform.Content;

namespace Quorvane.Game.Tests.Content;

/// <summary>
/// The shipped content copied to a temporary folder, for tests that break a level the way a designer
/// might: a file edited as JSON, objects found in a template by their names ("Platform 2/Encounter").
/// </summary>
sealed class ContentCopy : IDisposable
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    public string Root { get; } = Directory.CreateTempSubdirectory("quorvane-content-").FullName;

    public ContentCopy(bool empty = false)
    {
        if (empty) return;
        foreach (var dir in Directory.GetDirectories(RepositoryPaths.Content, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(RepositoryPaths.Content, dir)));
        foreach (var file in Directory.GetFiles(RepositoryPaths.Content, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(RepositoryPaths.Content, file)));
    }

    /// <summary>A fresh asset service over the copy, collecting its problems without logging them.</summary>
    public JsonAssetService Service() => new(Root, GameTypes) { LogProblems = false };

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>Edits a JSON file (written back indented, so its lines change but stay readable).</summary>
    public ContentCopy Edit(string file, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(PathOf(file)), documentOptions: Lenient)!;
        edit(node);
        File.WriteAllText(PathOf(file), node.ToJsonString(Indented));
        return this;
    }

    /// <summary>Replaces a file's text.</summary>
    public ContentCopy Write(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(file))!);
        File.WriteAllText(PathOf(file), text);
        return this;
    }

    /// <summary>The object at a path of names below a template's root ("Platform 2/Encounter/Jump").</summary>
    public static JsonObject Find(JsonNode template, string path)
    {
        var at = template["root"]!.AsObject();
        foreach (var name in path.Split('/'))
            at = Children(at).OfType<JsonObject>().FirstOrDefault(c => (string?)c["name"] == name)
                ?? throw new InvalidOperationException($"no object named '{name}' on the way to '{path}'");
        return at;
    }

    public static JsonArray Children(JsonObject o) => o["children"]?.AsArray() ?? (JsonArray)(o["children"] = new JsonArray());

    /// <summary>Removes the object at a path of names.</summary>
    public static void Remove(JsonNode template, string path)
    {
        var o = Find(template, path);
        o.Parent!.AsArray().Remove(o);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
