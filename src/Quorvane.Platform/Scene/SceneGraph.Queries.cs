namespace Quorvane.Platform;

/// <summary>Searches of the running scene, in scene order.</summary>
public sealed partial class SceneGraph
{
    /// <summary>Every active object with the tag, in creation order, appended to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, results);
    }

    static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (o.Destroyed || !o.InternalActiveInHierarchy) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o.InternalChildren.Count; i++) CollectTagged(o.InternalChildren[i], tag, results);
    }

    public SceneObject? FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>The first live component of type T on an active object, in scene order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Destroyed) continue;
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].Destroyed) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>An object by name (first match, depth first), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindNamed(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindNamed(SceneObject o, string name)
    {
        if (o.Destroyed) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < o.InternalChildren.Count; i++)
        {
            var f = FindNamed(o.InternalChildren[i], name);
            if (f != null) return f;
        }
        return null;
    }
}
