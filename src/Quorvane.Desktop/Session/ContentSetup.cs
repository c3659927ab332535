using Quorvane.Authoring;
using Quorvane.Desktop.Scenes;
using Quorvane.Platform.Content;
using Quorvane.Platform.Services;
using Quorvane.Platform;

namespace Quorvane.Desktop.Session;

/// <summary>Where the program meets the content loader: the JSON asset service over the content folder
/// (with the game's component and asset types), the built-in scenes laid over it, and the validator.</summary>
internal static class ContentSetup
{
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    /// <summary>The asset service for a content folder, with the built-in scenes laid over it; its problems are
    /// reported by the loading of the scene that meets them, and written to <paramref name="log"/>.</summary>
    public static IAssetService Open(string contentDirectory, LogService log) =>
        new BuiltInScenes(new JsonAssetService(contentDirectory, GameTypes, log));

    /// <summary>Every problem of the content as the game would play it (each file, the main scene, its level list
    /// and every level, judged by the level rules), each once.</summary>
    public static IReadOnlyList<ContentProblem> CheckAll(string contentDirectory) =>
        LevelCheck.Everything(new JsonAssetService(contentDirectory, GameTypes) { LogProblems = false });
}
