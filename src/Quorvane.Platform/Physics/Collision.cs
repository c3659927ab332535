namespace Quorvane.Platform.Physics;

/// <summary>A contact that began between this object's collider and another's.</summary>
public sealed class Collision
{
    /// <summary>The other object.</summary>
    public SceneObject Other { get; internal set; } = null!;
    /// <summary>The other object's collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
    public Vec3 Point { get; internal set; }
    public Vec3 Normal { get; internal set; }
}
