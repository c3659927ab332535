using Quorvane.Platform.Content;

namespace Quorvane.Platform;

/// <summary>
/// The objects of the running scene: registration and creation hooks, the begin queue and the lists the
/// frame walks (here), instantiation, destruction (deferred, delayed, immediate: SceneGraph.Destruction.cs),
/// persistence and scene loads (SceneGraph.Loading.cs) and searches (SceneGraph.Queries.cs). The idle
/// instances of recycled templates are kept by <see cref="TemplatePools"/>.
/// </summary>
public sealed partial class SceneGraph
{
    readonly Engine engine;
    readonly List<SceneObject> roots = new();
    readonly List<Component> pendingBegin = new();
    readonly TemplatePools pools = new();
    internal readonly List<Component> FrameList = new();
    internal readonly List<Component> LateFrameList = new();
    internal readonly List<Component> PhysicsStepList = new();
    readonly List<SceneObject> registerScratch = new();
    int nextCreationIndex;

    internal SceneGraph(Engine engine) { this.engine = engine; }

    public ListView<SceneObject> Roots => new(roots);

    /// <summary>How many objects have joined the scene since the engine started (loads, instantiations, creations).</summary>
    public int ObjectsCreated => nextCreationIndex;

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
            if (r.InternalEngine != null) throw new InvalidOperationException($"'{r.Name}' is already in a scene.");
            if (r.Parent == null) roots.Add(r);
            Collect(r, order);
        }
        for (int k = 0; k < order.Count; k++)
        {
            var o = order[k];
            o.InternalEngine = engine;
            o.CreationIndex = nextCreationIndex++;
            o.InternalActiveInHierarchy = o.ActiveSelf && (o.Parent == null || o.Parent.InternalActiveInHierarchy);
        }
        for (int k = 0; k < order.Count; k++)
            for (int i = 0; i < order[k].InternalComponents.Count; i++) AttachOnly(order[k].InternalComponents[i]);
        for (int k = 0; k < order.Count; k++)
        {
            var o = order[k];
            if (o.Destroyed || !o.InternalActiveInHierarchy) continue;
            for (int i = 0; i < o.InternalComponents.Count && !o.Destroyed; i++)
            {
                var c = o.InternalComponents[i];
                if (!c.Created && !c.Removed) Create(c);
            }
        }
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.InternalChildren.Count; i++) Collect(o.InternalChildren[i], into);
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
        c.Hooks = HookTable.For(c.GetType());
        if ((c.Hooks & Hooks.Frame) != 0) FrameList.Add(c);
        if ((c.Hooks & Hooks.LateFrame) != 0) LateFrameList.Add(c);
        if ((c.Hooks & Hooks.PhysicsStep) != 0) PhysicsStepList.Add(c);
        c.EngineAttached();
    }

    internal void Create(Component c)
    {
        c.Created = true;
        if ((c.Hooks & Hooks.Create) != 0) engine.Invoke(c, Hook.Create);
        if (!c.Removed) c.ActiveChanged();
    }

    internal void QueueBegin(Component c)
    {
        if (c.Begun || c.BeginQueued) return;
        c.BeginQueued = true;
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
            c.BeginQueued = false;
            if (c.Removed || !c.InternalActiveAndEnabled || c.Begun) continue;
            c.Begun = true;
            if ((c.Hooks & Hooks.Begin) != 0) engine.Invoke(c, Hook.Begin);
        }
        pendingBegin.RemoveRange(0, n);
    }

    internal static void Link(SceneObject child, SceneObject parent)
    {
        child.SetParentDetached(parent);
    }

    /// <summary>A new instance of the template, placed and in the scene, its OnCreate hooks run. A recycled
    /// template hands out one of its destroyed instances when it has one, made as new.</summary>
    public SceneObject Instantiate(Template template, Vec3 position, Quat rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = pools.Construct(template);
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
        var root = pools.Construct(template);
        if (parent != null) Link(root, parent);
        Register(root);
        return root;
    }

    /// <summary>How many idle instances a recycled template keeps at most; more are let go.</summary>
    public const int PoolLimit = Recycling.PoolLimit;

    /// <summary>How many instantiations handed out a recycled instance instead of building one.</summary>
    public int InstancesReused => pools.Reused;

    /// <summary>Idle instances the recycled template holds now (tests and tools).</summary>
    public int IdleInstances(Template template) => pools.IdleCount(template);

    /// <summary>Lets go of every idle instance (the engine's end, another content service): the templates they
    /// were built from may not be taken again.</summary>
    internal void DropPools() => pools.Drop();

    internal void RootChanged(SceneObject o, bool isRoot)
    {
        if (o.InternalEngine != engine) return;
        if (isRoot) { if (!roots.Contains(o)) roots.Add(o); }
        else roots.Remove(o);
    }
}
