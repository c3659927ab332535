/*
 * Builds and resizes a Jitter2 sphere, and gives its volume and inner radius, all through
 * ScaledRadius so they agree on one size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvane.Platform.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
[Recyclable]
public sealed class SphereCollider : Collider
{
    [Authored(Min = 0)] public float radius = 0.5f;

    public float Radius { get => radius; set => radius = value; }

    internal override RigidBodyShape CreateShape(Vec3 scale, out Quat axis)
    {
        axis = Quat.Identity;
        return new SphereShape(ScaledRadius(scale));
    }

    internal override bool Resize(RigidBodyShape shape, Vec3 scale, out Quat axis)
    {
        axis = Quat.Identity;
        // A shape of another kind is left untouched and answered with false.
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    /// <summary>
    /// Abs lets a mirrored axis count by its size: radius 0.5 at scale (1, -3, 2) passes 1.5 to
    /// Positive.
    /// </summary>
    float ScaledRadius(Vec3 scale) => Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override float Volume(Vec3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override float InnerRadius(Vec3 scale) => ScaledRadius(scale);

    /// <summary>
    /// Carries the authored radius, with no scale applied.
    /// </summary>
    internal override Vector4 Geometry => new(radius, 0, 0, 0);
}
