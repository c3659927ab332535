using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Scenes;
using Quorvane.Platform.Content;

namespace Quorvane.Desktop.Session;

/// <summary>
/// A run's content, opened and checked before play (<see cref="ContentSetup.BeforePlay(JsonAssetService, string, string?)"/>)
/// on a thread of its own, so that the check, the longest step before the first frame, goes on while the engine is
/// made and, in a window, while the window opens. The session takes the content once it has an engine, and the
/// problems before its first scene loads; the check leaves the content compiled for that load.
/// </summary>
internal sealed class ContentCheck
{
    /// <summary>Threads that read and parse the content's files ahead of the check's compiling them.</summary>
    const int PrefetchThreads = 2;

    readonly Task<JsonAssetService> content;
    readonly Task<IReadOnlyList<ContentProblem>>? problems;

    ContentCheck(Task<JsonAssetService> content, Task<IReadOnlyList<ContentProblem>>? problems)
    {
        this.content = content;
        this.problems = problems;
    }

    /// <summary>Starts opening and checking the content of the run's scene (a built-in scene has nothing to check).</summary>
    public static ContentCheck Begin(LaunchOptions o, string contentDirectory)
    {
        var content = Task.Run(() =>
        {
            var json = ContentSetup.Open(contentDirectory);
            json.Prefetch(PrefetchThreads);
            return json;
        });
        var problems = BuiltInScenes.IsBuiltIn(o.Scene) ? null : Task.Run(() =>
        {
            var found = ContentSetup.BeforePlay(content.GetAwaiter().GetResult(), o.Scene, o.Level);
            // The check leaves some 40 MB behind it (the files' parsed text, the levels it built to judge them). It is
            // collected here, on this thread while the window opens, rather than by the first large allocation that
            // follows, which was the drawing's, on the main thread: 20-30 ms with every thread stopped.
            GC.Collect();
            return found;
        });
        return new ContentCheck(content, problems);
    }

    /// <summary>The content, once opened; not to be used before <see cref="Problems"/> is in.</summary>
    public JsonAssetService Content => content.GetAwaiter().GetResult();

    /// <summary>What the check found, once it is done; null for a built-in scene.</summary>
    public IReadOnlyList<ContentProblem>? Problems => problems?.GetAwaiter().GetResult();
}
