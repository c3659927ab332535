namespace Quorvane.Platform;

/// <summary>
/// Rotation helpers in the world's convention: +x right, +y up, +z forward, Euler angles in degrees
/// applied about z, then x, then y.
/// </summary>
public static class Rotations
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vec3 Forward = new(0, 0, 1);
    public static readonly Vec3 Right = new(1, 0, 0);
    public static readonly Vec3 Up = new(0, 1, 0);

    /// <summary>The rotation for Euler angles in degrees (z first, then x, then y).</summary>
    public static Quat FromEuler(Vec3 degrees)
    {
        var qx = Quat.CreateFromAxisAngle(Right, degrees.X * Deg2Rad);
        var qy = Quat.CreateFromAxisAngle(Up, degrees.Y * Deg2Rad);
        var qz = Quat.CreateFromAxisAngle(Forward, degrees.Z * Deg2Rad);
        return Quat.Normalize(qy * qx * qz);
    }

    public static Quat FromEuler(float x, float y, float z) => FromEuler(new Vec3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="FromEuler(Vec3)"/> turns back into <paramref name="q"/>.</summary>
    public static Vec3 ToEuler(Quat q)
    {
        q = Quat.Normalize(q);
        // Entries of the rotation matrix Ry·Rx·Rz that q stands for (column vectors).
        float m11 = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);
        float m13 = 2 * (q.X * q.Z + q.W * q.Y);
        float m21 = 2 * (q.X * q.Y + q.W * q.Z);
        float m22 = 1 - 2 * (q.X * q.X + q.Z * q.Z);
        float m23 = 2 * (q.Y * q.Z - q.W * q.X);
        float m31 = 2 * (q.X * q.Z - q.W * q.Y);
        float m33 = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        float sinX = Math.Clamp(-m23, -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m13, m33);
            z = MathF.Atan2(m21, m22);
        }
        else
        {
            // Gimbal lock: fold the z turn into y.
            y = MathF.Atan2(-m31, m11);
            z = 0;
        }
        return new Vec3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        if (degrees >= 359.9995f) degrees = 0;
        return degrees;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quat.Identity;
        var z = Vec3.Normalize(forward);
        var x = Vec3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right vector will do.
            x = Vec3.Cross(MathF.Abs(z.X) < 0.9f ? Right : Forward, z);
        }
        x = Vec3.Normalize(x);
        var y = Vec3.Cross(z, x);
        var m = new System.Numerics.Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        // In double: acos near 1 loses everything in single precision.
        double la = Math.Sqrt((double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z + (double)a.W * a.W);
        double lb = Math.Sqrt((double)b.X * b.X + (double)b.Y * b.Y + (double)b.Z * b.Z + (double)b.W * b.W);
        double dot = ((double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W) / (la * lb);
        return (float)(2.0 * Math.Acos(Math.Min(Math.Abs(dot), 1.0)) * (180.0 / Math.PI));
    }
}
