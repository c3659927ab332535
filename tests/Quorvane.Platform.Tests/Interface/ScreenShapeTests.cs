using System.Numerics;
using Quorvane.Platform.Interface;

namespace Quorvane.Platform.Tests.Interface;

/// <summary>The interface on screens of every shape: the canvas that fits its reference layout whole, with a
/// floor for legibility, and placements that switch with the screen's shape.</summary>
public class ScreenShapeTests
{
    [Theory]
    // screen, then the pixels per unit for a 1080×1920 reference with a floor of 0.4
    [InlineData(540, 960, 0.5f)]       // the reference's own shape: half size
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 0.5625f)]  // landscape: the height decides, the sides get more room
    [InlineData(2560, 1080, 0.5625f)]
    [InlineData(1024, 1024, 0.5333333f)]
    [InlineData(540, 1400, 0.5f)]      // taller than the reference: the width decides
    [InlineData(1280, 400, 0.4f)]      // short: never below the floor
    [InlineData(3840, 2160, 1.125f)]
    public void An_expanding_canvas_fits_the_whole_reference_layout_but_never_goes_below_its_floor(int width, int height, float expected)
    {
        var canvas = new Canvas { scaleMode = CanvasScaleMode.Expand, referenceResolution = new Vector2(1080, 1920), minScaleFactor = 0.4f };
        float scale = canvas.ScaleFactorFor(width, height);
        Assert.Equal(expected, scale, 4);
        if (scale > 0.4f) Assert.True(1080 * scale <= width + 0.01f && 1920 * scale <= height + 0.01f);
    }

    [Fact]
    public void A_placement_for_wide_and_for_short_screens_takes_over_while_the_screen_has_that_shape_and_gives_back_the_authored_one()
    {
        using var f = new InterfaceFixture(540, 960);
        f.Canvas.scaleMode = CanvasScaleMode.Expand;
        f.Canvas.minScaleFactor = 0.4f;
        var banner = f.Element("Banner", new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.8f), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 300));
        var wide = f.With<LayoutVariant>(banner);
        wide.minAspect = 1.2f;
        wide.anchorMin = wide.anchorMax = new Vector2(0.25f, 0.62f);
        wide.sizeDelta = new Vector2(900, 300);
        var shortOne = f.With<LayoutVariant>(banner);
        shortOne.maxCanvasHeight = 1500;
        shortOne.anchorMin = shortOne.anchorMax = new Vector2(0.5f, 1f);
        shortOne.anchoredPosition = new Vector2(0, -200);
        shortOne.sizeDelta = new Vector2(900, 300);
        f.Run.Step();

        Vector2 Centre() => new(MathF.Round(banner.ScreenRect.X + banner.ScreenRect.Width / 2, 2), MathF.Round(banner.ScreenRect.Y + banner.ScreenRect.Height / 2, 2));
        Assert.Equal(new Vector2(270, 960 * 0.2f), Centre());               // portrait: as authored

        f.Screen(1920, 1080);
        f.Run.Step();
        Assert.Equal(new Vector2(480, 1080 * 0.38f), Centre());             // wide: to the left

        f.Screen(1280, 400);                                                // wide and short (1000 units tall): the last that fits wins
        f.Run.Step();
        Assert.Equal(new Vector2(640, 200 * 0.4f), Centre());

        f.Screen(540, 960);
        f.Run.Step();
        Assert.Equal(new Vector2(270, 960 * 0.2f), Centre());               // and back
        Assert.Equal(new Vector2(0.5f, 0.8f), banner.anchorMin);
    }
}
