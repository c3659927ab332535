using Quorvane.Platform.Content;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Content;

/// <summary>A content folder in a temporary directory, deleted afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Outer = Path.Combine(Path.GetTempPath(), "quorvane-test-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Outer, "content");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder that holds the content folder, for files a bad path would reach.</summary>
    public string Outer { get; }
    public string Root { get; }

    /// <summary>Writes a file under the folder; single quotes stand for double quotes, to keep fixtures readable.</summary>
    public ContentFolder Write(string relative, string json)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json.Replace('\'', '"'));
        return this;
    }

    public JsonAssetService Service(LogService? log = null) =>
        new(Root, [typeof(ContentFolder).Assembly], log ?? new LogService());

    public void Dispose()
    {
        try { Directory.Delete(Outer, recursive: true); } catch (IOException) { }
    }
}
