using System.Numerics;

namespace Quorvane.Platform.Tweening;

/// <summary>World position of a scene object.</summary>
internal sealed class PositionAccessor : TweenAccessor
{
    public static readonly PositionAccessor Instance = new();
    public override Vector4 Read(object target, string? property) => new(((SceneObject)target).Position, 0);
    public override void Write(object target, string? property, Vector4 v) => ((SceneObject)target).Position = new Vec3(v.X, v.Y, v.Z);
}

/// <summary>World position along hops (power and hop count live on the tween).</summary>
internal sealed class JumpAccessor : TweenAccessor
{
    public static readonly JumpAccessor Instance = new();
    public override TweenBlend Blend => TweenBlend.Jump;
    public override Vector4 Read(object target, string? property) => new(((SceneObject)target).Position, 0);
    public override void Write(object target, string? property, Vector4 v) => ((SceneObject)target).Position = new Vec3(v.X, v.Y, v.Z);
}

/// <summary>Local scale of a scene object.</summary>
internal sealed class ScaleAccessor : TweenAccessor
{
    public static readonly ScaleAccessor Instance = new();
    public override Vector4 Read(object target, string? property) => new(((SceneObject)target).LocalScale, 0);
    public override void Write(object target, string? property, Vector4 v) => ((SceneObject)target).LocalScale = new Vec3(v.X, v.Y, v.Z);
}

/// <summary>World rotation of a scene object, blended the shortest way.</summary>
internal class RotationAccessor : TweenAccessor
{
    public static readonly RotationAccessor Instance = new();
    public override TweenBlend Blend => TweenBlend.Rotation;
    public override Vector4 Read(object target, string? property)
    {
        var q = ((SceneObject)target).Rotation;
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
    public override void Write(object target, string? property, Vector4 v) =>
        ((SceneObject)target).Rotation = new Quaternion(v.X, v.Y, v.Z, v.W);
    public override Vector4 ResolveEnd(object target, string? property, Vector4 start, Vector4 end)
    {
        // Pick the end quaternion's sign nearest the start so the blend takes the short way round.
        return Vector4.Dot(start, end) < 0 ? -end : end;
    }
}

/// <summary>World rotation turning the object's forward axis at a point (world up). The direction is
/// taken from where the object stands when the tween starts, so a body that moves meanwhile (a jump
/// lifting it) still ends facing the way it was sent.</summary>
internal sealed class LookAtAccessor : RotationAccessor
{
    public new static readonly LookAtAccessor Instance = new();
    public override Vector4 PrepareEnd(object target, string? property, Vector4 point)
    {
        var o = (SceneObject)target;
        var dir = new Vec3(point.X, point.Y, point.Z) - o.Position;
        var q = dir.LengthSquared() < 1e-12f ? o.Rotation : Rotations.LookRotation(dir, Rotations.Up);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

/// <summary>Any float through a getter and a setter.</summary>
internal sealed class FloatPropertyAccessor : TweenAccessor
{
    public static readonly FloatPropertyAccessor Instance = new();

    internal sealed class Property(Func<float> get, Action<float> set)
    {
        public readonly Func<float> Get = get;
        public readonly Action<float> Set = set;
    }

    public override Vector4 Read(object target, string? property) => new(((Property)target).Get(), 0, 0, 0);
    public override void Write(object target, string? property, Vector4 v) => ((Property)target).Set(v.X);
}
