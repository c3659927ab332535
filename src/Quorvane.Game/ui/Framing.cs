using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Rendering;

namespace Quorvane.Utilities;

/// <summary>
/// Where things stand on the screen, through the main camera's own projection: the picture (the part of the
/// screen the world is shown in), the screen bounds of an object's shapes, and the platform under a point.
/// Screen rectangles are in pixels from the top-left corner, y down, as the pointer is given. It reads and
/// never writes; the camera framing, the edge markers and the window's self-checks use it.
/// </summary>
public static class Framing
{
    // Scratch lists, one set for each thread: engines may play side by side.
    [global::System.ThreadStatic] static List<MeshRenderer>? rendererScratch;
    [global::System.ThreadStatic] static List<Vec3>? cornerScratch;
    static List<MeshRenderer> renderers => rendererScratch ??= new();
    static List<Vec3> corners => cornerScratch ??= new(4);

    /// <summary>The part of the screen that shows the world: all of it, or its middle when the window is wider
    /// than the camera's picture.</summary>
    public static Rect Picture(Camera camera)
    {
        var viewport = camera.GetComponent<FixedWidthCamera>()?.Picture ?? new Rect(0, 0, 1, 1);
        float w = camera.PixelWidth, h = camera.PixelHeight;
        return new Rect(viewport.X * w, (1f - viewport.YMax) * h, viewport.Width * w, viewport.Height * h);
    }

    /// <summary>A world point on the screen (pixels from the top-left); false when it is behind the camera.</summary>
    public static bool ToScreen(Camera camera, Vec3 world, out Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, camera.PixelHeight - p.Y);
        return p.Z > camera.nearClipPlane;
    }

    /// <summary>The screen rectangle around every active shape drawn on the object and below it; false when
    /// none is in front of the camera.</summary>
    public static bool ScreenBounds(Camera camera, SceneObject root, out Rect bounds)
    {
        bounds = default;
        renderers.Clear();
        root.GetComponentsInChildren(renderers);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var m = r.ShapeToWorld;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                if (!ToScreen(camera, Vector3.Transform(corner, m), out var s)) continue;
                any = true;
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
                x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        renderers.Clear();
        if (any) bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
        return any;
    }

    /// <summary>The walkable top under a world point (the highest one not above it by more than a step), or null.</summary>
    public static WalkableSurface? SurfaceUnder(Vec3 point)
    {
        // The navigation keeps the surfaces that are on: no walk over the whole scene for them.
        var surfaces = Engine.Current.Navigation.Surfaces;
        WalkableSurface? best = null;
        float bestY = float.MinValue;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (!s.TryGetTop(corners)) continue;
            if (!Inside(corners, point, out float y) || y > point.Y + 1f || y <= bestY) continue;
            best = s;
            bestY = y;
        }
        return best;
    }

    /// <summary>The two points where a line across the world's x axis through <paramref name="point"/> leaves the
    /// surface's top: its left and right edges there.</summary>
    public static bool EdgesAcross(WalkableSurface surface, Vec3 point, out Vec3 left, out Vec3 right)
    {
        left = right = default;
        if (!surface.TryGetTop(corners)) return false;
        float xMin = float.MaxValue, xMax = float.MinValue, y = 0;
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            y += a.Y / corners.Count;
            if ((a.Z - point.Z) * (b.Z - point.Z) > 0 || a.Z == b.Z) continue;
            float t = (point.Z - a.Z) / (b.Z - a.Z);
            float x = a.X + (b.X - a.X) * t;
            xMin = MathF.Min(xMin, x);
            xMax = MathF.Max(xMax, x);
        }
        if (xMin > xMax) return false;
        left = new Vec3(xMin, y, point.Z);
        right = new Vec3(xMax, y, point.Z);
        return true;
    }

    // Whether the point lies over the convex quad (seen from above), and the quad's height there.
    static bool Inside(List<Vec3> quad, Vec3 p, out float y)
    {
        y = 0;
        if (quad.Count < 3) return false;
        bool anyNeg = false, anyPos = false;
        for (int i = 0; i < quad.Count; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Count];
            float cross = (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
            anyNeg |= cross < 0;
            anyPos |= cross > 0;
            y += a.Y / quad.Count;
        }
        return !(anyNeg && anyPos);
    }
}
