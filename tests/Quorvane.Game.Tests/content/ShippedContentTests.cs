using System.Numerics;
using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Navigation;
using Quorvane.Settings;
using Quorvane.System;
using Quorvane.UI;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene and levels: they start cleanly, hold together as routes, and can be played through.</summary>
public class ShippedContentTests
{
    /// <summary>The first levels teach the stick: they are won without an ability.</summary>
    const int StickAloneLevels = 3;

    /// <summary>Every level the shipped level list holds, so a level is tested from the day it is listed.</summary>
    public static TheoryData<int> Levels => Indices(0, ShippedLevels.Count);
    public static TheoryData<int> FirstLevels => Indices(0, Math.Min(StickAloneLevels, ShippedLevels.Count));
    public static TheoryData<int> LaterLevels => Indices(StickAloneLevels, ShippedLevels.Count);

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
    public void Each_level_is_a_route_of_platforms_whose_volumes_and_landings_join_up(int level)
    {
        using var run = new ContentRun(level);
        run.Runner.Run(2);
        var tops = Walkable(run.Engine);
        var encounters = All<Encounter>(run.Engine);
        var jumps = All<JumpTrigger>(run.Engine);
        var chests = All<Chest>(run.Engine);

        Assert.InRange(tops.Count, 3, 5);
        Assert.Equal(tops.Count, encounters.Count);
        Assert.Equal(tops.Count - 1, jumps.Count);
        Assert.All(encounters, e => Assert.NotEmpty(e.enemies));
        Assert.All(encounters, e => Assert.NotNull(e.trigger));
        // The hero and every enemy stand on a walkable top.
        Assert.Contains(tops, t => Inside(t, run.Hero.Object.Position));
        foreach (var e in encounters)
            foreach (var enemy in e.enemies)
                Assert.True(tops.Any(t => Inside(t, enemy.Position)), $"{enemy.Name} of level {level + 1} stands off the platforms at {enemy.Position}");
        // Each jump lands on another platform, further along the route.
        foreach (var j in jumps)
        {
            var landing = j.pointToJump.Position;
            var from = tops.FindIndex(t => Inside(t, j.Object.Position));
            var to = tops.FindIndex(t => Inside(t, landing));
            Assert.True(to >= 0 && to != from, $"the jump of level {level + 1} at {j.Object.Position} lands nowhere ({landing})");
            Assert.True(landing.Z > j.Object.Position.Z, "a jump throws the hero backwards");
            // The way into the jump volume is clear: no crate crowds it.
            foreach (var box in Scene.FindAllWithTag("Box"))
                Assert.True(Vector2.Distance(new Vector2(box.Position.X, box.Position.Z), new Vector2(j.Object.Position.X, j.Object.Position.Z)) > 2.6f,
                    $"{box.Parent?.Name}/{box.Name} of level {level + 1} crowds the jump at {j.Object.Position}");
            // Nobody lands in the path of a moving obstacle.
            foreach (var m in All<MovingObject>(run.Engine))
            {
                float gap = DistanceToSegment(landing, m.firstPoint.Position, m.secondPoint.Position);
                Assert.True(gap > 2f || MathF.Abs(m.Object.Position.Y - landing.Y) > 1f,
                    $"the jump of level {level + 1} lands {gap:0.0} m from the path of {m.Object.Parent?.Name}");
            }
        }
        // One chest, on the last platform, woken by that platform's guards; the hero lists it with the enemies.
        var chest = Assert.Single(chests);
        var last = encounters.OrderBy(e => e.Object.Position.Z).Last();
        Assert.Same(last, chest.encounter);
        Assert.Contains(chest.Object, run.Hero.enemies);
        Assert.Equal(encounters.Sum(e => e.enemies.Count) + 1, run.Hero.enemies.Count);
        if (level >= 1)
        {
            Assert.NotEmpty(All<MovingObject>(run.Engine));
            Assert.NotEmpty(Scene.FindAllWithTag("Box"));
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
        int jumps = 0;
        bool flying = false;

        bool over = run.Runner.RunUntil(() =>
        {
            bool inFlight = run.State == RoundState.InProgress && run.Hero.rb.IsKinematic;
            if (inFlight && !flying) jumps++;
            flying = inFlight;
            return run.State is RoundState.Completed or RoundState.Failed;
        }, 60 * 150);

        Assert.True(over, $"level {level + 1} still running after 150 s; the hero stands at {run.Hero.Object.Position} with {run.Hero.Hp} hp, the bot at \"{bot.Doing}\"");
        Assert.True(run.State == RoundState.Completed,
            $"level {level + 1} lost at {run.Hero.Object.Position} with {run.Hero.Hp} hp after {jumps} jumps" + (run.Hero.Hp > 0 ? " (an obstacle)" : ""));
        Assert.Equal(All<Encounter>(run.Engine).Count - 1, jumps);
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
        run.Runner.RunUntil(() =>
        {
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

        Assert.True(run.Runner.RunUntil(() => run.Engine.Time.TimeScale < 0.5f, 60 * 30), "no slow-motion beat in 30 s");
        Assert.InRange(cue.vignette!.DrawColor.A, 0.4f, 0.8f);
        Assert.True(run.Runner.RunUntil(() => run.Engine.Time.TimeScale >= 1f, 60 * 10), "time never came back to normal speed");
        run.Runner.Step();
        Assert.True(cue.vignette.DrawColor.A < 0.01f, $"the shade stayed at {cue.vignette.DrawColor.A}");
    }

    static float DistanceToSegment(Vec3 p, Vec3 a, Vec3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vec3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var q = a + ab * t;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
    }

    static List<T> All<T>(Engine engine) where T : class
    {
        var list = new List<T>();
        engine.Scene.FindAll(list);
        return list;
    }

    static List<List<Vec3>> Walkable(Engine engine)
    {
        var tops = new List<List<Vec3>>();
        foreach (var s in All<WalkableSurface>(engine))
        {
            var corners = new List<Vec3>();
            if (s.TryGetTop(corners)) tops.Add(corners);
        }
        return tops;
    }

    /// <summary>Whether a point stands on a walkable top: within its corners (an upright box's top) and at its height.</summary>
    static bool Inside(List<Vec3> top, Vec3 p)
    {
        float minX = top.Min(c => c.X), maxX = top.Max(c => c.X), minZ = top.Min(c => c.Z), maxZ = top.Max(c => c.Z);
        return p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ && MathF.Abs(p.Y - top[0].Y) < 0.1f;
    }
}
