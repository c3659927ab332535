using System.Numerics;

namespace Quorvane.Platform;

/// <summary>Placement: local position, rotation and scale under the parent, and their world values.</summary>
public sealed partial class SceneObject
{
    Vec3 localPosition;
    Quat localRotation = Quat.Identity;
    Vec3 localScale = Vec3.One;

    /// <summary>Bumped on every placement change of this object; drawing and physics use it to skip work.</summary>
    public int PlacementVersion { get; private set; }

    public Vec3 LocalPosition { get => localPosition; set { localPosition = value; PlacementVersion++; } }
    public Quat LocalRotation { get => localRotation; set { localRotation = Quat.Normalize(value); PlacementVersion++; } }
    public Vec3 LocalScale { get => localScale; set { localScale = value; PlacementVersion++; } }

    public Vec3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quat Rotation
    {
        get => parent == null ? localRotation : Quat.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quat.Inverse(parent.Rotation) * value;
    }

    public Vec3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The product of the scales down the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vec3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vec3 Forward => Vector3.Transform(Rotations.Forward, Rotation);
    public Vec3 Right => Vector3.Transform(Rotations.Right, Rotation);
    public Vec3 Up => Vector3.Transform(Rotations.Up, Rotation);

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quat.Inverse(localRotation));
        return new Vec3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vec3 TransformDirection(Vec3 local) => Vector3.Transform(local, Rotation);

    /// <summary>The local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Scale, then rotation, then translation, written straight into the matrix.
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            var s = localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
            return parent == null ? m : m * parent.LocalToWorld;
        }
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vec3 target) => LookAt(target, Rotations.Up);

    public void LookAt(Vec3 target, Vec3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, worldUp);
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
