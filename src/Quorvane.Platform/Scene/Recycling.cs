using Quorvane.Platform.Animation;
using Quorvane.Platform.Content;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform;

/// <summary>
/// Marks a component class whose instances may be reused by a recycled template (<c>"recycle": true</c>).
/// Reuse sets every authored field again from the template and runs the lifecycle again (OnCreate of all,
/// then OnBegin), so a class may carry this mark when each of its other fields is either set afresh in
/// OnCreate/OnBegin or harmless when left over, it starts no routine that outlives its object, and it holds
/// no event subscription past OnDestroyed.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RecyclableAttribute : Attribute;

/// <summary>One instance of a recycled template: its objects by the plan's places and the values the plan
/// made for it, so that it can be made as new when it is handed out again.</summary>
internal sealed class RecycledInstance(ContentTemplate template, SceneObject[] objects, object?[] made, ConstructionContext context)
{
    public readonly ContentTemplate Template = template;
    public readonly SceneObject[] Objects = objects;
    public readonly object?[] Made = made;
    public readonly ConstructionContext Context = context;
}

/// <summary>Which component classes recycling accepts, and the engine's own state reset when an instance is parked.</summary>
internal static class Recycling
{
    /// <summary>How many idle instances a template keeps; more are let go, so a burst leaves no lasting growth
    /// past this. Large enough for a crowd's worth of hit effects in flight at once (hundreds), which would
    /// otherwise be built again each time the number in flight swings up.</summary>
    public const int PoolLimit = 1024;

    // Engine components of folders whose classes do not carry the mark: their runtime state is reset below.
    static readonly HashSet<Type> engineTypes = [typeof(RigidBody), typeof(BoxCollider), typeof(SphereCollider), typeof(CapsuleCollider), typeof(Animator)];

    /// <summary>True when instances of <paramref name="type"/> may be reused.</summary>
    public static bool Accepts(Type type) => engineTypes.Contains(type) || Attribute.IsDefined(type, typeof(RecyclableAttribute), inherit: false);

    /// <summary>A parked component's runtime state back to what a new one has (its authored fields are set again when it is taken).</summary>
    public static void ResetEngineState(Component c)
    {
        switch (c)
        {
            case RigidBody rb:
                rb.body = null; // it left the world at removal; the body it had stays as its spare
                rb.motionConstraint = null;
                rb.storedVelocity = rb.storedAngularVelocity = default;
                rb.velocityPending = rb.angularVelocityPending = false;
                rb.pendingForce = rb.pendingImpulse = rb.pendingVelocityChange = default;
                break;
            case Collider col:
                // A new registration number, as a new collider gets: no volume remembers the old life's overlaps.
                col.id = 0;
                col.body = null;
                col.shape = null; // its body is gone; the shape it had stays as its spare
                col.builtKey = default;
                col.bindPending = false;
                col.volumeInside?.Clear();
                break;
        }
        c.EngineRecycled();
    }

    /// <summary>After a taken instance got its authored fields again: what can only be reset once they are back.</summary>
    public static void Restart(RecycledInstance instance)
    {
        var objects = instance.Objects;
        for (int i = 0; i < objects.Length; i++)
        {
            var comps = objects[i].components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is Animator a) RestartAnimator(a);
        }
    }

    /// <summary>An animator back in its controller's default state with the starting parameter values, as a new
    /// one starts. It keeps its bone binding: the bones are the same objects, back at the placements it was bound
    /// at. A controller changed in the old life was set back with the authored fields, and the animator starts
    /// over in that one by itself.</summary>
    static void RestartAnimator(Animator a)
    {
        var controller = a.controller;
        if (controller == null || a.CurrentStateName.Length == 0) return;
        var compiled = controller.Compiled;
        a.ResetParameters();
        a.Play(compiled.States[compiled.DefaultState].Name);
    }
}
