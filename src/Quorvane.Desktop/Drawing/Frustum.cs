using System.Numerics;

namespace Quorvane.Desktop.Drawing;

/// <summary>The six planes of a view-projection (column-vector convention), for sphere tests.</summary>
internal readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 m)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        left = Normalize(r3 + r0);
        right = Normalize(r3 - r0);
        bottom = Normalize(r3 + r1);
        top = Normalize(r3 - r1);
        near = Normalize(r3 + r2);
        far = Normalize(r3 - r2);
    }

    /// <summary>True unless the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) => InsideBy(centre, -radius);

    /// <summary>True when the sphere lies wholly inside every plane.</summary>
    public bool Holds(Vector3 centre, float radius) => InsideBy(centre, radius);

    /// <summary>True when the point lies at least <paramref name="distance"/> inside every plane.</summary>
    bool InsideBy(Vector3 point, float distance)
    {
        var p = new Vector4(point, 1);
        return Vector4.Dot(left, p) >= distance && Vector4.Dot(right, p) >= distance
            && Vector4.Dot(bottom, p) >= distance && Vector4.Dot(top, p) >= distance
            && Vector4.Dot(near, p) >= distance && Vector4.Dot(far, p) >= distance;
    }

    static Vector4 Normalize(Vector4 plane)
    {
        float l = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return l > 1e-12f ? plane / l : plane;
    }
}
