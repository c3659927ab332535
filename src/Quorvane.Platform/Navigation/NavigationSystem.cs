namespace Quorvane.Platform.Navigation;

/// <summary>Navigation meshes and the agents that walk them.</summary>
public sealed class NavigationSystem : EngineSystem
{
    public NavigationSystem(Engine engine) : base(engine) { }
}
