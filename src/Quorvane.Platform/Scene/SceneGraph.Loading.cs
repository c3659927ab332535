using Quorvane.Platform.Content;

namespace Quorvane.Platform;

/// <summary>Scene loads, and the objects kept across them.</summary>
public sealed partial class SceneGraph
{
    string? pendingLoad;

    /// <summary>Finds a scene by name; the content service fills this in.</summary>
    public Func<string, SceneAsset?>? SceneSource { get; set; }

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene's objects were created (their OnCreate has run).</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Keeps the object's top-level object alive across scene loads.</summary>
    public void MarkPersistent(SceneObject obj) => obj.Root.Persistent = true;

    public bool IsPersistent(SceneObject obj) => obj.Root.Persistent;

    /// <summary>Loads a scene by name, replacing everything not marked to persist. Inside a frame the
    /// load happens at the frame's end; outside one it happens now.</summary>
    public void LoadScene(string name)
    {
        if (engine.InFrame) pendingLoad = name;
        else LoadNow(name);
    }

    public void ReloadScene() => LoadScene(ActiveSceneName);

    void LoadNow(string name)
    {
        var asset = SceneSource?.Invoke(name) ?? throw new ContentException($"There is no scene named '{name}'.");
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var r = roots[i];
            if (!r.Persistent) DestroyImmediate(r);
        }
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
            if (destroyQueue[i].obj.Destroyed) destroyQueue.RemoveAt(i);
        // The objects the load destroyed are parked here; idle instances stay for the next scene, whose
        // first spawns take them as the last scene's later ones did (a parked instance is out of every
        // scene: no search or system sees it, and it holds nothing of the scene it was in but its own objects).
        Compact();
        ActiveSceneName = name;
        var newRoots = new List<SceneObject>();
        asset.Construct(newRoots);
        engine.BeforeSceneObjectsCreated(name);
        RegisterAll(newRoots);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Frame step, after the removals: loads a scene asked for during the frame.</summary>
    void LoadPending()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }
}
