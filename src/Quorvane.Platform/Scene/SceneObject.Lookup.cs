namespace Quorvane.Platform;

/// <summary>Component look-ups on an object, its descendants and its parents.</summary>
public sealed partial class SceneObject
{
    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < InternalComponents.Count; i++)
            if (InternalComponents[i] is T t && !InternalComponents[i].Removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this object, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < InternalComponents.Count; i++)
            if (InternalComponents[i] is T t && !InternalComponents[i].Removed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.
    /// Inactive objects are skipped unless <paramref name="includeInactive"/> is set.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < InternalChildren.Count; i++)
        {
            var found = InternalChildren[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < InternalChildren.Count; i++)
            InternalChildren[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type T on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by a path of names separated by '/', or null.</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            for (int i = 0; i < o.InternalChildren.Count; i++)
                if (o.InternalChildren[i].Name == part) { next = o.InternalChildren[i]; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    public bool CompareTag(string tag) => Tag == tag;
}
