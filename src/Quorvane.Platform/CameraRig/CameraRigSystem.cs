namespace Quorvane.Platform.CameraRig;

/// <summary>Virtual cameras; the active one writes the main camera every late frame.</summary>
public sealed class CameraRigSystem : EngineSystem
{
    public CameraRigSystem(Engine engine) : base(engine) { }
}
