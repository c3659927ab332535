using System.Numerics;

namespace Quorvane.Platform.Rendering;

/// <summary>
/// A camera the program draws the scene through: perspective or orthographic, with clip distances and
/// the screen's aspect. The game may set its own projection matrix and reset it to the camera's own.
/// The camera looks along its object's +z with +y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Authored] public float fieldOfView = 60f;
    [Authored] public float nearClipPlane = 0.3f;
    [Authored] public float farClipPlane = 1000f;
    [Authored] public bool orthographic;
    /// <summary>Half the vertical extent seen by an orthographic camera, in metres.</summary>
    [Authored] public float orthographicSize = 5f;
    [Authored] public ColorRGBA backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);
    /// <summary>The camera the program draws through (the first live one so marked).</summary>
    [Authored] public bool isMain = true;

    Matrix4x4? customProjection;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    /// <summary>True while the game's own projection matrix is in use.</summary>
    public bool HasCustomProjection => customProjection.HasValue;

    /// <summary>The projection in use (column-vector convention, clip z in -1..1, view space looking down -z).
    /// Setting it replaces the camera's own until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? OwnProjection();
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>The projection the camera's own settings give.</summary>
    public Matrix4x4 OwnProjection()
    {
        float n = nearClipPlane, f = farClipPlane, aspect = Aspect;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, -2 / (f - n), -(f + n) / (f - n),
                0, 0, 0, 1);
        }
        float t = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, -(f + n) / (f - n), -2 * f * n / (f - n),
            0, 0, -1, 0);
    }

    /// <summary>The world-to-view matrix (column-vector convention like <see cref="ProjectionMatrix"/>):
    /// view space has x right, y up and looks down -z, so the world's +z forward ends up as -z.
    /// Scale on the camera's object is ignored.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Object.Position, Object.Rotation);

    /// <summary>A shift of the eye that only the picture sees (a screen shake), in world metres: the program
    /// draws through <see cref="DrawViewMatrix"/>, while the camera's placement, <see cref="ViewMatrix"/> and
    /// every conversion between world and screen leave it out, so nothing the game works out from the camera moves.</summary>
    public Vec3 DrawOffset { get; set; }

    /// <summary>The view the picture is drawn through: <see cref="ViewMatrix"/> with <see cref="DrawOffset"/>.</summary>
    public Matrix4x4 DrawViewMatrix => ViewFrom(Object.Position + DrawOffset, Object.Rotation);

    /// <summary>The view matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/>
    /// (the same convention as <see cref="ViewMatrix"/>).</summary>
    public static Matrix4x4 ViewFrom(Vec3 position, Quat rotation)
    {
        var r = Vector3.Transform(Rotations.Right, rotation);
        var u = Vector3.Transform(Rotations.Up, rotation);
        var f = Vector3.Transform(Rotations.Forward, rotation);
        return new Matrix4x4(
            r.X, r.Y, r.Z, -Vector3.Dot(r, position),
            u.X, u.Y, u.Z, -Vector3.Dot(u, position),
            -f.X, -f.Y, -f.Z, Vector3.Dot(f, position),
            0, 0, 0, 1);
    }

    /// <summary>Projection times view: world points to clip space (column vectors).</summary>
    public Matrix4x4 ViewProjectionMatrix => ProjectionMatrix * ViewMatrix;

    /// <summary>The screen's size in pixels, which the camera draws across.</summary>
    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    // ---- Conversions. Viewport: x and y from 0 at the bottom-left to 1 at the top-right of the view,
    // z the distance in metres in front of the camera along its forward axis. Screen: x and y in pixels
    // from the bottom-left corner (as the safe area), z as the viewport's.

    /// <summary>A world point in viewport coordinates.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        var clip = Transform(ViewProjectionMatrix, new Vector4(world, 1));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = w < 0 ? -1e-12f : 1e-12f;
        float depth = Vector3.Dot(world - Object.Position, Object.Forward);
        return new Vec3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, depth);
    }

    /// <summary>The world point at a viewport position, <c>z</c> metres in front of the camera.</summary>
    public Vec3 ViewportToWorldPoint(Vec3 viewport)
    {
        var (near, far) = ViewportLine(viewport.X, viewport.Y);
        var forward = Object.Forward;
        var dir = far - near;
        float along = Vector3.Dot(dir, forward);
        float t = MathF.Abs(along) < 1e-12f ? 0 : (viewport.Z - Vector3.Dot(near - Object.Position, forward)) / along;
        return near + dir * t;
    }

    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vec3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vec3 ScreenToWorldPoint(Vec3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vec3 ScreenToViewportPoint(Vec3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vec3 ViewportToScreenPoint(Vec3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near clip plane through a viewport position (z is ignored).</summary>
    public ViewRay ViewportPointToRay(Vec3 viewport)
    {
        var (near, far) = ViewportLine(viewport.X, viewport.Y);
        var dir = far - near;
        return new ViewRay(near, dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Object.Forward);
    }

    /// <summary>The ray through a screen position in pixels from the bottom-left corner.</summary>
    public ViewRay ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vec3(screen, 0)));

    /// <summary>The pointer's position (pixels from the top-left, y down) as a screen point (from the bottom-left, y up).</summary>
    public static Vector2 PointerToScreen(Vector2 pointer) => new(pointer.X, Screen.Height - pointer.Y);

    /// <summary>The world points on the near and far clip planes under a viewport position.</summary>
    (Vec3 near, Vec3 far) ViewportLine(float x, float y)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse)) return (Object.Position, Object.Position + Object.Forward);
        float nx = x * 2 - 1, ny = y * 2 - 1;
        var a = Transform(inverse, new Vector4(nx, ny, -1, 1));
        var b = Transform(inverse, new Vector4(nx, ny, 1, 1));
        return (new Vec3(a.X, a.Y, a.Z) / a.W, new Vec3(b.X, b.Y, b.Z) / b.W);
    }

    /// <summary>M times a column vector.</summary>
    static Vector4 Transform(in Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>The first live, active camera marked main; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var list = Engine.Current.Rendering.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isMain && list[i].IsActiveAndEnabled) return list[i];
            return null;
        }
    }

    internal override void EngineAttached() => Object.Engine!.Rendering.Add(this);
    internal override void EngineRemoved() => Object.Engine!.Rendering.Remove(this);
}
