namespace Quorvane.Platform.CameraRig;

/// <summary>
/// A camera placement the rig can put the main camera at: it follows a target at a world-space offset,
/// catching up with a damping time per world axis, turns to look at a target (or keeps its own
/// rotation), and carries a lens field of view. Each late frame the live one (highest priority; on a tie
/// the one activated last) moves its own object and copies placement and field of view to the main camera.
/// It jumps straight to its targets on the first frame it is live, or after <see cref="SnapToTargets"/>.
/// </summary>
public sealed class VirtualCamera : Component
{
    [Authored] public SceneObject? follow;
    [Authored] public SceneObject? lookAt;
    /// <summary>Where the camera stands relative to the follow target, in world axes.</summary>
    [Authored] public Vec3 followOffset = new(0, 5, -10);
    /// <summary>Per world axis, the time in seconds over which the gap to the wanted position shrinks by a
    /// factor e (each frame keeps gap × exp(−Δt / damping)); 0 follows rigidly.</summary>
    [Authored] public Vec3 followDamping = new(0.3f, 0.3f, 0.3f);
    /// <summary>The point looked at, relative to the look-at target, in world axes.</summary>
    [Authored] public Vec3 lookAtOffset;
    /// <summary>The same kind of time for turning towards the look-at point; 0 turns at once.</summary>
    [Authored] public float lookAtDamping;
    /// <summary>The lens field of view in degrees, written to the main camera.</summary>
    [Authored] public float fieldOfView = 60f;
    [Authored] public int priority = 10;
    /// <summary>Follows on real time, unaffected by slow motion.</summary>
    [Authored] public bool ignoreTimeScale;

    bool snap = true;
    internal int ActivatedAt;

    public SceneObject? Follow { get => follow; set => follow = value; }
    public SceneObject? LookAt { get => lookAt; set => lookAt = value; }

    /// <summary>The lens field of view in degrees (kept within 1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    /// <summary>True while this camera is the one the rig writes to the main camera.</summary>
    public bool IsLiveCamera => Object.Engine?.CameraRig.Active == this;

    /// <summary>Skips the damping once: the next late frame puts the camera straight at its targets.</summary>
    public void SnapToTargets() => snap = true;

    /// <summary>The first virtual camera of the scene, in scene order; null when there is none.</summary>
    public static VirtualCamera? First => Scene.FindFirst<VirtualCamera>();

    /// <summary>One late frame: move towards the follow point, turn towards the look-at point.</summary>
    internal void Step(float dt)
    {
        var o = Object;
        var position = o.Position;
        if (follow != null && follow.IsLive)
        {
            var wanted = follow.Position + followOffset;
            position = snap ? wanted : new Vec3(
                Damp(position.X, wanted.X, followDamping.X, dt),
                Damp(position.Y, wanted.Y, followDamping.Y, dt),
                Damp(position.Z, wanted.Z, followDamping.Z, dt));
            o.Position = position;
        }
        if (lookAt != null && lookAt.IsLive)
        {
            var direction = lookAt.Position + lookAtOffset - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var wanted = Rotations.LookRotation(direction, Rotations.Up);
                o.Rotation = snap || lookAtDamping <= 0 ? wanted : Quat.Slerp(o.Rotation, wanted, 1f - MathF.Exp(-dt / lookAtDamping));
            }
        }
        snap = false;
    }

    static float Damp(float from, float to, float damping, float dt) =>
        damping <= 0 ? to : to - (to - from) * MathF.Exp(-dt / damping);

    internal override void EngineAttached() => Object.Engine!.CameraRig.Add(this);

    internal override void EngineActiveChanged(bool active)
    {
        if (active) Object.Engine!.CameraRig.Activated(this);
    }
}
