using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvane.Platform.Physics;

/// <summary>A collider's shape on its Jitter2 body: the collider's own shape placed in the body's frame,
/// plus what the broad-phase filter needs without chasing references.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    /// <summary>The shape's offset from the body's object origin, in the object's rotated frame (world units).</summary>
    public Vec3 Offset;
    public bool IsTrigger;
    public int Layer;
    public int Group;
    public float Volume;
    public float InnerRadius;

    public ColliderShape(Collider owner, RigidBodyShape shape, Vec3 offset, Vec3 centreOfMass, JMatrix rotation, ShapeKey key, float volume, float innerRadius)
        : base(shape, (offset - centreOfMass).ToJ(), rotation)
    {
        Owner = owner;
        Set(offset, key, volume, innerRadius);
    }

    void Set(Vec3 offset, ShapeKey key, float volume, float innerRadius)
    {
        Offset = offset;
        IsTrigger = key.Trigger;
        Layer = key.Layer;
        Group = key.Group;
        Volume = volume;
        InnerRadius = innerRadius;
    }

    /// <summary>Makes this shape, out of every body, what a new one built with these values would be, down to
    /// its place in the library's shape order. The library orders the two shapes of a contact by their
    /// numbers, which a new shape takes from the count every shape and body draws from (its own shape first,
    /// then this one): the same two numbers are drawn here, so contacts keep the order, and the solver the
    /// results, that building the shape anew gave. The caller has resized <see cref="TransformedShape.OriginalShape"/>.</summary>
    public void Rebuild(Vec3 offset, Vec3 centreOfMass, JMatrix rotation, ShapeKey key, float volume, float innerRadius)
    {
        JitterInternals.Renumber(OriginalShape);
        JitterInternals.Renumber(this);
        Translation = (offset - centreOfMass).ToJ();
        Transformation = rotation;
        Set(offset, key, volume, innerRadius);
    }
}
