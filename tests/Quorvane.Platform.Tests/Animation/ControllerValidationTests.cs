/*
 * Checks that a controller's mistakes are named by the path of the faulty value, and that an
 * animator given such a controller logs one error and plays nothing. Sound builds a valid
 * controller, and each entry of Broken spoils one value of a new copy. The expected text is the
 * start of the problem that Validate should then list.
 */
using Quorvane.Platform.Animation;
using Quorvane.Platform.Services;
using static Quorvane.Platform.Tests.Animation.AnimationFixtures;

namespace Quorvane.Platform.Tests.Animation;

public class ControllerValidationTests
{
    /// <summary>
    /// Each entry pairs the start of a message with the edit that causes it. Indexes count from
    /// zero in the order Sound adds things: state 0 is Idle, state 1 is Run. A fault inside a clip
    /// shows the state's path, then the clip's asset path, then the path within the clip.
    /// </summary>
    public static TheoryData<string, Func<AnimatorController, AnimatorController>> Broken => new()
    {
        { "$.transitions[0].to: no state named 'Rnu'", c => { c.transitions[0].to = "Rnu"; return c; } },
        { "$.transitions[0].from: no state named 'Idel'", c => { c.transitions[0].from = "Idel"; return c; } },
        { "$.transitions[0].conditions[0].parameter: no parameter named 'Runing'", c => { c.transitions[0].conditions[0].parameter = "Runing"; return c; } },
        { "$.transitions[0].conditions[0].mode: Greater does not apply to the Bool parameter 'Running'", c => { c.transitions[0].conditions[0].mode = ConditionMode.Greater; return c; } },
        { "$.transitions[0]: a transition needs a condition or an exit time", c => { c.transitions[0].conditions.Clear(); return c; } },
        { "$.states[1].name: 'Idle' is declared twice", c => { c.states[1].name = "Idle"; return c; } },
        { "$.states[0].speedParameter: 'Running' is Bool, a speed parameter must be Float", c => { c.states[0].speedParameter = "Running"; return c; } },
        { "$.defaultState: no state named 'Jump'", c => { c.defaultState = "Jump"; return c; } },
        { "$.states[0].clip: Animation/Idle: $.events[0].method: names no operation", c => { c.states[0].clip!.events.Add(new ClipEvent(0.1f, " ")); return c; } },
    };

    static AnimatorController Sound()
    {
        var c = Controller([Param("Running", AnimatorParameterKind.Bool)], [State("Idle"), State("Run")], When("Idle", "Run", Cond("Running", ConditionMode.If)));
        c.states[0].clip!.AssetPath = "Animation/Idle";
        return c;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_problem_is_named_by_its_path(string problem, Func<AnimatorController, AnimatorController> breakIt)
    {
        // The unedited controller must have no problems, or the next check could pass on a fault
        // that was there before the edit.
        Assert.Empty(Sound().Validate());
        // One edit may cause several problems, so it is enough that one matches: renaming Run to
        // Idle also leaves the transition without its target.
        Assert.Contains(breakIt(Sound()).Validate(), p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void An_animator_with_a_broken_controller_reports_it_once_and_stays_still()
    {
        var c = Sound();
        c.transitions[0].to = "Rnu";
        using var f = new AnimatedFixture(c);
        f.Animator.SetBool("Running", true);
        // Five frames would give five errors if the controller were reported each time it is
        // looked at.
        f.Run.Run(5);
        Assert.Equal("", f.Animator.CurrentStateName);
        var error = Assert.Single(f.Log.At(LogLevel.Error));
        Assert.Contains("Animation/Test", error);
        Assert.Contains("Rnu", error);
        Assert.Equal(0, f.Run.Engine.HookErrors);
    }
}
