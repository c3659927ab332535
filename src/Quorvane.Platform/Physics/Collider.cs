using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvane.Platform.Physics;

/// <summary>
/// The base of box, sphere and capsule colliders. A collider belongs to the rigid body on its own object or
/// the nearest parent; without one it is static. A trigger collider takes part in no collision: it reports
/// the colliders that begin to overlap it through <c>OnVolumeEnter</c>. Switching the component off takes
/// the collider out of the world.
/// </summary>
public abstract class Collider : Component
{
    [Authored] public bool isTrigger;
    /// <summary>The shape's centre in the object's local space.</summary>
    [Authored] public Vec3 center;
    /// <summary>The collision layer, 0 to 31 (see <see cref="PhysicsSystem.IgnoreLayerCollision"/>).</summary>
    [Authored] public int layer;

    /// <summary>Registration number: stable for the collider's life, orders events deterministically.</summary>
    internal int Id;
    internal PhysicsBody? Body;
    internal ColliderShape? Shape;
    // The shape this collider last had, kept when it left its body (the body went, the collider was switched
    // off, a recycled instance was parked) so that joining a body again makes it over rather than anew.
    internal ColliderShape? SpareShape;
    internal ShapeKey BuiltKey;
    internal bool BindPending;
    // Overlaps this collider had at the last step, while it is a trigger (ids, ascending).
    internal List<int>? VolumeInside;

    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }
    public Vec3 Center { get => center; set => center = value; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Body?.RigidBody;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => Shape != null;

    /// <summary>The collider's shape in its own frame (the collider's object, unscaled) given the object's
    /// lossy scale; <paramref name="axis"/> turns the shape's own axes into the collider's.</summary>
    internal abstract RigidBodyShape CreateShape(Vec3 scale, out Quat axis);

    /// <summary>Gives a shape this collider made (and that is in no body) the size and axis
    /// <see cref="CreateShape"/> would give a new one; false for a shape of another kind.</summary>
    internal abstract bool Resize(RigidBodyShape shape, Vec3 scale, out Quat axis);

    /// <summary>The shape's volume given the object's lossy scale (weights the body's centre of mass).</summary>
    internal abstract float Volume(Vec3 scale);

    /// <summary>The radius of the largest sphere around the shape's centre that fits inside it.</summary>
    internal abstract float InnerRadius(Vec3 scale);

    /// <summary>The collider's own size parameters, for change detection.</summary>
    internal abstract Vector4 Geometry { get; }

    /// <summary>The collider is out of its body: its shape is kept for the next one.</summary>
    internal void LoseShape()
    {
        if (Shape != null) SpareShape = Shape;
        Shape = null;
    }

    internal override void EngineActiveChanged(bool active) => Object.Engine?.Physics.ColliderActiveChanged(this, active);
    internal override void EngineRemoved() => Object.Engine?.Physics.ColliderActiveChanged(this, false);

    internal override void EngineRecycled()
    {
        // A new registration number, as a new collider gets: no volume remembers the old life's overlaps.
        Id = 0;
        Body = null;
        Shape = null; // its body is gone; the shape it had stays as its spare
        BuiltKey = default;
        BindPending = false;
        VolumeInside?.Clear();
    }

    /// <summary>The largest extent a shape is given, in metres. Far beyond any level; past about 4e7 the
    /// physics library refuses the shape (its inertia overflows, its bounds are too large for its tree).</summary>
    internal const float MaxExtent = 1e6f;

    /// <summary>A size as a shape can take it: its magnitude, at least a millimetre, at most <see cref="MaxExtent"/>.</summary>
    internal static float Positive(float v) => Extent(MathF.Abs(v), 1e-3f);

    /// <summary>A length within [<paramref name="min"/>, <see cref="MaxExtent"/>]; not a number gives the minimum.</summary>
    internal static float Extent(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, MaxExtent) : v > 0 ? MaxExtent : min;
}

/// <summary>Everything a collider's Jitter2 shape is built from; a change rebuilds the shape.</summary>
internal struct ShapeKey : IEquatable<ShapeKey>
{
    public Vector4 Geometry;
    public Vec3 Center;
    public Vec3 Scale;
    public Vec3 RelativePosition;
    public Quat RelativeRotation;
    public bool Trigger;
    public int Layer;
    public int Group;

    public readonly bool Equals(ShapeKey o) =>
        Geometry == o.Geometry && Center == o.Center && Scale == o.Scale && RelativePosition == o.RelativePosition &&
        RelativeRotation == o.RelativeRotation && Trigger == o.Trigger && Layer == o.Layer && Group == o.Group;

    public override readonly bool Equals(object? obj) => obj is ShapeKey k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(Geometry, Center, Scale, Trigger, Layer);
}
