namespace Quorvane.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vec3 point, Vec3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>The collider's object.</summary>
    public SceneObject Object => Collider.Object;
    /// <summary>The collider's rigid body, or null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedRigidBody;
    public Vec3 Point { get; }
    /// <summary>The surface normal at the hit point (zero when the ray started inside the collider).</summary>
    public Vec3 Normal { get; }
    public float Distance { get; }
}
