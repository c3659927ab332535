using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Decides which collider pairs meet: the layer matrix, and never two parts of one character (bodies in
/// the same group, such as a ragdoll's bones and its living body). It is also the world's broad-phase
/// filter, which keeps trigger shapes out of the solver (their overlaps are found separately).
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    readonly uint[] layerMasks = new uint[32];

    public CollisionFilter()
    {
        Array.Fill(layerMasks, uint.MaxValue);
    }

    public bool LayersMeet(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayersMeet(int a, int b, bool meet)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (meet)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    /// <summary>Whether two shapes may touch or overlap at all (triggers included).</summary>
    public bool MayMeet(ColliderShape a, ColliderShape b) =>
        LayersMeet(a.Layer, b.Layer) && (a.Group == 0 || a.Group != b.Group);


    /// <summary>The dynamic tree's pair filter: only pairs that may touch and have a dynamic body enter
    /// the pair set. A body that turns dynamic has its pairs looked for again.</summary>
    public bool Pair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        // What the shapes carry first; a crowd's kinematic bodies meet one another here all the time.
        if (a.IsTrigger || b.IsTrigger || (a.Group != 0 && a.Group == b.Group)) return false;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null || ba == bb) return false;
        if (ba.Data.MotionType != MotionType.Dynamic && bb.Data.MotionType != MotionType.Dynamic) return false;
        return LayersMeet(a.Layer, b.Layer);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        if (a.IsTrigger || b.IsTrigger) return false;
        return MayMeet(a, b);
    }
}
