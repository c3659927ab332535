using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Autoplay;

/// <summary>A solid piece of scenery the hero cannot walk through (a crate, a boulder, a tree), seen from
/// above as a circle round its collider.</summary>
internal readonly struct Prop(Collider collider)
{
    /// <summary>Anything whose top is lower than this above the hero's feet is underfoot, not in the way.</summary>
    const float StepHeight = 0.2f;

    public Collider Collider { get; } = collider;

    /// <summary>Whether a collider is scenery: solid, unmoved by physics, and neither ground nor a fighter.</summary>
    public static bool IsScenery(Collider c)
    {
        if (c.IsTrigger || c is not (BoxCollider or CapsuleCollider or SphereCollider)) return false;
        var o = c.Object;
        if (o.GetComponent<WalkableSurface>() != null || o.GetComponentInParent<RigidBody>() != null) return false;
        for (var p = o; p != null; p = p.Parent)
            if (p.Tag is "Enemy" or "Player") return false;
        return true;
    }

    /// <summary>Its circle on the ground, when it is there, rises above <paramref name="level"/> (the
    /// hero's feet: what it stands on is not in its way) and is within <paramref name="height"/> metres of it.</summary>
    public bool Footprint(float level, float height, out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0;
        var c = Collider;
        if (!c.IsLive || !c.IsActiveAndEnabled) return false;
        var o = c.Object;
        var world = o.TransformPoint(c.center);
        if (MathF.Abs(world.Y - level) > height) return false;
        var scale = o.LossyScale;
        float up = c switch
        {
            BoxCollider box => 0.5f * MathF.Abs(box.size.Y * scale.Y),
            CapsuleCollider capsule => 0.5f * capsule.height * MathF.Abs(scale.Y),
            SphereCollider sphere => sphere.radius * MathF.Abs(scale.Y),
            _ => 0,
        };
        if (world.Y + up < level + StepHeight) return false;
        centre = Flat.Of(world);
        float across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        radius = c switch
        {
            BoxCollider box => 0.5f * MathF.Sqrt(box.size.X * box.size.X * scale.X * scale.X + box.size.Z * box.size.Z * scale.Z * scale.Z),
            CapsuleCollider capsule => capsule.radius * across,
            SphereCollider sphere => sphere.radius * across,
            _ => 0,
        };
        return true;
    }
}
