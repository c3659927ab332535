using System.Numerics;

namespace Quorvane.Platform.Tweening;

/// <summary>Starting and killing tweens on the current engine. Every tween runs on scaled time
/// with the game's default easing unless told otherwise.</summary>
public static class Tweens
{
    static TweenRunner R => Engine.Current.Tweens;

    /// <summary>World position along a straight line.</summary>
    public static Tween Move(SceneObject obj, Vec3 end, float duration) =>
        R.Start(PositionAccessor.Instance, obj, null, new Vector4(end, 0), duration);

    /// <summary>World position along <paramref name="hops"/> arcs of height <paramref name="power"/>, landing exactly on <paramref name="end"/>.</summary>
    public static Tween Jump(SceneObject obj, Vec3 end, float power, int hops, float duration)
    {
        var t = R.Start(JumpAccessor.Instance, obj, null, new Vector4(end, 0), duration);
        t.InternalJumpPower = power;
        t.JumpHops = Math.Max(1, hops);
        return t;
    }

    /// <summary>World rotation to Euler angles in degrees, the shortest way.</summary>
    public static Tween Rotate(SceneObject obj, Vec3 eulerDegrees, float duration)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        return R.Start(RotationAccessor.Instance, obj, null, new Vector4(q.X, q.Y, q.Z, q.W), duration);
    }

    /// <summary>World rotation to <paramref name="rotation"/>, the shortest way.</summary>
    public static Tween Rotate(SceneObject obj, Quat rotation, float duration) =>
        R.Start(RotationAccessor.Instance, obj, null, new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), duration);

    /// <summary>Turns the object's forward axis towards a point (no axis held, world up).</summary>
    public static Tween LookAt(SceneObject obj, Vec3 point, float duration) =>
        R.Start(LookAtAccessor.Instance, obj, null, new Vector4(point, 0), duration);

    /// <summary>Local scale.</summary>
    public static Tween Scale(SceneObject obj, Vec3 end, float duration) =>
        R.Start(ScaleAccessor.Instance, obj, null, new Vector4(end, 0), duration);

    public static Tween Scale(SceneObject obj, float end, float duration) => Scale(obj, new Vec3(end), duration);

    /// <summary>Any float through a getter and a setter (a field of view, the time scale).
    /// <paramref name="owner"/> ends it when its object dies.</summary>
    public static Tween Float(Func<float> get, Action<float> set, float end, float duration, object? owner = null) =>
        R.Start(FloatPropertyAccessor.Instance, new FloatPropertyAccessor.Property(get, set), null, new Vector4(end, 0, 0, 0), duration, owner);

    /// <summary>A tween of a value that a subsystem's accessor reads and writes.</summary>
    internal static Tween Start(TweenAccessor accessor, object target, string? property, Vector4 end, float duration, object? owner = null) =>
        R.Start(accessor, target, property, end, duration, owner);

    /// <summary>Ends the target's tweens where they stand, without completing them.</summary>
    public static int Kill(object target) => R.Kill(target);

    public static bool IsTweening(object target) => R.IsTweening(target);
}
