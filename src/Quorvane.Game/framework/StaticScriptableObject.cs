using Quorvane.Platform.Content;
using Quorvane.Platform;

namespace Quorvane.Utilities;

/// <summary>
/// Base of the settings assets loaded by path ("Settings/" + the class name) on first use and then cached.
/// A failed load is retried on the next read. The cache belongs to one engine and its asset service: a new
/// engine starts empty, and so does an engine handed new content (a live reload).
/// </summary>
public abstract class StaticScriptableObject<T> : Asset where T : StaticScriptableObject<T>
{
    const string MissingAssetError =
        "Не найден ассет настроек \"{0}\": нужен файл content/{0}.json с \"type\": \"{1}\".";

    // The loaded asset of each engine, with the asset service it came from.
    static readonly EngineLocal<Loaded> loaded = new();

    sealed class Loaded(T asset, IAssetService assets)
    {
        public T Asset { get; } = asset;
        public IAssetService Assets { get; } = assets;
    }

    /// <summary>The content path the asset is loaded from.</summary>
    public static string LoadPath { get; } = "Settings/" + typeof(T).Name;

    /// <summary>The settings asset, loaded on first use; null while it is missing or of another class.</summary>
    public static T? Instance
    {
        get
        {
            var engine = Engine.Current;
            if (loaded.Of(engine) is { } cached && cached.Assets == engine.Assets) return cached.Asset;
            var asset = engine.Assets.Load<T>(LoadPath);
            loaded.Set(engine, asset != null ? new Loaded(asset, engine.Assets) : null);
            return asset;
        }
    }

    /// <summary>The settings asset for readers that cannot go on without it: a missing one is a content
    /// error that names the path to create.</summary>
    public static T Required => Instance ?? throw new ContentException(string.Format(MissingAssetError, LoadPath, typeof(T).Name));
}
