using Quorvane.Platform;

namespace Quorvane.Desktop.Scenes;

/// <summary>
/// Lays the program's own scenes over the content: "builtin:showcase" (every shape, material effect
/// and particle kind in one view, for checking the drawing) and "builtin:arena" (a full level's worth
/// of platforms, fighters and effects, for measuring it). Their names cannot clash with content paths,
/// which never hold a colon. Everything else comes from the content.
/// </summary>
internal sealed class BuiltInScenes(IAssetService content) : IAssetService
{
    public const string Prefix = "builtin:";
    public const string Showcase = "builtin:showcase";
    public const string Arena = "builtin:arena";

    public static bool IsBuiltIn(string path) => path.StartsWith(Prefix, StringComparison.Ordinal);

    public T? Load<T>(string path) where T : Asset
    {
        if (!IsBuiltIn(path)) return content.Load<T>(path);
        SceneAsset? scene = path switch
        {
            Showcase => SceneAsset.FromCode(Showcase, DemoScenes.BuildShowcase),
            Arena => SceneAsset.FromCode(Arena, DemoScenes.BuildArena),
            _ => null,
        };
        return scene as T;
    }
}
