/*
 * Builds a Jitter2 box from the authored size times the object's scale. Each side goes through
 * Positive, so a mirrored, zero or NaN product still gives a side between 0.001 and 1e6.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvane.Platform.Physics;

/// <summary>A box collider: <see cref="size"/> is the full extent along the object's local axes.</summary>
[Recyclable]
public sealed class BoxCollider : Collider
{
    [Authored(Min = 0)] public Vec3 size = Vec3.One;

    public Vec3 Size { get => size; set => size = value; }

    internal override RigidBodyShape CreateShape(Vec3 scale, out Quat axis)
    {
        axis = Quat.Identity;
        return new BoxShape(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
    }

    internal override bool Resize(RigidBodyShape shape, Vec3 scale, out Quat axis)
    {
        axis = Quat.Identity;
        if (shape is not BoxShape box) return false;
        box.Size = new Jitter2.LinearMath.JVector(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
        return true;
    }

    internal override float Volume(Vec3 scale) =>
        Positive(size.X * scale.X) * Positive(size.Y * scale.Y) * Positive(size.Z * scale.Z);

    /// <summary>
    /// Half the shortest side: 4 × 1 × 2 at unit scale gives 0.5. PhysicsBody sweeps only bodies
    /// travelling over twice this in a step.
    /// </summary>
    internal override float InnerRadius(Vec3 scale) =>
        0.5f * MathF.Min(Positive(size.X * scale.X), MathF.Min(Positive(size.Y * scale.Y), Positive(size.Z * scale.Z)));

    /// <summary>
    /// Left unscaled because ShapeKey compares the scale separately.
    /// </summary>
    internal override Vector4 Geometry => new(size, 0);
}
