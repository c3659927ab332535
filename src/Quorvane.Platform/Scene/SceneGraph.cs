using Quorvane.Platform.Content;

namespace Quorvane.Platform;

/// <summary>
/// The objects of the running scene: registration and creation hooks, the begin queue, the lists the
/// frame walks, destruction (deferred, delayed, immediate), persistence and scene loads, and the pools of
/// recycled templates.
/// </summary>
public sealed class SceneGraph
{
    readonly Engine engine;
    readonly List<SceneObject> roots = new();
    readonly List<Component> pendingBegin = new();
    // Each with the life of the object it was asked for, so a recycled object's next life is not hit.
    readonly List<(SceneObject obj, int life)> destroyQueue = new();
    readonly List<(SceneObject obj, double due, int life)> delayedDestroys = new();
    // Recycled templates' idle instances, and the instances destroyed since the last compaction.
    readonly Dictionary<ContentTemplate, List<RecycledInstance>> pools = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> returning = new();
    internal readonly List<Component> frameList = new();
    internal readonly List<Component> lateFrameList = new();
    internal readonly List<Component> physicsStepList = new();
    readonly List<SceneObject> registerScratch = new();
    int nextCreationIndex;
    bool anyRemoved;
    string? pendingLoad;

    /// <summary>Finds a scene by name; the content service fills this in.</summary>
    public Func<string, SceneAsset?>? SceneSource { get; set; }

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene's objects were created (their OnCreate has run).</summary>
    public event Action<string>? SceneLoaded;

    internal SceneGraph(Engine engine) { this.engine = engine; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>How many objects have joined the scene since the engine started (loads, instantiations, creations).</summary>
    public int ObjectsCreated => nextCreationIndex;

    // ---- Joining the scene -------------------------------------------------------------

    /// <summary>Creates an empty top-level object in the running scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) Link(o, parent);
        Register(o);
        return o;
    }

    /// <summary>Brings a detached object tree into the scene: every component is attached first,
    /// then every OnCreate runs, in tree order.</summary>
    public void Register(SceneObject root)
    {
        registerScratch.Clear();
        registerScratch.Add(root);
        try { RegisterAll(registerScratch); }
        finally { registerScratch.Clear(); }
    }

    void RegisterAll(List<SceneObject> newRoots)
    {
        // OnCreate hooks may instantiate in turn: each depth of registration has its own list.
        if (registerDepth == orderLists.Count) orderLists.Add(new List<SceneObject>());
        var order = orderLists[registerDepth++];
        try { RegisterAll(newRoots, order); }
        finally
        {
            order.Clear();
            registerDepth--;
        }
    }

    readonly List<List<SceneObject>> orderLists = new();
    int registerDepth;

    void RegisterAll(List<SceneObject> newRoots, List<SceneObject> order)
    {
        for (int i = 0; i < newRoots.Count; i++)
        {
            var r = newRoots[i];
            if (r.engine != null) throw new InvalidOperationException($"'{r.Name}' is already in a scene.");
            if (r.Parent == null) roots.Add(r);
            Collect(r, order);
        }
        for (int k = 0; k < order.Count; k++)
        {
            var o = order[k];
            o.engine = engine;
            o.creationIndex = nextCreationIndex++;
            o.activeInHierarchy = o.ActiveSelf && (o.Parent == null || o.Parent.activeInHierarchy);
        }
        for (int k = 0; k < order.Count; k++)
            for (int i = 0; i < order[k].components.Count; i++) AttachOnly(order[k].components[i]);
        for (int k = 0; k < order.Count; k++)
        {
            var o = order[k];
            if (o.destroyed || !o.activeInHierarchy) continue;
            for (int i = 0; i < o.components.Count && !o.destroyed; i++)
            {
                var c = o.components[i];
                if (!c.created && !c.removed) Create(c);
            }
        }
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.children.Count; i++) Collect(o.children[i], into);
    }

    internal void Adopt(SceneObject detached) => Register(detached);

    /// <summary>A component added to an object that is already in the scene.</summary>
    internal void Attach(Component c)
    {
        AttachOnly(c);
        if (c.Object.ActiveInHierarchy) Create(c);
    }

    void AttachOnly(Component c)
    {
        c.hooks = HookTable.For(c.GetType());
        if ((c.hooks & Hooks.Frame) != 0) frameList.Add(c);
        if ((c.hooks & Hooks.LateFrame) != 0) lateFrameList.Add(c);
        if ((c.hooks & Hooks.PhysicsStep) != 0) physicsStepList.Add(c);
        c.EngineAttached();
    }

    internal void Create(Component c)
    {
        c.created = true;
        if ((c.hooks & Hooks.Create) != 0) engine.Invoke(c, Hook.Create);
        if (!c.removed) c.ActiveChanged();
    }

    internal void QueueBegin(Component c)
    {
        if (c.begun || c.beginQueued) return;
        c.beginQueued = true;
        pendingBegin.Add(c);
    }

    /// <summary>Frame step: OnBegin of everything queued before this frame, in creation order.</summary>
    internal void RunBegins()
    {
        int n = pendingBegin.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = pendingBegin[i];
            c.beginQueued = false;
            if (c.removed || !c.activeAndEnabled || c.begun) continue;
            c.begun = true;
            if ((c.hooks & Hooks.Begin) != 0) engine.Invoke(c, Hook.Begin);
        }
        pendingBegin.RemoveRange(0, n);
    }

    internal static void Link(SceneObject child, SceneObject parent)
    {
        child.SetParentDetached(parent);
    }

    // ---- Instantiation -----------------------------------------------------------------

    /// <summary>A new instance of the template, placed and in the scene, its OnCreate hooks run. A recycled
    /// template hands out one of its destroyed instances when it has one, made as new.</summary>
    public SceneObject Instantiate(Template template, Vec3 position, Quat rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = Construct(template);
        if (parent != null) Link(root, parent);
        root.Position = position;
        root.Rotation = rotation;
        Register(root);
        return root;
    }

    /// <summary>Instantiates at the placement stored in the template.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = Construct(template);
        if (parent != null) Link(root, parent);
        Register(root);
        return root;
    }

    SceneObject Construct(Template template)
    {
        if (template is not ContentTemplate { Recycles: true } recycled) return template.Construct();
        if (pools.TryGetValue(recycled, out var idle) && idle.Count > 0)
        {
            var instance = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            recycled.Rebuild(instance);
            Recycling.Restart(instance);
            InstancesReused++;
            return instance.Objects[0];
        }
        var made = recycled.ConstructRecyclable(out var root);
        root.recycled = made;
        return root;
    }

    /// <summary>How many idle instances a recycled template keeps at most; more are let go.</summary>
    public const int PoolLimit = Recycling.PoolLimit;

    /// <summary>How many instantiations handed out a recycled instance instead of building one.</summary>
    public int InstancesReused { get; private set; }

    /// <summary>Idle instances the recycled template holds now (tests and tools).</summary>
    public int IdleInstances(Template template) =>
        template is ContentTemplate t && pools.TryGetValue(t, out var idle) ? idle.Count : 0;

    /// <summary>Parks the recycled instances destroyed since the last compaction, once every system has let go
    /// of their components. An instance whose objects no longer stand as the template built them (a child
    /// moved out or in, one destroyed on its own), or whose pool is full, is let go instead.</summary>
    void ParkReturned()
    {
        for (int r = 0; r < returning.Count; r++)
        {
            var root = returning[r];
            var instance = root.recycled!;
            if (!pools.TryGetValue(instance.Template, out var idle)) pools.Add(instance.Template, idle = new List<RecycledInstance>());
            if (idle.Count >= Recycling.PoolLimit || !StandsAsBuilt(instance)) continue;
            root.Parent?.children.Remove(root);
            root.ClearParentLink();
            var objects = instance.Objects;
            for (int i = 0; i < objects.Length; i++)
            {
                var o = objects[i];
                o.engine = null;
                o.incarnation++;
                for (int c = 0; c < o.components.Count; c++) Recycling.ResetEngineState(o.components[c]);
            }
            idle.Add(instance);
        }
        returning.Clear();
    }

    static bool StandsAsBuilt(RecycledInstance instance)
    {
        var objects = instance.Objects;
        var nodes = instance.Template.Plan.Nodes;
        var childCounts = instance.Template.Plan.ChildCounts;
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (!o.destroyed || o.children.Count != childCounts[i] || o.components.Count != nodes[i].Components.Length) return false;
            if (i > 0 && o.Parent != objects[nodes[i].Parent]) return false;
        }
        return true;
    }

    /// <summary>Lets go of every idle instance (the engine's end, another content service): the templates they
    /// were built from may not be taken again.</summary>
    internal void DropPools()
    {
        returning.Clear();
        foreach (var idle in pools.Values) idle.Clear();
        pools.Clear();
    }

    // ---- Destruction -------------------------------------------------------------------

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
            returning.Add(o);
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
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadNow(name);
        }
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
        if (returning.Count > 0) ParkReturned();
    }

    static readonly Predicate<Component> IsRemoved = static c => c.removed;

    // ---- Persistence and scene loads ---------------------------------------------------

    /// <summary>Keeps the object's top-level object alive across scene loads.</summary>
    public void MarkPersistent(SceneObject obj) => obj.Root.persistent = true;

    public bool IsPersistent(SceneObject obj) => obj.Root.persistent;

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
            if (!r.persistent) DestroyImmediate(r);
        }
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
            if (destroyQueue[i].obj.destroyed) destroyQueue.RemoveAt(i);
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

    // ---- Queries -----------------------------------------------------------------------

    /// <summary>Every active object with the tag, in creation order, appended to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, results);
    }

    static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (o.destroyed || !o.activeInHierarchy) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o.children.Count; i++) CollectTagged(o.children[i], tag, results);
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
            if (roots[i].destroyed) continue;
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].destroyed) roots[i].GetComponentsInChildren(results, includeInactive);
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
        if (o.destroyed) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < o.children.Count; i++)
        {
            var f = FindNamed(o.children[i], name);
            if (f != null) return f;
        }
        return null;
    }

    internal void RootChanged(SceneObject o, bool isRoot)
    {
        if (o.engine != engine) return;
        if (isRoot) { if (!roots.Contains(o)) roots.Add(o); }
        else roots.Remove(o);
    }

    internal void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--) DestroyImmediate(roots[i]);
        Compact();
        DropPools();
    }
}
