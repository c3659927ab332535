using Quorvane.Platform.Content;

namespace Quorvane.Platform;

/// <summary>
/// The idle instances of recycled templates. A destroyed instance is handed back at once, but parked only
/// at the end of the frame, once every system has let go of its components; an instantiation then takes the
/// newest idle one, made as new, instead of building the template again.
/// </summary>
internal sealed class TemplatePools
{
    readonly Dictionary<ContentTemplate, Pool> pools = new(ReferenceEqualityComparer.Instance);
    // The roots of recycled instances destroyed since the last compaction.
    readonly List<SceneObject> returning = new();

    /// <summary>How many instantiations handed out an idle instance instead of building one.</summary>
    public int Reused { get; private set; }

    /// <summary>True when destroyed instances wait to be parked.</summary>
    public bool AnyReturning => returning.Count > 0;

    /// <summary>Idle instances the template holds now.</summary>
    public int IdleCount(Template template) =>
        template is ContentTemplate t && pools.TryGetValue(t, out var pool) ? pool.Idle.Count : 0;

    /// <summary>A detached tree of the template: an idle instance made as new when a recycled template has
    /// one, otherwise a new one (marked, for a recycled template, so that it comes back when destroyed).</summary>
    public SceneObject Construct(Template template)
    {
        if (template is not ContentTemplate { Recycles: true } recycled) return template.Construct();
        var pool = PoolOf(recycled);
        var idle = pool.Idle;
        if (idle.Count > 0)
        {
            var instance = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            recycled.Rebuild(instance);
            instance.Restart();
            Reused++;
            return instance.Objects[0];
        }
        // Room in the pool for every instance built, made now: parking one allocates nothing.
        if (pool.Built < Recycling.PoolLimit) idle.EnsureCapacity(++pool.Built);
        var made = recycled.ConstructRecyclable(out var root);
        root.Recycled = made;
        return root;
    }

    Pool PoolOf(ContentTemplate template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools.Add(template, pool = new Pool());
        return pool;
    }

    /// <summary>The root of a recycled instance was destroyed: it is parked at the next compaction.</summary>
    public void Return(SceneObject root) => returning.Add(root);

    /// <summary>Parks the instances destroyed since the last compaction. An instance whose objects no longer
    /// stand as the template built them (a child moved out or in, one destroyed on its own), or whose pool is
    /// full, is let go instead.</summary>
    public void ParkReturned()
    {
        for (int r = 0; r < returning.Count; r++)
        {
            var root = returning[r];
            var instance = root.Recycled!;
            var idle = PoolOf(instance.Template).Idle;
            if (idle.Count >= Recycling.PoolLimit || !instance.StandsAsBuilt()) continue;
            root.DetachFromParent();
            var objects = instance.Objects;
            for (int i = 0; i < objects.Length; i++) objects[i].Park();
            idle.Add(instance);
        }
        returning.Clear();
    }

    /// <summary>Lets go of every idle instance (the engine's end, another content service): the templates they
    /// were built from may not be taken again.</summary>
    public void Drop()
    {
        returning.Clear();
        foreach (var pool in pools.Values) pool.Idle.Clear();
        pools.Clear();
    }

    /// <summary>A template's idle instances, and how many it has built (up to the limit).</summary>
    sealed class Pool
    {
        public readonly List<RecycledInstance> Idle = new();
        public int Built;
    }
}
