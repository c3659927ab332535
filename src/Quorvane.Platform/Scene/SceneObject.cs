namespace Quorvane.Platform;

/// <summary>
/// An object of the scene: a name, a tag, an active switch, a placement in a parent/child hierarchy and
/// the components that give it behaviour. Objects built outside a running scene (by a template) join it
/// when the template is instantiated.
/// </summary>
public sealed partial class SceneObject
{
    internal readonly List<Component> InternalComponents = new(4);
    internal readonly List<SceneObject> InternalChildren = new(2);
    SceneObject? parent;
    bool activeSelf = true;
    internal bool InternalActiveInHierarchy = true;

    /// <summary>The engine this object lives in; null until it joins a scene.</summary>
    internal Engine? InternalEngine;
    internal bool Destroyed;
    internal bool DestroyPending;
    internal bool Persistent;
    internal int CreationIndex;
    /// <summary>On the root of a recycled template's instance: what reusing it needs.</summary>
    internal RecycledInstance? Recycled;
    /// <summary>Counts the lives of a recycled object, so that what was aimed at an old life (a delayed
    /// destroy, a tween) is told apart from the current one.</summary>
    internal int Incarnation;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    /// <summary>True while the object belongs to a running scene and has not been removed.</summary>
    public bool IsLive => InternalEngine != null && !Destroyed && InternalEngine.IsRunning;

    /// <summary>True once the object was removed from its scene (destroyed or unloaded).</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>True once a destroy that removes the object at the end of this frame has been asked for
    /// (it is still live until then).</summary>
    public bool IsDestroyPending => DestroyPending && !Destroyed;

    public Engine? Engine => InternalEngine;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => InternalActiveInHierarchy && !Destroyed;

    public SceneObject? Parent => parent;
    public ListView<SceneObject> Children => new(InternalChildren);
    public ListView<Component> Components => new(InternalComponents);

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
        RefreshActive(parent == null || parent.InternalActiveInHierarchy);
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
        parent?.InternalChildren.Remove(this);
        parent = newParent;
        newParent?.InternalChildren.Add(this);
        InternalEngine?.Scene.RootChanged(this, newParent == null);
        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        if (InternalEngine == null && newParent?.InternalEngine != null)
        {
            newParent.InternalEngine.Scene.Register(this);
            return;
        }
        if (InternalEngine == null) InternalActiveInHierarchy = activeSelf && (newParent == null || newParent.InternalActiveInHierarchy);
        else RefreshActive(newParent == null || newParent.InternalActiveInHierarchy);
    }

    /// <summary>Links a detached object under a parent without running any hooks.</summary>
    internal void SetParentDetached(SceneObject newParent)
    {
        parent?.InternalChildren.Remove(this);
        parent = newParent;
        newParent.InternalChildren.Add(this);
    }

    internal void ClearParentLink() => parent = null;

    /// <summary>Takes a detached-to-be object out of its parent's children, running no hooks.</summary>
    internal void DetachFromParent()
    {
        parent?.InternalChildren.Remove(this);
        parent = null;
    }

    /// <summary>The object is parked by a recycled template: out of every scene, a new life counted, and each
    /// component's runtime state back to a new one's.</summary>
    internal void Park()
    {
        InternalEngine = null;
        Incarnation++;
        for (int c = 0; c < InternalComponents.Count; c++) InternalComponents[c].EngineRecycled();
    }

    /// <summary>A parked object of a recycled instance made as its plan builds it (it stays detached).</summary>
    internal void ResetForReuse(Content.NodePlan n)
    {
        Destroyed = DestroyPending = Persistent = false;
        Name = n.Name;
        Tag = n.Tag;
        activeSelf = InternalActiveInHierarchy = n.Active;
        LocalPosition = n.Position;
        LocalRotation = n.Rotation;
        LocalScale = n.Scale;
    }

    void RefreshActive(bool parentActive)
    {
        bool now = activeSelf && parentActive;
        if (now == InternalActiveInHierarchy) return;
        InternalActiveInHierarchy = now;
        if (InternalEngine != null && !Destroyed)
        {
            for (int i = 0; i < InternalComponents.Count; i++)
                InternalComponents[i].ActiveChanged();
        }
        for (int i = 0; i < InternalChildren.Count; i++)
            InternalChildren[i].RefreshActive(now);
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
        if (c.InternalObject != null) throw new InvalidOperationException($"Component {c.GetType().Name} already belongs to '{c.InternalObject.Name}'.");
        c.InternalObject = this;
        InternalComponents.Add(c);
        if (InternalEngine != null && !Destroyed) InternalEngine.Scene.Attach(c);
        return c;
    }

    public override string ToString() => Name;
}
