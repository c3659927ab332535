using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped camera through a played level: what is drawn in a frame is that frame's view.</summary>
public class ShippedCameraTests
{
    [Fact]
    public void Every_frame_is_drawn_with_the_projection_of_that_frames_field_of_view_through_the_zooms_of_a_level()
    {
        // The fourth level: jumps and cleaves zoom the lens in and out many times.
        using var run = new ContentRun(3);
        run.Runner.Script = new AutoplayBot(usesAbilities: true);
        int frames = 0, zooming = 0, stale = 0;
        float lastFov = float.NaN;
        string? first = null;
        while (run.State is not (RoundState.Completed or RoundState.Failed) && frames < 60 * 150)
        {
            run.Runner.Step();
            frames++;
            var camera = Camera.Main!;
            // The fixed-width projection takes the field of view as the horizontal one: m00 = 1 / tan(fov / 2).
            float wanted = 1f / MathF.Tan(camera.fieldOfView * 0.5f * 0.017453292f);
            if (camera.fieldOfView != lastFov) zooming++;
            lastFov = camera.fieldOfView;
            if (MathF.Abs(camera.ProjectionMatrix.M11 - wanted) > 1e-5f * wanted)
            {
                stale++;
                first ??= $"frame {run.Runner.Frame}: field of view {camera.fieldOfView}, drawn with m00 {camera.ProjectionMatrix.M11} instead of {wanted}";
            }
        }

        Assert.Equal(RoundState.Completed, run.State);
        Assert.True(zooming > 100, $"the lens changed in only {zooming} frames");
        Assert.True(stale == 0, $"{stale} of {frames} frames drawn with a stale projection; the first at {first}");
    }
}
