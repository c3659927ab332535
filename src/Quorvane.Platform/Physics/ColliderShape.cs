using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvane.Platform.Physics;

/// <summary>A collider's shape on its Jitter2 body: the collider's own shape placed in the body's frame,
/// plus what the broad-phase filter needs without chasing references.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    /// <summary>The shape's offset from the body's object origin, in the object's rotated frame (world units).</summary>
    public readonly Vec3 Offset;
    public readonly bool IsTrigger;
    public readonly int Layer;
    public readonly int Group;
    public readonly float Volume;
    public readonly float InnerRadius;

    public ColliderShape(Collider owner, RigidBodyShape shape, Vec3 offset, Vec3 centreOfMass, JMatrix rotation, ShapeKey key, float volume, float innerRadius)
        : base(shape, (offset - centreOfMass).ToJ(), rotation)
    {
        Owner = owner;
        Offset = offset;
        IsTrigger = key.Trigger;
        Layer = key.Layer;
        Group = key.Group;
        Volume = volume;
        InnerRadius = innerRadius;
    }
}
