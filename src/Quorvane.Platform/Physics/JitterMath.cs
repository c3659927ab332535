using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Quorvane.Platform.Physics;

/// <summary>Conversions between the engine's math types and Jitter2's.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vec3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quat q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quat q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>The angular velocity (world space, radians per second) that turns <paramref name="from"/>
    /// into <paramref name="to"/> in <paramref name="dt"/> seconds, the short way round.</summary>
    public static Vec3 AngularVelocity(Quat from, Quat to, float dt)
    {
        var d = Quat.Normalize(to * Quat.Inverse(from));
        if (d.W < 0) d = -d;
        var axis = new Vec3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vec3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    public static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
