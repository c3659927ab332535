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
        if (obj == null || obj.Destroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        destroyQueue.Add((obj, obj.Incarnation));
    }

    /// <summary>Destroys the object once <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Destroy(SceneObject obj, float seconds)
    {
        if (obj == null || obj.Destroyed) return;
        if (seconds <= 0) { Destroy(obj); return; }
        delayedDestroys.Add((obj, engine.Time.ScaledTimeExact + seconds, obj.Incarnation));
    }

    /// <summary>Removes the object and its descendants within this call.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj == null || obj.Destroyed) return;
        obj.Parent?.InternalChildren.Remove(obj);
        if (obj.Parent == null) roots.Remove(obj);
        obj.ClearParentLink();
        RemoveTree(obj);
    }

    void RemoveTree(SceneObject o)
    {
        o.Destroyed = true;
        if (o.Recycled != null)
        {
            pools.Return(o);
            anyRemoved = true;
        }
        for (int i = 0; i < o.InternalComponents.Count; i++)
        {
            var c = o.InternalComponents[i];
            if (c.Removed) continue;
            c.Removed = true;
            c.InternalActiveAndEnabled = false;
            anyRemoved = true;
            c.EngineRemoved();
            if (c.Created && (c.Hooks & Hooks.Destroyed) != 0) engine.Invoke(c, Hook.Destroyed);
        }
        for (int i = 0; i < o.InternalChildren.Count; i++) RemoveTree(o.InternalChildren[i]);
    }

    /// <summary>Frame step: removes what was destroyed this frame or came due, then loads a requested scene.</summary>
    internal void EndFrame()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, life) = destroyQueue[i];
            if (obj.Incarnation == life) DestroyImmediate(obj);
        }
        destroyQueue.Clear();
        if (delayedDestroys.Count > 0)
        {
            double now = engine.Time.ScaledTimeExact + Time.Epsilon;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due, life) = delayedDestroys[i];
                if (obj.Destroyed || obj.Incarnation != life) { delayedDestroys.RemoveAt(i); continue; }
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
        FrameList.RemoveAll(IsRemoved);
        LateFrameList.RemoveAll(IsRemoved);
        PhysicsStepList.RemoveAll(IsRemoved);
        pendingBegin.RemoveAll(IsRemoved);
        engine.OnComponentsRemoved();
        if (pools.AnyReturning) pools.ParkReturned();
    }

    static readonly Predicate<Component> IsRemoved = static c => c.Removed;

    internal void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--) DestroyImmediate(roots[i]);
        Compact();
        DropPools();
    }
}
