/*
 * Checks when clip events fire and which components they reach. Most tests play a clip with a
 * DoDamage event for a set number of seconds and read the count in the fixture's StrikeReceiver.
 * The cases cover speed changes, slow motion, one-shot clips, disabled animators and states that
 * are blending out. Seconds are real seconds here: the animator's clip time is that figure
 * multiplied by the time scale and the playing speed.
 */
using Quorvane.Platform.Animation;
using Quorvane.Platform.Services;
using static Quorvane.Platform.Tests.Animation.AnimationFixtures;

namespace Quorvane.Platform.Tests.Animation;

public class ClipEventTests
{
    /// <summary>
    /// The state's speed comes from the AttackSpeed parameter, so a test sets that parameter before
    /// it runs any time.
    /// </summary>
    static AnimatorController Striking(float eventTime = 0.5f, bool loop = true) => Controller(
        [Param("AttackSpeed", AnimatorParameterKind.Float)],
        [State("Attack", Clip(1f, loop, new ClipEvent(eventTime, "DoDamage")), speedParameter: "AttackSpeed")]);

    [Theory]
    // speed before, speed after the switch, switch at (s), run until (s), time scale, strikes
    [InlineData(1f, 1f, 0f, 3.25f, 1f, 3)]
    [InlineData(1f, 2f, 1.25f, 3f, 1f, 5)]     // clip time 1.25 + 2 × 1.75 = 4.75: strikes at 0.5 … 4.5
    [InlineData(2f, 0.5f, 1f, 3f, 1f, 3)]      // clip time 2 + 0.5 × 2 = 3: strikes at 0.5, 1.5, 2.5
    [InlineData(1f, 1f, 0f, 4f, 0.5f, 2)]      // half time scale: clip time 2
    [InlineData(3f, 3f, 0f, 2.1f, 0.25f, 2)]   // clip time 3 × 0.25 × 2.1 ≈ 1.58
    public void Events_fire_once_per_loop_at_their_time(float speedBefore, float speedAfter, float switchAt, float runUntil, float timeScale, int strikes)
    {
        using var f = new AnimatedFixture(Striking());
        f.Animator.SetFloat("AttackSpeed", speedBefore);
        Time.TimeScale = timeScale;
        // The speed changes in the middle of a play, and the clip time reached so far must carry
        // over: recomputing it as total time × new speed would give 6 instead of 4.75 in the
        // second row, and one strike too many.
        f.Seconds(switchAt);
        f.Animator.SetFloat("AttackSpeed", speedAfter);
        f.Seconds(runUntil - switchAt);
        Assert.Equal(strikes, f.Receiver.Strikes);
        // Each strike comes in the frame that passes the event's time in its loop.
        for (int k = 0; k < f.Receiver.Strikes; k++)
        {
            // StateTime keeps counting across loops, so strike k belongs at k + 0.5. It may come
            // late by at most one frame's advance of the clip: at speed 2 that is 2/64 = 0.03125.
            // The small extra allows for rounding.
            float t = f.Receiver.StateTimes[k];
            Assert.InRange(t - (k + 0.5f), 0f, Frame * MathF.Max(speedBefore, speedAfter) * timeScale + 1e-5f);
        }
    }

    [Fact]
    public void A_one_shot_clip_fires_its_events_once_and_holds()
    {
        using var f = new AnimatedFixture(Striking(1f, loop: false));
        f.Animator.SetFloat("AttackSpeed", 1f);
        f.Seconds(3f);
        Assert.Equal(1, f.Receiver.Strikes);
    }

    [Fact]
    public void A_disabled_animator_fires_nothing_and_holds_its_pose()
    {
        var clip = Moving("Arm", ClipChannel.Position, (0f, new Vec3(0, 0, 0)), (1f, new Vec3(4, 0, 0)));
        clip.events.Add(new ClipEvent(0.5f, "DoDamage"));
        var controller = Controller([], [State("Swing", clip)]);
        using var f = new AnimatedFixture(controller, hero => new SceneObject("Arm").SetParent(hero));
        var arm = f.Hero.Find("Arm")!;
        // Sixteen frames of 1/64 add up to exactly 0.25, which is why the state time can be
        // compared without a tolerance below.
        f.Seconds(0.25f);
        f.Animator.Enabled = false;
        var held = arm.LocalPosition;
        f.Seconds(2f);
        Assert.Equal(0, f.Receiver.Strikes);
        Assert.Equal(held, arm.LocalPosition);
        Assert.Equal(0.25f, f.Animator.StateTime);

        // Play resumes from 0.25 and ends at 0.75, so the event at 0.5 is passed once.
        f.Animator.Enabled = true;
        f.Seconds(0.5f);
        Assert.Equal(1, f.Receiver.Strikes);
    }

    [Fact]
    public void Events_reach_every_component_of_the_animated_object_that_has_the_operation_and_no_other()
    {
        var controller = Controller([], [State("Swing", Clip(1f, true, new ClipEvent(0.25f, "DoDamage")))]);
        StrikeReceiver? onChild = null;
        using var f = new AnimatedFixture(controller, hero =>
        {
            var child = new SceneObject("Model");
            child.SetParent(hero);
            onChild = child.AddComponent<StrikeReceiver>();
        });
        // This receiver joins after the object was registered and is still called, so receivers
        // cannot be fixed when the animator starts.
        var second = f.Hero.AddComponent<StrikeReceiver>();
        f.Seconds(0.5f);
        Assert.Equal(1, f.Receiver.Strikes);
        Assert.Equal(1, second.Strikes);
        Assert.Equal(0, onChild!.Strikes);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        var controller = Controller([], [State("Swing", Clip(0.25f, true, new ClipEvent(0.1f, "Stomp")))]);
        using var f = new AnimatedFixture(controller);
        // Eight loops of 0.25 s pass the event eight times, yet only one warning may appear.
        f.Seconds(2f);
        Assert.Single(f.Log.At(LogLevel.Warning), w => w.Contains("Stomp()"));
    }

    [Fact]
    public void A_state_blending_out_still_fires_the_events_it_passes()
    {
        var swing = Clip(1f, false, new ClipEvent(0.9f, "DoDamage"));
        var leave = new AnimatorTransition { from = "Swing", to = "Idle", hasExitTime = true, exitTime = 0.8f, blendTime = 0.25f };
        using var f = new AnimatedFixture(Controller([], [State("Swing", swing), State("Idle")], leave));
        // The exit at 0.8 starts a blend that lasts until about 1.05. At 0.85 Idle is already the
        // current state while Swing, fading out, has not reached its event at 0.9; the next 0.1 s
        // takes it past.
        f.Seconds(0.85f);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal(0, f.Receiver.Strikes);
        f.Seconds(0.1f);
        Assert.Equal(1, f.Receiver.Strikes);
    }

    sealed class Stopper : Component
    {
        public int Calls;
        public void DoDamage()
        {
            Calls++;
            GetComponent<Animator>()!.Enabled = false;
        }
    }

    [Fact]
    public void An_event_that_disables_its_animator_stops_the_rest_of_the_frame()
    {
        var clip = Clip(1f, true, new ClipEvent(0.1f, "DoDamage"), new ClipEvent(0.11f, "DoDamage"));
        using var f = new AnimatedFixture(Controller([], [State("Swing", clip)]));
        f.Receiver.Enabled = false;
        var stopper = f.Hero.AddComponent<Stopper>();
        // A frame at this speed advances the clip by 100/64 ≈ 1.56 s, past 0.1 and 0.11 and both
        // again in the second loop. Only the first call may happen, because it disables the
        // animator.
        f.Animator.speed = 100f;   // one frame crosses both events
        f.Run.Step();
        Assert.Equal(1, stopper.Calls);
    }
}
