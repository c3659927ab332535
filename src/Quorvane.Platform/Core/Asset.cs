namespace Quorvane.Platform;

/// <summary>Anything loaded by path from the content folder: settings, templates, materials, clips...</summary>
public abstract class Asset
{
    /// <summary>The content path it was loaded from ("Settings/GeneralSettings"), or a made-up name.</summary>
    public string AssetPath { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{AssetPath}'";
}

/// <summary>A stored object description that the scene instantiates.</summary>
public abstract class Template : Asset
{
    /// <summary>Builds a fresh, detached object tree; the scene runs its hooks when it joins.</summary>
    public abstract SceneObject Construct();

    /// <summary>A template built by code, for tests and tools.</summary>
    public static Template FromCode(string name, Func<SceneObject> build) => new CodeTemplate(name, build);

    sealed class CodeTemplate(string name, Func<SceneObject> build) : Template
    {
        public override SceneObject Construct()
        {
            var root = build();
            if (AssetPath.Length == 0) AssetPath = name;
            return root;
        }
    }
}

/// <summary>A scene: the root objects created when it loads.</summary>
public abstract class SceneAsset : Asset
{
    /// <summary>Builds the scene's detached root objects, appending them to <paramref name="roots"/>.</summary>
    public abstract void Construct(List<SceneObject> roots);

    public static SceneAsset FromCode(string name, Action<List<SceneObject>> build) => new CodeScene(name, build);

    sealed class CodeScene : SceneAsset
    {
        readonly Action<List<SceneObject>> build;
        public CodeScene(string name, Action<List<SceneObject>> build) { AssetPath = name; this.build = build; }
        public override void Construct(List<SceneObject> roots) => build(roots);
    }
}
