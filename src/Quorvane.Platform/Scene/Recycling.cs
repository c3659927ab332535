using Quorvane.Platform.Content;

namespace Quorvane.Platform;

/// <summary>
/// Marks a component class whose instances may be reused by a recycled template (<c>"recycle": true</c>).
/// Reuse sets every authored field again from the template and runs the lifecycle again (OnCreate of all,
/// then OnBegin), so a class may carry this mark when each of its other fields is either set afresh in
/// OnCreate/OnBegin or harmless when left over, it starts no routine that outlives its object, and it holds
/// no event subscription past OnDestroyed. An engine component with runtime state of its own resets it in
/// its <see cref="Component.EngineRecycled"/> override.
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

    /// <summary>True when every object was destroyed with the instance and still stands where the template
    /// put it, with the template's children and components (nothing moved out or in).</summary>
    public bool StandsAsBuilt()
    {
        var nodes = Template.Plan.Nodes;
        var childCounts = Template.Plan.ChildCounts;
        for (int i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            if (!o.Destroyed || o.InternalChildren.Count != childCounts[i] || o.InternalComponents.Count != nodes[i].Components.Length) return false;
            if (i > 0 && o.Parent != Objects[nodes[i].Parent]) return false;
        }
        return true;
    }

    /// <summary>After the instance got its authored fields again: each component restarts what can only be
    /// reset once they are back.</summary>
    public void Restart()
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var comps = Objects[i].InternalComponents;
            for (int c = 0; c < comps.Count; c++) comps[c].EngineReused();
        }
    }
}

/// <summary>Which component classes recycling accepts, and how many idle instances a template keeps.</summary>
internal static class Recycling
{
    /// <summary>How many idle instances a template keeps; more are let go, so a burst leaves no lasting growth
    /// past this. Large enough for a crowd's worth of hit effects in flight at once (hundreds), which would
    /// otherwise be built again each time the number in flight swings up.</summary>
    public const int PoolLimit = 1024;

    /// <summary>True when instances of <paramref name="type"/> may be reused.</summary>
    public static bool Accepts(Type type) => Attribute.IsDefined(type, typeof(RecyclableAttribute), inherit: false);
}
