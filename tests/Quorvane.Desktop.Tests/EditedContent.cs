/*
 * Gives a test its own copy of the shipped content, so that edits never touch the source folder.
 * The constructor copies the whole tree, Edit and Write change files in the copy and return the
 * same instance for chaining, and Dispose deletes it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvane.Desktop.Tests;

/// <summary>A copy of the shipped content in a temporary folder, edited as a designer would edit it; deleted afterwards.</summary>
internal sealed class EditedContent : IDisposable
{
    /// <summary>
    /// Lets Edit read files with comments and trailing commas; the comments are skipped, so they
    /// are gone from the file it writes back.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Outer's initializer has run before this body, so Root is usable. Folders come first because
    /// File.Copy does not create them.
    /// </summary>
    public EditedContent()
    {
        var from = ProgramProcess.ShippedContent;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(from, file)));
    }

    public string Outer { get; } = Directory.CreateTempSubdirectory("quorvane-edited-").FullName;
    public string Root => Path.Combine(Outer, "content");

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>Edits the object at a path of names below a template's root ("Platform 2/Encounter").</summary>
    public EditedContent Edit(string file, string objectPath, Action<JsonObject> edit)
    {
        var doc = JsonNode.Parse(File.ReadAllText(PathOf(file)), documentOptions: Lenient)!;
        var at = doc["root"]!.AsObject();
        // An empty path edits the root itself. A name that matches no child throws, and among
        // duplicates the first is taken.
        foreach (var name in objectPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            at = at["children"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["name"] == name);
        edit(at);
        File.WriteAllText(PathOf(file), doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return this;
    }

    public EditedContent Write(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(file))!);
        File.WriteAllText(PathOf(file), text);
        return this;
    }

    public void Dispose()
    {
        // A file still in use leaves the folder behind rather than failing the test.
        try { Directory.Delete(Outer, recursive: true); } catch (IOException) { }
    }
}
