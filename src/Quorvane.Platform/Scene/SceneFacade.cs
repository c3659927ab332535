/*
 * Forwards each call to the scene graph of the engine that is current at that moment and keeps no
 * state of its own, so ordering, deferral and null handling are the graph's.
 */
namespace Quorvane.Platform;

/// <summary>The scene service of the current engine.</summary>
public static class Scene
{
    static SceneGraph G => Engine.Current.Scene;

    public static SceneObject Instantiate(Template template, Vec3 position, Quat rotation, SceneObject? parent = null) =>
        G.Instantiate(template, position, rotation, parent);
    /// <summary>
    /// The identity rotation replaces the one stored in the template; the overload taking only a
    /// template keeps the stored placement.
    /// </summary>
    public static SceneObject Instantiate(Template template, Vec3 position) => G.Instantiate(template, position, Quat.Identity);
    public static SceneObject Instantiate(Template template) => G.Instantiate(template);
    public static SceneObject Create(string name, SceneObject? parent = null) => G.Create(name, parent);

    public static void Destroy(SceneObject obj) => G.Destroy(obj);
    /// <summary>
    /// Zero or negative seconds fall back to the end-of-frame destroy.
    /// </summary>
    public static void Destroy(SceneObject obj, float seconds) => G.Destroy(obj, seconds);
    public static void DestroyImmediate(SceneObject obj) => G.DestroyImmediate(obj);

    public static void MarkPersistent(SceneObject obj) => G.MarkPersistent(obj);
    public static void LoadScene(string name) => G.LoadScene(name);
    public static void ReloadScene() => G.ReloadScene();
    public static string ActiveSceneName => G.ActiveSceneName;

    /// <summary>
    /// Appends without clearing, so a reused list still holds earlier matches.
    /// </summary>
    public static void FindAllWithTag(string tag, List<SceneObject> results) => G.FindAllWithTag(tag, results);
    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        G.FindAllWithTag(tag, list);
        return list;
    }
    public static SceneObject? FindWithTag(string tag) => G.FindWithTag(tag);
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => G.FindFirst<T>(includeInactive);
    /// <summary>
    /// Matches inactive objects too, unlike the tag searches.
    /// </summary>
    public static SceneObject? FindByName(string name) => G.FindByName(name);
}
