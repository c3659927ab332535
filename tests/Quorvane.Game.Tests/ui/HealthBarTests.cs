/*
 * Checks how health bars fill, slide and face the camera, by running small scenes frame by frame.
 * Most tests get their bar from one helper, which loads a hero and an enemy and steps once so that
 * the bar has read its owner's hit points. A hit goes in through OnValueChange, which lowers
 * currentSliderPosition at once, while the slider follows over later frames. The tests therefore
 * compare the running value straight after a hit and the slider after time has been run.
 */
using Quorvane.Game.Tests.Framework;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.UI;

namespace Quorvane.Game.Tests.UI;

public class HealthBarTests
{
    /// <summary>A scene with the hero and one enemy, each with hit points <paramref name="hp"/>, and the bar of
    /// the kind asked for: the hero's bar carries its own slider, an enemy's bar is authored with one.</summary>
    static HealthBar Bar(FrameworkRun run, string kind, float hp, float sliderMin = 0f)
    {
        HealthBar? bar = null;
        run.Load(roots =>
        {
            // For the enemy kinds the hero gets 1 hit point, so a bar that read the hero instead
            // of its enemy would fill to 1 and fail the tests.
            roots.Add(UiFixtures.Hero(kind == "PlayerHealthBar" ? hp : 1f));
            var enemy = new SceneObject("Enemy");
            if (kind == "RangeHealthBar") UiFixtures.Enemy<RangeEnemy>(enemy, hp);   // it looks for a ranged enemy
            else UiFixtures.Enemy(enemy, hp);
            roots.Add(enemy);
            var barObject = enemy.Child("Bar");
            var slider = barObject.AddComponent<Slider>();
            slider.minValue = sliderMin;
            switch (kind)
            {
                case "PlayerHealthBar": bar = barObject.AddComponent<PlayerHealthBar>(); break;
                case "EnemyHealthBar": bar = barObject.AddComponent<EnemyHealthBar>(); break;
                case "RangeHealthBar": bar = barObject.AddComponent<RangeHealthBar>(); break;
                default: throw new ArgumentException(kind);
            }
            // The player's bar is left to find the slider on its own object; the enemy kinds need
            // the reference set here, before the first step.
            if (kind != "PlayerHealthBar") bar.slider = slider;
        });
        // The callers read the slider straight after this returns, so the bar's set-up has to run
        // within this one frame.
        run.Step();
        return bar!;
    }

    [Theory]
    [InlineData("PlayerHealthBar")]
    [InlineData("EnemyHealthBar")]
    [InlineData("RangeHealthBar")]
    public void A_bar_starts_full_at_its_owners_hit_points(string kind)
    {
        using var run = new FrameworkRun();
        var bar = Bar(run, kind, 80f);

        Assert.Equal(80f, bar.slider.MaxValue);
        Assert.Equal(80f, bar.slider.Value);
        Assert.Equal(80f, bar.currentSliderPosition);
    }

    [Theory]
    [InlineData("PlayerHealthBar")]
    [InlineData("EnemyHealthBar")]
    [InlineData("RangeHealthBar")]
    public void Three_quick_hits_of_10_on_a_bar_of_100_leave_it_at_70(string kind)
    {
        using var run = new FrameworkRun();
        var bar = Bar(run, kind, 100f);

        // Three hits within 0.1 s, each starting its own slide.
        bar.OnValueChange(10f);
        run.Run(3);
        bar.OnValueChange(10f);
        run.Run(3);
        bar.OnValueChange(10f);
        // Read before another frame runs: 100 - 10 - 10 - 10 = 70, so a hit lands on the running
        // value and not on where the unfinished slide has got to.
        Assert.Equal(70f, bar.currentSliderPosition);
        run.Step();
        Assert.True(bar.slider.Value > 70f, "the slider slides rather than jumps");

        // Counted from the last hit: with the step above, the time run just exceeds one slide of
        // 0.25 s, so overlapping slides must neither add up nor leave the slider at an earlier
        // target.
        run.RunSeconds(0.25f);
        Assert.Equal(70f, bar.slider.Value, 4);
    }

    // The bar reaches its new value after its slide time and not before.
    [Theory]
    [InlineData("PlayerHealthBar", 0.25f)]
    [InlineData("EnemyHealthBar", 0.25f)]
    [InlineData("RangeHealthBar", 0.25f)]
    [InlineData("HealthBar", 1f)]
    public void Each_kind_of_bar_slides_over_its_own_time(string kind, float seconds)
    {
        using var run = new FrameworkRun();
        HealthBar bar;
        if (kind == "HealthBar")
        {
            // The base bar has no set-up of its own: fill it by hand.
            bar = Bar(run, "EnemyHealthBar", 100f);
            // The slider is borrowed from an enemy bar that has already filled it to 100. That bar
            // takes no hits here, so the slide seen is the base bar's.
            var slider = bar.slider;
            var barObject = new SceneObject("Base Bar");
            bar = barObject.AddComponent<HealthBar>();
            bar.slider = slider;
            bar.currentSliderPosition = 100f;
            // This object is built outside the Load callback, so it is handed to the running scene
            // explicitly.
            Engine.Current.Scene.Register(barObject);
        }
        else bar = Bar(run, kind, 100f);

        bar.OnValueChange(20f);
        // Stops two frames short of the end, then runs three more, which brackets the duration:
        // for 0.25 s at 60 frames a second the checks fall at frames 13 and 16, around the due
        // frame 15.
        run.RunSeconds(seconds - 2f / 60f);
        // The margin of 0.01 keeps a slider that has in effect arrived at 80 from passing as still
        // sliding.
        Assert.True(bar.slider.Value > 80.01f, $"still sliding: {bar.slider.Value}");

        run.Run(3);
        Assert.Equal(80f, bar.slider.Value, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void An_overkill_drives_the_running_value_below_zero_while_the_slider_shows_its_minimum(float sliderMin)
    {
        using var run = new FrameworkRun();
        var bar = Bar(run, "EnemyHealthBar", 30f, sliderMin);

        // The running value is not clamped: 30 - 50 = -20, then -20 - 5 = -25. The slider stops at
        // its own minimum, 0 or 10.
        bar.OnValueChange(50f);
        bar.OnValueChange(5f);
        run.RunSeconds(0.5f);

        Assert.Equal(-25f, bar.currentSliderPosition);
        Assert.Equal(sliderMin, bar.slider.Value);
    }

    [Theory]
    // where the bar stands under the enemies: the hit points it fills to
    [InlineData("on the enemy's own object", 40f)]
    [InlineData("under the enemy", 40f)]
    [InlineData("under a part of the enemy", 40f)]
    [InlineData("under an inner enemy of an outer one", 25f)]
    public void An_enemy_bar_fills_to_the_first_enemy_on_its_object_or_its_nearest_parent(string place, float expected)
    {
        using var run = new FrameworkRun();
        EnemyHealthBar? bar = null;
        run.Load(roots =>
        {
            var outer = new SceneObject("Enemy");
            UiFixtures.Enemy(outer, 40f);
            roots.Add(outer);
            // The last case nests an enemy of 25 hit points inside the one of 40, so the expected
            // 25 shows that the search stops at the nearest enemy going up.
            SceneObject barObject = place switch
            {
                "on the enemy's own object" => outer,
                "under the enemy" => outer.Child("Bar"),
                "under a part of the enemy" => outer.Child("Body").Child("Bar"),
                _ => InnerEnemy(outer).Child("Bar"),
            };
            var slider = barObject.AddComponent<Slider>();
            bar = barObject.AddComponent<EnemyHealthBar>();
            bar.slider = slider;
        });
        run.Step();

        Assert.Equal(expected, bar!.slider.MaxValue);
        Assert.Equal(expected, bar.currentSliderPosition);

        static SceneObject InnerEnemy(SceneObject outer)
        {
            var inner = outer.Child("Inner");
            UiFixtures.Enemy(inner, 25f);
            return inner;
        }
    }

    [Fact]
    public void A_bar_carrying_BarRotation_keeps_facing_the_camera_while_its_enemy_turns_and_moves()
    {
        using var run = new FrameworkRun();
        SceneObject? enemy = null, bar = null;
        Camera? camera = null;
        run.Load(roots =>
        {
            var cameraObject = new SceneObject("Camera") { LocalPosition = new Vec3(0, 10, -8) };
            camera = cameraObject.AddComponent<Camera>();
            roots.Add(cameraObject);
            enemy = new SceneObject("Enemy");
            UiFixtures.Enemy(enemy, 10f);
            roots.Add(enemy);
            bar = enemy.Child("Bar");
            bar.LocalPosition = new Vec3(0, 2, 0);
            bar.AddComponent<BarRotation>();
        });

        for (int i = 0; i < 30; i++)
        {
            // The bar is a child of the enemy and would turn with it, so its rotation has to be
            // corrected in each frame. The enemy is moved before the step and the bar checked
            // after it, which leaves no frame of lag.
            enemy!.Position = new Vec3(i * 0.3f, 0, i * 0.2f);
            enemy.Rotation = Rotations.FromEuler(new Vec3(0, i * 37f, 0));
            run.Step();

            var towardsCamera = Vec3.Normalize(camera!.Object.Position - bar!.Position);
            // Two unit vectors have a dot product of 1 just when they point the same way, so this
            // checks the full direction to the camera, tilt included.
            Assert.Equal(1f, Vec3.Dot(bar.Forward, towardsCamera), 4);
        }
    }
}
