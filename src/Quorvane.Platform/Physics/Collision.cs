namespace Quorvane.Platform.Physics;

/// <summary>
/// A contact that began between one of this object's colliders and another's. The engine reuses the
/// instance for the next contact: read it inside <c>OnContact</c>, copy what you keep.
/// </summary>
public sealed class Collision
{
    /// <summary>This side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other object (the object of the other collider).</summary>
    public SceneObject Other { get; internal set; } = null!;
    /// <summary>The other object's collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody { get; internal set; }
    /// <summary>Where the two touched, in world space.</summary>
    public Vec3 Point { get; internal set; }
    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vec3 Normal { get; internal set; }
    /// <summary>The other side's velocity relative to this side's when they met.</summary>
    public Vec3 RelativeVelocity { get; internal set; }

    public override string ToString() => $"{Collider?.Name} touched {Other?.Name} at {Point}";
}
