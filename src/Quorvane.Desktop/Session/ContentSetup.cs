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

    /// <summary>Every problem of every content file, one line each ("file: $.path: message").</summary>
    public static IReadOnlyList<string> CheckAll(string contentDirectory) =>
        ContentValidator.CheckAll(contentDirectory, GameTypes).Select(p => p.ToString()).ToList();
}
