using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Quorvane.Platform.Physics;

/// <summary>Collects the collider shapes a dynamic-tree query finds, into a list the caller reuses.</summary>
internal struct ShapeSink : ISink<IDynamicTreeProxy>
{
    public List<ColliderShape> Found;

    public ShapeSink(List<ColliderShape> found)
    {
        found.Clear();
        Found = found;
    }

    public void Add(in IDynamicTreeProxy item)
    {
        if (item is ColliderShape s) Found.Add(s);
    }
}
