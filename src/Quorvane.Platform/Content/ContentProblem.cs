namespace Quorvane.Platform.Content;

/// <summary>One thing wrong with a content file: where it is and what is wrong, in plain words.</summary>
public sealed record ContentProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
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
