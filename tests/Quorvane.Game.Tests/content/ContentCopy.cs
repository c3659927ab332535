using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Platform.Content;

namespace Quorvane.Game.Tests.Content;

/// <summary>
/// The shipped content copied into a temporary folder, for a test that adds or changes files of its own, or
/// breaks a level the way a designer might (a file edited as JSON, objects found in a template by their names,
/// "Platform 2/Encounter"); the folder goes when the copy is disposed.
/// </summary>
sealed class ContentCopy : IDisposable
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    /// <param name="empty">An empty content folder instead of a copy.</param>
    public ContentCopy(string prefix = "quorvane-content-", bool empty = false)
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        if (!empty) CopyTree(RepositoryPaths.Content, Root);
    }

    public string Root { get; }

    /// <summary>A fresh asset service over the copy, collecting its problems without logging them.</summary>
    public JsonAssetService Service() => new(Root, GameTypes) { LogProblems = false };

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>The text of a content file, by its path inside the content folder.</summary>
    public string Read(string file) => File.ReadAllText(PathOf(file));

    /// <summary>Writes a content file, by its path inside the content folder.</summary>
    public ContentCopy Write(string file, string text)
    {
        var path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Edits a JSON file (written back indented, so its lines change but stay readable).</summary>
    public ContentCopy Edit(string file, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(Read(file), documentOptions: Lenient)!;
        edit(node);
        return Write(file, node.ToJsonString(Indented));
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

    /// <summary>Copies a folder and everything below it into <paramref name="to"/>.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
