/*
 * Checks the light matrix ShadowFit makes for a camera, and the fade plane LitPass derives from
 * that matrix. The helper Fit builds the camera's inverse view-projection and holds the light and
 * resolution fixed, so the tests vary only the eye, the look and the distance. World points are
 * then projected through the result and compared in clip space, in texels or as a fade.
 */
using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;

namespace Quorvane.Desktop.Tests.Drawing;

public class ShadowFitTests
{
    const int Resolution = 1024;
    static readonly Quat Light = Rotations.FromEuler(55, -35, 0);

    static Matrix4x4 Fit(Vec3 eye, Quat look, float distance = 40f)
    {
        // Half of a 50 degree vertical field of view in radians, 50 * pi / 360, which is 25
        // degrees. The containment test uses the same angle and the same aspect of 0.5625 for its
        // points, so they have to change together.
        float t = 1f / MathF.Tan(50f * MathF.PI / 360f);
        const float n = 0.3f, f = 500f, aspect = 0.5625f;
        var projection = new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, -(f + n) / (f - n), -2 * f * n / (f - n), 0, 0, -1, 0);
        // View is applied first, then projection; the inverse leads from clip space back to the
        // world.
        Matrix4x4.Invert(projection * ViewMath.View(eye, look), out var inverse);
        return ShadowFit.Fit(inverse, eye, Vector3.Transform(Rotations.Forward, look), distance, Light, Resolution, out _);
    }

    [Fact]
    public void The_map_holds_everything_the_camera_sees_within_the_shadow_distance()
    {
        var eye = new Vec3(3, 12, -10);
        var look = Rotations.FromEuler(45, 10, 0);
        var light = Fit(eye, look);
        var right = Vector3.Transform(Rotations.Right, look);
        var up = Vector3.Transform(Rotations.Up, look);
        var forward = Vector3.Transform(Rotations.Forward, look);
        float tan = MathF.Tan(25f * MathF.PI / 180f);
        // The depths stop at 39, just short of the default distance of 40.
        foreach (float depth in new[] { 1f, 10f, 25f, 39f })
            foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
            {
                // x and y of -1 or 1 are the corners of the view at that depth and (0, 0) is its
                // middle. At depth 10 a corner lies 10 * 0.466 = 4.66 up and 0.5625 times that,
                // 2.62, to the side.
                var p = eye + forward * depth + right * (x * tan * 0.5625f * depth) + up * (y * tan * depth);
                var c = ViewMath.Project(light, p);
                Assert.InRange(c.X, -1f, 1f);
                Assert.InRange(c.Y, -1f, 1f);
                Assert.InRange(c.Z, -1f, 1f);
            }
    }

    [Theory]
    [InlineData(0.013f, 0f, 0.02f)]
    [InlineData(0.2f, 0.05f, -0.31f)]
    [InlineData(1.7f, 0f, 2.3f)]
    public void A_moving_camera_moves_the_map_in_whole_texels_so_shadow_edges_stay_put(float dx, float dy, float dz)
    {
        // Both cameras share one look, so only the move of the eye can shift the map.
        var look = Rotations.FromEuler(50, 0, 0);
        var a = Fit(new Vec3(0, 12, -10), look);
        var b = Fit(new Vec3(dx, 12 + dy, -10 + dz), look);
        foreach (var p in new[] { new Vec3(0, 0, 5), new Vec3(-3.3f, 1.2f, 9.7f), new Vec3(4, 0, 2) })
        {
            // Clip space is 2 wide across the map, so half the resolution, 512, turns it into
            // texels.
            var ta = ViewMath.Project(a, p) * (Resolution / 2f);
            var tb = ViewMath.Project(b, p) * (Resolution / 2f);
            var shift = tb - ta;
            // Any whole number of texels will do. A fraction would make a fixed world point sample
            // the map differently as the camera moves, and shadow edges would crawl.
            Assert.Equal(MathF.Round(shift.X), shift.X, 2);
            Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
        }
    }

    [Fact]
    public void The_fade_worked_out_from_a_place_in_the_map_is_the_fade_at_that_place_in_the_world()
    {
        // Full strength up to three quarters of the reach ahead of the eye, none beyond the reach.
        var eye = new Vec3(3, 12, -10);
        var look = Rotations.FromEuler(45, 10, 0);
        var forward = Vector3.Transform(Rotations.Forward, look);
        // Sideways of the line of sight, so the depth ahead of the eye stays as given.
        var right = Vector3.Transform(Rotations.Right, look);
        var up = Vector3.Transform(Rotations.Up, look);
        const float reach = 40f;
        var light = Fit(eye, look, reach);
        var plane = LitPass.FadePlane(light, eye, forward, reach);
        // The fade runs from 30, three quarters of the reach, to 40: at 35 it is (40 - 35) / 10 =
        // 0.5 and at 38 it is 0.2.
        foreach (var (place, fade) in new[]
        {
            (eye + forward * 5f + right * 2f - up, 1f),
            (eye + forward * 30f, 1f),
            (eye + forward * 35f - right * 4f + up * 3f, 0.5f),
            (eye + forward * 38f, 0.2f),
            (eye + forward * 40f + right + up, 0f),
            (eye + forward * 44f, 0f),
        })
        {
            // Where the lit shader finds the place in the map: the light's clip space moved to 0..1.
            var map = ViewMath.Project(light, place) * 0.5f + new Vector3(0.5f);
            // The plane gives a straight line in depth with no limits of its own, so the clamp
            // makes the flat parts: at 44 the line is at -0.4 and the fade is 0.
            float worked = Math.Clamp(Vector4.Dot(new Vector4(map, 1), plane), 0f, 1f);
            Assert.Equal(fade, worked, 3);
        }
    }
}
