namespace Quorvane.Platform.Content;

/// <summary>
/// A reload under way: the changed files and everything built from them have been dropped from the asset
/// service (<see cref="JsonAssetService.Forget"/>); what is loaded next is read afresh. When that turns out
/// broken, <see cref="Restore"/> puts the dropped files back as they were, so play goes on with the last
/// good content.
/// </summary>
public sealed class ContentReload
{
    readonly JsonAssetService service;
    readonly Dictionary<string, JsonAssetService.Entry> kept;
    readonly int entriesBefore;
    readonly int problemsBefore;
    bool restored;

    internal ContentReload(JsonAssetService service, Dictionary<string, JsonAssetService.Entry> kept, int entriesBefore, int problemsBefore, HashSet<string> dropped)
    {
        this.service = service;
        this.kept = kept;
        this.entriesBefore = entriesBefore;
        this.problemsBefore = problemsBefore;
        Dropped = dropped.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The asset paths dropped: the changed files' and those of every file built from them.</summary>
    public IReadOnlyList<string> Dropped { get; }

    /// <summary>Every problem the service reported since the files were dropped (follow-ons included).</summary>
    public IReadOnlyList<ContentProblem> Problems => service.ProblemsSince(problemsBefore);

    /// <summary>Puts the dropped files back as they were before the reload, and forgets what was read since.</summary>
    public void Restore()
    {
        if (restored) return;
        restored = true;
        service.PutBack(kept, entriesBefore);
    }
}
