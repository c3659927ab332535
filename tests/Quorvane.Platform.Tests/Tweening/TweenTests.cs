/*
 * Tests tweens by stepping a HeadlessRunner through frames of fixed length and comparing the
 * object's state with values worked out by hand. Setup supplies a runner and one object, a test
 * starts tweens through the static Tweens class, and Run or Step moves time on. Most tests use
 * frames of 0.1 s, so ten of them play a tween of one second. Linear easing is set where a value
 * partway through has to be simple to calculate.
 */
using System.Numerics;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Tweening;
using Quorvane.Platform.Tests.Support;

namespace Quorvane.Platform.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The builder lambda fills in obj while the scene is made. One frame is stepped before
    /// returning, so tests count their frames from a scene that is already running.
    /// </summary>
    static (HeadlessRunner run, SceneObject obj) Setup(float dt = 0.1f)
    {
        SceneObject obj = null!;
        var run = Fixtures.Run(roots => roots.Add(obj = new SceneObject("Tweened")), dt);
        run.Step();
        return (run, obj);
    }

    static void Near(Vec3 e, Vec3 a, float eps = 1e-5f) => Assert.True(Vector3.Distance(e, a) <= eps, $"expected {e}, got {a}");

    public static TheoryData<string> Kinds => new() { "move", "jump", "rotate", "lookAt", "scale", "float" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_ends_exactly_on_its_end_value_at_its_duration(string kind)
    {
        var (run, obj) = Setup();
        using var _ = run;
        float fov = 60;
        var end = new Vec3(3, 1, -2);
        switch (kind)
        {
            case "move": Tweens.Move(obj, end, 1f); break;
            case "jump": Tweens.Jump(obj, end, 5, 1, 1f); break;
            case "rotate": Tweens.Rotate(obj, new Vec3(12, 0, 0), 1f); break;
            case "lookAt": Tweens.LookAt(obj, end, 1f); break;
            case "scale": Tweens.Scale(obj, 1.2f, 1f); break;
            case "float": Tweens.Float(() => fov, v => fov = v, 40, 1f); break;
        }
        run.Run(9);
        // This is the tenth frame of 0.1 s, the one on which a one-second tween is due to end.
        run.Step();
        switch (kind)
        {
            // Equality is exact on purpose: ten additions of 0.1f need not sum to exactly 1, yet
            // the tween has to land on its end value.
            case "move" or "jump": Assert.Equal(end, obj.Position); break;
            // Rotations are compared by the angle between them, since rounding, or a quaternion
            // with opposite signs, can describe the same turn.
            case "rotate": Assert.True(Rotations.Angle(Rotations.FromEuler(12, 0, 0), obj.Rotation) < 1e-3f); break;
            // The object stands at the origin, so the direction to the target is the target itself
            // at length one.
            case "lookAt": Near(Vector3.Normalize(end), obj.Forward, 1e-4f); break;
            case "scale": Assert.Equal(new Vec3(1.2f), obj.LocalScale); break;
            case "float": Assert.Equal(40f, fov); break;
        }
        // A finished tween has to be gone in the same frame in which it reached its end.
        Assert.Equal(0, run.Engine.Tweens.Count);
    }

    [Theory]
    [InlineData(false, 0.25f, 0.25f)]
    [InlineData(true, 0.25f, 1f)]
    [InlineData(false, 1f, 1f)]
    public void Scaled_tweens_slow_down_with_the_time_scale_and_unscaled_ones_do_not(bool unscaled, float scale, float expectedProgress)
    {
        var (run, obj) = Setup();
        using var _ = run;
        run.Engine.Time.TimeScale = scale;
        Tweens.Move(obj, new Vec3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        run.Run(10);
        // Ten frames are 1 s of real time. At scale 0.25 a scaled tween has played 0.25 s and
        // stands at 2.5, while an unscaled one has reached 10.
        Assert.Equal(10 * expectedProgress, obj.Position.X, 3);
    }

    [Fact]
    public void The_default_easing_is_out_quad()
    {
        var (run, obj) = Setup();
        using var _ = run;
        Tweens.Move(obj, new Vec3(1, 0, 0), 1f);
        run.Run(5);
        // Out quad at half time is 1 - (1 - 0.5)² = 0.75, where linear easing would give 0.5.
        Assert.Equal(0.75f, obj.Position.X, 4);
    }

    [Fact]
    public void Overlapping_tweens_all_write_and_the_later_one_decides_the_end()
    {
        var (run, obj) = Setup();
        using var _ = run;
        Tweens.Move(obj, new Vec3(10, 0, 0), 1f).SetEase(Ease.Linear);
        run.Run(5);
        Tweens.Move(obj, new Vec3(-10, 0, 0), 1f).SetEase(Ease.Linear);
        run.Step();
        // Both wrote this frame: the first moved on to 6, then the second began from there and took a tenth of 6 -> -10.
        Assert.Equal(6f + (-16f) * 0.1f, obj.Position.X, 3);
        run.Run(10);
        // The first tween ended at its tenth frame and the second at the fifteenth, so only the
        // second was still writing at the end.
        Assert.Equal(-10f, obj.Position.X);
    }

    [Fact]
    public void Kill_by_target_leaves_the_value_where_it_was_and_skips_completion()
    {
        var (run, obj) = Setup();
        using var _ = run;
        bool completed = false;
        Tweens.Move(obj, new Vec3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        run.Run(3);
        var at = obj.Position;
        // Kill returns how many tweens it stopped.
        Assert.Equal(1, Tweens.Kill(obj));
        run.Run(10);
        Assert.Equal(at, obj.Position);
        Assert.False(completed);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_tween_begins_to_play_after_its_delay()
    {
        var (run, obj) = Setup();
        using var _ = run;
        Tweens.Move(obj, new Vec3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        run.Run(2);
        // Moved at 0.2 s, inside the 0.5 s delay. The start must be this 5 and not the 0 at
        // creation, so halfway through the play the object is at 5 + 2.5 = 7.5.
        obj.Position = new Vec3(5, 0, 0);
        run.Run(3);
        Assert.Equal(5f, obj.Position.X, 4);
        run.Run(5);
        Assert.Equal(7.5f, obj.Position.X, 3);
    }

    [Fact]
    public void The_jump_peaks_near_its_power_above_the_straight_path_and_lands_exactly()
    {
        var (run, obj) = Setup(1f / 60f);
        using var _ = run;
        var end = new Vec3(0, 2, 12);
        Tweens.Jump(obj, end, 5, 1, 1f);
        float peakAbovePath = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            var p = obj.Position;
            float t = p.Z / end.Z;                       // progress along the line
            // The straight path rises from 0 to 2, so its height at t is taken off to leave the
            // arc alone. Taking t from Z keeps this right whatever the easing.
            peakAbovePath = MathF.Max(peakAbovePath, p.Y - end.Y * t);
        }
        // Samples come once a frame and can miss the very top, so the lower bound lies a little
        // under the power of 5.
        Assert.InRange(peakAbovePath, 4.8f, 5.01f);
        Assert.Equal(end, obj.Position);
    }

    [Fact]
    public void Rotation_tweens_take_the_short_way_round()
    {
        var (run, obj) = Setup();
        using var _ = run;
        obj.Rotation = Rotations.FromEuler(0, 350, 0);
        Tweens.Rotate(obj, new Vec3(0, 10, 0), 1f).SetEase(Ease.Linear);
        run.Run(5);
        // Halfway between 350° and 10° the short way is 0°, not 180°.
        Assert.True(Rotations.Angle(Quat.Identity, obj.Rotation) < 0.1f);
    }

    [Fact]
    public void A_look_at_aims_from_where_the_object_stood_when_it_started()
    {
        var (run, obj) = Setup();
        using var _ = run;
        Tweens.LookAt(obj, new Vec3(1, 0, 0), 0.5f);
        obj.Position = new Vec3(0, 3, 0);       // lifted before the tween first plays
        run.Run(5);
        // The aim runs from the origin, where the object stood at the call, so it is level. Taken
        // from the lifted position it would point down along (1, -3, 0). A move, by contrast,
        // reads its start only when it begins to play.
        Near(new Vec3(1, 0, 0), obj.Forward, 1e-4f);
    }

    [Fact]
    public void Tweens_of_dead_targets_end_silently_and_finished_tweens_are_recycled()
    {
        var (run, obj) = Setup();
        using var _ = run;
        Tweens.Move(obj, new Vec3(1, 0, 0), 5f);
        Platform.Scene.Destroy(obj);
        run.Run(2);
        Assert.Equal(0, run.Engine.Tweens.Count);
        Assert.Equal(0, run.Engine.HookErrors);

        var other = Platform.Scene.Create("Other");
        // Warm-up rounds: each starts 50 tweens of one frame's length and lets them finish, so
        // that the pool is filled and first-use allocations are over before measuring.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 50; i++) Tweens.Move(other, new Vec3(i, 0, 0), 0.1f);
            run.Run(2);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Tweens.Move(other, new Vec3(i, 0, 0), 0.1f);
        run.Run(2);
        Assert.Equal(0, run.Engine.Tweens.Count);
        // 1024 bytes over 50 tweens is about 20 each, less than the smallest object on 64-bit .NET
        // (24 bytes), so even one new object per tween would fail this.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024, "tweens come from the pool");
    }

    [Theory]
    // frame time, time scale, length in seconds
    [InlineData(0.02f, 1f, 3f)]
    [InlineData(0.02f, 0.2f, 3f)]
    [InlineData(1f / 60f, 0.5f, 2.5f)]
    public void A_tween_and_a_wait_of_the_same_length_end_in_the_same_frame(float frameTime, float timeScale, float seconds)
    {
        var (run, obj) = Setup(frameTime);
        using var _ = run;
        run.Engine.Time.TimeScale = timeScale;
        float value = 0;
        bool waited = false;
        Tweens.Float(() => value, v => value = v, 1, seconds).SetEase(Ease.Linear);
        // The probe serves only as a component to run the routine on. It has no journal.
        obj.AddComponent<Probe>().StartRoutine(WaitThen(seconds, () => waited = true));
        // The slowest row needs 3 / (0.02 × 0.2) = 750 frames. The cap of 2000 ends the loop if
        // the wait never finishes, and the check after it then fails.
        for (int frame = 0; !waited && frame < 2000; frame++)
        {
            // Checked before every step while the wait is still running, so a tween that ended
            // even one frame early is caught here. One that ended late is caught by the last
            // assertion.
            Assert.True(value < 1, "the tween ends with the wait, not before");
            run.Step();
        }
        Assert.True(waited);
        Assert.Equal(1f, value);
    }

    static IEnumerator<Wait> WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
