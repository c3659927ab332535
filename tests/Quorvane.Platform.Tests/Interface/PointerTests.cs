/*
 * Drives the interface the way a player's pointer does and checks which elements are hit, which
 * bound operations run, and what dropdowns and sliders hold afterwards. Cases on the shared Screen
 * build it anew, which steps one frame so that the layout exists, and then send presses and
 * releases in pixels from the top left. A button reaches the game through an InterfaceAction, and
 * the Receiver's Calls list shows that it ran and how often. The dropdown and missing-operation
 * cases build smaller scenes, and the last two tests need no scene.
 */
using System.Numerics;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Interface;

public class PointerTests
{
    /// <summary>A 540×960 screen at one pixel per unit (y up in canvas units: pixel y = 960 − unit y).
    /// Back to front: a full-screen background; a "Play" button with a label; a panel whose group is not
    /// interactable, holding a "Locked" button; a group that lets the pointer through, holding "Ghost";
    /// and an overlay canvas sorted above the first with a "Pause" button.</summary>
    sealed class Screen : IDisposable
    {
        public readonly InterfaceFixture F = new(540, 960, 540, 960);
        public readonly Receiver Receiver;
        public readonly RectTransform Background, Play, Label, Locked, Ghost, Pause;
        public readonly CanvasGroup LockedGroup;

        public Screen()
        {
            Receiver = Scene.Create("Game").AddComponent<Receiver>();
            Background = F.Element("Background", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            F.With<Image>(Background);
            // Centre 270, 860 and size 200×100 in units cover pixels x 170..370 and y 50..150, as
            // 960 − 910 = 50 and 960 − 810 = 150.
            Play = Bound(F.Box("Play", 270, 860, 200, 100), "Play");
            Label = F.Box("Label", 0, 0, 200, 100, Play.Object);
            RectTransform.Stretch(Label);
            F.With<Text>(Label).text = "Play";
            var panel = F.Box("Panel", 270, 500, 540, 200);
            LockedGroup = F.With<CanvasGroup>(panel);
            LockedGroup.interactable = false;
            // A child's position counts from its parent's lower left corner: the panel starts at
            // unit y 400, so 100 within it is unit 500, or pixel y 460.
            Locked = Bound(F.Box("Locked", 270, 100, 200, 100, panel.Object), "Play");
            var through = F.Box("Through", 270, 300, 540, 100);
            F.With<CanvasGroup>(through).blocksRaycasts = false;
            // The group spans units y 250..350, so the ghost's centre is at unit 300, or pixel y
            // 660.
            Ghost = F.Box("Ghost", 270, 50, 100, 100, through.Object);
            F.With<Image>(Ghost);
            var overlay = Scene.Create("Overlay").AddComponent<Canvas>();
            // With the same reference size as the first canvas, equal numbers mean equal places:
            // Pause covers pixels x 220..320 and y 50..150, the middle of Play. Pixel x 180
            // therefore touches Play but not Pause.
            overlay.referenceResolution = new Vector2(540, 960);
            overlay.sortOrder = 5;
            Pause = Bound(F.Box("Pause", 270, 860, 100, 100, overlay.Object), "Play");
            // The first frame lays everything out; the cases aim at screen positions that exist
            // only after it.
            F.Run.Step();
        }

        /// <summary>
        /// The three buttons bound here all call "Play", so the receiver's list tells that a button
        /// ran but not which one; the place tapped has to settle that.
        /// </summary>
        RectTransform Bound(RectTransform r, string method)
        {
            F.With<Image>(r);
            F.With<Button>(r).onClick.Add(new InterfaceAction(Receiver.Object, "Receiver", method));
            return r;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The panel and the pass-through group carry no graphic and are not in the expected lists. The
    /// last point lies left of the background, which starts at x 0, so the list stays empty and
    /// joins to an empty string.
    /// </summary>
    [Theory]
    // screen point (pixels, top-left origin), the elements hit from the top down
    [InlineData(270f, 100f, "Pause,Play,Background")]   // the overlay canvas is on top; the label takes no hits
    [InlineData(180f, 100f, "Play,Background")]
    [InlineData(270f, 460f, "Locked,Background")]
    [InlineData(270f, 660f, "Background")]             // the ghost lets the pointer through
    [InlineData(-5f, 100f, "")]
    public void The_ray_cast_lists_every_element_hit_topmost_first(float x, float y, string expected)
    {
        using var s = new Screen();
        var hits = new List<RectTransform>();
        s.F.UI.RaycastAll(new Vector2(x, y), hits);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Object.Name)));
    }

    [Fact]
    public void A_click_is_a_press_and_release_over_the_same_button()
    {
        using var s = new Screen();
        s.F.Pointer(180, 100, down: true);
        Assert.True(s.Play.Object.GetComponent<Button>()!.IsPressed);
        // The pointer moves while held but stays within Play's 170..370 by 50..150, so the release
        // still counts as a click.
        s.F.Pointer(190, 110, down: true);
        s.F.Pointer(190, 110, down: false);
        Assert.Equal(["Play"], s.Receiver.Calls);

        s.F.Pointer(180, 100, down: true);
        s.F.Pointer(180, 300, down: false);   // released off the button
        s.F.Tap(180, 100);                     // press and release between two frames
        // Three presses have given two calls: the first click and the tap. The release at y 300,
        // below the button's edge at 150, added none.
        Assert.Equal(["Play", "Play"], s.Receiver.Calls);
        Assert.False(s.Play.Object.GetComponent<Button>()!.IsPressed);
    }

    [Fact]
    public void A_non_interactable_group_catches_the_pointer_and_its_buttons_do_nothing()
    {
        using var s = new Screen();
        s.F.Tap(270, 460);
        // The ray cast lists Locked at this point, so the tap does land on the button; it is the
        // group's flag that keeps the action from running, and without a hook error.
        Assert.Empty(s.Receiver.Calls);
        Assert.Equal(0, s.F.Run.Engine.HookErrors);

        s.LockedGroup.interactable = true;
        // A frame passes between the change of the flag and the tap, so the case does not promise
        // that the change works within the same frame.
        s.F.Run.Step();
        s.F.Tap(270, 460);
        Assert.Equal(["Play"], s.Receiver.Calls);
    }

    [Fact]
    public void Button_actions_pass_their_argument_and_report_a_missing_operation_once()
    {
        using var f = new InterfaceFixture(540, 960, 540, 960);
        var receiver = Scene.Create("Shop").AddComponent<Receiver>();
        var buy = f.With<Button>(f.Box("Buy", 270, 480, 200, 100));
        buy.onClick.Add(new InterfaceAction(receiver.Object, "Receiver", "Buy") { hasArgument = true, argument = 3 });
        // This action names no component and an operation the receiver is expected to lack. It
        // stands second, so the case also shows that the failure does not disturb the first action
        // on either tap.
        buy.onClick.Add(new InterfaceAction(receiver.Object, "", "Sell"));
        f.Run.Step();
        f.Tap(270, 480);
        f.Tap(270, 480);
        Assert.Equal(["Buy(3)", "Buy(3)"], receiver.Calls);
        // Two taps fail twice, yet one warning is logged.
        Assert.Single(f.Log.At(LogLevel.Warning), w => w.Contains("Sell()"));
    }

    [Fact]
    public void A_dropdown_choice_calls_its_bound_operation_with_the_index()
    {
        using var f = new InterfaceFixture(540, 960, 540, 960);
        var receiver = Scene.Create("Levels").AddComponent<Receiver>();
        var box = f.Box("Dropdown", 270, 900, 300, 40);
        f.With<Image>(box);
        var caption = f.With<Text>(f.Box("Caption", 150, 20, 300, 40, box.Object));
        var dropdown = f.With<Dropdown>(box);
        dropdown.captionText = caption;
        dropdown.SetOptions(Enumerable.Range(1, 5).Select(i => $"Level {i}"));
        dropdown.onValueChanged.Add(new InterfaceAction(receiver.Object, "Receiver", "SelectLevel"));
        f.Run.Step();
        Assert.Equal("Level 1", caption.text);

        // The box is centred at unit y 900 and 40 high, so it covers pixels y 40..80, and y 60 is
        // its middle.
        f.Tap(270, 60);
        Assert.True(dropdown.IsOpen);
        Assert.Same(dropdown, f.UI.OpenDropdown);
        var third = dropdown.OptionRect(2);
        Assert.Equal(new Inputs.Rect(120, 160, 300, 40), third);   // rows hang below: 80..120, 120..160, 160..200
        f.Tap(third.X + 10, third.Y + 10);
        Assert.False(dropdown.IsOpen);
        // Options count from zero: index 2 is the third row, "Level 3".
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(["SelectLevel(2)"], receiver.Calls);
        Assert.Equal("Level 3", caption.text);

        f.Tap(270, 60);
        f.Tap(third.X + 10, third.Y + 10);   // the same choice again changes nothing
        f.Tap(270, 60);
        f.Tap(10, 900);                       // a press elsewhere only closes the list
        Assert.False(dropdown.IsOpen);
        Assert.Equal(["SelectLevel(2)"], receiver.Calls);
    }

    [Theory]
    // minimum, maximum, value set, value shown, fill share
    [InlineData(0f, 100f, 70f, 70f, 0.7f)]
    [InlineData(0f, 100f, -30f, 0f, 0f)]
    [InlineData(0f, 100f, 130f, 100f, 1f)]
    [InlineData(20f, 40f, 25f, 25f, 0.25f)]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    public void A_slider_clamps_what_it_shows(float min, float max, float set, float shown, float share)
    {
        using var f = new InterfaceFixture(540, 960, 540, 960);
        var bar = f.Box("Bar", 270, 480, 200, 20);
        // Anchored from corner to corner, the fill takes its width from the bar until the slider
        // sets its share; the pivot is on the left edge.
        var fill = f.Element("Fill", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero, bar.Object);
        f.With<Image>(fill);
        var slider = f.With<Slider>(bar);
        slider.fillRect = fill;
        // The range goes in before the value, so that the value is judged against the range of the
        // case. For 20..40 and 25 the share is (25 − 20) / (40 − 20) = 0.25, a fill 50 pixels
        // wide. An empty range has to give 0 rather than divide by zero.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        f.Run.Step();
        Assert.Equal(shown, slider.Value);
        Assert.Equal(share, slider.NormalizedValue, 5);
        Assert.Equal(200f * share, fill.ScreenRect.Width, 3);
        // The bar is centred at 270 and 200 wide, so its left edge is at 170; the fill has to
        // shrink towards it at any share.
        Assert.Equal(170f, fill.ScreenRect.X, 3);
    }

    [Fact]
    public void The_maximum_set_after_the_value_keeps_the_value_inside_the_range()
    {
        var slider = new Slider { maxValue = 100f };
        slider.Value = 80f;
        slider.MaxValue = 50f;
        Assert.Equal(50f, slider.Value);
        slider.MaxValue = 100f;
        // Lowering the maximum changed the stored value, not just the value shown, so raising it
        // again does not bring 80 back.
        Assert.Equal(50f, slider.Value);
    }

    /// <summary>
    /// The diamond case lies within the quad's bounding box but outside its edges, so a box test
    /// would fail it. With four equal corners the cross product along each edge is 0, so a sign
    /// test alone would accept any point; that quad must hold none, not even its own corner.
    /// </summary>
    [Theory]
    // corners (bottom-left, top-left, top-right, bottom-right), point, inside
    [InlineData(0f, 10f, 0f, 0f, 10f, 0f, 10f, 10f, 5f, 5f, true)]
    [InlineData(0f, 10f, 0f, 0f, 10f, 0f, 10f, 10f, 10f, 10f, true)]     // on a corner
    [InlineData(0f, 10f, 0f, 0f, 10f, 0f, 10f, 10f, 11f, 5f, false)]
    [InlineData(10f, 10f, 10f, 0f, 0f, 0f, 0f, 10f, 5f, 5f, true)]       // mirrored
    [InlineData(5f, 0f, 10f, 5f, 5f, 10f, 0f, 5f, 1f, 1f, false)]        // a diamond's empty corner
    [InlineData(5f, 5f, 5f, 5f, 5f, 5f, 5f, 5f, 5f, 5f, false)]          // no area
    [InlineData(5f, 5f, 5f, 5f, 5f, 5f, 5f, 5f, 300f, 2f, false)]
    public void A_quad_holds_the_points_inside_it(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, float px, float py, bool inside)
    {
        var q = new ScreenQuad(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy));
        Assert.Equal(inside, q.Contains(new Vector2(px, py)));
    }
}
