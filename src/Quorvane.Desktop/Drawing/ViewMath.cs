using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Drawing;

/// <summary>Matrices in the convention the shaders take (column vectors, M_rc at row r, column c),
/// which is also how raylib reads a System.Numerics matrix.</summary>
internal static class ViewMath
{
    /// <summary>The view matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/>:
    /// x right, y up, looking down -z (the world's forward, +z, becomes -z).</summary>
    public static Matrix4x4 View(Vec3 position, Quat rotation) => Camera.ViewFrom(position, rotation);

    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2 / (right - left), 0, 0, -(right + left) / (right - left),
        0, 2 / (top - bottom), 0, -(top + bottom) / (top - bottom),
        0, 0, -2 / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);

    /// <summary>M times the column vector (p, 1), divided through by w.</summary>
    public static Vec3 Project(in Matrix4x4 m, Vec3 p)
    {
        float x = m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14;
        float y = m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24;
        float z = m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34;
        float w = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
        return MathF.Abs(w) < 1e-20f ? new Vec3(x, y, z) : new Vec3(x / w, y / w, z / w);
    }
}
