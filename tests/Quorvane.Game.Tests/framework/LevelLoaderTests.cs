/*
 * Checks how LevelLoader turns the index stored under Progress_Level into a level in the scene,
 * and how its operations store a new index and reload. Levels makes templates whose objects carry
 * the "Level" tag, LoaderScene loads a scene with one loader using them, and LoadedLevels names
 * the tagged objects found. The level arrives within the load, so a test stores its index
 * beforehand. The stored index may lie outside the list: it is mapped to a template only when a
 * level is chosen, and the stored value stays as it was.
 */
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Settings;
using Quorvane.System;
using Quorvane.Utilities;

namespace Quorvane.Game.Tests.Framework;

public class LevelLoaderTests
{
    /// <summary>Templates whose root objects are named "Level 0", "Level 1"...</summary>
    static LevelsSettings Levels(int count)
    {
        var settings = new LevelsSettings { levels = new Template[count] };
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so that each template's lambda captures its own name; using
            // i in the lambda would give the value left after the loop.
            string name = "Level " + i;
            settings.levels[i] = Template.FromCode(name, () => new SceneObject(name) { Tag = "Level" });
        }
        return settings;
    }

    /// <summary>
    /// The loader gets its settings while still detached, so they are in place when it enters the
    /// scene and picks a level. A reload builds a new loader around the same settings object.
    /// </summary>
    static void LoaderScene(FrameworkRun run, LevelsSettings levels, bool loaderPersists = false) =>
        run.Load(roots => roots.Add(FrameworkRun.With<LevelLoader>("Level Loader", l =>
        {
            l.levelsSettings = levels;
            l.dontDestroyOnLoad = loaderPersists;
        })));

    /// <summary>
    /// Joins all the names, so a second level would show as "Level 1,Level 2" and fail a
    /// comparison; no level gives an empty string.
    /// </summary>
    static string LoadedLevels() => string.Join(",", Scene.FindAllWithTag("Level").Select(o => o.Name));

    /// <summary>
    /// With three levels, index 7 gives 7 mod 3 = 1. Negative indexes do not wrap: -1 plays level
    /// 0, not level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 1)]
    [InlineData(-1, 0)]
    [InlineData(-5, 0)]
    public void The_stored_index_picks_the_level_and_the_levels_repeat_after_the_last(int stored, int expected)
    {
        using var run = new FrameworkRun();
        Prefs.SetInt("Progress_Level", stored);
        LoaderScene(run, Levels(3));

        Assert.Equal("Level " + expected, LoadedLevels());
        Assert.Equal(stored, Prefs.GetInt("Progress_Level"));
    }

    [Fact]
    public void A_fresh_install_plays_the_first_level()
    {
        using var run = new FrameworkRun();
        LoaderScene(run, Levels(3));
        Assert.Equal("Level 0", LoadedLevels());
    }

    [Fact]
    public void The_level_is_instantiated_at_the_placement_stored_in_its_template()
    {
        using var run = new FrameworkRun();
        var settings = new LevelsSettings
        {
            levels = [Template.FromCode("Raised", () => new SceneObject("Raised") { Tag = "Level", LocalPosition = new Vec3(1, 2, 3) })],
        };
        LoaderScene(run, settings);

        var level = Scene.FindWithTag("Level")!;
        // As the level has no parent, its world position equals the template's local one.
        Assert.Null(level.Parent);
        Assert.Equal(new Vec3(1, 2, 3), level.Position);
    }

    // Stored index, number of templates, operation, then the stored index and the level shown afterwards.
    [Theory]
    [InlineData(0, 3, "increment", 1, "Level 1")]
    [InlineData(2, 3, "increment", 3, "Level 0")]
    [InlineData(2, 3, "decrement", 1, "Level 1")]
    [InlineData(0, 5, "jump 2", 2, "Level 2")]
    [InlineData(1, 5, "jump 12", 12, "Level 2")]
    [InlineData(3, 5, "jump -4", -4, "Level 0")]
    [InlineData(1, 3, "reload", 1, "Level 1")]
    public void Each_operation_stores_its_index_and_reloads_into_the_matching_level(int stored, int count, string operation, int storedAfter, string shown)
    {
        using var run = new FrameworkRun();
        Prefs.SetInt("Progress_Level", stored);
        LoaderScene(run, Levels(count));
        // Held because the name alone cannot prove a reload: the "reload" row goes from Level 1 to
        // Level 1.
        var oldLevel = Scene.FindWithTag("Level")!;
        run.Step();

        Operate(LevelLoader.Instance!, operation);
        run.Step();

        // The raw index is stored, not the wrapped one: incrementing 2 of 3 stores 3 and shows
        // Level 0, and jumping to 12 of 5 stores 12 and shows Level 2.
        Assert.Equal(storedAfter, Prefs.GetInt("Progress_Level"));
        Assert.True(oldLevel.IsDestroyed);
        Assert.Equal(shown, LoadedLevels());
    }

    /// <summary>
    /// Splits at the space, so "jump -4" yields the index -4; an operation that matches no pattern
    /// throws, which exposes a mistyped row.
    /// </summary>
    static void Operate(LevelLoader loader, string operation)
    {
        switch (operation.Split(' '))
        {
            case ["increment"]: loader.IncrementLevel(); break;
            case ["decrement"]: loader.DecrementLevel(); break;
            case ["reload"]: loader.ReloadScene(); break;
            case ["jump", var index]: loader.LoadLevelByIndex(int.Parse(index)); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Fact]
    public void Decrementing_at_the_first_level_stores_nothing_and_does_not_reload()
    {
        using var run = new FrameworkRun();
        Prefs.SetInt("Progress_Level", 0);
        LoaderScene(run, Levels(3));
        var level = Scene.FindWithTag("Level")!;
        var loader = LevelLoader.Instance!;
        int writes = 0;
        // Attached after the setup has stored its 0, so only changes made by the decrement are
        // counted.
        run.Engine.Prefs.Changed += (_, _) => writes++;

        loader.DecrementLevel();
        run.Step();

        Assert.Equal(0, writes);
        // A reload would have destroyed this level and replaced the loader, which does not persist
        // here.
        Assert.True(level.IsLive);
        Assert.Same(loader, LevelLoader.Instance);
    }

    [Fact]
    public void An_empty_level_list_loads_no_level_and_its_direct_choice_warns()
    {
        using var run = new FrameworkRun();
        var empty = Levels(0);
        LoaderScene(run, empty);

        Assert.Equal("", LoadedLevels());
        Assert.Empty(run.Warnings);
        Assert.True(LevelLoader.Exists);

        // The loader passes over an empty list quietly; the warning comes only from asking the
        // settings directly, which also returns null.
        Assert.Null(empty.GetLevelPrefab());
        Assert.Single(run.Warnings);
    }

    [Fact]
    public void After_a_win_the_reload_shows_the_next_level()
    {
        using var run = new FrameworkRun();
        run.Load(roots =>
        {
            roots.Add(FrameworkRun.With<GameState>("Game State"));
            roots.Add(FrameworkRun.With<LevelLoader>("Level Loader", l => l.levelsSettings = Levels(3)));
        });
        GameState.Instance!.StartRound();
        GameState.Instance.Win();
        // The win has already raised the stored index from 0 to 1, but the level in the scene
        // changes only with the reload.
        Assert.Equal("Level 0", LoadedLevels());

        LevelLoader.Instance!.ReloadScene();
        run.Step();

        Assert.Equal("Level 1", LoadedLevels());
        Assert.Equal(RoundState.OnHold, GameState.Instance!.State);
    }

    [Fact]
    public void A_reload_renews_the_scene_singletons_keeps_the_persisting_ones_and_still_brings_one_level()
    {
        using var run = new FrameworkRun();
        var levels = Levels(3);
        run.Load(roots =>
        {
            // This one also outlives the reload, but its duplicate leaves silently and so is
            // missing from the warnings expected below.
            roots.Add(FrameworkRun.With<GameStartPoint>("Start Point"));
            roots.Add(FrameworkRun.With<GameState>("Game State"));
            roots.Add(FrameworkRun.With<SoundSystem>("Sound", s => s.dontDestroyOnLoad = true));
            roots.Add(FrameworkRun.With<LevelLoader>("Level Loader", l =>
            {
                l.levelsSettings = levels;
                l.dontDestroyOnLoad = true;
            }));
        });
        var state = GameState.Instance!;
        var sound = SoundSystem.Instance!;
        var loader = LevelLoader.Instance!;
        state.StartRound();
        state.Lose();
        // Stored directly, since a loss leaves the index at 0 and the reload would then show Level
        // 0 again.
        PlayerPrefsHolder.SetIntKey(PlayerPrefsType.Level, 2);

        loader.ReloadScene();
        run.Step();

        Assert.NotSame(state, GameState.Instance);
        Assert.Equal(RoundState.OnHold, GameState.Instance!.State);
        Assert.Same(sound, SoundSystem.Instance);
        Assert.Same(loader, LevelLoader.Instance);
        // The warnings follow the order in which the roots were added, and their text is compared
        // whole, so a change of wording must be made here too.
        Assert.Equal(
            [
                "Синглтон Quorvane.System.SoundSystem уже существует. Уничтожаем Sound...",
                "Синглтон Quorvane.Gameplay.LevelLoader уже существует. Уничтожаем Level Loader...",
            ],
            run.Warnings);
        // The new scene's loader was destroyed as a duplicate and still brought the level.
        Assert.Equal("Level 2", LoadedLevels());
    }
}
