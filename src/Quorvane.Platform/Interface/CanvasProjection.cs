using System.Numerics;
using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.Interface;

/// <summary>
/// World, viewport and screen positions through a camera, as the interface needs them. The camera looks
/// along its object's +z with +y up; its projection takes view space looking down −z (column vectors).
/// Viewport: x and y from 0 at the bottom-left to 1 at the top-right, z the distance in front of the
/// camera. Screen: pixels from the top-left, y down, as the pointer is given.
/// </summary>
internal static class CanvasProjection
{
    /// <summary>The viewport position of a world point; false when it lies behind the camera.</summary>
    public static bool WorldToViewport(Camera camera, Vec3 world, out Vec3 viewport)
    {
        var o = camera.Object;
        var local = Vector3.Transform(world - o.Position, Quat.Inverse(o.Rotation));
        var m = camera.ProjectionMatrix;
        float x = local.X, y = local.Y, z = -local.Z;
        float cx = m.M11 * x + m.M12 * y + m.M13 * z + m.M14;
        float cy = m.M21 * x + m.M22 * y + m.M23 * z + m.M24;
        float cw = m.M41 * x + m.M42 * y + m.M43 * z + m.M44;
        if (MathF.Abs(cw) < 1e-7f) cw = 1e-7f;
        viewport = new Vec3(cx / cw * 0.5f + 0.5f, cy / cw * 0.5f + 0.5f, local.Z);
        return cw > 0;
    }

    public static Vector2 ViewportToScreen(Vec3 viewport, int screenWidth, int screenHeight) =>
        new(viewport.X * screenWidth, (1f - viewport.Y) * screenHeight);

    public static Vec3 ScreenToViewport(Vector2 screen, int screenWidth, int screenHeight) =>
        new(screen.X / Math.Max(1, screenWidth), 1f - screen.Y / Math.Max(1, screenHeight), 0);

    /// <summary>The screen position (pixels, top-left origin) of a world point; false when it lies behind the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vec3 world, out Vector2 screen, out float depth)
    {
        bool inFront = WorldToViewport(camera, world, out var v);
        screen = ViewportToScreen(v, Screen.Width, Screen.Height);
        depth = v.Z;
        return inFront;
    }
}
