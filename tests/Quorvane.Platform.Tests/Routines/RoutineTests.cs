/*
 * Checks when routines resume, how their waits count time and how they end. Host makes a scene
 * with one probe component and steps it once, so routines start on frame 1. Steps is the routine
 * nearly all tests run: it logs its step number and the frame at each of three points, with two
 * waits between them. The tests step the runner and read from the log which steps ran, and when.
 */
using Quorvane.Platform.Headless;
using Quorvane.Platform.Tests.Support;

namespace Quorvane.Platform.Tests.Routines;

public class RoutineTests
{
    static IEnumerator<Wait> Steps(List<string> log, Wait first, Wait second)
    {
        // An entry reads step@frame, so "2@5" means the second step ran on frame 5.
        log.Add($"1@{Time.FrameCount}");
        yield return first;
        log.Add($"2@{Time.FrameCount}");
        yield return second;
        log.Add($"3@{Time.FrameCount}");
    }

    static (HeadlessRunner run, Probe host) Host(float dt = 0.1f)
    {
        Probe host = null!;
        var run = Fixtures.Run(roots =>
        {
            var o = new SceneObject("Host");
            host = o.AddComponent<Probe>();
            roots.Add(o);
        }, dt);
        // This step makes the frame count 1, which the frame numbers expected in the tests depend
        // on.
        run.Step();
        return (run, host);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_a_zero_wait_resumes_next_frame()
    {
        var (run, host) = Host();
        using var _ = run;
        var log = new List<string>();
        // A negative wait is treated like zero: each wait still costs one frame and does not
        // resume within the same one.
        var r = host.StartRoutine(Steps(log, Wait.Seconds(0), Wait.Seconds(-1)));
        Assert.Equal(new[] { "1@1" }, log);
        run.Step();
        Assert.Equal(new[] { "1@1", "2@2" }, log);
        run.Step();
        Assert.Equal(new[] { "1@1", "2@2", "3@3" }, log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// With frames of 0.1 s, a scale of 0.25 adds 0.025 s of scaled time a frame, so a 1 s wait
    /// takes 40 frames.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 10)]
    [InlineData(1.0f, 0.25f, 40)]
    [InlineData(0.5f, 0.5f, 10)]
    public void Waits_follow_scaled_time(float seconds, float scale, int frames)
    {
        var (run, host) = Host();
        using var _ = run;
        run.Engine.Time.TimeScale = scale;
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.Seconds(seconds), Wait.NextFrame));
        // Stops one frame short to show the wait does not end early; the single step after it must
        // then end it.
        run.Run(frames - 1);
        Assert.Single(log);
        run.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Unscaled_waits_ignore_the_time_scale()
    {
        var (run, host) = Host();
        using var _ = run;
        run.Engine.Time.TimeScale = 0.25f;
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.SecondsUnscaled(1f), Wait.NextFrame));
        // Ten frames of 0.1 s make 1 s of real time but only 0.25 s of scaled time, so a wait on
        // scaled time would still be pending.
        run.Run(10);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Wait_until_is_tested_once_a_frame_from_the_next_frame_on()
    {
        var (run, host) = Host();
        using var _ = run;
        int tests = 0;
        bool open = false;
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.Until(() => { tests++; return open; }), Wait.NextFrame));
        Assert.Equal(0, tests);
        run.Run(3);
        // One test on each of frames 2, 3 and 4. The condition then opens and is seen on frame 5.
        Assert.Equal(3, tests);
        open = true;
        run.Step();
        Assert.Equal(new[] { "1@1", "2@5" }, log);
    }

    [Fact]
    public void Routines_end_silently_with_their_object()
    {
        var (run, host) = Host();
        using var _ = run;
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, Wait.Seconds(0.2f), Wait.NextFrame));
        Platform.Scene.Destroy(host.Object);
        // More than the 0.2 s wait needs, so the second step would have been logged if the routine
        // had outlived its host.
        run.Run(5);
        Assert.Single(log);
        Assert.False(r.IsRunning);
        Assert.Equal(0, run.Engine.HookErrors);
    }

    [Fact]
    public void A_stopped_routine_runs_no_further_step()
    {
        var (run, host) = Host();
        using var _ = run;
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        host.StopRoutine(r);
        run.Run(3);
        Assert.Single(log);
    }

    [Fact]
    public void A_handle_of_an_ended_routine_stays_ended_when_its_state_serves_a_later_routine()
    {
        var (run, host) = Host();
        using var _ = run;
        var log = new List<string>();
        var first = host.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        run.Run(3);
        Assert.False(first.IsRunning);

        // The runner hands the first routine's state to the next one started.
        var second = host.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        // Stopping through the old handle must do nothing here. If it reached the second routine,
        // that one would log a single step and the total would be 4 instead of 6.
        first.Stop();
        host.StopRoutine(first);
        run.Run(3);

        Assert.False(first.IsRunning);
        Assert.Equal(6, log.Count);
        // A handle that never belonged to a routine counts as ended, and stopping it must not
        // throw.
        Assert.False(default(Routine).IsRunning);
        default(Routine).Stop();
    }
}
