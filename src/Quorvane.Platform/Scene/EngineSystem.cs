namespace Quorvane.Platform;

/// <summary>A subsystem that takes part in the frame at fixed stages.</summary>
public abstract class EngineSystem : IDisposable
{
    protected EngineSystem(Engine engine) { Engine = engine; }

    public Engine Engine { get; }

    /// <summary>After the input snapshot was taken (the interface delivers pointer events here).</summary>
    protected internal virtual void AfterInput() { }
    /// <summary>One fixed step, after every OnPhysicsStep.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After routines and tweens (agents move, animators advance).</summary>
    protected internal virtual void Update(float dt) { }
    /// <summary>After agents and animators, before every OnLateFrame (the camera rig writes the camera, so the
    /// late hooks see this frame's camera).</summary>
    protected internal virtual void BeforeLateFrame() { }
    /// <summary>After every OnLateFrame.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>At the end of a frame in which components were removed.</summary>
    protected internal virtual void ComponentsRemoved() { }
    /// <summary>A scene is about to create its objects (the old one's are gone).</summary>
    protected internal virtual void SceneLoading(string sceneName) { }

    public virtual void Dispose() { }
}
