using Jitter2;
using Jitter2.Dynamics;

namespace Quorvane.Platform.Physics;

/// <summary>The world's bodies, colliders and joints brought up to date with the components: a component
/// switched on or off, a collider changed, a rigid body made or removed is noted when it happens and worked
/// into the world at the next structure pass (before a step or a query).</summary>
public sealed partial class PhysicsSystem
{
    readonly Dictionary<SceneObject, PhysicsBody> staticBodies = new(ReferenceEqualityComparer.Instance);
    readonly List<RigidBody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    // Objects whose rigid body was made or removed since the last structure pass: the bodies at and
    // below them may belong to another group now.
    readonly List<SceneObject> regroup = new();
    // Bodies whose shapes must be made again at the next structure pass.
    readonly List<PhysicsBody> shapesToRebuild = new();
    int nextBodySerial;
    readonly List<Collider> scratchColliders = new();
    bool structureDirty;
    int nextColliderId;

    internal void ColliderActiveChanged(Collider c, bool active)
    {
        if (active)
        {
            if (c.Id == 0) c.Id = ++nextColliderId;
            MarkPending(c);
            return;
        }
        if (c.BindPending)
        {
            c.BindPending = false;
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
        if (rb.Body != null)
        {
            RemoveBody(rb.Body);
            rb.SpareBody = rb.Body;
        }
        rb.Body = null;
    }

    /// <summary>A rigid body's Jitter2 body was made or removed: the joints on its object and those connected
    /// to it are looked at again, and the groups at and below its object are worked out again.</summary>
    void BodyChanged(RigidBody rb)
    {
        regroup.Add(rb.Object);
        var comps = rb.Object.InternalComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RagdollJoint j) MarkJoint(j);
        if (jointsByConnected.TryGetValue(rb, out var connected))
            for (int i = 0; i < connected.Count; i++) MarkJoint(connected[i]);
    }

    /// <summary>Works out again the group of every body at and below the marked objects.</summary>
    void Regroup()
    {
        for (int i = 0; i < regroup.Count; i++) RegroupUnder(regroup[i]);
        regroup.Clear();
    }

    void RegroupUnder(SceneObject obj)
    {
        var comps = obj.InternalComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RigidBody { Body: { } b }) continue;
            int g = GroupOf(b);
            if (g != b.Group)
            {
                b.Group = g;
                ShapesDirty(b);
            }
        }
        var children = obj.InternalChildren;
        for (int i = 0; i < children.Count; i++) RegroupUnder(children[i]);
    }

    void MarkPending(Collider c)
    {
        if (!c.BindPending)
        {
            c.BindPending = true;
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
            if (rb.Body == null && rb.IsActiveAndEnabled && !rb.Removed) CreateBody(w, rb);
        }
        pendingBodies.Clear();
        if (regroup.Count > 0) Regroup();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.BindPending = false;
            if (!c.IsActiveAndEnabled || c.Removed) continue;
            var target = BodyFor(w, c);
            if (target == c.Body) continue;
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
        var body = rb.SpareBody;
        if (body != null) body.Reset();
        else body = new PhysicsBody(this, rb.Object, rb);
        rb.SpareBody = null;
        rb.Body = body;
        body.Group = GroupOf(body);
        body.Create(w);
        Insert(body);
        BodyChanged(rb);
        // Colliders below it that have no nearer body now belong to it.
        scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.IsActiveAndEnabled && !c.Removed) MarkPending(c);
        }
        scratchColliders.Clear();
    }

    /// <summary>Adds a body to the world's lists, after those of objects made before its object (and after
    /// those already there for the same object).</summary>
    void Insert(PhysicsBody body)
    {
        body.SortKey = ((long)body.Order << 32) | (uint)++nextBodySerial;
        InsertSorted(bodies, body);
        InsertSorted(stepped, body);
        NoteDynamic(body);
    }

    PhysicsBody BodyFor(World w, Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb == null || !rb.IsActiveAndEnabled || rb.Removed) continue;
            if (rb.Body == null) CreateBody(w, rb);
            return rb.Body!;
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
        if (body.RigidBody == null) return 0;
        var top = body.Owner;
        for (var o = body.Owner.Parent; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled && !rb.Removed) top = o;
        }
        return top.CreationIndex + 1;
    }

    void Attach(Collider c, PhysicsBody body)
    {
        body.Colliders.Add(c);
        c.Body = body;
        colliders.Add(c);
        Unpark(body);
        ShapesDirty(body);
    }

    void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        if (c.Shape != null && body.JitterBody != null) body.JitterBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.LoseShape();
        c.Body = null;
        c.VolumeInside?.Clear();
        body.Colliders.Remove(c);
        colliders.Remove(c);
        structureDirty = true;
        if (body.IsStatic && body.Colliders.Count == 0)
        {
            staticBodies.Remove(body.Owner);
            Forget(body);
            if (world != null) body.Destroy(world);
        }
        else ShapesDirty(body);
    }

    void RemoveBody(PhysicsBody body)
    {
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            c.LoseShape();
            c.Body = null;
            c.VolumeInside?.Clear();
            colliders.Remove(c);
            // A collider that stays on loses only its body: it joins the next body up, or turns static.
            if (c.IsActiveAndEnabled && !c.Removed) MarkPending(c);
        }
        body.Colliders.Clear();
        Forget(body);
        if (world != null) body.Destroy(world);
        if (body.RigidBody != null) BodyChanged(body.RigidBody);
        structureDirty = true;
    }

    /// <summary>Has the broad phase look for the body's pairs afresh (after it became dynamic).</summary>
    internal void Rescan(PhysicsBody body)
    {
        var tree = World.DynamicTree;
        for (int i = 0; i < body.Colliders.Count; i++)
            if (body.Colliders[i].Shape is { RigidBody: not null } s) tree.Update(s);
    }

    /// <summary>Notes a body that just turned dynamic (or was made so).</summary>
    internal void NoteDynamic(PhysicsBody body)
    {
        if (body.ListedDynamic || !body.IsDynamic) return;
        body.ListedDynamic = true;
        InsertSorted(dynamicBodies, body);
    }

    /// <summary>Has a parked body looked at again from the next step on.</summary>
    internal void Unpark(PhysicsBody body)
    {
        if (!body.Parked) return;
        body.Parked = false;
        InsertSorted(stepped, body);
    }

    void ShapesDirty(PhysicsBody body)
    {
        if (body.ShapesStale) return;
        body.ShapesStale = true;
        shapesToRebuild.Add(body);
    }

    static readonly Comparison<PhysicsBody> InBodyOrder = static (a, b) => a.SortKey.CompareTo(b.SortKey);

    /// <summary>Puts a body into a list kept in the order of bodies.</summary>
    static void InsertSorted(List<PhysicsBody> list, PhysicsBody body)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].SortKey > body.SortKey) i--;
        list.Insert(i, body);
    }

    /// <summary>Takes a body out of a list kept in the order of bodies, if it is there.</summary>
    static void RemoveSorted(List<PhysicsBody> list, PhysicsBody body)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = list[mid].SortKey;
            if (k == body.SortKey)
            {
                list.RemoveAt(mid);
                return;
            }
            if (k < body.SortKey) lo = mid + 1;
            else hi = mid - 1;
        }
    }

    /// <summary>Takes a body out of the step's lists (it leaves the world).</summary>
    void Forget(PhysicsBody body)
    {
        RemoveSorted(bodies, body);
        if (!body.Parked) RemoveSorted(stepped, body);
        if (body.ListedDynamic)
        {
            body.ListedDynamic = false;
            RemoveSorted(dynamicBodies, body);
        }
        if (body.ShapesStale)
        {
            body.ShapesStale = false;
            shapesToRebuild.Remove(body);
        }
    }
}
