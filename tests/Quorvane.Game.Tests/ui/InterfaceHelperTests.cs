/*
 * Exercises the interface helpers: mapping positions onto a canvas, shuffling lists, scaling
 * objects in and out, and asking whether the pointer is over interface elements. Each test makes
 * its own FrameworkRun, whose engine supplies the screen, the random numbers and the clock that
 * the helpers use. The canvas tests share a scene whose canvas has twice the screen's pixel size,
 * so pixels and canvas units can't be confused. The pointer tests share a scene of overlapping
 * boxes, and place the pointer with a step before asking.
 */
using System.Collections;
using System.Numerics;
using Quorvane.Game.Tests.Framework;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tweening;
using Quorvane.Utilities;

namespace Quorvane.Game.Tests.UI;

public class InterfaceHelperTests
{
    /// <summary>A 540×960 screen with a screen canvas made for 1080×1920 (so it is 1080×1920 units) and a main
    /// camera at the origin looking along +z; the canvas is laid out once.</summary>
    static (Canvas canvas, Camera camera) CanvasScene(FrameworkRun run)
    {
        run.Engine.Input.SetScreen(540, 960);
        Canvas? canvas = null;
        Camera? camera = null;
        run.Load(roots =>
        {
            var cameraObject = new SceneObject("Main Camera");
            camera = cameraObject.AddComponent<Camera>();
            roots.Add(cameraObject);
            var canvasObject = new SceneObject("Canvas");
            canvas = canvasObject.AddComponent<Canvas>();
            roots.Add(canvasObject);
        });
        // The canvas gets its size of 1080×1920 from this step; the position tests depend on it.
        run.Step();
        return (canvas!, camera!);
    }

    [Theory]
    // viewport position, expected canvas position (relative to the centre of a 1080×1920 canvas)
    [InlineData(0.5f, 0.5f, 7f, 0f, 0f)]
    [InlineData(1f, 1f, 3f, 540f, 960f)]
    [InlineData(0f, 0f, -2f, -540f, -960f)]
    [InlineData(0f, 1f, 0f, -540f, 960f)]
    [InlineData(0.75f, 0.25f, 100f, 270f, -480f)]
    public void A_viewport_position_maps_onto_the_canvas_relative_to_its_centre(float vx, float vy, float vz, float x, float y)
    {
        using var run = new FrameworkRun();
        var (canvas, _) = CanvasScene(run);

        // The share of the canvas is taken from its centre: (0.75, 0.25) gives (0.75 - 0.5) × 1080
        // = 270 and (0.25 - 0.5) × 1920 = -480. The depth varies between the cases to show that it
        // is dropped.
        var p = canvas.ViewportToCanvasPosition(new Vec3(vx, vy, vz));

        Assert.Equal(new Vec3(x, y, 0f), p);
    }

    [Theory]
    // screen position in pixels from the bottom-left of a 540×960 screen, expected canvas position
    [InlineData(540f, 960f, 5f, 540f, 960f)]
    [InlineData(270f, 480f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -9f, -540f, -960f)]
    [InlineData(135f, 720f, 1f, -270f, 480f)]
    public void A_screen_position_maps_onto_the_canvas_through_its_share_of_the_screen(float sx, float sy, float sz, float x, float y)
    {
        using var run = new FrameworkRun();
        var (canvas, _) = CanvasScene(run);

        // Pixels become a share of the screen first: 135 / 540 = 0.25 and 720 / 960 = 0.75, which
        // on the canvas are -0.25 × 1080 = -270 and 0.25 × 1920 = 480.
        var p = canvas.ScreenToCanvasPosition(new Vec3(sx, sy, sz));

        Assert.Equal(new Vec3(x, y, 0f), p);
    }

    [Theory]
    // which camera is passed: none, the main one, another camera standing 2 m to the right, a destroyed one
    [InlineData("none", 0f)]
    [InlineData("main", 0f)]
    [InlineData("other", -2f)]
    [InlineData("destroyed", 0f)]
    public void A_world_position_maps_onto_the_canvas_through_the_given_camera_or_else_the_main_one(string which, float offsetRight)
    {
        using var run = new FrameworkRun();
        var (canvas, main) = CanvasScene(run);
        var otherObject = Scene.Create("Other Camera");
        otherObject.Position = new Vec3(2f, 0f, 0f);
        var other = otherObject.AddComponent<Camera>();
        // The second camera must not count as the main one, or the cases that fall back to the
        // main camera would be ambiguous.
        other.isMain = false;
        // The variable still holds the destroyed camera, so this case passes a reference that is
        // not null and yet expects the main camera's result.
        if (which == "destroyed") Scene.DestroyImmediate(otherObject);
        Camera? camera = which switch { "main" => main, "none" => null, _ => other };

        var ahead = canvas.WorldToCanvasPosition(new Vec3(0f, 0f, 10f), camera);
        // The point at the top right corner of the main camera's view, 10 m ahead, should land on
        // the canvas corner (540, 960), moved sideways by the same shift as the point straight
        // ahead.
        var corner = canvas.WorldToCanvasPosition(main.ViewportToWorldPoint(new Vec3(1f, 1f, 10f)), camera);

        // 2 m to the right at 10 m is this share of the half-width at that distance, in canvas units.
        float halfWidthAt10 = 10f * MathF.Tan(MathF.PI / 6f) * main.Aspect;
        // With an aspect of 540 / 960 = 0.5625 the half-width at 10 m is about 3.25 m, so a camera
        // 2 m to the right sees the point about 333 units left of the centre.
        float shift = offsetRight / halfWidthAt10 * 540f;
        Assert.Equal(shift, ahead.X, 2);
        Assert.Equal(0f, ahead.Y, 3);
        Assert.Equal(0f, ahead.Z);
        Assert.Equal(540f + shift, corner.X, 2);
        Assert.Equal(960f, corner.Y, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_list_of_fewer_than_two_elements_is_left_as_it_is(int count)
    {
        using var run = new FrameworkRun();
        var list = Enumerable.Range(7, count).ToList();
        // A second generator with the seed the run's own is expected to start from. Their next
        // numbers agree just when the shuffle has drawn nothing, so a needless draw fails the test
        // even if the list is unchanged.
        var untouched = new Random32(1);

        list.Shuffle();

        Assert.Equal(Enumerable.Range(7, count), list);
        Assert.Equal(untouched.NextUInt(), run.Engine.Random.NextUInt());
    }

    [Fact]
    public void A_pair_is_swapped_about_half_the_time_over_many_seeded_draws()
    {
        using var run = new FrameworkRun();
        int swaps = 0;
        for (int i = 0; i < 4000; i++)
        {
            var pair = new List<string> { "a", "b" };
            pair.Shuffle();
            if (pair[0] == "b") swaps++;
        }

        // A fair swap gives 2000 on average with a standard deviation of about 32, so the range
        // allows more than four deviations each way.
        Assert.InRange(swaps, 1850, 2150);
    }

    [Fact]
    public void Every_order_of_three_comes_up_equally_often_and_the_shuffle_keeps_the_elements()
    {
        using var run = new FrameworkRun();
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            var list = new[] { 'a', 'b', 'c' };
            list.Shuffle();
            var order = new string(list);
            // An order not seen before counts from 0, so the dictionary ends up holding just the
            // orders that came up.
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        // Comparing the keys with all six permutations catches an order that never comes up as
        // well as a lost or doubled element.
        Assert.Equal(["abc", "acb", "bac", "bca", "cab", "cba"], counts.Keys.Order());
        // The mean is 6000 / 6 = 1000 with a standard deviation of about 29, so a range of 150
        // each way passes a fair shuffle but not a clearly biased one.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void The_same_seed_gives_the_same_shuffle()
    {
        // The run is made inside the function so that each call starts with a fresh generator; two
        // shuffles within one run would draw successive parts of the same sequence.
        string Shuffled()
        {
            using var run = new FrameworkRun();
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle();
            return string.Join(",", list);
        }

        Assert.Equal(Shuffled(), Shuffled());
    }

    [Fact]
    public void ScaleAppear_shows_the_target_at_zero_at_once_and_grows_it_back_to_its_scale()
    {
        using var run = new FrameworkRun();
        var target = Scene.Create("Panel");
        target.LocalScale = new Vec3(2f, 2f, 2f);
        int completions = 0;

        target.ScaleAppear(0.5f, () => completions++, Ease.Linear);

        // Checked before any frame has run: the target must not be seen at full size for a frame
        // before it starts to grow.
        Assert.Equal(Vec3.Zero, target.LocalScale);
        // Half of the 0.5 s on a linear curve gives half of the scale, 1 of 2. The later 0.27 s
        // brings the total to 0.52 s, about a frame past the end.
        run.RunSeconds(0.25f);
        Assert.Equal(1f, target.LocalScale.X, 3);
        Assert.Equal(0, completions);
        run.RunSeconds(0.27f);
        Assert.Equal(new Vec3(2f, 2f, 2f), target.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ScaleAppear_without_a_callback_overshoots_on_its_default_curve_and_lands_on_the_scale()
    {
        using var run = new FrameworkRun();
        var target = Scene.Create("Panel");
        target.LocalScale = new Vec3(2f, 2f, 2f);

        target.ScaleAppear(0.5f);

        // The peak lies somewhere inside the animation, so the largest scale is gathered frame by
        // frame. Forty frames are about 0.67 s, enough for the 0.5 s to finish and settle.
        float largest = 0f;
        for (int i = 0; i < 40; i++)
        {
            run.Step();
            largest = MathF.Max(largest, target.LocalScale.X);
        }
        Assert.True(largest > 2.05f, $"the out-back curve overshoots: {largest}");
        Assert.Equal(new Vec3(2f, 2f, 2f), target.LocalScale);
    }

    [Theory]
    // whether the scale is reset on completion, the scale the target is left with
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void ScaleDisappear_shrinks_the_target_to_zero_then_calls_back(bool resetScaleOnComplete, float scaleAfter)
    {
        using var run = new FrameworkRun();
        var target = Scene.Create("Panel");
        target.LocalScale = new Vec3(2f, 2f, 2f);
        var seen = new List<Vec3>();

        // The callback records the scale it finds, which fixes the order at the end: any reset to
        // the old scale comes before the callback.
        target.ScaleDisappear(0.5f, resetScaleOnComplete, () => seen.Add(target.LocalScale), Ease.Linear);

        Assert.Equal(new Vec3(2f, 2f, 2f), target.LocalScale);
        run.RunSeconds(0.25f);
        Assert.Equal(1f, target.LocalScale.X, 3);
        run.RunSeconds(0.27f);
        Assert.Equal(new Vec3(scaleAfter), target.LocalScale);
        // A list with a single entry also shows that the callback ran once.
        Assert.Equal([new Vec3(scaleAfter)], seen);
    }

    /// <summary>A 540×960 screen at one pixel per unit: a button image "A" in the upper half, an image "B"
    /// overlapping its lower part, and a label that takes no hits at the bottom.</summary>
    sealed class PointerScene
    {
        public SceneObject A = null!, B = null!, Label = null!;

        /// <summary>
        /// Loads the boxes into the run and steps once so that they are laid out before a pointer
        /// is tested. Heights here count up from the bottom while the pointer counts down from the
        /// top: a pointer at 260 is at height 960 - 260 = 700, the middle of A, and one at 360 is
        /// at height 600, the middle of B.
        /// </summary>
        public PointerScene(FrameworkRun run)
        {
            run.Engine.Input.SetScreen(540, 960);
            run.Load(roots =>
            {
                var canvasObject = new SceneObject("Canvas");
                var canvas = canvasObject.AddComponent<Canvas>();
                // Keeps one unit equal to one pixel, so the box positions can be compared with
                // pointer positions directly.
                canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
                roots.Add(canvasObject);
                A = Box(canvasObject, "A", 270, 700, 200, 200);
                A.AddComponent<Image>();
                A.AddComponent<Button>();
                // B is added after A under the same canvas, which puts it in front where the two
                // overlap.
                B = Box(canvasObject, "B", 270, 600, 100, 100);
                B.AddComponent<Image>();
                Label = Box(canvasObject, "Label", 270, 100, 300, 80);
                Label.AddComponent<Text>().text = "no hits";
            });
            run.Step();
        }

        static SceneObject Box(SceneObject canvas, string name, float x, float y, float w, float h)
        {
            var box = canvas.Child(name);
            var rect = box.AddComponent<RectTransform>();
            // Both anchors sit in the canvas's bottom-left corner, so the position is measured
            // from there and sizeDelta is the box's full size.
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = new Vector2(x, y);
            rect.sizeDelta = new Vector2(w, h);
            return box;
        }
    }

    /// <summary>The pointer at a screen position (pixels from the top-left) for the next checks.</summary>
    static void PointAt(FrameworkRun run, float x, float y) => run.Step(i => i.SetPointer(new Vector2(x, y), false));

    [Theory]
    // pointer (pixels from the top-left), whether it is over an element that takes hits
    [InlineData(270f, 260f, true)]    // over A
    [InlineData(270f, 360f, true)]    // over B in front of A
    [InlineData(30f, 500f, false)]    // over nothing
    [InlineData(270f, 860f, false)]   // over the label only
    public void The_pointer_is_over_the_interface_only_where_an_element_takes_hits(float x, float y, bool over)
    {
        using var run = new FrameworkRun();
        new PointerScene(run);
        PointAt(run, x, y);

        Assert.Equal(over, UIElementChecker.IsPointerOverUIObject());
    }

    [Theory]
    // pointer, the objects asked about, the answer
    [InlineData(270f, 260f, "A", true)]
    [InlineData(270f, 260f, "B", false)]
    [InlineData(270f, 360f, "A", true)]     // A lies under B: every hit counts, not only the top one
    [InlineData(270f, 360f, "Label,B", true)]
    [InlineData(270f, 260f, "", false)]     // an empty collection
    [InlineData(270f, 860f, "Label", false)]
    public void The_pointer_is_over_specific_objects_when_any_hit_is_one_of_them(float x, float y, string names, bool over)
    {
        using var run = new FrameworkRun();
        var scene = new PointerScene(run);
        var byName = new Dictionary<string, SceneObject> { ["A"] = scene.A, ["B"] = scene.B, ["Label"] = scene.Label };
        // Dropping empty entries turns the empty name list into an empty collection; otherwise the
        // lookup of an empty name would throw.
        var objects = names.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => byName[n]).ToList();
        PointAt(run, x, y);

        Assert.Equal(over, UIElementChecker.IsPointerOverSpecificUIObjects(objects));
    }

    [Fact]
    public void Over_nothing_the_specific_check_is_false_without_consulting_the_collection()
    {
        using var run = new FrameworkRun();
        new PointerScene(run);
        PointAt(run, 30f, 500f);

        // Passing also proves the order of the checks: with no hit under the pointer, the answer
        // comes before the collection is counted or enumerated.
        Assert.False(UIElementChecker.IsPointerOverSpecificUIObjects(new UntouchableCollection()));
    }

    /// <summary>A collection that fails the test if it is looked at.</summary>
    sealed class UntouchableCollection : IReadOnlyCollection<SceneObject>
    {
        /// <summary>
        /// Counting and enumerating both throw, so either way of looking at the collection ends the
        /// test with an exception.
        /// </summary>
        public int Count => throw new InvalidOperationException("the collection was consulted");
        public IEnumerator<SceneObject> GetEnumerator() => throw new InvalidOperationException("the collection was consulted");
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
