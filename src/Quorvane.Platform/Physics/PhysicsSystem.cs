namespace Quorvane.Platform.Physics;

/// <summary>Rigid bodies, colliders, volumes and contacts on Jitter2.</summary>
public sealed class PhysicsSystem : EngineSystem
{
    public PhysicsSystem(Engine engine) : base(engine) { }
}
