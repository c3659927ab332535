/*
 * Plays through the round's screens in a small scene made of a GameState, a LevelLoader and a
 * ScreenFlow. RoundScene loads that scene and hands back a function for the current screens,
 * because the win and fail buttons reload it and build new objects. The tests store the progress
 * first where they need one, then drive the flow by taps, round calls, raw game events or button
 * clicks. They compare the visible screens, the stored level and the loaded level template.
 */
using Quorvane.Enums;
using Quorvane.Game.Tests.Framework;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.UI;

namespace Quorvane.Game.Tests.UI;

public class ScreenFlowTests
{
    /// <summary>The round's screens as the scene data lays them out: a start screen with its prompt and level
    /// texts, a win screen whose button moves on and a fail screen whose button retries.</summary>
    sealed class Screens
    {
        public SceneObject Start = null!, Win = null!, Fail = null!;
        public Text Prompt = null!, Level = null!;
        public Button NextButton = null!, RetryButton = null!;

        /// <summary>
        /// Joins the names of all visible screens, so comparing with one name also proves that the
        /// others are hidden. Two at once would read "start,win", and none gives an empty string.
        /// </summary>
        public string Shown => string.Join(",", new[] { ("start", Start), ("win", Win), ("fail", Fail) }
            .Where(s => s.Item2.ActiveInHierarchy).Select(s => s.Item1));

        public static Screens AddTo(List<SceneObject> roots)
        {
            var s = new Screens();
            var root = new SceneObject("Screens");
            var flow = root.AddComponent<ScreenFlow>();
            roots.Add(root);
            s.Start = root.Child("Start");
            s.Prompt = s.Start.Child("Prompt").AddComponent<Text>();
            s.Level = s.Start.Child("Level").AddComponent<Text>();
            s.Win = root.Child("Win");
            // A scale other than 1 lets the win test tell a return to the screen's own scale from
            // a growth to plain 1.
            s.Win.LocalScale = new Vec3(1.2f);
            s.NextButton = s.Win.Child("Next").AddComponent<Button>();
            // The click finds its target by component and method name on the root object, so
            // renaming ScreenFlow, NextLevel or Retry means changing these strings too.
            s.NextButton.onClick.Add(new InterfaceAction(root, "ScreenFlow", "NextLevel"));
            s.Fail = root.Child("Fail");
            s.RetryButton = s.Fail.Child("Retry").AddComponent<Button>();
            s.RetryButton.onClick.Add(new InterfaceAction(root, "ScreenFlow", "Retry"));
            flow.startScreen = s.Start;
            flow.promptText = s.Prompt;
            flow.levelText = s.Level;
            flow.winScreen = s.Win;
            flow.failScreen = s.Fail;
            return s;
        }
    }

    /// <summary>The round state, a loader with three levels and the screens; the screens of the latest load.</summary>
    static Func<Screens> RoundScene(FrameworkRun run)
    {
        // A reload runs the callback again and replaces this variable. Returning a function
        // instead of the object lets a test reach the new screens after a button click.
        Screens? screens = null;
        var levels = UiFixtures.Levels(3);
        run.Load(roots =>
        {
            roots.Add(FrameworkRun.With<GameState>("Game State"));
            roots.Add(FrameworkRun.With<LevelLoader>("Level Loader", l => l.levelsSettings = levels));
            screens = Screens.AddTo(roots);
        });
        run.Step();
        return () => screens!;
    }

    [Theory]
    // stored level index, the level number the start screen shows
    [InlineData(0, "Level 1")]
    [InlineData(2, "Level 3")]
    [InlineData(4, "Level 5")]   // the number counts the levels played, beyond the templates' repeat
    public void Before_the_round_the_start_screen_asks_for_a_tap_and_shows_the_level_number(int stored, string level)
    {
        using var run = new FrameworkRun();
        // The progress has to be stored before the scene loads, because the level text is checked
        // without any later change to it.
        Prefs.SetInt("Progress_Level", stored);
        var screens = RoundScene(run)();

        Assert.Equal("start", screens.Shown);
        Assert.Equal("Tap to play", screens.Prompt.Value);
        Assert.Equal(level, screens.Level.Value);
    }

    [Theory]
    // a game event, the screens shown afterwards
    [InlineData("LevelStart", "")]
    [InlineData("LevelComplete", "win")]
    [InlineData("LevelFail", "fail")]
    [InlineData("Paused", "start")]
    public void Each_screen_is_shown_on_its_game_event_alone(string gameEvent, string shown)
    {
        using var run = new FrameworkRun();
        var screens = RoundScene(run)();

        // The event is sent directly, without going through GameState, so the round state stays
        // OnHold. This shows that the screens follow the events and not the state; "Paused" stands
        // for an event that changes none of them.
        run.Engine.GameEvents.Send(gameEvent);

        Assert.Equal(shown, screens.Shown);
        Assert.Equal(RoundState.OnHold, GameState.Instance!.State);
    }

    [Fact]
    public void The_first_tap_hides_the_start_screen_and_a_win_shows_the_win_screen_whose_button_reloads_into_the_next_level()
    {
        using var run = new FrameworkRun();
        var screens = RoundScene(run);
        run.RunSeconds(0.6f);
        run.Tap();
        Assert.Equal(RoundState.InProgress, GameState.Instance!.State);
        Assert.Equal("", screens().Shown);

        GameState.Instance.Win();
        Assert.Equal("win", screens().Shown);
        // The win screen is active at once but starts at scale zero, and must be back at its own
        // 1.2 within 0.35 seconds.
        Assert.Equal(Vec3.Zero, screens().Win.LocalScale);
        run.RunSeconds(0.35f);
        Assert.Equal(new Vec3(1.2f), screens().Win.LocalScale);

        screens().NextButton.Click();
        // The reload shows its result after the next frame, so the checks have to wait for this
        // step.
        run.Step();

        Assert.Equal(1, Prefs.GetInt("Progress_Level"));
        // Template names count from 0 and the text on the start screen counts from 1, so stored
        // level 1 loads "Level 1" and shows "Level 2". A single name also proves that the previous
        // level has left the scene.
        Assert.Equal("Level 1", UiFixtures.LoadedLevels());
        Assert.Equal(RoundState.OnHold, GameState.Instance!.State);
        Assert.Equal("start", screens().Shown);
        Assert.Equal("Level 2", screens().Level.Value);
    }

    [Fact]
    public void A_loss_shows_the_fail_screen_whose_button_reloads_the_same_level()
    {
        using var run = new FrameworkRun();
        Prefs.SetInt("Progress_Level", 1);
        var screens = RoundScene(run);
        // Keeps the screens of the first load, so that their destruction can be checked after the
        // retry.
        var oldScreens = screens();
        GameState.Instance!.StartRound();
        GameState.Instance.Lose();
        Assert.Equal("fail", screens().Shown);

        screens().RetryButton.Click();
        run.Step();

        Assert.Equal(1, Prefs.GetInt("Progress_Level"));
        Assert.Equal("Level 1", UiFixtures.LoadedLevels());
        Assert.Equal("start", screens().Shown);
        Assert.Equal("Level 2", screens().Level.Value);

        // Only the new scene's screens listen now.
        Assert.True(oldScreens.Fail.IsDestroyed);
        // A handler left behind by the destroyed screens would react to this event too; the error
        // checks below would catch one that fails.
        run.Engine.GameEvents.Send("LevelFail");
        Assert.Equal("fail", screens().Shown);
        Assert.Equal(0, run.Engine.HookErrors);
        Assert.Empty(run.Errors);
    }
}
