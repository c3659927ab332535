using Quorvane.Platform;

namespace Quorvane.Utilities;

/// <summary>
/// Base of the scene components of which one exists and which others reach through <see cref="Instance"/>.
/// The first one created registers; a later one, while the first is alive, warns and removes its own object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    const string DuplicateWarning = "Синглтон {0} уже существует. Уничтожаем {1}...";

    /// <summary>When set, the registered instance's object persists across scene loads.</summary>
    [Authored] public bool dontDestroyOnLoad;

    // The registered instance, one for each engine (engines may run side by side). It counts as absent once
    // its object is gone: destroyed, unloaded with its scene, or left behind by an engine that has shut down.
    static readonly EngineLocal<T> instance = new();

    /// <summary>The current engine's registered instance, or null when none is registered or its object is gone.</summary>
    public static T? Instance => instance.Value is { IsLive: true } registered ? registered : null;

    /// <summary>True when a registered instance is present and its object not destroyed.</summary>
    public static bool Exists => Instance != null;

    protected sealed override void OnCreate() => Register();

    /// <summary>The registration step, run at creation. Overrides call this base step first.</summary>
    protected virtual void Register()
    {
        var engine = Object.Engine!;
        if (instance.Of(engine) is not { IsLive: true })
        {
            instance.Set(engine, (T)this);
            if (dontDestroyOnLoad) Scene.MarkPersistent(Object);
            return;
        }
        Log.Warning(string.Format(DuplicateWarning, typeof(T).FullName, Object.Name));
        Scene.DestroyImmediate(Object);
    }
}
