using Quorvane.Enums;
using Quorvane.Game.Tests.Enemies;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>The bot playing whole levels built in code, through the screen and the keys alone.</summary>
public class AutoplayBotTests
{
    /// <summary>
    /// Two platforms across a gap. The first: the hero's start, a saw blade running across the whole
    /// platform just ahead of it, then a wake-up volume, two melee enemies and a jump volume throwing to the
    /// second; the second: a wake-up volume where the hero lands, one melee enemy and a chest.
    /// </summary>
    static Template Level(float bladeLeg, Action<MeleeEnemy>? tuneEnemies = null) => Template.FromCode("Levels/Bot", () =>
    {
        var level = new SceneObject("Level");
        var landing = new SceneObject("Landing") { LocalPosition = new Vec3(0, 0, 16) };
        var a = Encounter("Encounter A", new Vec3(0, 1, 2), new Vec3(8, 2, 4))
            .Add(Melee("Enemy A1", new Vec3(-1.5f, 0, 4), strikes: true, tune: tuneEnemies),
                 Melee("Enemy A2", new Vec3(1.5f, 0, 4), strikes: true, tune: tuneEnemies),
                 JumpVolume(new Vec3(0, 1, 7), new Vec3(3, 2, 1), landing, 1));
        var b = Encounter("Encounter B", new Vec3(0, 1, 18), new Vec3(8, 2, 4))
            .Add(Melee("Enemy B1", new Vec3(0, 0, 21), strikes: true, tune: tuneEnemies));
        level.Add(Ground("Platform A", -4, -6, 4, 8), Ground("Platform B", -4, 14, 4, 26), landing, a, b,
            Chest(new Vec3(0, 0, 24), b, [Coin("Coin")]));
        foreach (var name in new[] { "Enemy A1", "Enemy A2" }) a.Find(name)!.LocalRotation = Rotations.FromEuler(0, 180, 0);
        b.Find("Enemy B1")!.LocalRotation = Rotations.FromEuler(0, 180, 0);
        if (bladeLeg > 0)
            level.Add(Obstacle(new Vec3(-3.5f, 0.8f, -2.5f), new Vec3(-3.5f, 0.8f, -2.5f), new Vec3(3.5f, 0.8f, -2.5f), bladeLeg, new Vec3(1.2f, 1.6f, 0.3f)));
        return level;
    });

    static readonly Vec3 Start = new(0, 0, -5);

    [Theory]
    [InlineData(0f, 7UL)]
    [InlineData(1.0f, 7UL)]
    [InlineData(1.7f, 3UL)]
    [InlineData(2.6f, 11UL)]
    public void The_bot_crosses_the_blade_clears_both_platforms_bursts_the_chest_and_moves_on(float bladeLeg, ulong seed)
    {
        using var run = new BotRun(seed);
        run.Load(Level(bladeLeg), Start);

        Assert.True(run.RunUntil(() => run.Reports.Count(r => r.kind == 0) == 2, 120), string.Join(" ", run.Doings));

        Assert.Equal([(0, 1), (2, 1), (0, 2)], run.Reports);
        Assert.Equal(3, run.TraceOf("death").Count());
        Assert.DoesNotContain(run.TraceOf("death"), l => l.Contains("\"object\":\"Hero\""));
        // It started, fought, jumped, flew, fought, struck the chest, then pressed "Next" on the win screen.
        var phases = run.Doings.Where(d => d is "start" or "fight" or "jump" or "flight" or "chest" or "end").ToList();
        Assert.Equal(["start", "fight", "jump", "flight", "fight", "chest", "end", "start"], Collapse(phases));
        Assert.Equal(RoundState.InProgress, run.State);
        Assert.Equal(0, run.Engine.HookErrors);
    }

    [Fact]
    public void After_a_loss_the_bot_presses_retry_and_plays_the_same_level_again()
    {
        using var run = new BotRun();
        run.Load(Level(0, e => e.damage = 60), Start);

        Assert.True(run.RunUntil(() => run.Reports.Count(r => r.kind == 0) == 2, 60), string.Join(" ", run.Doings));

        Assert.Equal([(0, 1), (1, 1), (0, 1)], run.Reports);
        Assert.Single(run.TraceOf("death"), l => l.Contains("\"object\":\"Hero\""));
        Assert.Equal(2, run.TraceOf("scene").Count());
    }

    [Theory]
    [InlineData("across x", -3.5f, 0f, 3.5f, 0f)]
    [InlineData("along z", 0f, -3.5f, 0f, 3.5f)]
    [InlineData("diagonal", -2.5f, -2.5f, 2.5f, 2.5f)]
    public void The_bot_walks_out_of_the_moving_obstacles_way_while_it_stands(string rail, float x0, float z0, float x1, float z1)
    {
        // The hero stands 0.2 m off the blade's rail, where it will be struck once the blade comes; nothing
        // else is there to do.
        using var run = new BotRun();
        Vec3 first = new(x0, 0.8f, z0), second = new(x1, 0.8f, z1);
        var along = Vec3.Normalize(second - first);
        var off = new Vec3(-along.Z, 0, along.X) * 0.2f;
        var level = Template.FromCode("Levels/Blade", () => new SceneObject("Level").Add(
            Ground("Platform", -4, -4, 4, 4),
            Obstacle(first, first, second, 1.5f, new Vec3(1.2f, 1.6f, 0.3f))));
        run.Load(level, off);

        Assert.False(run.RunUntil(() => run.State == RoundState.Failed, 20), $"the blade {rail} struck the hero");
        Assert.Equal(RoundState.InProgress, run.State);
        Assert.Contains("wait", run.Doings);
        var at = run.Hero.Object.Position;
        float fromRail = MathF.Abs(along.X * at.Z - along.Z * at.X);
        Assert.True(fromRail > 0.8f, $"the hero stands {fromRail:0.00} m from the rail {rail}, at {at}");
    }

    /// <summary>Plays the cooldowns the ability system would: a key fires its ability only when its image is
    /// full, which empties the image and fills it again over <see cref="Cooldown"/> seconds.</summary>
    sealed class CooldownProbe : Component
    {
        public const float Cooldown = 3;
        public readonly List<(Key key, float time, bool ready, float enemyAt)> Presses = new();
        Image[] images = [];
        readonly List<Enemy> enemies = new();

        protected override void OnBegin() => images = new[] { "UseCleaveAbility", "UseShieldAbility", "UsePowerUpAbility" }
            .Select(n => Scene.FindByName(n)!.Find("Cooldown")!.GetComponent<Image>()!).ToArray();

        protected override void OnFrame()
        {
            Key[] keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3];
            for (int i = 0; i < keys.Length; i++)
            {
                images[i].FillAmount = MathF.Min(1, images[i].FillAmount + Time.DeltaTime / Cooldown);
                if (!Input.GetKeyDown(keys[i])) continue;
                bool ready = images[i].FillAmount >= 1;
                Presses.Add((keys[i], Time.Now, ready, NearestEnemy()));
                if (ready) images[i].FillAmount = 0;
            }
        }

        public void Spend()
        {
            foreach (var image in images) image.FillAmount = 0;
        }

        public bool AllReady => images.All(i => i.FillAmount >= 1);

        float NearestEnemy()
        {
            enemies.Clear();
            Engine.Current.Scene.FindAll(enemies);
            var hero = PlayerController.Instance!.Object.Position;
            return enemies.Where(e => !e.IsDead).Select(e => Vec3.Distance(hero, e.Object.Position)).DefaultIfEmpty(float.MaxValue).Min();
        }
    }

    /// <summary>One platform, the hero at its centre and <paramref name="count"/> tough enemies in a ring 2 m
    /// round it, already awake: melee enemies, or those <paramref name="enemy"/> makes.</summary>
    static Template Arena(int count, Func<string, Vec3, SceneObject>? enemy = null) => Template.FromCode("Levels/Arena", () =>
    {
        enemy ??= (name, at) => Melee(name, at, strikes: true, tune: e => e.hp = 200);
        var encounter = Encounter("Arena", new Vec3(0, 1, 0), new Vec3(12, 2, 12));
        for (int i = 0; i < count; i++)
        {
            float angle = MathF.Tau * i / count;
            encounter.Add(enemy($"Enemy {i}", new Vec3(2 * MathF.Sin(angle), 0, 2 * MathF.Cos(angle))));
        }
        return new SceneObject("Level").Add(Ground("Platform", -8, -8, 8, 8), encounter);
    });

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void Abilities_are_fired_with_their_keys_when_ready_and_only_for_a_fight_that_calls_for_them(int enemies, bool fired)
    {
        using var run = new BotRun();
        CooldownProbe? probe = null;
        run.Load(Arena(enemies), Vec3.Zero, h => h.hp = 1000, roots =>
        {
            var o = new SceneObject("Cooldowns");
            probe = o.AddComponent<CooldownProbe>();
            roots.Add(o);
        });

        run.RunUntil(() => false, 15);
        Assert.Equal(RoundState.InProgress, run.State);
        Assert.Equal(0, run.Engine.HookErrors);

        if (!fired)
        {
            // A lone enemy is beaten with the plain strikes; the abilities are kept for worse.
            Assert.Empty(probe!.Presses);
            return;
        }
        Assert.All(probe!.Presses, p => Assert.True(p.ready, $"{p.key} pressed at {p.time:0.00} s while cooling down"));
        Assert.All(probe.Presses, p => Assert.True(p.enemyAt <= 3f, $"{p.key} pressed with the nearest enemy {p.enemyAt:0.0} m away"));
        foreach (var key in new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3 })
        {
            var times = probe.Presses.Where(p => p.key == key).Select(p => p.time).ToList();
            Assert.True(times.Count >= 2, $"{key} pressed {times.Count} times");
            Assert.All(times.Zip(times.Skip(1)), t => Assert.InRange(t.Second - t.First, CooldownProbe.Cooldown - 0.05f, CooldownProbe.Cooldown + 1.5f));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lone_enemy_of_a_new_kind_is_weighed_by_what_it_says_it_is(bool big)
    {
        // The same fighter, once saying it is an ordinary one and once a big one: only the big one is worth
        // the abilities on its own.
        using var run = new BotRun();
        CooldownProbe? probe = null;
        static SceneObject Lancer<T>(string name, Vec3 at) where T : Lancer, new() =>
            Enemy<T>(name, at, FightControllers.Enemy(strikes: true), e => e.hp = 200, receiver: true);
        run.Load(Arena(1, big ? Lancer<BigLancer> : Lancer<Lancer>), Vec3.Zero, h => h.hp = 1000, roots =>
        {
            var o = new SceneObject("Cooldowns");
            probe = o.AddComponent<CooldownProbe>();
            roots.Add(o);
        });

        run.RunUntil(() => false, 10);

        Assert.Equal(0, run.Engine.HookErrors);
        if (big) Assert.Contains(probe!.Presses, p => p.key == Key.Alpha1);
        else Assert.Empty(probe!.Presses);
    }

    [Fact]
    public void Between_platforms_the_bot_lets_its_abilities_cool_down_before_it_jumps()
    {
        using var run = new BotRun();
        CooldownProbe? probe = null;
        run.Load(Level(0), Start, h => h.hp = 1000, roots =>
        {
            var o = new SceneObject("Cooldowns");
            probe = o.AddComponent<CooldownProbe>();
            roots.Add(o);
        });
        // Every ability has just been spent when the round starts.
        run.RunUntil(() => run.State == RoundState.InProgress, 5);
        probe!.Spend();

        Assert.True(run.RunUntil(() => run.Doings.Count > 0 && run.Doings[^1] == "flight", 30), string.Join(" ", run.Doings));
        Assert.True(probe.AllReady, "took off while an ability was cooling down");
        Assert.Contains("rest", run.Doings);
    }

    static List<string> Collapse(List<string> phases)
    {
        var result = new List<string>();
        foreach (var p in phases)
            if (result.Count == 0 || result[^1] != p) result.Add(p);
        return result;
    }
}
