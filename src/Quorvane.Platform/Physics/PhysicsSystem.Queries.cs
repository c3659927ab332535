using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quorvane.Platform.Physics;

/// <summary>Ray casts and overlap queries against the colliders of the current engine's world.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>A layer mask that takes in every layer.</summary>
    public const int AllLayers = ~0;

    readonly List<ColliderShape> queryFound = new(32);
    readonly List<Collider> queryScratch = new(16);
    int queryMask;
    bool queryTriggers;
    DynamicTree.RayCastFilterPre? rayFilter;

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>. Triggers are skipped
    /// unless <paramref name="hitTriggers"/> is set.</summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        Engine.Current.Physics.CastRay(origin, direction, maxDistance, out hit, layerMask, hitTriggers);

    /// <summary>Appends every collider overlapping the sphere to <paramref name="results"/> (in the order
    /// they joined the world) and returns how many it added.</summary>
    public static int OverlapSphere(Vec3 center, float radius, List<Collider> results,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        Engine.Current.Physics.Overlap(new SupportPrimitives.Sphere(Collider.Positive(radius)), center, Quat.Identity,
            new Vec3(Collider.Positive(radius)), results, layerMask, includeTriggers);

    /// <summary>Appends every collider overlapping the box (half extents, world rotation) to
    /// <paramref name="results"/> and returns how many it added.</summary>
    public static int OverlapBox(Vec3 center, Vec3 halfExtents, Quat rotation, List<Collider> results,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        var h = new Vec3(Collider.Positive(halfExtents.X), Collider.Positive(halfExtents.Y), Collider.Positive(halfExtents.Z));
        // The world box around the turned box.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var reach = new Vec3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return Engine.Current.Physics.Overlap(new SupportPrimitives.Box(h.ToJ()), center, rotation, reach, results, layerMask, includeTriggers);
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vec3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var physics = Engine.Current.Physics;
        var scratch = physics.queryScratch;
        scratch.Clear();
        bool any = OverlapSphere(center, radius, scratch, layerMask, includeTriggers) > 0;
        scratch.Clear();
        return any;
    }

    bool CastRay(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers)
    {
        hit = default;
        EnsureStructure();
        if (world == null || !(maxDistance > 0) || !JitterMath.IsFinite(origin)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        rayFilter ??= AcceptForRay;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), float.IsFinite(maxDistance) ? maxDistance : float.MaxValue,
                rayFilter, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    bool AcceptForRay(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s);

    bool Accepts(ColliderShape s) => (queryTriggers || !s.IsTrigger) && (queryMask & (1 << s.Layer)) != 0;

    int Overlap<T>(in T support, Vec3 center, Quat rotation, Vec3 reach, List<Collider> results, int layerMask, bool includeTriggers)
        where T : ISupportMappable
    {
        EnsureStructure();
        if (world == null || !JitterMath.IsFinite(center)) return 0;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        var sink = new ShapeSink(queryFound);
        var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        world.DynamicTree.Query(ref sink, box);
        int start = results.Count;
        var jc = center.ToJ();
        var jr = rotation.ToJ();
        for (int i = 0; i < queryFound.Count; i++)
        {
            var s = queryFound[i];
            if (!Accepts(s)) continue;
            var jb = s.Owner.Body?.JitterBody;
            if (jb == null) continue;
            if (!NarrowPhase.Overlap(support, s, jr, jb.Orientation, jc, jb.Position)) continue;
            results.Add(s.Owner);
        }
        // The tree's order is its own; report colliders in the order they joined the world.
        for (int i = start + 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= start && results[j].Id > x.Id)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = x;
        }
        queryFound.Clear();
        return results.Count - start;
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
        proxy is ColliderShape s && !s.IsTrigger && 2 * s.InnerRadius < sweepThickness && s.Owner.Body != sweepSelf && Filter.MayMeet(sweepShape!, s);
}
