/*
 * Checks how an animator chooses its state: conditions, triggers, exit times, any-state
 * transitions and direct calls to Play. Each test builds a small controller, sets parameters,
 * steps the engine and compares the current state's name. With no default state named, play begins
 * in the first state of the list, so the order of the states matters in these tests. Transitions
 * made by When have no blend time, so one step is enough to see the result.
 */
using Quorvane.Platform.Animation;
using Quorvane.Platform.Services;
using static Quorvane.Platform.Tests.Animation.AnimationFixtures;

namespace Quorvane.Platform.Tests.Animation;

public class TransitionTests
{
    /// <summary>
    /// The numeric rows test each comparison at its threshold as well: Greater and Less are strict,
    /// so 2 against 2 and 0.5 against 0.5 do not move. The value is passed as a float for all kinds
    /// and converted below; for Bool and Trigger, non-zero means set.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterKind.Bool, ConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterKind.Bool, ConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterKind.Bool, ConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterKind.Bool, ConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterKind.Trigger, ConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterKind.Trigger, ConditionMode.If, 0f, 0f, false)]
    public void A_condition_on_each_parameter_kind_decides_the_transition(AnimatorParameterKind kind, ConditionMode mode, float threshold, float value, bool moves)
    {
        var controller = Controller([Param("P", kind)], [State("Idle"), State("Run")], When("Idle", "Run", Cond("P", mode, threshold)));
        using var f = new AnimatedFixture(controller);
        var a = f.Animator;
        switch (kind)
        {
            case AnimatorParameterKind.Bool: a.SetBool("P", value != 0); break;
            case AnimatorParameterKind.Int: a.SetInteger("P", (int)value); break;
            case AnimatorParameterKind.Float: a.SetFloat("P", value); break;
            // A trigger can only be raised here, so the row with 0 leaves it untouched.
            case AnimatorParameterKind.Trigger: if (value != 0) a.SetTrigger("P"); break;
        }
        f.Run.Step();
        Assert.Equal(moves ? "Run" : "Idle", a.CurrentStateName);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Attack")]
    public void An_any_state_transition_leaves_whatever_state_plays(string start)
    {
        var controller = Controller(
            [Param("Hit", AnimatorParameterKind.Trigger)],
            [State("Idle"), State("Run"), State("Attack"), State("Hurt")],
            When(AnimatorTransition.AnyState, "Hurt", Cond("Hit", ConditionMode.If)));
        using var f = new AnimatedFixture(controller);
        f.Animator.Play(start);
        // A step without the trigger shows that the chosen state stays, so the later move to Hurt
        // can only come from Hit.
        f.Run.Step();
        Assert.Equal(start, f.Animator.CurrentStateName);
        f.Animator.SetTrigger("Hit");
        f.Run.Step();
        Assert.Equal("Hurt", f.Animator.CurrentStateName);
        // Taking the transition uses up the trigger.
        Assert.False(f.Animator.GetTrigger("Hit"));
    }

    [Fact]
    public void An_any_state_transition_does_not_restart_its_own_state_unless_allowed()
    {
        var again = When(AnimatorTransition.AnyState, "Cleave", Cond("Cleave", ConditionMode.If));
        // The clip lasts two seconds, so the roughly half second played below stays well within
        // one play.
        var controller = Controller([Param("Cleave", AnimatorParameterKind.Trigger)], [State("Idle"), State("Cleave", Clip(2f))], again);
        using var f = new AnimatedFixture(controller);
        f.Animator.SetTrigger("Cleave");
        f.Run.Step();
        f.Seconds(0.5f);
        f.Animator.SetTrigger("Cleave");
        f.Run.Step();
        // The state has played one frame, half a second and one more frame, about 0.53 s. A
        // restart would have brought it back to a single frame.
        Assert.True(f.Animator.StateTime > 0.5f, "the state went on playing");
        Assert.True(f.Animator.GetTrigger("Cleave"), "an untaken trigger stays set");

        // The same transition object goes into a second controller with the flag changed. The
        // first fixture is not stepped again after this, so its checks are not affected.
        again.canTransitionToSelf = true;
        using var g = new AnimatedFixture(Controller([Param("Cleave", AnimatorParameterKind.Trigger)], [State("Idle"), State("Cleave", Clip(2f))], again));
        g.Animator.SetTrigger("Cleave");
        g.Run.Step();
        g.Seconds(0.5f);
        g.Animator.SetTrigger("Cleave");
        g.Run.Step();
        // The restart sets the time to zero and the same frame then advances it, which leaves
        // exactly one frame.
        Assert.Equal(Frame, g.Animator.StateTime);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        // Both transitions wait for the same trigger. If taking the first did not consume it, the
        // next frame would carry on from B to C.
        var controller = Controller(
            [Param("Go", AnimatorParameterKind.Trigger)],
            [State("A"), State("B"), State("C")],
            When("A", "B", Cond("Go", ConditionMode.If)),
            When("B", "C", Cond("Go", ConditionMode.If)));
        using var f = new AnimatedFixture(controller);
        f.Animator.SetTrigger("Go");
        f.Run.Step();
        Assert.Equal("B", f.Animator.CurrentStateName);
        Assert.False(f.Animator.GetTrigger("Go"));
        // Ten more frames give a leftover trigger time to show itself.
        f.Run.Run(10);
        Assert.Equal("B", f.Animator.CurrentStateName);
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        var controller = Controller([Param("Hitted", AnimatorParameterKind.Trigger)], [State("A"), State("B")], When("A", "B", Cond("Hitted", ConditionMode.If)));
        using var f = new AnimatedFixture(controller);
        f.Animator.SetTrigger("Hitted");
        // Both calls come before any frame, so the animator never sees the trigger set while it
        // evaluates transitions.
        f.Animator.ResetTrigger("Hitted");
        f.Run.Run(5);
        Assert.Equal("A", f.Animator.CurrentStateName);
    }

    [Fact]
    public void Every_condition_of_a_transition_must_hold()
    {
        var controller = Controller(
            [Param("Attacking", AnimatorParameterKind.Bool), Param("Attack", AnimatorParameterKind.Int)],
            [State("Idle"), State("Attack2")],
            When("Idle", "Attack2", Cond("Attacking", ConditionMode.If), Cond("Attack", ConditionMode.Equals, 2)));
        using var f = new AnimatedFixture(controller);
        // Only the second condition holds at first. The move must wait until the Bool is true as
        // well, with the Int still at 2.
        f.Animator.SetInteger("Attack", 2);
        f.Run.Step();
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        f.Animator.SetBool("Attacking", true);
        f.Run.Step();
        Assert.Equal("Attack2", f.Animator.CurrentStateName);
    }

    /// <summary>
    /// Exit time counts plays of the clip, not seconds; the two agree here because the clip is one
    /// second long. A value above 1 therefore waits for whole loops to pass.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1.0f)]   // a one-shot leaves when it has played through
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0.75f, true, 0.75f)] // a loop leaves at that point of its first play
    [InlineData(2f, true, 2f)]       // or after two whole loops
    public void An_exit_time_transition_leaves_when_the_state_has_played_that_far(float exitTime, bool loop, float leavesAt)
    {
        // There are no conditions, so the exit time alone decides.
        var exit = new AnimatorTransition { from = "Swing", to = "Idle", hasExitTime = true, exitTime = exitTime, blendTime = 0 };
        var controller = Controller([], [State("Swing", Clip(1f, loop)), State("Idle")], exit);
        using var f = new AnimatedFixture(controller);
        // The move is pinned to a narrow window: two frames before the expected time the state
        // still plays, and three frames later, one frame past that time, it has been left.
        f.Seconds(leavesAt - 2 * Frame);
        Assert.Equal("Swing", f.Animator.CurrentStateName);
        f.Run.Run(3);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
    }

    [Fact]
    public void Play_jumps_to_a_state_by_name_from_its_start()
    {
        // The event sits at time 0, the very start of the clip. The first frame after Play has to
        // count that point as passed, or an event there would be lost.
        var controller = Controller([], [State("Idle"), State("Jump", Clip(1f, false, new ClipEvent(0f, "DoDamage")))]);
        using var f = new AnimatedFixture(controller);
        f.Seconds(0.5f);
        f.Animator.Play("Jump");
        // Play takes effect at once: the name and the time are checked before any frame runs.
        Assert.Equal("Jump", f.Animator.CurrentStateName);
        Assert.Equal(0f, f.Animator.NormalizedTime);
        f.Run.Step();
        Assert.Equal(1, f.Receiver.Strikes);
        Assert.Equal(Frame, f.Animator.StateTime);
    }

    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        var controller = Controller([Param("Running", AnimatorParameterKind.Bool)], [State("Idle")]);
        using var f = new AnimatedFixture(controller);
        f.Animator.Play("Nowhere");
        // The unknown parameter is set twice but must warn once. Together with the unknown state
        // and the Float value given to a Bool parameter, that makes the three warnings counted
        // below.
        f.Animator.SetBool("Missing", true);
        f.Animator.SetBool("Missing", true);
        f.Animator.SetFloat("Running", 1f);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.False(f.Animator.GetBool("Running"));
        Assert.Equal(3, f.Log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void Parameters_reset_to_their_starting_values_and_a_new_controller_starts_over()
    {
        var speed = Param("AttackSpeed", AnimatorParameterKind.Float);
        // Starting values are set before the fixture is built, because the animator has them from
        // its start; the first checks run without a step.
        speed.defaultFloat = 1.5f;
        var staying = Param("Staying", AnimatorParameterKind.Bool);
        staying.defaultBool = true;
        using var f = new AnimatedFixture(Controller([speed, staying, Param("Hit", AnimatorParameterKind.Trigger)], [State("Idle"), State("Run")]));
        Assert.Equal(1.5f, f.Animator.GetFloat("AttackSpeed"));
        Assert.True(f.Animator.GetBool("Staying"));
        f.Animator.SetFloat("AttackSpeed", 3f);
        f.Animator.SetBool("Staying", false);
        f.Animator.SetTrigger("Hit");
        f.Animator.ResetParameters();
        Assert.Equal(1.5f, f.Animator.GetFloat("AttackSpeed"));
        Assert.True(f.Animator.GetBool("Staying"));
        Assert.False(f.Animator.GetTrigger("Hit"));

        f.Animator.Play("Run");
        // The new controller names its second state as default, so Dive cannot be reached merely
        // by taking the first in the list. Run, which was playing, does not exist in it.
        var other = Controller([], [State("Swim"), State("Dive")]);
        other.defaultState = "Dive";
        // Assigning the property on a running animator starts the new controller at once, without
        // waiting for a frame.
        f.Animator.Controller = other;
        Assert.Equal("Dive", f.Animator.CurrentStateName);
    }
}
