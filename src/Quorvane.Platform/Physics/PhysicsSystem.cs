using Jitter2;
using Jitter2.Dynamics;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Rigid bodies, colliders, volumes and contacts on Jitter2. Each fixed step, after every
/// <c>OnPhysicsStep</c>: static and kinematic bodies take their objects' placements, the world steps once
/// (single-threaded, in the deterministic solve mode, so a run repeats exactly), dynamic bodies move their
/// objects, then the step's volume entries and contact starts reach the components of both objects.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    World? world;
    internal readonly CollisionFilter Filter = new();
    internal readonly ContactQueue Contacts = new();
    readonly VolumeTracker volumes = new();
    // Bodies in scene order (parents before children), so objects are written back top-down.
    readonly List<PhysicsBody> bodies = new();
    // Colliders in the world, in the order they joined it.
    readonly List<Collider> colliders = new();
    readonly Dictionary<SceneObject, PhysicsBody> staticBodies = new(ReferenceEqualityComparer.Instance);
    readonly List<RigidBody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    // Active joints, in the order they became active (the order their constraints are made in).
    readonly List<RagdollJoint> joints = new();
    // Joints whose bodies changed since the last structure pass: each is made, kept or dropped then.
    readonly List<RagdollJoint> jointsToRefresh = new();
    // Active joints by the body they connect to, so a body made or removed finds the joints it ends.
    readonly Dictionary<RigidBody, List<RagdollJoint>> jointsByConnected = new(ReferenceEqualityComparer.Instance);
    // Objects whose rigid body was made or removed since the last structure pass: the bodies at and
    // below them may belong to another group now.
    readonly List<SceneObject> regroup = new();
    // The bodies each step looks at before the world steps: all but the parked ones (kinematic bones
    // with nothing to collide with or hold), in the order of bodies.
    readonly List<PhysicsBody> stepped = new();
    // Bodies that were dynamic when last seen, in the order of bodies: they move their objects after the
    // world steps, and the joints at work are found among them.
    readonly List<PhysicsBody> dynamicBodies = new();
    // Bodies whose shapes must be made again at the next structure pass.
    readonly List<PhysicsBody> shapesToRebuild = new();
    int nextBodySerial;
    readonly List<Collider> scratchColliders = new();
    bool structureDirty;
    int nextColliderId, stepCount, nextJointSerial;
    Vec3 gravity = new(0, -9.81f, 0);
    int substeps = 1, jointSubsteps = 2;
    (int solver, int relaxation) iterations = (6, 4);

    public PhysicsSystem(Engine engine) : base(engine) { }

    /// <summary>The Jitter2 world, made on first use.</summary>
    internal World World => world ??= CreateWorld();

    World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = Filter,
            Gravity = gravity.ToJ(),
            SubstepCount = substeps,
            SolverIterations = iterations,
        };
        // Pairs that can never touch (no dynamic body, a trigger, ignored layers) never enter the broad
        // phase's pair set.
        w.DynamicTree.Filter = Filter.Pair;
        return w;
    }

    public Vec3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = value.ToJ();
        }
    }

    /// <summary>Solver passes per step while no joint is at work: more keep stacks stiffer at a higher cost.</summary>
    public int Substeps
    {
        get => substeps;
        set => substeps = Math.Max(1, value);
    }

    /// <summary>Solver passes per step while a joint holds a body that physics moves (a ragdoll falling):
    /// two passes of 0.01 s keep limbs joined under hard landings.</summary>
    public int JointSubsteps
    {
        get => jointSubsteps;
        set => jointSubsteps = Math.Max(1, value);
    }

    /// <summary>The solver passes this step needs; marks the bodies of every joint at work (a joint holding
    /// a dynamic body that is awake). Only dynamic bodies with joints are looked at: a crowd's idle ragdolls,
    /// kinematic throughout, cost nothing here.</summary>
    int JointsAtWork(int step)
    {
        int passes = substeps;
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            if (b.builtJoints.Count == 0 || b.jb == null || !b.IsDynamic || !b.jb.IsActive) continue;
            var held = b.builtJoints;
            for (int k = 0; k < held.Count; k++)
            {
                var j = held[k];
                if (!j.IsActive) continue;
                j.MarkBodies(step);
                passes = Math.Max(substeps, jointSubsteps);
            }
        }
        return passes;
    }

    /// <summary>Notes a body that just turned dynamic (or was made so).</summary>
    internal void NoteDynamic(PhysicsBody body)
    {
        if (body.listedDynamic || !body.IsDynamic) return;
        body.listedDynamic = true;
        InsertSorted(dynamicBodies, body);
    }

    /// <summary>Has a parked body looked at again from the next step on.</summary>
    internal void Unpark(PhysicsBody body)
    {
        if (!body.parked) return;
        body.parked = false;
        InsertSorted(stepped, body);
    }

    void ShapesDirty(PhysicsBody body)
    {
        if (body.shapesDirty) return;
        body.shapesDirty = true;
        shapesToRebuild.Add(body);
    }

    static readonly Comparison<PhysicsBody> InBodyOrder = static (a, b) => a.sortKey.CompareTo(b.sortKey);

    /// <summary>Puts a body into a list kept in the order of bodies.</summary>
    static void InsertSorted(List<PhysicsBody> list, PhysicsBody body)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].sortKey > body.sortKey) i--;
        list.Insert(i, body);
    }

    /// <summary>Takes a body out of a list kept in the order of bodies, if it is there.</summary>
    static void RemoveSorted(List<PhysicsBody> list, PhysicsBody body)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = list[mid].sortKey;
            if (k == body.sortKey)
            {
                list.RemoveAt(mid);
                return;
            }
            if (k < body.sortKey) lo = mid + 1;
            else hi = mid - 1;
        }
    }

    /// <summary>Takes a body out of the step's lists (it leaves the world).</summary>
    void Forget(PhysicsBody body)
    {
        RemoveSorted(bodies, body);
        if (!body.parked) RemoveSorted(stepped, body);
        if (body.listedDynamic)
        {
            body.listedDynamic = false;
            RemoveSorted(dynamicBodies, body);
        }
        if (body.shapesDirty)
        {
            body.shapesDirty = false;
            shapesToRebuild.Remove(body);
        }
    }

    /// <summary>Constraint solver and velocity relaxation iterations per substep.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => iterations;
        set
        {
            iterations = (Math.Max(1, value.solver), Math.Max(0, value.relaxation));
            if (world != null) world.SolverIterations = iterations;
        }
    }

    /// <summary>Makes colliders of layers <paramref name="a"/> and <paramref name="b"/> pass through each other
    /// (and not enter each other's volumes), or meet again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Filter.SetLayersMeet(a, b, !ignore);

    public bool LayersCollide(int a, int b) => Filter.LayersMeet(a, b);

    /// <summary>How many bodies are in the world (rigid bodies and the static bodies of plain colliders).</summary>
    public int BodyCount => bodies.Count;

    // ---- The fixed step -------------------------------------------------------------------

    protected internal override void FixedStep(float dt)
    {
        if (world == null && !structureDirty) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.body!;
            if (!body.KeyOf(c).Equals(c.builtKey))
            {
                ShapesDirty(body);
                structureDirty = true;
            }
        }
        EnsureStructure();
        var w = World;
        int step = ++stepCount;
        int passes = JointsAtWork(step);
        if (w.SubstepCount != passes) w.SubstepCount = passes;
        PreStep(dt, step);
        w.Step(dt, multiThread: false);
        PostStep();
        volumes.Update(w, colliders, Filter);
        DispatchVolumes();
        Contacts.Dispatch(this);
    }

    /// <summary>Before the world step: every body not parked, in order; a body with nothing to do (an idle
    /// ragdoll bone) is parked until something makes it matter again (a collider, a joint at work, a switch
    /// of <see cref="RigidBody.IsKinematic"/>, a force).</summary>
    void PreStep(float dt, int step)
    {
        int kept = 0;
        for (int i = 0; i < stepped.Count; i++)
        {
            var b = stepped[i];
            if (b.PreStep(dt, step))
            {
                b.parked = true;
                continue;
            }
            stepped[kept++] = b;
        }
        stepped.RemoveRange(kept, stepped.Count - kept);
    }

    /// <summary>After the world step: dynamic bodies move their objects, parents before children.</summary>
    void PostStep()
    {
        int kept = 0;
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            if (b.jb == null || !b.IsDynamic)
            {
                b.listedDynamic = false;
                continue;
            }
            dynamicBodies[kept++] = b;
            b.PostStep();
        }
        dynamicBodies.RemoveRange(kept, dynamicBodies.Count - kept);
    }

    // ---- Registration ---------------------------------------------------------------------

    internal void ColliderActiveChanged(Collider c, bool active)
    {
        if (active)
        {
            if (c.id == 0) c.id = ++nextColliderId;
            MarkPending(c);
            return;
        }
        if (c.bindPending)
        {
            c.bindPending = false;
            pendingColliders.Remove(c);
        }
        Detach(c);
    }

    internal void RigidBodyActiveChanged(RigidBody rb, bool active)
    {
        if (active)
        {
            if (!pendingBodies.Contains(rb)) pendingBodies.Add(rb);
            structureDirty = true;
            return;
        }
        pendingBodies.Remove(rb);
        if (rb.body != null)
        {
            RemoveBody(rb.body);
            rb.spareBody = rb.body;
        }
        rb.body = null;
    }

    internal void JointChanged(RagdollJoint joint, bool active)
    {
        if (active)
        {
            if (!joint.listed)
            {
                joint.listed = true;
                joint.serial = ++nextJointSerial;
                joints.Add(joint);
                IndexConnected(joint);
            }
            MarkJoint(joint);
        }
        else
        {
            if (world != null) joint.Drop(world);
            if (joint.listed)
            {
                joint.listed = false;
                joints.Remove(joint);
                UnindexConnected(joint);
            }
            if (joint.refreshPending)
            {
                joint.refreshPending = false;
                jointsToRefresh.Remove(joint);
            }
        }
        structureDirty = true;
    }

    void IndexConnected(RagdollJoint joint)
    {
        var to = joint.connectedBody;
        joint.indexedConnected = to;
        if (to == null) return;
        if (!jointsByConnected.TryGetValue(to, out var list)) jointsByConnected.Add(to, list = new List<RagdollJoint>(2));
        list.Add(joint);
    }

    void UnindexConnected(RagdollJoint joint)
    {
        var to = joint.indexedConnected;
        joint.indexedConnected = null;
        if (to == null || !jointsByConnected.TryGetValue(to, out var list)) return;
        list.Remove(joint);
        if (list.Count == 0) jointsByConnected.Remove(to);
    }

    /// <summary>Has the next structure pass make, keep or drop the joint's constraints.</summary>
    void MarkJoint(RagdollJoint joint)
    {
        if (joint.refreshPending || !joint.listed) return;
        joint.refreshPending = true;
        jointsToRefresh.Add(joint);
    }

    /// <summary>A rigid body's Jitter2 body was made or removed: the joints on its object and those connected
    /// to it are looked at again, and the groups at and below its object are worked out again.</summary>
    void BodyChanged(RigidBody rb)
    {
        regroup.Add(rb.Object);
        var comps = rb.Object.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RagdollJoint j) MarkJoint(j);
        if (jointsByConnected.TryGetValue(rb, out var connected))
            for (int i = 0; i < connected.Count; i++) MarkJoint(connected[i]);
    }

    static readonly Comparison<RagdollJoint> BySerial = static (a, b) => a.serial.CompareTo(b.serial);

    /// <summary>Refreshes the marked joints in the order they became active.</summary>
    void RefreshJoints(World w)
    {
        if (jointsToRefresh.Count == 0) return;
        jointsToRefresh.Sort(BySerial);
        for (int i = 0; i < jointsToRefresh.Count; i++)
        {
            var j = jointsToRefresh[i];
            j.refreshPending = false;
            if (j.connectedBody != j.indexedConnected)
            {
                UnindexConnected(j);
                IndexConnected(j);
            }
            j.Refresh(w);
        }
        jointsToRefresh.Clear();
    }

    /// <summary>Works out again the group of every body at and below the marked objects.</summary>
    void Regroup()
    {
        for (int i = 0; i < regroup.Count; i++) RegroupUnder(regroup[i]);
        regroup.Clear();
    }

    void RegroupUnder(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RigidBody { body: { } b }) continue;
            int g = GroupOf(b);
            if (g != b.group)
            {
                b.group = g;
                ShapesDirty(b);
            }
        }
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) RegroupUnder(children[i]);
    }

    void MarkPending(Collider c)
    {
        if (!c.bindPending)
        {
            c.bindPending = true;
            pendingColliders.Add(c);
        }
        structureDirty = true;
    }

    /// <summary>Brings bodies, colliders and joints up to date with the components (called before every
    /// step and every query).</summary>
    internal void EnsureStructure()
    {
        if (!structureDirty) return;
        structureDirty = false;
        var w = World;
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            if (rb.body == null && rb.IsActiveAndEnabled && !rb.removed) CreateBody(w, rb);
        }
        pendingBodies.Clear();
        if (regroup.Count > 0) Regroup();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.bindPending = false;
            if (!c.IsActiveAndEnabled || c.removed) continue;
            var target = BodyFor(w, c);
            if (target == c.body) continue;
            Detach(c);
            Attach(c, target);
        }
        pendingColliders.Clear();
        if (shapesToRebuild.Count > 0)
        {
            // In the order of bodies, as a walk over all of them would.
            shapesToRebuild.Sort(InBodyOrder);
            for (int i = 0; i < shapesToRebuild.Count; i++) shapesToRebuild[i].RebuildShapes();
            shapesToRebuild.Clear();
        }
        RefreshJoints(w);
        structureDirty = false;
    }

    void CreateBody(World w, RigidBody rb)
    {
        var body = rb.spareBody;
        if (body != null) body.Reset();
        else body = new PhysicsBody(this, rb.Object, rb);
        rb.spareBody = null;
        rb.body = body;
        body.group = GroupOf(body);
        body.Create(w);
        Insert(body);
        BodyChanged(rb);
        // Colliders below it that have no nearer body now belong to it.
        scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.IsActiveAndEnabled && !c.removed) MarkPending(c);
        }
        scratchColliders.Clear();
    }

    /// <summary>Adds a body to the world's lists, after those of objects made before its object (and after
    /// those already there for the same object).</summary>
    void Insert(PhysicsBody body)
    {
        body.sortKey = ((long)body.Order << 32) | (uint)++nextBodySerial;
        InsertSorted(bodies, body);
        InsertSorted(stepped, body);
        NoteDynamic(body);
    }

    PhysicsBody BodyFor(World w, Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb == null || !rb.IsActiveAndEnabled || rb.removed) continue;
            if (rb.body == null) CreateBody(w, rb);
            return rb.body!;
        }
        if (!staticBodies.TryGetValue(c.Object, out var body))
        {
            body = new PhysicsBody(this, c.Object, null);
            body.Create(w);
            staticBodies.Add(c.Object, body);
            Insert(body);
        }
        return body;
    }

    /// <summary>Bodies under the topmost active rigid body of a hierarchy form one group.</summary>
    static int GroupOf(PhysicsBody body)
    {
        if (body.rigidBody == null) return 0;
        var top = body.owner;
        for (var o = body.owner.Parent; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled && !rb.removed) top = o;
        }
        return top.creationIndex + 1;
    }

    void Attach(Collider c, PhysicsBody body)
    {
        body.colliders.Add(c);
        c.body = body;
        colliders.Add(c);
        Unpark(body);
        ShapesDirty(body);
    }

    void Detach(Collider c)
    {
        var body = c.body;
        if (body == null) return;
        if (c.shape != null && body.jb != null) body.jb.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        c.LoseShape();
        c.body = null;
        c.volumeInside?.Clear();
        body.colliders.Remove(c);
        colliders.Remove(c);
        structureDirty = true;
        if (body.IsStatic && body.colliders.Count == 0)
        {
            staticBodies.Remove(body.owner);
            Forget(body);
            if (world != null) body.Destroy(world);
        }
        else ShapesDirty(body);
    }

    void RemoveBody(PhysicsBody body)
    {
        for (int i = body.colliders.Count - 1; i >= 0; i--)
        {
            var c = body.colliders[i];
            c.LoseShape();
            c.body = null;
            c.volumeInside?.Clear();
            colliders.Remove(c);
            // A collider that stays on loses only its body: it joins the next body up, or turns static.
            if (c.IsActiveAndEnabled && !c.removed) MarkPending(c);
        }
        body.colliders.Clear();
        Forget(body);
        if (world != null) body.Destroy(world);
        if (body.rigidBody != null) BodyChanged(body.rigidBody);
        structureDirty = true;
    }

    /// <summary>Has the broad phase look for the body's pairs afresh (after it became dynamic).</summary>
    internal void Rescan(PhysicsBody body)
    {
        var tree = World.DynamicTree;
        for (int i = 0; i < body.colliders.Count; i++)
            if (body.colliders[i].shape is { RigidBody: not null } s) tree.Update(s);
    }

    PhysicsBody? sweepSelf;
    ColliderShape? sweepShape;
    Jitter2.Collision.DynamicTree.RayCastFilterPre? sweepFilter;

    float sweepThickness;

    /// <summary>The nearest solid collider of another body along a ray, among those thinner than
    /// <paramref name="thinnerThan"/> (the only ones a body can pass in one step), for continuous collision.</summary>
    internal bool SweepRay(PhysicsBody self, ColliderShape shape, Vec3 origin, Vec3 dir, float length, float thinnerThan, out float hit)
    {
        sweepSelf = self;
        sweepShape = shape;
        sweepThickness = thinnerThan;
        sweepFilter ??= AcceptForSweep;
        bool found = World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), length, sweepFilter, null, out _, out _, out hit);
        sweepSelf = null;
        sweepShape = null;
        return found;
    }

    bool AcceptForSweep(Jitter2.Collision.IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.IsTrigger && 2 * s.InnerRadius < sweepThickness && s.Owner.body != sweepSelf && Filter.MayMeet(sweepShape!, s);

    // ---- Events -------------------------------------------------------------------------

    void DispatchVolumes()
    {
        var list = volumes.Entered;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Volume.IsLive || !e.Other.IsLive) continue;
            Send(e.Volume, e.Other);
            if (!e.Volume.IsLive || !e.Other.IsLive) continue;
            Send(e.Other, e.Volume);
        }
        list.Clear();
    }

    /// <summary>The components of <paramref name="self"/>'s object (and of its body's object, when that
    /// is another) hear that <paramref name="other"/> entered or was entered.</summary>
    void Send(Collider self, Collider other)
    {
        var obj = self.Object;
        CallVolume(obj, other);
        var owner = self.body?.owner;
        if (owner != null && owner != obj) CallVolume(owner, other);
    }

    void CallVolume(SceneObject obj, Collider other)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & Hooks.VolumeEnter) == 0 || !c.created || !c.IsLive) continue;
            try { c.CallVolumeEnter(other); }
            catch (Exception e) { Engine.ReportHookError(c, "VolumeEnter", e); }
        }
    }

    internal void DispatchContact(Collider self, Collision collision)
    {
        var obj = self.Object;
        CallContact(obj, collision);
        var owner = self.body?.owner;
        if (owner != null && owner != obj) CallContact(owner, collision);
    }

    void CallContact(SceneObject obj, Collision collision)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & Hooks.Contact) == 0 || !c.created || !c.IsLive) continue;
            try { c.CallContact(collision); }
            catch (Exception e) { Engine.ReportHookError(c, "Contact", e); }
        }
    }

    public override void Dispose()
    {
        Contacts.Clear();
        world?.Dispose();
        world = null;
    }
}
