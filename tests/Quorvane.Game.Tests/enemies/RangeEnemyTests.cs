using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using static Quorvane.Game.Tests.Enemies.EnemyKindsBuild;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Enemies;

public class RangeEnemyTests
{
    /// <summary>A kinematic hero at the origin facing +z, and a dormant ranged enemy straight ahead turned
    /// <paramref name="yaw"/> (180 faces the hero); the round is running.</summary>
    static FightArena Arena(SceneObject enemy, float yaw = 180)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Abilities());
            roots.Add(Camera());
            roots.Add(Hero(Vec3.Zero, kinematic: true));
            enemy.LocalRotation = Rotations.FromEuler(0, yaw, 0);
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -8), new Vec3(1, 1, 1)).Add(enemy));
        });
        arena.StartRound();
        return arena;
    }

    static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.Equal(expected, actual, Vec3Comparer.Within(tolerance));

    [Theory]
    // reach, distance to the hero, what the chase step does
    [InlineData(5f, 6f, "close in")]
    [InlineData(5f, 5f, "hold and fire")]              // exactly at its reach: in reach, unlike the others
    [InlineData(5f, 2f, "hold and fire")]
    [InlineData(5f, 1.5714289f, "hold and fire")]      // just beyond the fixed step-back distance
    [InlineData(5f, 1.5714287f, "step back and fire")] // 2.2 / 1.4
    [InlineData(1f, 1f, "step back and fire")]         // a short reach steps back at once
    [InlineData(1.2f, 1.3f, "close in")]               // out of reach: no step back, however near
    public void The_ranged_chase_holds_inside_its_reach_and_steps_back_at_a_fixed_distance(float reach, float d, string action)
    {
        var built = new List<int>();
        var enemyObject = Range("Ranger", new Vec3(0, 0, d), ShotTemplate(built: built), r => r.attackDistance = reach);
        using var arena = Arena(enemyObject, yaw: 150);
        var enemy = enemyObject.GetComponent<RangeEnemy>()!;
        var hero = arena.Hero.Object;
        var facing = enemy.Object.Forward;
        enemy.animator.SetBool("StepBack", action == "hold and fire");

        enemy.Chase();

        var own = enemy.Object.Position;
        if (action == "close in")
        {
            // On its side of the hero, just inside its reach: a tenth of a metre beyond its agent's stopping distance.
            var side = Vec3.Normalize(new Vec3(own.X - hero.Position.X, 0, own.Z - hero.Position.Z));
            Near(hero.Position + side * (reach - enemy.agent.StoppingDistance - 0.1f), enemy.agent.Destination);
            Assert.True(Vec3.Distance(hero.Position, enemy.agent.Destination) + enemy.agent.StoppingDistance < reach);
            Assert.True(enemy.animator.GetBool("Running"));
            Assert.Empty(built);
            Near(facing, enemy.Object.Forward);
            return;
        }
        Assert.True(enemy.animator.GetBool("Staying"));
        Assert.False(enemy.animator.GetBool("Running"));
        Assert.Single(built);
        Assert.True(enemy.animator.GetTrigger("Attacking"));
        Assert.False(enemy.isAttacking);
        Near(Vec3.Normalize(hero.Position - own), enemy.Object.Forward, 1e-5f);   // turned at once
        bool back = action == "step back and fire";
        Assert.Equal(back, enemy.animator.GetBool("StepBack"));
        Assert.Equal(back ? own + hero.Forward : own, enemy.agent.Destination);
    }

    [Theory]
    // attack interval, frames from one shot to the next at 0.02 s a frame: the wait ends after the frame
    // hooks of its frame, so the next shot leaves one frame later
    [InlineData(0.5f, 26)]
    [InlineData(1f, 51)]
    [InlineData(1.33f, 68)]
    public void One_shot_leaves_every_attack_interval_while_the_round_runs_and_none_after(float attackSpeed, int framesApart)
    {
        var built = new List<int>();
        var enemyObject = Range("Ranger", new Vec3(0, 0, 4), ShotTemplate(damage: 1, built: built), r => r.attackSpeed = attackSpeed);
        using var arena = Arena(enemyObject);
        var enemy = enemyObject.GetComponent<RangeEnemy>()!;
        arena.Seconds(1);
        Assert.Empty(built);   // dormant: the hero in reach changes nothing

        enemy.encounter.trigger.isTriggered = true;
        arena.Frame();
        Assert.Equal([arena.Runner.Frame], built);   // the first shot at the first frame in reach
        arena.Seconds(5);
        Assert.True(built.Count >= 4);
        for (int i = 1; i < built.Count; i++) Assert.Equal(framesApart, built[i] - built[i - 1]);

        GameState.Instance!.Lose();
        int shots = built.Count;
        arena.Seconds(4);
        Assert.Equal(shots, built.Count);
        Assert.True(enemy.isAttacking);   // the waiting routine still finished
        Assert.True(enemy.animator.GetBool("Staying"));
    }

    [Fact]
    public void Its_projectiles_leave_from_the_shooting_point_unturned_and_fly_at_the_hero()
    {
        var enemyObject = Range("Ranger", new Vec3(0, 0, 4));
        using var arena = Arena(enemyObject);
        var enemy = enemyObject.GetComponent<RangeEnemy>()!;
        enemy.encounter.trigger.isTriggered = true;
        arena.Frame();
        var shot = Assert.Single(arena.Spawned(Shot));
        Near(enemy.shootPosition.Position, shot.Position);
        Assert.Equal(Quat.Identity, shot.Rotation);
        float hp = arena.Hero.hp;
        Assert.True(arena.Runner.RunUntil(() => arena.Hero.hp < hp, 60));
        Assert.Equal(hp - 7, arena.Hero.hp);
    }

    [Theory]
    [InlineData(20f, 0f)]    // to exactly zero: dead
    [InlineData(35f, -15f)]  // overkill: the bar still told the full damage
    public void A_killing_hit_tells_its_own_bar_and_leaves_debris_at_its_feet_and_the_object_goes_at_once(float damage, float hpAfter)
    {
        var enemyObject = Range("Ranger", new Vec3(0, 0, 3));
        using var arena = Arena(enemyObject);
        var enemy = enemyObject.GetComponent<RangeEnemy>()!;
        var rangeBar = enemyObject.GetComponentInChildren<RecordingRangeBar>()!;
        var baseBar = enemyObject.GetComponentInChildren<RecordingEnemyBar>()!;
        Assert.Same(rangeBar, enemy.HealthBar);
        Assert.Equal(20, rangeBar.slider.MaxValue);

        enemy.GetDamage(damage, 250);

        Assert.Equal(hpAfter, enemy.hp);
        Assert.Equal([damage], rangeBar.Told);
        Assert.Empty(baseBar.Told);
        Assert.True(enemy.IsDead);
        Assert.Equal(enemyObject.Position, Assert.Single(arena.Spawned("Debris")).Position);
        Assert.Equal(enemyObject.Position, Assert.Single(arena.Spawned("EnemyLoot")).Position);
        Assert.DoesNotContain(enemyObject, arena.Hero.enemies);
        Assert.True(enemy.encounter.IsEnemiesDead);
        enemy.Die();
        Assert.Single(arena.Spawned("Debris"));
        arena.Frame();
        Assert.False(enemyObject.IsLive);
        Assert.Single(arena.TraceOf("death"));
        Assert.Contains(arena.TraceOf("hit"), l => l.Contains("\"target\":\"Ranger\""));
    }

    [Fact]
    public void A_non_killing_hit_tells_its_own_bar_and_flashes()
    {
        var enemyObject = Range("Ranger", new Vec3(0, 0, 3));
        using var arena = Arena(enemyObject);
        var enemy = enemyObject.GetComponent<RangeEnemy>()!;
        enemy.GetDamage(5, 250);
        Assert.Equal(15, enemy.hp);
        Assert.Equal([5f], enemyObject.GetComponentInChildren<RecordingRangeBar>()!.Told);
        Assert.Equal(enemyObject.Position + enemyObject.Up, Assert.Single(arena.Spawned("EnemyHitVFX")).Position);
        arena.Seconds(0.12f);
        Assert.Equal(enemy.valueToChange, enemy.renderer.Material.TintColor.A, 3);
        Assert.False(enemy.IsDead);
    }
}
