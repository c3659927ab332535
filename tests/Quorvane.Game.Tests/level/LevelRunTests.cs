using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Settings;
using Quorvane.System;
using Quorvane.Utilities;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Level;

/// <summary>Whole levels played from the first tap to the end of the round by a scripted player.</summary>
public class LevelRunTests
{
    /// <summary>
    /// Two platforms across a gap. The first: the hero's start, a wake-up volume, two melee enemies and a jump
    /// volume throwing to the second; the second: a wake-up volume where the hero lands, one melee enemy and a
    /// chest with three coins. With <paramref name="obstacle"/>, a saw bar shuttles across the first platform
    /// between the start and the wake-up volume.
    /// </summary>
    static Template Level(bool obstacle) => Template.FromCode("Levels/Test", () =>
    {
        var level = new SceneObject("Level");
        var landing = new SceneObject("Landing") { LocalPosition = new Vec3(0, 0, 16) };
        var a = Encounter("Encounter A", new Vec3(0, 1, 0), new Vec3(8, 2, 1), slowTime: 0.3f, slowDuration: 0.4f, timeToSlow: 0.2f)
            .Add(Melee("Enemy A1", new Vec3(-1.5f, 0, 4), strikes: true), Melee("Enemy A2", new Vec3(1.5f, 0, 4), strikes: true),
                 JumpVolume(new Vec3(0, 1, 7), new Vec3(8, 2, 1), landing, 1));
        var b = Encounter("Encounter B", new Vec3(0, 1, 16), new Vec3(8, 2, 3), slowTime: 0.3f, slowDuration: 0.4f, timeToSlow: 0.2f)
            .Add(Melee("Enemy B1", new Vec3(0, 0, 21), strikes: true));
        level.Add(Ground("Platform A", -4, -4, 4, 8), Ground("Platform B", -4, 14, 4, 26), landing, a, b,
            Chest(new Vec3(0, 0, 24), b, [Coin("Coin A"), Coin("Coin B"), Coin("Coin C")]));
        foreach (var enemy in new[] { a.Find("Enemy A1")!, a.Find("Enemy A2")!, b.Find("Enemy B1")! })
            enemy.LocalRotation = Rotations.FromEuler(0, 180, 0);
        if (obstacle) level.Add(Obstacle(new Vec3(0, 1, -1.5f), new Vec3(-0.5f, 1, -1.5f), new Vec3(0.5f, 1, -1.5f), 0.5f, new Vec3(8, 2, 0.4f)));
        return level;
    });

    /// <summary>The game's scene: start-up, the round, the loader with one level, abilities, camera, interface and hero.</summary>
    static FightArena Play(bool obstacle, out FightScript script)
    {
        var arena = new FightArena(1f / 60f, seed: 7);
        var levels = new LevelsSettings { levels = [Level(obstacle)] };
        arena.Assets.Add("Settings/LevelsSettings", levels);
        arena.Load(roots =>
        {
            roots.Add(With<GameStartPoint>("Start"));
            roots.Add(Round());
            roots.Add(With<LevelLoader>("Level Loader", l => l.levelsSettings = levels));
            roots.Add(Abilities());
            roots.Add(Camera());
            roots.Add(Interface());
            roots.Add(Hero(new Vec3(0, 0, -3), strikes: true));
        });
        script = new FightScript();
        arena.Runner.Script = script;
        Assert.True(arena.Runner.RunUntil(() => arena.State is RoundState.Completed or RoundState.Failed, 60 * 120));
        return arena;
    }

    static int IndexOf(List<string> trace, string type, string field) =>
        trace.FindIndex(l => l.Contains($"\"type\":\"{type}\"") && l.Contains(field));

    [Fact]
    public void A_scripted_player_clears_both_platforms_bursts_the_chest_and_wins()
    {
        using var arena = Play(obstacle: false, out var script);

        Assert.Equal(RoundState.Completed, arena.State);
        Assert.Equal(["wake", "fight", "jump", "flight", "fight", "wait", "approach", "strike"], script.Phases);
        Assert.Equal(1, PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level));
        Assert.Equal(["LevelStart", "LevelComplete"], arena.Events);
        Assert.Equal([(0, 1), (2, 1)], arena.Reports);

        // In the trace: the start, three enemy deaths, then the win, its report and the stored index.
        var t = arena.Trace;
        int start = IndexOf(t, "gameEvent", "LevelStart");
        int startReport = IndexOf(t, "analytics", "\"kind\":0");
        int lastDeath = t.FindLastIndex(l => l.Contains("\"type\":\"death\""));
        int win = IndexOf(t, "gameEvent", "LevelComplete");
        int winReport = IndexOf(t, "analytics", "\"kind\":2");
        int stored = IndexOf(t, "prefs", "\"key\":\"Progress_Level\",\"value\":1");
        Assert.True(0 <= start && start < startReport && startReport < lastDeath && lastDeath < win && win < winReport && winReport < stored,
            $"{start} {startReport} {lastDeath} {win} {winReport} {stored}");
        Assert.Equal(3, arena.TraceOf("death").Count());
        Assert.DoesNotContain(arena.TraceOf("death"), l => l.Contains("\"object\":\"Hero\""));

        var hero = arena.Hero;
        Assert.InRange(hero.hp, 1, 99);   // it took blows and lived
        Assert.True(hero.isChestAttacked);
        Assert.True(hero.Animator.GetBool("Dancing"));
        Assert.Null(Scene.FindFirst<Chest>());
        Assert.Null(Scene.FindFirst<Enemy>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, arena.Engine.HookErrors);
        Assert.DoesNotContain(arena.Log.Lines, l => l.level >= Platform.Services.LogLevel.Warning);
    }

    [Fact]
    public void A_scripted_player_walking_into_the_obstacle_dies_and_loses()
    {
        using var arena = Play(obstacle: true, out var script);

        Assert.Equal(RoundState.Failed, arena.State);
        Assert.Equal(["wake"], script.Phases);
        Assert.Equal(0, PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level));
        Assert.Equal(["LevelStart", "LevelFail"], arena.Events);
        Assert.Equal([(0, 1), (1, 1)], arena.Reports);
        Assert.Single(arena.TraceOf("death"), l => l.Contains("\"object\":\"Hero\""));
        Assert.True(IndexOf(arena.Trace, "death", "Hero") < IndexOf(arena.Trace, "gameEvent", "LevelFail"));
        Assert.False(arena.Hero.boxCollider.Enabled);
        Assert.Equal(100, arena.Hero.hp);
        Assert.Equal(0, arena.Engine.HookErrors);
    }

    [Fact]
    public void The_same_seed_plays_the_same_level_the_same_way()
    {
        List<string> First()
        {
            using var arena = Play(obstacle: false, out _);
            return arena.Trace.ToList();
        }
        var one = First();
        var two = First();
        Assert.Equal(one.Count, two.Count);
        Assert.Equal(one, two);
    }
}
