namespace Quorvane.Platform.Content;

/// <summary>How much a content problem matters: an error stops the content from being used, a warning
/// only says it will play worse than it could.</summary>
public enum ContentSeverity { Error, Warning }

/// <summary>
/// One thing wrong with a content file: where it is and what is wrong, in plain words. <see cref="Line"/>
/// is the file's line (1-based; 0 when not known), <see cref="ObjectPath"/> names the object by its names
/// ("Level9 › Platform 2/Encounter/Jump") when the problem belongs to one.
/// </summary>
public sealed record ContentProblem(string File, string JsonPath, string Message)
{
    public int Line { get; init; }
    public string? ObjectPath { get; init; }
    public ContentSeverity Severity { get; init; } = ContentSeverity.Error;

    /// <summary>The problems of another file that made this one unusable: this problem only says so, and
    /// is not shown on its own (those causes are shown where they are).</summary>
    public IReadOnlyList<ContentProblem>? Causes { get; init; }

    public bool IsWarning => Severity == ContentSeverity.Warning;
    public bool IsFollowOn => Causes != null;

    /// <summary>"file:line: object path: message ($.json.path)", or "file:line: $.json.path: message" for a
    /// problem of no object; warnings say so after the place.</summary>
    public override string ToString() => ToString(severity: true);

    /// <summary>The problem in one line; without <paramref name="severity"/> a warning does not say it is one
    /// (for a log line, whose level says it).</summary>
    public string ToString(bool severity)
    {
        var place = Line > 0 ? $"{File}:{Line}" : File;
        var kind = IsWarning && severity ? "warning: " : "";
        if (ObjectPath == null) return $"{place}: {kind}{JsonPath}: {Message}";
        return JsonPath.Length > 1 ? $"{place}: {kind}{ObjectPath}: {Message} ({JsonPath})" : $"{place}: {kind}{ObjectPath}: {Message}";
    }

    /// <summary>The problems to show for a list that may hold follow-ons: each follow-on replaced by its
    /// causes, every problem once, in order.</summary>
    public static List<ContentProblem> Shown(IEnumerable<ContentProblem> problems)
    {
        var shown = new List<ContentProblem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(ContentProblem p)
        {
            if (p.Causes != null)
            {
                foreach (var c in p.Causes) Add(c);
                return;
            }
            if (seen.Add(p.ToString())) shown.Add(p);
        }
        foreach (var p in problems) Add(p);
        return shown;
    }
}

/// <summary>Where content problems go: the asset service's log, a validator's list, a file being compiled.</summary>
internal interface IContentProblemSink
{
    void Report(ContentProblem problem);
}

/// <summary>Collects problems in order.</summary>
internal sealed class ContentProblemList : IContentProblemSink
{
    readonly List<ContentProblem> items = new();
    public IReadOnlyList<ContentProblem> Items => items;
    public int Count => items.Count;
    public void Report(ContentProblem problem) => items.Add(problem);
}
