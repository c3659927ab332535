/*
 * Drives GameState through a round, from on hold to in progress and then completed or failed, with
 * simulated input or direct calls. Begin loads a scene holding one GameState and steps a frame,
 * and Apply plays a comma-separated list of calls on it. The outcome is read from the state, the
 * raised game events, the analytics reports, the log and the stored level index. Input counts only
 * after an opening delay, so tests that tap run enough frames first, while direct calls need no
 * wait.
 */
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Settings;

namespace Quorvane.Game.Tests.Framework;

public class GameStateTests
{
    /// <summary>
    /// Uses up frame 1 so that the component has begun; the caller's own frames count from 2.
    /// </summary>
    static GameState Begin(FrameworkRun run)
    {
        run.Load(roots => roots.Add(FrameworkRun.With<GameState>("Game State")));
        run.Step();
        return GameState.Instance!;
    }

    // At 60 frames a second the component begins in frame 1 and its input opens 0.5 s later, at the end of frame 31.
    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    [InlineData(30)]
    public void A_tap_in_the_first_half_second_is_ignored_and_the_next_one_starts_the_round(int tapFrame)
    {
        using var run = new FrameworkRun();
        var state = Begin(run);
        // Begin took frame 1, so this puts the tap in frame tapFrame: for 30, frames 2 to 29 run
        // here and the tap falls in frame 30.
        run.Run(tapFrame - 2);
        run.Tap();
        Assert.Equal(RoundState.OnHold, state.State);

        // Even the earliest case ends at frame 42, past the opening of the input, so a state still
        // on hold shows that the early tap was dropped and not kept for later.
        run.Run(40);
        Assert.Equal(RoundState.OnHold, state.State);
        Assert.Empty(run.Events);

        run.Tap();
        Assert.Equal(RoundState.InProgress, state.State);
        Assert.Equal(["LevelStart"], run.Events);
        // With nothing stored the level index is 0, and it is reported as level 1.
        Assert.Equal([(0, 1)], run.Reports);
    }

    [Theory]
    [InlineData("pointer", true)]
    [InlineData("space", true)]
    [InlineData("enter", true)]
    [InlineData("a", false)]
    [InlineData("held", false)]
    public void The_round_starts_on_a_fresh_press_of_the_pointer_or_a_start_key(string press, bool starts)
    {
        using var run = new FrameworkRun();
        var state = Begin(run);
        // The pointer held down since before the input opened is no new press.
        if (press == "held") run.Step(i => i.SetPointer(new(10, 10), true));
        run.Run(40);

        run.Step(i =>
        {
            switch (press)
            {
                case "pointer": i.TapPointer(new(10, 900)); break;
                // The pointer has been down since frame 2 and is not pressed anew, so the round
                // must stay on hold.
                case "held": break;
                default: i.TapKey(KeyNames.Parse(press)); break;
            }
        });

        Assert.Equal(starts ? RoundState.InProgress : RoundState.OnHold, state.State);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("start,win")]
    [InlineData("start,lose")]
    public void A_tap_after_the_round_has_started_does_nothing(string calls)
    {
        using var run = new FrameworkRun();
        var state = Begin(run);
        // Opens the input first, so the later tap is ignored because of the round's state and not
        // because of the delay.
        run.Run(40);
        Apply(state, calls);
        var before = state.State;
        int events = run.Events.Count;

        run.Tap();

        Assert.Equal(before, state.State);
        Assert.Equal(events, run.Events.Count);
    }

    /// <summary>
    /// Plays the calls in order; an empty string makes none, and an unknown name throws so that a
    /// mistyped row cannot pass unnoticed.
    /// </summary>
    static void Apply(GameState state, string calls)
    {
        foreach (var call in calls.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (call)
            {
                case "start": state.StartRound(); break;
                case "win": state.Win(); break;
                case "lose": state.Lose(); break;
                default: throw new ArgumentException(call);
            }
        }
    }

    // Stored level index 4 throughout: the level played is number 5.
    [Theory]
    [InlineData("win", RoundState.OnHold, "", "", "", 4)]
    [InlineData("lose", RoundState.OnHold, "", "", "", 4)]
    [InlineData("start", RoundState.InProgress, "InProgress", "LevelStart", "0:5", 4)]
    [InlineData("start,win", RoundState.Completed, "InProgress,Completed", "LevelStart,LevelComplete", "0:5,2:5", 5)]
    [InlineData("start,lose", RoundState.Failed, "InProgress,Failed", "LevelStart,LevelFail", "0:5,1:5", 4)]
    [InlineData("start,lose,win", RoundState.Failed, "InProgress,Failed", "LevelStart,LevelFail", "0:5,1:5", 4)]
    [InlineData("start,win,lose", RoundState.Completed, "InProgress,Completed", "LevelStart,LevelComplete", "0:5,2:5", 5)]
    [InlineData("start,win,win", RoundState.Completed, "InProgress,Completed", "LevelStart,LevelComplete", "0:5,2:5", 5)]
    [InlineData("start,win,start", RoundState.InProgress, "InProgress,Completed,InProgress", "LevelStart,LevelComplete,LevelStart", "0:5,2:5,0:6", 5)]
    public void The_first_of_Win_and_Lose_decides_the_round(string calls, RoundState final, string raised, string events, string reports, int storedAfter)
    {
        using var run = new FrameworkRun();
        Prefs.SetInt("Progress_Level", 4);
        var state = Begin(run);
        var seen = new List<RoundState>();
        // Subscribed after Begin, so the list holds only the changes the calls cause.
        state.OnRoundStateChange += seen.Add;

        Apply(state, calls);

        Assert.Equal(final, state.State);
        Assert.Equal(raised, string.Join(",", seen));
        Assert.Equal(events, string.Join(",", run.Events));
        // Each report reads kind:level, with kind 0 for a start, 1 for a loss and 2 for a win. For
        // "start,win,start" the win raises the stored index from 4 to 5, so the second start
        // reports level 6.
        Assert.Equal(reports, string.Join(",", run.Reports.Select(r => $"{r.kind}:{r.level}")));
        Assert.Equal(storedAfter, Prefs.GetInt("Progress_Level"));
    }

    [Theory]
    [InlineData("win", "EVENT <b>level_finish</b> level 5 result win")]
    [InlineData("lose", "EVENT <b>level_finish</b> level 5 result lose")]
    public void Debug_mode_writes_the_level_event_lines(string end, string finishLine)
    {
        using var run = new FrameworkRun(new GeneralSettings { debugMode = true });
        Prefs.SetInt("Progress_Level", 4);
        var state = Begin(run);

        Apply(state, "start," + end);

        // The whole list is compared, so any further info line would fail the test.
        Assert.Equal(["EVENT <b>level_start</b> level 5", finishLine], run.Infos);
    }

    [Fact]
    public void Without_debug_mode_nothing_is_logged_but_the_reports_are_sent()
    {
        using var run = new FrameworkRun(new GeneralSettings { debugMode = false });
        var state = Begin(run);

        Apply(state, "start,win");

        // Covers lines of every level, not just the info lines.
        Assert.Empty(run.Log.Lines);
        Assert.Equal(2, run.Reports.Count);
    }

    [Fact]
    public void A_new_round_starts_at_full_speed_even_after_a_reload_in_slow_motion()
    {
        using var run = new FrameworkRun();
        run.Load(roots => roots.Add(FrameworkRun.With<GameState>("GameState")));
        run.Step();
        // Nothing in the test sets the scale back, so the 1 read at the end must come from the
        // reload or the frame after it.
        run.Engine.Time.TimeScale = 0.3f;
        run.Engine.Scene.ReloadScene();
        run.Step();
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }
}
