namespace Quorvane.Platform;

/// <summary>
/// An object of the scene: a name, a tag, an active switch, a placement in a parent/child hierarchy and
/// the components that give it behaviour. Objects built outside a running scene (by a template) join it
/// when the template is instantiated.
/// </summary>
public sealed partial class SceneObject
{
    internal readonly List<Component> components = new(4);
    internal readonly List<SceneObject> children = new(2);
    SceneObject? parent;
    bool activeSelf = true;
    internal bool activeInHierarchy = true;

    /// <summary>The engine this object lives in; null until it joins a scene.</summary>
    internal Engine? engine;
    internal bool destroyed;
    internal bool destroyPending;
    internal bool persistent;
    internal int creationIndex;
    /// <summary>On the root of a recycled template's instance: what reusing it needs.</summary>
    internal RecycledInstance? recycled;
    /// <summary>Counts the lives of a recycled object, so that what was aimed at an old life (a delayed
    /// destroy, a tween) is told apart from the current one.</summary>
    internal int incarnation;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    /// <summary>True while the object belongs to a running scene and has not been removed.</summary>
    public bool IsLive => engine != null && !destroyed && engine.IsRunning;

    /// <summary>True once the object was removed from its scene (destroyed or unloaded).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True once a destroy that removes the object at the end of this frame has been asked for
    /// (it is still live until then).</summary>
    public bool IsDestroyPending => destroyPending && !destroyed;

    public Engine? Engine => engine;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object at the top of this object's hierarchy.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive(parent == null || parent.activeInHierarchy);
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the top level). The local
    /// placement is kept unless <paramref name="keepWorldPlacement"/> asks for the world one.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");
        var worldPos = Position;
        var worldRot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        engine?.Scene.RootChanged(this, newParent == null);
        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        if (engine == null && newParent?.engine != null)
        {
            newParent.engine.Scene.Register(this);
            return;
        }
        if (engine == null) activeInHierarchy = activeSelf && (newParent == null || newParent.activeInHierarchy);
        else RefreshActive(newParent == null || newParent.activeInHierarchy);
    }

    /// <summary>Links a detached object under a parent without running any hooks.</summary>
    internal void SetParentDetached(SceneObject newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Add(this);
    }

    internal void ClearParentLink() => parent = null;

    /// <summary>A parked object of a recycled instance made as its plan builds it (it stays detached).</summary>
    internal void ResetForReuse(Content.NodePlan n)
    {
        destroyed = destroyPending = persistent = false;
        Name = n.Name;
        Tag = n.Tag;
        activeSelf = activeInHierarchy = n.Active;
        LocalPosition = n.Position;
        LocalRotation = n.Rotation;
        LocalScale = n.Scale;
    }

    void RefreshActive(bool parentActive)
    {
        bool now = activeSelf && parentActive;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (engine != null && !destroyed)
        {
            for (int i = 0; i < components.Count; i++)
                components[i].ActiveChanged();
        }
        for (int i = 0; i < children.Count; i++)
            children[i].RefreshActive(now);
    }

    /// <summary>Adds a component; on a live object its <c>OnCreate</c> runs at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (c.obj != null) throw new InvalidOperationException($"Component {c.GetType().Name} already belongs to '{c.obj.Name}'.");
        c.obj = this;
        components.Add(c);
        if (engine != null && !destroyed) engine.Scene.Attach(c);
        return c;
    }

    public override string ToString() => Name;
}
