namespace Quorvane.Platform;

/// <summary>Loads assets by content path ("Settings/GeneralSettings").</summary>
public interface IAssetService
{
    /// <summary>The asset at the path if it is of type T; null when it is missing, broken or of another type.</summary>
    T? Load<T>(string path) where T : Asset;
    Template? LoadTemplate(string path) => Load<Template>(path);
}

/// <summary>Has nothing; the engine's default until a content folder is set.</summary>
public sealed class NoAssets : IAssetService
{
    public static readonly NoAssets Instance = new();
    public T? Load<T>(string path) where T : Asset => null;
}

/// <summary>Assets held in memory by path, for tests and tools.</summary>
internal sealed class MemoryAssets : IAssetService
{
    readonly Dictionary<string, Asset> byPath = new(StringComparer.Ordinal);
    public MemoryAssets Add(string path, Asset asset)
    {
        asset.AssetPath = path;
        byPath[path] = asset;
        return this;
    }
    public void Remove(string path) => byPath.Remove(path);
    public T? Load<T>(string path) where T : Asset => byPath.TryGetValue(path, out var a) ? a as T : null;
}

/// <summary>The current engine's assets.</summary>
public static class Assets
{
    public static T? Load<T>(string path) where T : Asset => Engine.Current.Assets.Load<T>(path);
}
