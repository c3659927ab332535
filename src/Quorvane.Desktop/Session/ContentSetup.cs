using Quorvane.Authoring;
using Quorvane.Desktop.Scenes;
using Quorvane.Platform.Content;
using Quorvane.Platform.Services;
using Quorvane.Platform;

namespace Quorvane.Desktop.Session;

/// <summary>Where the program meets the content loader: the JSON asset service over the content folder
/// (with the game's component and asset types), the built-in scenes laid over it, and the checks.</summary>
internal static class ContentSetup
{
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    /// <summary>The asset service for a content folder; its problems are written to <paramref name="log"/>.</summary>
    public static JsonAssetService Open(string contentDirectory, LogService log) => new(contentDirectory, GameTypes, log);

    /// <summary>The asset service for a content folder, made before any engine: its problems are written to the log
    /// of the engine that is current on the thread that meets them.</summary>
    public static JsonAssetService Open(string contentDirectory) => new(contentDirectory, GameTypes);

    /// <summary>What the engine is handed: the content with the built-in scenes laid over it. Each call makes a
    /// new one, and an engine handed a new one takes what it loads afresh (settings assets, recycled instances).</summary>
    public static IAssetService Serve(JsonAssetService content) => new BuiltInScenes(content);

    /// <summary>Every problem of the content as the game would play it (each file, the main scene, its level list
    /// and every level, judged by the level rules), each once.</summary>
    public static IReadOnlyList<ContentProblem> CheckAll(string contentDirectory) =>
        LevelCheck.Everything(new JsonAssetService(contentDirectory, GameTypes) { LogProblems = false });

    /// <summary>The problems of what a run of the scene (and the level it is told to play) will load, checked
    /// before any of it runs; not logged as they are found (the caller says what they mean).</summary>
    public static IReadOnlyList<ContentProblem> BeforePlay(JsonAssetService content, string scene, string? level)
    {
        bool logs = content.LogProblems;
        content.LogProblems = false;
        try { return LevelCheck.BeforePlay(content, scene, level); }
        finally { content.LogProblems = logs; }
    }
}
