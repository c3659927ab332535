/*
 * Builds a Jitter2 capsule from a radius, a full height and a chosen local axis. Dimensions turns
 * these and the object's scale into the radius and straight length that creation, resizing and
 * volume share, while Axis supplies the turn that lays the capsule along x or z.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvane.Platform.Physics;

/// <summary>A capsule collider: <see cref="height"/> is the full length including both caps, along the
/// local axis chosen by <see cref="direction"/> (0 = x, 1 = y, 2 = z).</summary>
[Recyclable]
public sealed class CapsuleCollider : Collider
{
    [Authored(Min = 0)] public float radius = 0.5f;
    [Authored(Min = 0)] public float height = 2f;
    [Authored] public int direction = 1;

    public float Radius { get => radius; set => radius = value; }
    public float Height { get => height; set => height = value; }

    internal override RigidBodyShape CreateShape(Vec3 scale, out Quat axis)
    {
        Dimensions(scale, out float r, out float length);
        axis = Axis;
        return new CapsuleShape(r, length);
    }

    internal override bool Resize(RigidBodyShape shape, Vec3 scale, out Quat axis)
    {
        axis = Axis;
        if (shape is not CapsuleShape capsule) return false;
        Dimensions(scale, out float r, out float length);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    /// <summary>
    /// The library's capsule runs along y, so that case, and any value other than 0 or 2, needs no
    /// turn.
    /// </summary>
    Quat Axis => direction switch
    {
        0 => Quat.CreateFromAxisAngle(Rotations.Forward, -MathF.PI / 2),
        2 => Quat.CreateFromAxisAngle(Rotations.Right, MathF.PI / 2),
        _ => Quat.Identity,
    };

    void Dimensions(Vec3 scale, out float r, out float length)
    {
        var s = new Vec3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // A round section can't stretch unevenly, so the larger crosswise scale wins: scale (1, 1,
        // 3) along y triples the radius.
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = Positive(radius * across);
        // Only the part between the caps: height 2 and radius 0.5 leave 1. A height below twice
        // the radius gives 0, a plain sphere.
        length = Extent(height * along - 2 * r, 0);
    }

    internal override float Volume(Vec3 scale)
    {
        Dimensions(scale, out float r, out float length);
        // Cylinder plus the two caps as one sphere, with πr² factored out.
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    internal override float InnerRadius(Vec3 scale)
    {
        Dimensions(scale, out float r, out _);
        return r;
    }

    internal override Vector4 Geometry => new(radius, height, direction, 0);
}
