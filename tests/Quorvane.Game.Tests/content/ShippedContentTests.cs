/*
 * Runs the shipped game frame by frame through ContentRun, with a fresh run for each level tested.
 * The start test lets a few frames pass without starting a round, the rule tests judge the content
 * through LevelCheck and LevelSurvey, and the play tests give the runner an AutoplayBot as its
 * script and wait for the round to end. Levels are zero-based indices, while failure messages and
 * saved progress count from one. In Won and in the sound test the condition given to RunUntil also
 * gathers evidence, namely take-offs and played clips.
 */
using Quorvane.Authoring;
using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Content;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Navigation;
using Quorvane.Settings;
using Quorvane.System;
using Quorvane.UI;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene and every level of its list: they start cleanly, pass the level rules, are seen by the
/// rules as the game finds them, and can be played through.</summary>
public class ShippedContentTests
{
    /// <summary>The first levels teach the stick: they are won without an ability.</summary>
    const int StickAloneLevels = 3;

    /// <summary>Every level the shipped level list holds, so a level is tested from the day it is listed.</summary>
    public static TheoryData<int> Levels => Indices(0, ShippedLevels.Count);
    /// <summary>
    /// The smaller bound keeps the indices inside a short list: with two levels listed this gives 0
    /// and 1, and LaterLevels is empty.
    /// </summary>
    public static TheoryData<int> FirstLevels => Indices(0, Math.Min(StickAloneLevels, ShippedLevels.Count));
    public static TheoryData<int> LaterLevels => Indices(StickAloneLevels, ShippedLevels.Count);

    /// <summary>
    /// The range is half-open: from 3 to 8 gives 3, 4, 5, 6, 7, and a start at or past the end
    /// gives no data.
    /// </summary>
    static TheoryData<int> Indices(int from, int to)
    {
        var data = new TheoryData<int>();
        for (int i = from; i < to; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_starts_in_the_main_scene_with_everything_in_place_and_nothing_to_warn_about(int level)
    {
        using var run = new ContentRun(level);
        // No round is started and no script is set, so the state is still OnHold after these
        // frames.
        run.Runner.Run(5);

        Assert.NotNull(GameState.Instance);
        Assert.NotNull(LevelLoader.Instance);
        Assert.NotNull(SoundSystem.Instance);
        Assert.NotNull(SettingsPanel.Instance);
        Assert.NotNull(AbilitySystem.Instance);
        Assert.Equal(RoundState.OnHold, run.State);
        Assert.Same(run.Hero.Object, VirtualCamera.First!.Follow);
        Assert.NotNull(Joystick.Find("Movement"));
        Assert.Empty(run.Problems);
        Assert.Equal(0, run.Engine.HookErrors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_passes_the_level_rules_without_a_warning(int level)
    {
        var content = new JsonAssetService(RepositoryPaths.Content, [GameAssembly.Assembly]) { LogProblems = false };
        var path = LevelCheck.Levels(content)![level].AssetPath;

        var problems = LevelCheck.Level(content, path);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_rules_see_each_level_as_the_game_finds_it_when_it_plays(int level)
    {
        // The survey the rules judge, taken from the template alone, against the level as it runs.
        using var run = new ContentRun(level);
        run.Runner.Run(2);
        var path = LevelCheck.Levels(run.Content)![level].AssetPath;
        var survey = LevelSurvey.Of(run.Content.Load<Template>(path)!.Construct(), null);
        var encounters = All<Encounter>(run.Engine);

        // Sequences are compared item by item, so the survey must also list the encounters in the
        // order in which the scene search returns them.
        Assert.Equal(survey.Encounters.Select(e => e.Enemies.Count), encounters.Select(e => e.enemies.Count));
        Assert.Equal(survey.Encounters.Select(e => e.Wake != null), encounters.Select(e => e.trigger != null));
        Assert.Equal(survey.Jumps.Count, All<JumpTrigger>(run.Engine).Count);
        Assert.Equal(survey.Obstacles.Count, All<MovingObject>(run.Engine).Count);
        Assert.Equal(survey.Crates.Count, Scene.FindAllWithTag("Box").Count);
        // The hero's target list holds chests as well as enemies, hence the sum: six enemies and
        // one chest must give seven targets.
        Assert.Equal(survey.Enemies.Count + survey.Chests.Count, run.Hero.enemies.Count);
        var chest = Assert.Single(All<Chest>(run.Engine));
        Assert.Contains(chest.Object, run.Hero.enemies);
        Assert.Equal(survey.Platforms.Count, All<WalkableSurface>(run.Engine).Count);
        // The first level, index 0, may do without obstacles and crates; from the second on both
        // must be present, so the count checks above can't pass there as zero against zero.
        if (level >= 1)
        {
            Assert.NotEmpty(survey.Obstacles);
            Assert.NotEmpty(survey.Crates);
        }
    }

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void The_first_levels_are_won_with_the_stick_alone(int level) => Won(level, abilities: false);

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void The_later_levels_are_won_with_the_abilities(int level) => Won(level, abilities: true);

    /// <summary>The program's own bot plays the level; every take-off (the hero's body handed to the jump arc)
    /// is counted.</summary>
    static void Won(int level, bool abilities)
    {
        using var run = new ContentRun(level);
        var bot = new AutoplayBot(abilities);
        run.Runner.Script = bot;
        // A flight lasts many frames, so a jump is counted on the change from not flying to
        // flying; counting the frames themselves would give far more than the number of take-offs.
        int jumps = 0;
        bool flying = false;

        // A lost round ends the wait too, so this result only tells a finished round from one that
        // ran out of its 9000 frames; the state check further down tells a win from a loss.
        bool over = run.Runner.RunUntil(() =>
        {
            bool inFlight = run.State == RoundState.InProgress && run.Hero.rb.IsKinematic;
            if (inFlight && !flying) jumps++;
            flying = inFlight;
            return run.State is RoundState.Completed or RoundState.Failed;
        }, 60 * 150);

        Assert.True(over, $"level {level + 1} still running after 150 s; the hero stands at {run.Hero.Object.Position} with {run.Hero.Hp} hp, the bot at \"{bot.Doing}\"");
        // A loss with health left can't come from enemy damage, so the message points to an
        // obstacle.
        Assert.True(run.State == RoundState.Completed,
            $"level {level + 1} lost at {run.Hero.Object.Position} with {run.Hero.Hp} hp after {jumps} jumps" + (run.Hero.Hp > 0 ? " (an obstacle)" : ""));
        // The platforms form a chain with one jump between neighbours: four encounters need three
        // take-offs, and a repeated or skipped jump breaks the equality.
        Assert.Equal(All<Encounter>(run.Engine).Count - 1, jumps);
        // Winning index 2 must store 3, which is the index of the next level.
        Assert.Equal(level + 1, run.Engine.Prefs.GetInt("Progress_Level"));
        Assert.Equal(0, run.Engine.HookErrors);
    }

    [Fact]
    public void A_played_level_sounds_its_swings_steps_jumps_shots_and_the_slow_motion_beat()
    {
        // The third level is the first with every kind of enemy in it.
        using var run = new ContentRun(2);
        run.Runner.Script = new AutoplayBot();
        var audio = (Quorvane.Platform.Audio.RecordingAudioBackend)run.Engine.Audio.Backend;
        var heard = new HashSet<string>();
        // The returned flag is dropped because the state check below fails on a timeout as well as
        // on a loss.
        run.Runner.RunUntil(() =>
        {
            // Clips are moved into a set and the log is emptied, so a clip already heard isn't
            // read again at the next check.
            foreach (var (clip, _) in audio.Played) heard.Add(clip);
            audio.Played.Clear();
            return run.State is RoundState.Completed or RoundState.Failed;
        }, 60 * 150);

        Assert.Equal(RoundState.Completed, run.State);
        string[] expected = ["swing", "step", "jump", "land", "slowmo", "shot", "hit_enemy", "enemy_die", "chest_burst", "win"];
        Assert.All(expected, name => Assert.Contains("Sounds/" + name, heard));
    }

    [Fact]
    public void The_slow_motion_beat_shades_the_screen_edges_and_the_shade_goes_with_it()
    {
        using var run = new ContentRun(0);
        run.Runner.Script = new AutoplayBot();
        var cue = All<Quorvane.System.SlowMotionCue>(run.Engine).Single();
        Assert.NotNull(cue.vignette);

        // The wait ends while time is still slow, so the opacity below is read during the beat and
        // not after it.
        Assert.True(run.Runner.RunUntil(() => run.Engine.Time.TimeScale < 0.5f, 60 * 30), "no slow-motion beat in 30 s");
        Assert.InRange(cue.vignette!.DrawColor.A, 0.4f, 0.8f);
        Assert.True(run.Runner.RunUntil(() => run.Engine.Time.TimeScale >= 1f, 60 * 10), "time never came back to normal speed");
        // The shade gets one more frame after time is back at full speed before it must be gone.
        run.Runner.Step();
        Assert.True(cue.vignette.DrawColor.A < 0.01f, $"the shade stayed at {cue.vignette.DrawColor.A}");
    }

    /// <summary>
    /// FindAll fills the list it is given, so each call returns a new list that the caller may keep
    /// or sort.
    /// </summary>
    static List<T> All<T>(Engine engine) where T : class
    {
        var list = new List<T>();
        engine.Scene.FindAll(list);
        return list;
    }
}
