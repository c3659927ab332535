/*
 * Checks how a camera turns world points into viewport and screen points and back, under
 * perspective and orthographic projection. CameraAt builds a one-camera scene in a headless runner
 * and hands both back, and each test disposes the runner when it ends. Expected positions come
 * from plain arithmetic on the screen size and the camera's settings. They are mostly compared
 * through Near, because the conversions run through float matrices and do not come back exact.
 */
using System.Numerics;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.Tests.Rendering;

public class CameraTests
{
    static (HeadlessRunner run, Camera cam) CameraAt(Vec3 position, Vec3 euler, bool orthographic = false, int width = 540, int height = 960)
    {
        // Filled in by the scene callback below, so LoadScene has to run that callback before it
        // returns; otherwise the tests would receive null.
        Camera cam = null!;
        var run = new HeadlessRunner();
        // The conversions depend on this size. The default 540 by 960 gives an aspect of 0.5625,
        // and tests that write 540 or 960 out rely on that default.
        run.Engine.Input.SetScreen(width, height);
        run.LoadScene(SceneAsset.FromCode("Test", roots =>
        {
            var o = new SceneObject("Camera") { LocalPosition = position, LocalEulerAngles = euler };
            cam = o.AddComponent<Camera>();
            cam.orthographic = orthographic;
            cam.fieldOfView = 60;
            cam.orthographicSize = 5;
            roots.Add(o);
        }));
        return (run, cam);
    }

    [Fact]
    public void The_view_is_not_mirrored_right_is_right_and_up_is_up()
    {
        var (run, cam) = CameraAt(Vec3.Zero, Vec3.Zero);
        using var _ = run;
        // A point straight ahead lands in the middle of the viewport, and Z carries its depth in
        // world units, here 10, not a 0 to 1 depth value.
        Assert.Equal(new Vec3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vec3(0, 0, 10)), Near);
        Assert.True(cam.WorldToViewportPoint(new Vec3(1, 0, 10)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vec3(0, 1, 10)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vec3(0, 0, -10)).Z < 0); // behind
    }

    [Fact]
    public void A_shake_moves_only_the_view_the_picture_is_drawn_through()
    {
        var (run, cam) = CameraAt(new Vec3(2, 8, -6), new Vec3(40, 20, 0));
        using var _ = run;
        var point = new Vec3(1, 0, 6);
        var view = cam.ViewMatrix;
        var onScreen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(100, 200));
        // With no offset set the two views must be equal, so the difference checked below comes
        // from DrawOffset alone.
        Assert.Equal(view, cam.DrawViewMatrix);

        cam.DrawOffset = new Vec3(0.05f, -0.03f, 0.02f);
        // The offset is added along the world axes although the camera is turned: 2 + 0.05, 8 -
        // 0.03 and -6 + 0.02.
        Assert.Equal(Camera.ViewFrom(new Vec3(2.05f, 7.97f, -5.98f), cam.Object.Rotation), cam.DrawViewMatrix);
        Assert.Equal(view, cam.ViewMatrix);
        Assert.Equal(onScreen, cam.WorldToScreenPoint(point));
        Assert.Equal(ray.Origin, cam.ScreenPointToRay(new Vector2(100, 200)).Origin);
        Assert.Equal(new Vec3(2, 8, -6), cam.Object.Position);
    }

    [Theory]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 30, 45, 0)]
    [InlineData(false, 60, -120, 10)]
    [InlineData(true, 0, 0, 0)]
    [InlineData(true, 50, 30, 0)]
    public void Viewport_and_world_points_convert_both_ways(bool orthographic, float pitch, float yaw, float roll)
    {
        var (run, cam) = CameraAt(new Vec3(2, 8, -6), new Vec3(pitch, yaw, roll), orthographic);
        using var _ = run;
        foreach (var v in new[] { new Vec3(0.5f, 0.5f, 5), new Vec3(0.1f, 0.9f, 12), new Vec3(1, 0, 3), new Vec3(0.3f, 0.6f, 40) })
        {
            var world = cam.ViewportToWorldPoint(v);
            // Z is the distance along the camera's forward direction, not the straight-line
            // distance, so a corner point at Z = 3 lies farther than 3 from the camera.
            Assert.Equal(v.Z, Vector3.Dot(world - cam.Object.Position, cam.Object.Forward), 3);
            Assert.Equal(v, cam.WorldToViewportPoint(world), Near);
            var screen = cam.ViewportToScreenPoint(v);
            Assert.Equal(new Vec3(v.X * 540, v.Y * 960, v.Z), screen, Near);
            Assert.Equal(world, cam.ScreenToWorldPoint(screen), Near);
            // The ray through the point passes through it.
            var ray = cam.ViewportPointToRay(v);
            var toPoint = world - ray.Origin;
            // The dot product of two unit vectors is 1 only when they point the same way, so this
            // also needs ray.Direction to have length 1.
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(toPoint), ray.Direction), 3);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void An_orthographic_camera_shows_its_size_up_and_the_aspect_across(int width, int height)
    {
        var (run, cam) = CameraAt(Vec3.Zero, Vec3.Zero, orthographic: true, width, height);
        using var _ = run;
        float aspect = width / (float)height;
        var corner = cam.ViewportToWorldPoint(new Vec3(1, 1, 10));
        // The orthographic size of 5 is half the visible height. At 1280 by 720 the top right
        // corner is therefore 5 up and 5 * 1.78 = 8.89 across; at 540 by 960 it is 2.81 across.
        Assert.Equal(new Vec3(5 * aspect, 5, 10), corner, Near);
        Assert.Equal(new Vec3(width, height, 10), cam.WorldToScreenPoint(corner), Near);
    }

    [Fact]
    public void Conversions_follow_the_projection_the_game_sets_until_it_is_reset()
    {
        var (run, cam) = CameraAt(Vec3.Zero, Vec3.Zero);
        using var _ = run;
        var point = new Vec3(1, 0, 10);
        float own = cam.WorldToViewportPoint(point).X;
        var wide = cam.OwnProjection();
        wide.M11 *= 0.5f; // twice as wide a view: the point moves halfway to the centre
        cam.ProjectionMatrix = wide;
        Assert.True(cam.HasCustomProjection);
        // Only the distance from the centre, 0.5, is halved, not the viewport coordinate itself.
        Assert.Equal(0.5f + (own - 0.5f) / 2, cam.WorldToViewportPoint(point).X, 4);
        cam.ResetProjectionMatrix();
        Assert.Equal(own, cam.WorldToViewportPoint(point).X, 4);
    }

    [Fact]
    public void The_pointer_converts_to_a_screen_point_from_the_bottom()
    {
        var (run, cam) = CameraAt(Vec3.Zero, Vec3.Zero);
        using var _ = run;
        // The pointer counts Y down from the top and screen points count it up from the bottom, so
        // 200 becomes 760. The call is static and takes no height, so it depends on the screen
        // size set through the runner.
        Assert.Equal(new Vector2(100, 960 - 200), Camera.PointerToScreen(new Vector2(100, 200)));
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.Equal(1f, Vector3.Dot(ray.Direction, Vec3.UnitZ), 4);
    }

    static readonly IEqualityComparer<Vec3> Near = new VecComparer(2e-3f);

    sealed class VecComparer(float tolerance) : IEqualityComparer<Vec3>
    {
        /// <summary>
        /// The tolerance grows with the length of the first vector but never drops below its base:
        /// at length 40 a distance of 0.08 passes, near the origin 0.002.
        /// </summary>
        public bool Equals(Vec3 a, Vec3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1, a.Length());
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness offers no way to group
        /// them, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
