namespace Quorvane.Platform.Animation;

/// <summary>Advances animation controllers and fires their clip events.</summary>
public sealed class AnimationSystem : EngineSystem
{
    public AnimationSystem(Engine engine) : base(engine) { }
}
