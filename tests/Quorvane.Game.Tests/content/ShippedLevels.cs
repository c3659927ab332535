using Quorvane.Game.Tests.Reliability;
using Quorvane.Platform.Content;
using Quorvane.Settings;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped level list (content/Settings/LevelsSettings.json), read the way the game reads it.</summary>
static class ShippedLevels
{
    static readonly Lazy<int> count = new(() =>
        new JsonAssetService(RepositoryPaths.Content, [GameAssembly.Assembly]).Load<LevelsSettings>("Settings/LevelsSettings")!.levels.Length);

    /// <summary>How many levels the list holds.</summary>
    public static int Count => count.Value;
}
