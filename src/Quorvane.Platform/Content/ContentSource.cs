namespace Quorvane.Platform.Content;

/// <summary>
/// Where an object of a scene or template was written: the file, the line and JSON path of its entry, and
/// its object path by names in that file ("Level9 › Platform 2/Encounter/Jump"). An object that a template
/// instance brought in is written in the template's file, except the instance's own root, which is written
/// where the instance stands.
/// </summary>
public sealed class ContentSource
{
    internal ContentSource(string file, int line, string jsonPath)
    {
        File = file;
        Line = line;
        JsonPath = jsonPath;
    }

    public string File { get; }
    public int Line { get; }
    public string JsonPath { get; }

    internal DocumentPlan? Plan;
    internal int Node;
    string? objectPath;

    /// <summary>The object's names from its file's root down, after the file's own name.</summary>
    public string ObjectPath => objectPath ??= Plan?.ObjectPathOf(Node) ?? Path.GetFileNameWithoutExtension(File);

    /// <summary>A problem of this object, at its entry.</summary>
    public ContentProblem Problem(string message, ContentSeverity severity = ContentSeverity.Error) =>
        new(File, JsonPath, message) { Line = Line, ObjectPath = ObjectPath, Severity = severity };

    public override string ToString() => $"{File}:{Line}: {ObjectPath}";
}
