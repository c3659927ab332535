using System.Numerics;
using Quorvane.Platform;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Where the shadow map looks: an orthographic box along the light holding a sphere around the part
/// of the camera's view within the shadow distance. The sphere's size only changes with the camera's
/// lens, and its centre moves in whole shadow-map texels, so shadow edges do not crawl when it moves.
/// </summary>
internal static class ShadowFit
{
    /// <summary>The light's view-projection for a camera given by its inverse view-projection: a box about
    /// the view within the shadow distance (its radius in whole metres).</summary>
    public static Matrix4x4 Fit(in Matrix4x4 inverseCameraViewProjection, Vec3 cameraPosition, Vec3 cameraForward,
        float shadowDistance, Quat lightRotation, int resolution, out float texelWorld)
    {
        var centre = ViewSphere(inverseCameraViewProjection, cameraPosition, cameraForward, shadowDistance, out float radius);
        return Box(centre, MathF.Max(1f, MathF.Ceiling(radius)), lightRotation, resolution, out texelWorld);
    }

    /// <summary>The centre and radius of a sphere about the part of the camera's view (given by its inverse
    /// view-projection) that lies within the shadow distance.</summary>
    public static Vec3 ViewSphere(in Matrix4x4 inverseCameraViewProjection, Vec3 cameraPosition, Vec3 cameraForward,
        float shadowDistance, out float radius)
    {
        // Corners of the view: near plane at ndc z -1, and the plane at the shadow distance.
        Span<Vec3> corners = stackalloc Vec3[8];
        int k = 0;
        for (int z = 0; z < 2; z++)
            for (int y = -1; y <= 1; y += 2)
                for (int x = -1; x <= 1; x += 2)
                    corners[k++] = ViewMath.Project(inverseCameraViewProjection, new Vec3(x, y, z == 0 ? -1 : 1));
        for (int i = 4; i < 8; i++)
        {
            // Pull the far corners in to the shadow distance along the camera's forward axis.
            var near = corners[i - 4];
            var dir = corners[i] - near;
            float along = Vector3.Dot(dir, cameraForward);
            float nearDepth = Vector3.Dot(near - cameraPosition, cameraForward);
            if (along > 1e-6f)
            {
                float t = Math.Clamp((shadowDistance - nearDepth) / along, 0f, 1f);
                corners[i] = near + dir * t;
            }
        }
        var centre = Vec3.Zero;
        for (int i = 0; i < 8; i++) centre += corners[i];
        centre /= 8;
        radius = 0;
        for (int i = 0; i < 8; i++) radius = MathF.Max(radius, Vector3.Distance(centre, corners[i]));
        return centre;
    }

    /// <summary>The light's view-projection of a box along the light holding the sphere of <paramref name="radius"/>
    /// about <paramref name="centre"/>, drawn into a map <paramref name="resolution"/> texels across; the
    /// centre is moved to a whole texel.</summary>
    public static Matrix4x4 Box(Vec3 centre, float radius, Quat lightRotation, int resolution, out float texelWorld)
    {
        var view = ViewMath.View(Vec3.Zero, lightRotation);
        var c = ViewMath.Project(view, centre);
        texelWorld = 2 * radius / resolution;
        float cx = MathF.Floor(c.X / texelWorld) * texelWorld;
        float cy = MathF.Floor(c.Y / texelWorld) * texelWorld;
        float depth = -c.Z;
        // Casters up to a radius beyond the sphere towards the light still throw their shadow in.
        var projection = ViewMath.Orthographic(cx - radius, cx + radius, cy - radius, cy + radius, depth - 2 * radius, depth + radius);
        return projection * view;
    }
}
