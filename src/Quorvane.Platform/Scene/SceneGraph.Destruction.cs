namespace Quorvane.Platform;

/// <summary>Destruction: deferred to the frame's end, delayed by scaled time, or immediate; and the end-of-frame
/// compaction that lets every system drop what was removed and parks recycled instances.</summary>
public sealed partial class SceneGraph
{
    // Each with the life of the object it was asked for, so a recycled object's next life is not hit.
    readonly List<(SceneObject obj, int life)> destroyQueue = new();
    readonly List<(SceneObject obj, double due, int life)> delayedDestroys = new();
    bool anyRemoved;

    /// <summary>Destroys the object at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj == null || obj.destroyed || obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add((obj, obj.incarnation));
    }

    /// <summary>Destroys the object once <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Destroy(SceneObject obj, float seconds)
    {
        if (obj == null || obj.destroyed) return;
        if (seconds <= 0) { Destroy(obj); return; }
        delayedDestroys.Add((obj, engine.Time.ScaledTimeExact + seconds, obj.incarnation));
    }

    /// <summary>Removes the object and its descendants within this call.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.Parent?.children.Remove(obj);
        if (obj.Parent == null) roots.Remove(obj);
        obj.ClearParentLink();
        RemoveTree(obj);
    }

    void RemoveTree(SceneObject o)
    {
        o.destroyed = true;
        if (o.recycled != null)
        {
            pools.Return(o);
            anyRemoved = true;
        }
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.removed) continue;
            c.removed = true;
            c.activeAndEnabled = false;
            anyRemoved = true;
            c.EngineRemoved();
            if (c.created && (c.hooks & Hooks.Destroyed) != 0) engine.Invoke(c, Hook.Destroyed);
        }
        for (int i = 0; i < o.children.Count; i++) RemoveTree(o.children[i]);
    }

    /// <summary>Frame step: removes what was destroyed this frame or came due, then loads a requested scene.</summary>
    internal void EndFrame()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, life) = destroyQueue[i];
            if (obj.incarnation == life) DestroyImmediate(obj);
        }
        destroyQueue.Clear();
        if (delayedDestroys.Count > 0)
        {
            double now = engine.Time.ScaledTimeExact + Time.Epsilon;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due, life) = delayedDestroys[i];
                if (obj.destroyed || obj.incarnation != life) { delayedDestroys.RemoveAt(i); continue; }
                if (due <= now)
                {
                    delayedDestroys.RemoveAt(i);
                    DestroyImmediate(obj);
                }
            }
        }
        LoadPending();
        Compact();
    }

    void Compact()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        frameList.RemoveAll(IsRemoved);
        lateFrameList.RemoveAll(IsRemoved);
        physicsStepList.RemoveAll(IsRemoved);
        pendingBegin.RemoveAll(IsRemoved);
        engine.OnComponentsRemoved();
        if (pools.AnyReturning) pools.ParkReturned();
    }

    static readonly Predicate<Component> IsRemoved = static c => c.removed;

    internal void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--) DestroyImmediate(roots[i]);
        Compact();
        DropPools();
    }
}
