using Jitter2;
using Jitter2.Collision;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step, and which of those overlaps are new. Jitter2
/// reports no pairs of static and kinematic bodies and none between sleeping bodies, so instead of its
/// contact events every trigger asks the world's dynamic tree for shapes near it, confirms each with an
/// exact overlap test and compares the result with the last step's. Every pair kind works this way,
/// sleeping bodies included; only pairs of two static colliders are skipped.
/// </summary>
internal sealed class VolumeTracker
{
    /// <summary>A trigger and a collider that began to overlap it.</summary>
    internal struct Entry
    {
        public Collider Volume, Other;
    }

    readonly List<ColliderShape> found = new(32);
    readonly List<Collider> overlapping = new(16);
    public readonly List<Entry> Entered = new(32);

    public void Update(World world, List<Collider> colliders, CollisionFilter filter)
    {
        Entered.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var s = c.Shape;
            if (s == null) continue;
            if (!s.IsTrigger)
            {
                c.VolumeInside?.Clear();
                continue;
            }
            var inside = c.VolumeInside ??= new List<int>(8);
            var body = c.Body!;
            var tb = body.JitterBody!;
            var sink = new ShapeSink(found);
            var box = s.WorldBoundingBox;
            tree.Query(ref sink, box);
            overlapping.Clear();
            for (int k = 0; k < found.Count; k++)
            {
                var o = found[k];
                var oc = o.Owner;
                var ob = oc.Body;
                if (oc == c || ob == null || ob == body || ob.JitterBody == null) continue;
                // Two volumes overlapping are one pair, seen from the lower id.
                if (o.IsTrigger && oc.Id < c.Id) continue;
                if (body.IsStatic && ob.IsStatic) continue;
                if (!filter.MayMeet(s, o)) continue;
                var jb = ob.JitterBody;
                if (!NarrowPhase.Overlap(s, o, tb.Orientation, jb.Orientation, tb.Position, jb.Position)) continue;
                overlapping.Add(oc);
            }
            SortById(overlapping);
            int j = 0;
            for (int k = 0; k < overlapping.Count; k++)
            {
                int id = overlapping[k].Id;
                while (j < inside.Count && inside[j] < id) j++;
                if (j < inside.Count && inside[j] == id) continue;
                Entered.Add(new Entry { Volume = c, Other = overlapping[k] });
            }
            inside.Clear();
            for (int k = 0; k < overlapping.Count; k++) inside.Add(overlapping[k].Id);
        }
    }

    static void SortById(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Id > x.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
