using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.CameraRig;

/// <summary>Virtual cameras; once everything has moved in a frame, and before the late hooks, the live one
/// moves and writes the main camera's placement and field of view.</summary>
internal sealed class CameraRigSystem : EngineSystem
{
    readonly List<VirtualCamera> cameras = new();
    static readonly Predicate<VirtualCamera> IsRemoved = static c => !c.IsLive;
    int activations;

    public CameraRigSystem(Engine engine) : base(engine) { }

    /// <summary>Every virtual camera in the scene, in creation order.</summary>
    public ListView<VirtualCamera> Cameras => new(cameras);

    /// <summary>The camera written last frame (or this one, once the rig has run).</summary>
    public VirtualCamera? Active { get; private set; }

    internal void Add(VirtualCamera c) => cameras.Add(c);
    internal void Activated(VirtualCamera c) => c.ActivatedAt = ++activations;

    /// <summary>The camera that should be live: active and enabled, highest priority, activated last on a tie.</summary>
    public VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.ActivatedAt > best.ActivatedAt)) best = c;
        }
        return best;
    }

    protected internal override void BeforeLateFrame()
    {
        var live = Choose();
        if (live != Active)
        {
            Active = live;
            live?.SnapToTargets();
        }
        if (live == null) return;
        live.Step(live.ignoreTimeScale ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
        var main = Camera.Main;
        if (main == null) return;
        var o = main.Object;
        o.Position = live.Object.Position;
        o.Rotation = live.Object.Rotation;
        main.fieldOfView = live.FieldOfView;
    }

    protected internal override void ComponentsRemoved()
    {
        cameras.RemoveAll(IsRemoved);
        if (Active != null && !Active.IsLive) Active = null;
    }
}
