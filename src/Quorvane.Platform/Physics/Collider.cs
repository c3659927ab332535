namespace Quorvane.Platform.Physics;

/// <summary>The base of box, sphere and capsule colliders.</summary>
public abstract class Collider : Component
{
    [Authored] public bool isTrigger;
    [Authored] public Vec3 center;
}
