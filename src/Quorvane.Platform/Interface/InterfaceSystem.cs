namespace Quorvane.Platform.Interface;

/// <summary>Canvases, widgets and the pointer events delivered to them.</summary>
public sealed class InterfaceSystem : EngineSystem
{
    public InterfaceSystem(Engine engine) : base(engine) { }
}
