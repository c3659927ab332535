/*
 * Checks how the interface turns anchors, pivots, sizes and scales into pixel rectangles, and how
 * it orders, tints and fills what it draws. Most tests build elements through the fixture, step a
 * frame so that the layout is resolved, and then read screen rectangles or the draw list. Two
 * tests work on bare components with no engine, because the values they read follow from the
 * component's own fields. Canvas positions have y up from the bottom-left corner, whereas screen
 * rectangles have y down from the top-left.
 */
using System.Numerics;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.Tests.Interface;

public class LayoutTests
{
    /// <summary>Three elements of a layout made for 1080×1920: a badge at the top-right corner, a strip along
    /// the bottom inset from the sides, and a box scaled 2× at the strip's centre.</summary>
    static void Build(InterfaceFixture f)
    {
        // Anchor and pivot are both the top-right corner, so the offset reaches inwards from it:
        // at half scale on 540×960 the right edge is 540 − 10 = 530 and the left edge 530 − 100 =
        // 430.
        f.Element("Badge", Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -40), new Vector2(200, 100));
        // The anchors span the full width, so a size of −40 means 40 units narrower than the
        // canvas, 20 on each side; the height of 300 is absolute because both anchors share one y.
        var strip = f.Element("Strip", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 300));
        var box = f.Element("Box", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), strip.Object);
        // Scaling works about the centred pivot, so the box grows evenly to 200 units and keeps
        // its centre on the strip's.
        box.Object.LocalScale = new Vec3(2, 2, 1);
    }

    /// <summary>
    /// On 1280×720 the width ratio is 1280/1080 ≈ 1.185 and the height ratio 720/1920 = 0.375. A
    /// match of 0 uses the first, making the badge 237.037 wide; a match of 0.5 uses their
    /// geometric mean, √(1.185 × 0.375) ≈ 0.667, making it 133.333 wide.
    /// </summary>
    [Theory]
    // element, screen width, height, match width (0) or height (1), expected pixel rectangle (top-left origin)
    [InlineData("Badge", 540, 960, 0f, 430f, 20f, 100f, 50f)]
    [InlineData("Badge", 1080, 1920, 0f, 860f, 40f, 200f, 100f)]
    [InlineData("Badge", 1280, 720, 0f, 1019.259f, 47.407f, 237.037f, 118.519f)]
    [InlineData("Badge", 1280, 720, 0.5f, 1133.333f, 26.667f, 133.333f, 66.667f)]
    [InlineData("Strip", 540, 960, 0f, 10f, 800f, 520f, 150f)]
    [InlineData("Strip", 1080, 1920, 0f, 20f, 1600f, 1040f, 300f)]
    [InlineData("Strip", 1280, 720, 0f, 23.704f, 340.741f, 1232.593f, 355.556f)]
    [InlineData("Strip", 1280, 720, 0.5f, 13.333f, 506.667f, 1253.333f, 200f)]
    [InlineData("Box", 540, 960, 0f, 220f, 825f, 100f, 100f)]
    [InlineData("Box", 1080, 1920, 0f, 440f, 1650f, 200f, 200f)]
    [InlineData("Box", 1280, 720, 0f, 521.481f, 400f, 237.037f, 237.037f)]
    [InlineData("Box", 1280, 720, 0.5f, 573.333f, 540f, 133.333f, 133.333f)]
    public void Rectangles_resolve_to_pixels_on_each_screen(string name, int width, int height, float match, float x, float y, float w, float h)
    {
        using var f = new InterfaceFixture(width, height, match: match);
        Build(f);
        f.Run.Step();
        var r = Scene.FindByName(name)!.GetComponent<RectTransform>()!;
        Assert.True(r.IsShown);
        Assert.Equal(x, r.ScreenRect.X, 2);
        Assert.Equal(y, r.ScreenRect.Y, 2);
        Assert.Equal(w, r.ScreenRect.Width, 2);
        Assert.Equal(h, r.ScreenRect.Height, 2);
    }

    [Fact]
    public void The_layout_follows_a_screen_resize_in_the_same_frame()
    {
        using var f = new InterfaceFixture(540, 960);
        Build(f);
        f.Run.Step();
        f.Screen(1080, 1920);
        // A single step after the resize has to be enough for the new rectangle.
        f.Run.Step();
        Assert.Equal(new Inputs.Rect(860, 40, 200, 100), Scene.FindByName("Badge")!.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>
    /// With the pivot at the centre, the size change is max − min and the position is their
    /// midpoint: the second row gives (20, −30) and (−10, 5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 10f)]
    [InlineData(-20f, 20f, 0f, -10f)]
    public void Offsets_move_the_corners_of_a_stretched_rectangle(float minX, float minY, float maxX, float maxY)
    {
        var r = new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero };
        r.OffsetMin = new Vector2(minX, minY);
        // Setting one corner must leave the other where it was, which is why both are read back
        // afterwards.
        r.OffsetMax = new Vector2(maxX, maxY);
        Assert.Equal(new Vector2(minX, minY), r.OffsetMin);
        Assert.Equal(new Vector2(maxX, maxY), r.OffsetMax);
        Assert.Equal(new Vector2(maxX - minX, maxY - minY), r.sizeDelta);
        Assert.Equal(new Vector2(minX + maxX, minY + maxY) / 2, r.anchoredPosition);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_the_draw_list_goes_parents_first_in_sibling_order()
    {
        using var f = new InterfaceFixture();
        var panel = f.Box("Panel", 540, 960, 800, 800);
        f.With<CanvasGroup>(panel).alpha = 0.5f;
        var back = f.With<Image>(panel);
        var inner = f.Box("Inner", 400, 400, 200, 200, panel.Object);
        f.With<CanvasGroup>(inner).alpha = 0.5f;
        var icon = f.With<Image>(inner);
        // The icon's own 0.8 is multiplied by the inner and the outer group, 0.8 × 0.5 × 0.5 =
        // 0.2, while the label is only under the outer group and gets 0.5.
        icon.color = new ColorRGBA(1, 0, 0, 0.8f);
        var label = f.With<Text>(f.Box("Label", 400, 400, 200, 50, panel.Object));
        var hidden = f.Box("Hidden", 0, 0, 10, 10, panel.Object);
        f.With<Image>(hidden);
        hidden.Object.SetActive(false);
        f.Run.Step();

        Assert.Equal(new Graphic[] { back, icon, label }, f.UI.DrawList.ToArray());
        Assert.Equal(0.5f, back.DrawColor.A, 5);
        Assert.Equal(0.2f, icon.DrawColor.A, 5);
        Assert.Equal(new ColorRGBA(1, 0, 0, 0.2f).R, icon.DrawColor.R);
        // Orders count from 0 in the draw list, and the inactive element takes no place in it.
        Assert.Equal(2, label.DrawOrder);
        Assert.Equal(0.5f, label.DrawColor.A, 5);
        Assert.Equal(16f, label.PixelFontSize, 3);   // 32 canvas units at half scale
    }

    [Fact]
    public void A_world_canvas_is_projected_through_the_main_camera_and_hidden_behind_it()
    {
        using var f = new InterfaceFixture();
        var cam = Scene.Create("Camera").AddComponent<Camera>();
        cam.Object.Position = new Vec3(0, 0, -10);
        var bar = Scene.Create("Bar");
        // At 0.01 metres a unit, the 100 × 20 canvas measures 1 × 0.2 metres in the world.
        bar.LocalScale = new Vec3(0.01f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        var rt = bar.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 20);
        var fill = f.With<Image>(f.Element("Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, bar));
        // This image is on the screen canvas, so there is something for the world canvas to be
        // ordered beneath.
        f.With<Image>(f.Box("Overlay", 270, 480, 10, 10));
        f.Run.Step();

        // 1 m wide at 10 m with a 60° vertical field of view on a 960-pixel-high screen.
        float pixelsPerMetre = 480f / MathF.Tan(MathF.PI / 6) / 10f;
        var r = fill.Rect!;
        Assert.True(r.IsShown);
        Assert.Equal(pixelsPerMetre, r.ScreenRect.Width, 2);
        Assert.Equal(0.2f * pixelsPerMetre, r.ScreenRect.Height, 2);
        Assert.Equal(270f, r.ScreenRect.X + r.ScreenRect.Width / 2, 2);
        Assert.Equal(480f, r.ScreenRect.Y + r.ScreenRect.Height / 2, 2);
        // Depth is the distance in front of the camera, here from z −10 to 0.
        Assert.Equal(10f, r.Depth, 3);
        Assert.Equal(0, fill.DrawOrder);   // world canvases draw under screen canvases

        // The camera still looks along +z, so the bar at the origin is now ten metres behind it.
        cam.Object.Position = new Vec3(0, 0, 10);
        f.Run.Step();
        Assert.False(r.IsShown);
        Assert.DoesNotContain(fill, f.UI.DrawList);
    }

    /// <summary>
    /// The full rectangle is (10, 20, 100, 50) in pixels, since its top lies at 1920 − 1850 − 50 =
    /// 20. Origin 0 fills from the left or the bottom and origin 1 from the right or the top: a
    /// quarter from the right starts at 10 + 75 = 85.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10f, 20f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 85f, 20f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 10f, 45f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 10f, 20f, 100f, 25f)]
    public void A_straight_fill_shows_its_share_of_the_rectangle(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var f = new InterfaceFixture(1080, 1920);
        var image = f.With<Image>(f.Element("Cooldown", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 1850), new Vector2(100, 50)));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.FillAmount = amount;
        f.Run.Step();
        Assert.Equal(new Inputs.Rect(x, y, w, h), image.FilledRect);
    }

    /// <summary>
    /// The start angle is 90° less 90° for each origin step, wrapped into 0 to 360, so origin 3
    /// gives 180°. The sweep is 360° times the amount, negative when the fill runs anticlockwise.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.25f, 90f, 90f)]
    [InlineData(2, true, 1f, 270f, 360f)]
    [InlineData(1, false, 0.5f, 0f, -180f)]
    [InlineData(3, true, 1.5f, 180f, 360f)]    // fill amounts are clamped
    public void A_radial_fill_is_a_sector_from_its_origin(int origin, bool clockwise, float amount, float start, float sweep)
    {
        // The amount is written to the field directly, so for 1.5 the limit has to be applied when
        // the sweep is read.
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillOrigin = origin, fillClockwise = clockwise, fillAmount = amount };
        Assert.Equal(start, image.RadialStartDegrees);
        Assert.Equal(sweep, image.RadialSweepDegrees);
    }
}
