using Quorvane.Platform.Physics;

namespace Quorvane.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks a class overrides, and only those:
/// which hooks a type defines is worked out once per type, never by reflection in the frame loop.
/// </summary>
public abstract class Component
{
    internal SceneObject? InternalObject;
    internal Hooks Hooks;
    internal bool Created;
    internal bool Begun;
    internal bool BeginQueued;
    internal bool Removed;
    internal bool InternalActiveAndEnabled;
    bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => InternalObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>Short for <c>Object</c>'s placement.</summary>
    public SceneObject Placement => Object;

    public string Name => InternalObject?.Name ?? GetType().Name;

    /// <summary>True while the object is live and the component has not been removed.</summary>
    public bool IsLive => !Removed && InternalObject != null && InternalObject.IsLive;

    /// <summary>The component's own switch; a disabled component gets no frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            ActiveChanged();
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and live.</summary>
    public bool IsActiveAndEnabled => InternalActiveAndEnabled;

    // Hooks. Each Part's class overrides the ones it uses.
    protected virtual void OnCreate() { }
    protected virtual void OnBegin() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnActivated() { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnVolumeEnter(Collider other) { }
    protected virtual void OnContact(Collision collision) { }
    /// <summary>Called once when the component's object is removed from the scene.</summary>
    protected virtual void OnDestroyed() { }

    // Engine-side notifications for the engine's own components (bodies, agents, animators...).
    internal virtual void EngineAttached() { }
    internal virtual void EngineActiveChanged(bool active) { }
    internal virtual void EngineRemoved() { }
    /// <summary>The component's object was parked by a recycled template: runtime state back to a new component's.
    /// Each engine component resets its own state here, beside the fields it declares.</summary>
    internal virtual void EngineRecycled() { }
    /// <summary>A parked instance is handed out again and its authored fields are back: state that can only be
    /// set from them starts over here (before any hook runs).</summary>
    internal virtual void EngineReused() { }

    /// <summary>The lifecycle flags of a component never attached, for a recycled instance handed out again.</summary>
    internal void ResetForReuse(bool enabled)
    {
        Created = Begun = BeginQueued = Removed = InternalActiveAndEnabled = false;
        this.enabled = enabled;
    }

    // Look-up shortcuts on the component's own object.
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a step routine on this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Engine.Current.Routines.Start(this, steps);

    /// <summary>Ends a routine started on this component without running further steps.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    internal void ActiveChanged()
    {
        var engine = InternalObject?.InternalEngine;
        if (engine == null || Removed) return;
        if (!Created)
        {
            // Created on the first activation of its object.
            if (InternalObject!.ActiveInHierarchy) engine.Scene.Create(this);
            return;
        }
        bool now = enabled && InternalObject!.ActiveInHierarchy;
        if (now == InternalActiveAndEnabled) return;
        InternalActiveAndEnabled = now;
        EngineActiveChanged(now);
        if (now)
        {
            engine.Scene.QueueBegin(this);
            if ((Hooks & Hooks.Activated) != 0) engine.Invoke(this, Hook.Activated);
        }
        else if ((Hooks & Hooks.Deactivated) != 0) engine.Invoke(this, Hook.Deactivated);
    }

    // Forwarders the engine calls; the hooks stay protected for the game.
    internal void CallCreate() => OnCreate();
    internal void CallBegin() => OnBegin();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallActivated() => OnActivated();
    internal void CallDeactivated() => OnDeactivated();
    internal void CallVolumeEnter(Collider other) => OnVolumeEnter(other);
    internal void CallContact(Collision collision) => OnContact(collision);
    internal void CallDestroyed() => OnDestroyed();

    public override string ToString() => $"{GetType().Name} on '{InternalObject?.Name}'";
}
