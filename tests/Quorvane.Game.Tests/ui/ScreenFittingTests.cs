/*
 * Checks how a camera and an interface rectangle adapt to the shape of the screen. FixedCamera
 * loads a one-camera scene with a FixedWidthCamera; the tests then compare its projection matrix
 * with values worked out by hand, or send points through it with ViewportOfDirection and look
 * where they land. Further tests change camera values, or switch the component off and on, to pin
 * down when the matrix is rebuilt. A separate test loads a canvas with a SafeAreaFitter and checks
 * anchors and screen pixels. The screen size is set before each scene loads.
 */
using System.Numerics;
using Quorvane.Game.Tests.Framework;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Utilities;

namespace Quorvane.Game.Tests.UI;

public class ScreenFittingTests
{
    /// <summary>
    /// FixedCamera gives these to the camera and the tests use them again for the expected depth
    /// terms. In perspective M33 is -100.3 / 99.7 = -1.00602 and M34 is -60 / 99.7 = -0.60181.
    /// </summary>
    const float Near = 0.3f, Far = 100f;

    /// <summary>A camera at the origin looking along +z, carrying the fixed-width component, on a screen of
    /// the given size.</summary>
    static Camera FixedCamera(FrameworkRun run, int width, int height, float fieldOfView = 60f, bool orthographic = false, float size = 5f, float referenceAspect = 0f, float maxAspect = 0f)
    {
        // Some tests read the matrix without stepping a frame, so the component must already find
        // the final screen size while the scene loads.
        run.Engine.Input.SetScreen(width, height);
        Camera? camera = null;
        run.Load(roots =>
        {
            var obj = new SceneObject("Main Camera");
            camera = obj.AddComponent<Camera>();
            camera.fieldOfView = fieldOfView;
            camera.nearClipPlane = Near;
            camera.farClipPlane = Far;
            camera.orthographic = orthographic;
            camera.orthographicSize = size;
            // Both aspects default to 0, which sets no reference: the field of view then stays
            // horizontal even on a landscape screen.
            var fit = obj.AddComponent<FixedWidthCamera>();
            fit.referenceAspect = referenceAspect;
            fit.maxAspect = maxAspect;
            roots.Add(obj);
        });
        return camera!;
    }

    /// <summary>The viewport position of a point straight ahead, turned sideways and upwards by the angles.</summary>
    static Vec3 ViewportOfDirection(Camera camera, float rightDegrees, float upDegrees, float distance = 10f)
    {
        // The distance is measured along the camera's forward axis, not along the slanted ray, so
        // the tangent gives the sideways offset. At 30 degrees and distance 10, x is 5.77, which
        // is the right edge of a 60 degree view.
        float x = MathF.Tan(rightDegrees * MathF.PI / 180f) * distance;
        float y = MathF.Tan(upDegrees * MathF.PI / 180f) * distance;
        return camera.WorldToViewportPoint(new Vec3(x, y, distance));
    }

    /// <summary>
    /// Takes the full horizontal angle and returns half the vertical one; dividing by 360 instead
    /// of 180 does the halving. For 60 degrees at aspect 0.5625: tan 30 = 0.5774, divided by 0.5625
    /// is 1.0264, whose arctangent is about 45.7 degrees.
    /// </summary>
    static float VerticalHalfAngle(float horizontalDegrees, float aspect) =>
        MathF.Atan(MathF.Tan(horizontalDegrees * MathF.PI / 360f) / aspect) * 180f / MathF.PI;

    [Theory]
    // screen size, field of view in degrees: it is the horizontal view whatever the aspect
    [InlineData(540, 960, 60f)]     // 9:16 portrait, aspect 0.5625
    [InlineData(768, 1024, 60f)]    // 3:4
    [InlineData(1920, 1080, 60f)]   // landscape
    [InlineData(540, 960, 40f)]
    public void The_perspective_view_is_as_wide_as_the_field_of_view_on_every_screen(int width, int height, float fieldOfView)
    {
        using var run = new FrameworkRun();
        var camera = FixedCamera(run, width, height, fieldOfView);
        float aspect = width / (float)height;
        // Tangent of half the horizontal angle. For 60 degrees at aspect 0.5625, t is 0.5774, so
        // M11 is 1.732 and M22 is 0.5625 / 0.5774 = 0.974. M11 must not depend on the aspect; that
        // is what fixes the width.
        float t = MathF.Tan(fieldOfView / 2f * MathF.PI / 180f);

        var m = camera.ProjectionMatrix;
        Assert.True(camera.HasCustomProjection);
        Assert.Equal(1f / t, m.M11, 5);
        Assert.Equal(aspect / t, m.M22, 5);
        Assert.Equal(-(Near + Far) / (Far - Near), m.M33, 5);
        Assert.Equal(-(2f * Near * Far) / (Far - Near), m.M34, 4);
        // The -1 here and the 0 in M44 make the divisor depend on depth, which is what sets a
        // perspective matrix apart from an orthographic one.
        Assert.Equal(-1f, m.M43);
        Assert.Equal(0f, m.M44);
        Assert.Equal(0f, m.M12 + m.M13 + m.M14 + m.M21 + m.M23 + m.M24 + m.M31 + m.M32 + m.M41 + m.M42);

        // Through the camera: the edges of the view stand at half the field of view to each side.
        float half = fieldOfView / 2f;
        // Viewport positions run from 0 to 1 with 0.5 in the middle, so a direction exactly on the
        // edge of the view must land on 1 or 0.
        Assert.Equal(1f, ViewportOfDirection(camera, half, 0f).X, 4);
        Assert.Equal(0f, ViewportOfDirection(camera, -half, 0f).X, 4);
        Assert.Equal(1f, ViewportOfDirection(camera, 0f, VerticalHalfAngle(fieldOfView, aspect)).Y, 4);
        Assert.Equal(0.5f, ViewportOfDirection(camera, 0f, 0f).Y, 5);
    }

    [Fact]
    public void At_60_degrees_on_a_9_by_16_screen_m11_is_0_5625_over_tan_30()
    {
        using var run = new FrameworkRun();
        var camera = FixedCamera(run, 540, 960, 60f);

        // The element checked is M22, the vertical scale, whatever the test's name suggests:
        // 0.5625 / 0.5774 is about 0.9743.
        Assert.Equal(0.5625f / MathF.Tan(30f * MathF.PI / 180f), camera.ProjectionMatrix.M22, 5);
    }

    [Fact]
    public void An_orthographic_size_of_5_at_aspect_0_5_shows_10_units_across_and_20_up()
    {
        using var run = new FrameworkRun();
        // Here the size is half the width, not half the height: 5 units to each side, and 5 / 0.5
        // = 10 units up and down. The scales are therefore 1 / 5 = 0.2 and 1 / 10 = 0.1.
        var camera = FixedCamera(run, 500, 1000, orthographic: true, size: 5f);

        var m = camera.ProjectionMatrix;
        Assert.Equal(0.2f, m.M11, 6);
        Assert.Equal(0.1f, m.M22, 6);
        Assert.Equal(-2f / (Far - Near), m.M33, 6);
        Assert.Equal(-(Near + Far) / (Far - Near), m.M34, 5);
        Assert.Equal(1f, m.M44);
        Assert.Equal(0f, m.M43);

        // The point sits on the top right corner: x gives (5 * 0.2 + 1) / 2 = 1 and y gives (10 *
        // 0.1 + 1) / 2 = 1. The third component stays the distance from the camera, 10, and is not
        // scaled to the clip range.
        Assert.Equal(new Vec3(1f, 1f, 10f), camera.WorldToViewportPoint(new Vec3(5f, 10f, 10f)));
        Assert.Equal(new Vec3(0f, 0f, 3f), camera.WorldToViewportPoint(new Vec3(-5f, -10f, 3f)));
    }

    [Theory]
    [InlineData("near")]
    [InlineData("far")]
    public void A_change_of_a_clip_distance_alone_does_not_rebuild_the_projection(string clip)
    {
        using var run = new FrameworkRun();
        var camera = FixedCamera(run, 540, 960);
        run.Step();
        var before = camera.ProjectionMatrix;

        if (clip == "near") camera.nearClipPlane = 1f;
        else camera.farClipPlane = 500f;
        // Several frames pass, so a rebuild that came a frame late would show as well.
        run.Run(3);
        Assert.Equal(before, camera.ProjectionMatrix);

        // The field of view is watched, so changing it forces a rebuild, and that rebuild picks up
        // the clip distance changed earlier. With near at 1, M33 becomes -101 / 99 = -1.0202
        // instead of -1.00602.
        camera.fieldOfView = 50f;
        run.Step();
        float n = camera.nearClipPlane, f = camera.farClipPlane;
        Assert.Equal(-(n + f) / (f - n), camera.ProjectionMatrix.M33, 5);
    }

    [Theory]
    // what changes; each case checks the element of the rebuilt matrix that shows it
    [InlineData("field of view")]
    [InlineData("screen")]
    [InlineData("to orthographic")]
    [InlineData("orthographic size")]
    public void A_change_of_a_watched_value_rebuilds_the_matching_matrix_at_the_next_late_frame(string change)
    {
        using var run = new FrameworkRun();
        // The orthographic size has no effect on a perspective matrix, so that case has to start
        // out orthographic.
        var camera = FixedCamera(run, 540, 960, 60f, orthographic: change == "orthographic size");
        // One frame passes with the first values, so what follows is a change to a running
        // component and not part of its start-up.
        run.Step();

        switch (change)
        {
            case "field of view": camera.fieldOfView = 90f; break;
            case "screen": run.Engine.Input.SetScreen(960, 540); break;
            case "to orthographic": camera.orthographic = true; break;
            default: camera.orthographicSize = 8f; break;
        }
        run.Step();

        var m = camera.ProjectionMatrix;
        // Expected values: 90 degrees gives 1 / tan 45 = 1; the turned screen gives 1.7778 /
        // 0.5774 = 3.079; switching to orthographic uses FixedCamera's default size of 5, so 1 / 5
        // = 0.2; size 8 gives 0.125.
        switch (change)
        {
            case "field of view": Assert.Equal(1f, m.M11, 5); break;
            case "screen": Assert.Equal((960f / 540f) / MathF.Tan(MathF.PI / 6f), m.M22, 4); break;
            case "to orthographic":
                Assert.Equal(1f, m.M44);
                Assert.Equal(0.2f, m.M11, 6);
                break;
            default: Assert.Equal(1f / 8f, m.M11, 6); break;
        }
    }

    [Theory]
    [InlineData("component disabled")]
    [InlineData("object deactivated")]
    public void Deactivating_gives_the_camera_back_its_own_projection_and_reactivating_takes_it_again(string how)
    {
        using var run = new FrameworkRun();
        var camera = FixedCamera(run, 540, 960);
        var fixedWidth = camera.Object.GetComponent<FixedWidthCamera>()!;
        run.Step();
        var own = camera.OwnProjection();
        // Makes sure the two matrices differ, as otherwise the comparison after switching off
        // would prove nothing.
        Assert.NotEqual(own, camera.ProjectionMatrix);

        if (how == "component disabled") fixedWidth.Enabled = false;
        else camera.Object.SetActive(false);

        // No frame is stepped after the switch in either direction, so the projection must be
        // handed back and taken again during the call itself, not in a later update.
        Assert.False(camera.HasCustomProjection);
        Assert.Equal(own, camera.ProjectionMatrix);

        if (how == "component disabled") fixedWidth.Enabled = true;
        else camera.Object.SetActive(true);
        Assert.True(camera.HasCustomProjection);
        Assert.Equal(1f / MathF.Tan(MathF.PI / 6f), camera.ProjectionMatrix.M11, 5);
    }

    /// <summary>
    /// The anchors are the safe area's edges divided by the screen size. In the second case the
    /// bottom is 60 / 1920 = 0.03125 and the top is (60 + 1780) / 1920 = 0.95833.
    /// </summary>
    [Theory]
    // screen, safe area (x, y, width, height from the bottom-left), expected anchors
    [InlineData(540, 960, 0, 0, 540, 960, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 1920, 0, 60, 1080, 1780, 0f, 0.03125f, 1f, 0.9583333f)]
    [InlineData(1920, 1080, 90, 0, 1740, 1080, 0.046875f, 0f, 0.953125f, 1f)]
    public void The_safe_area_fitter_anchors_its_rectangle_to_the_safe_area(
        int width, int height, float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var run = new FrameworkRun();
        run.Engine.Input.SetScreen(width, height, new Rect(x, y, w, h));
        RectTransform? rect = null;
        run.Load(roots =>
        {
            var canvas = new SceneObject("Canvas");
            // The reference resolution equals the screen size, so canvas scaling plays no part in
            // the expected pixels.
            canvas.AddComponent<Canvas>().referenceResolution = new Vector2(width, height);
            roots.Add(canvas);
            var safe = canvas.Child("Safe Area");
            rect = safe.AddComponent<RectTransform>();
            // A size other than zero would be added to the anchored area. The fitter must leave it
            // at zero, which is checked below.
            rect.sizeDelta = Vector2.Zero;
            safe.AddComponent<SafeAreaFitter>();
        });
        run.Step();

        Assert.Equal(minX, rect!.anchorMin.X, 5);
        Assert.Equal(minY, rect.anchorMin.Y, 5);
        Assert.Equal(maxX, rect.anchorMax.X, 5);
        Assert.Equal(maxY, rect.anchorMax.Y, 5);
        Assert.Equal(Vector2.Zero, rect.sizeDelta);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);
        // With zero offsets the rectangle covers the safe area on screen (pixels from the top-left).
        var onScreen = rect.ScreenRect;
        Assert.Equal(x, onScreen.X, 2);
        // The safe area is measured from the bottom and ScreenRect from the top, so y is flipped:
        // 1920 - 60 - 1780 = 80 pixels in the second case.
        Assert.Equal(height - y - h, onScreen.Y, 2);
        Assert.Equal(w, onScreen.Width, 2);
        Assert.Equal(h, onScreen.Height, 2);
    }

    [Theory]
    // screen size: wider than the 9:16 reference keeps its vertical view; narrower keeps the width
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 1024)]
    [InlineData(1280, 400)]
    public void A_screen_wider_than_the_reference_keeps_the_references_vertical_view_and_shows_more_to_the_sides(int width, int height)
    {
        const float reference = 9f / 16f, fov = 40f;
        using var run = new FrameworkRun();
        var camera = FixedCamera(run, width, height, fov, referenceAspect: reference, maxAspect: 2.4f);
        float aspect = width / (float)height;
        float up = VerticalHalfAngle(fov, reference);                // what the portrait reference shows above the middle
        Assert.Equal(1f, ViewportOfDirection(camera, 0f, up).Y, 4);
        // Turns the vertical half angle back into a horizontal one for the real screen. At 40
        // degrees, up is about 32.9; on 1920 by 1080, tan 32.9 * 1.7778 = 1.150, so across is
        // about 49 degrees instead of 20.
        float across = MathF.Atan(MathF.Tan(up * MathF.PI / 180f) * aspect) * 180f / MathF.PI;
        Assert.Equal(1f, ViewportOfDirection(camera, across, 0f).X, 4);
        Assert.True(across > fov / 2f);                              // more to the sides than the portrait width

        var picture = camera.GetComponent<FixedWidthCamera>()!.Picture;
        // 2560 by 1080 is 2.37:1 and still gets the full width. 1280 by 400 is 3.2:1, so the share
        // is 2.4 / 3.2 = 0.75 with a margin of 0.125 on each side. The projection itself still
        // spans the whole screen, as the edge check above uses the full aspect.
        float share = MathF.Min(1f, 2.4f / aspect);
        Assert.Equal(share, picture.Width, 4);                       // past 2.4:1 only the middle is the picture
        Assert.Equal((1f - share) / 2f, picture.X, 4);
        Assert.Equal(1f, picture.Height);
    }

    /// <summary>
    /// 540 by 960 is exactly the 9:16 reference, the boundary between the two rules; 540 by 1200 is
    /// narrower at 0.45. In both cases setting a reference must change nothing.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]
    public void A_portrait_screen_keeps_the_fixed_width_with_a_reference_set(int width, int height)
    {
        using var run = new FrameworkRun();
        var plain = FixedCamera(run, width, height, 40f).ProjectionMatrix;
        using var other = new FrameworkRun();
        var withReference = FixedCamera(other, width, height, 40f, referenceAspect: 9f / 16f, maxAspect: 2.4f).ProjectionMatrix;
        Assert.Equal(plain, withReference);
    }
}
