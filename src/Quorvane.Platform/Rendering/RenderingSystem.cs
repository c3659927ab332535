namespace Quorvane.Platform.Rendering;

/// <summary>What the program draws: renderers, lights, cameras, particle effects.</summary>
public sealed class RenderingSystem : EngineSystem
{
    public RenderingSystem(Engine engine) : base(engine) { }

    /// <summary>Every camera in the scene, in creation order.</summary>
    public List<Camera> Cameras { get; } = new();
}
