/*
 * Checks the elite enemy's swings, chase, blow and death, with the melee and ranged enemies beside
 * it where their behaviour is compared. Arena builds a running round with dormant enemies, which
 * act by themselves once a test sets their encounter's trigger. Tests of a single decision leave
 * them dormant and call Chase, or step AttackCoroutine once by hand, so that nothing else moves
 * the enemy. As elsewhere in the enemy code, isAttacking is true while the enemy is ready and
 * false while a swing is under way; the animator's "Attacking" flag shows the swing itself.
 */
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Tweening;
using static Quorvane.Game.Tests.Enemies.EnemyKindsBuild;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Enemies;

public class EliteEnemyTests
{
    /// <summary>A kinematic hero at the origin facing +z, and the given dormant enemies, each turned to
    /// face the hero; the round is running.</summary>
    static FightArena Arena(params SceneObject[] enemies)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Abilities());
            roots.Add(Camera());
            roots.Add(Hero(Vec3.Zero, kinematic: true));
            // The hero stands at the origin, so looking at zero is looking at him.
            foreach (var e in enemies) e.LookAt(Vec3.Zero);
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -8), new Vec3(1, 1, 1)).Add(enemies));
        });
        arena.StartRound();
        return arena;
    }

    /// <summary>
    /// Returns the first elite found in the scene, so it suits tests that build exactly one.
    /// </summary>
    static EliteEnemy EliteIn(FightArena arena) => Scene.FindFirst<EliteEnemy>()!;

    [Fact]
    public void The_three_attack_variants_all_occur_at_set_up_and_at_each_swing()
    {
        // Enough draws to see all variants: an even pick out of four misses a given value in all
        // 30 with a chance of 0.75^30, about 0.0002.
        var elites = Enumerable.Range(0, 30).Select(i => Elite("Elite " + i, new Vec3(i - 15, 0, 6))).ToArray();
        using var arena = Arena(elites);
        var atSetUp = elites.Select(o => o.GetComponent<EliteEnemy>()!.animator.GetInteger("Attack")).ToHashSet();
        var hits = elites.Select(o => o.GetComponent<EliteEnemy>()!.animator.GetInteger("Hit")).ToHashSet();
        Assert.Equal([0, 1, 2], atSetUp.Order());
        Assert.Equal([0, 1, 2, 3], hits.Order());

        var elite = elites[0].GetComponent<EliteEnemy>()!;
        var atSwings = new HashSet<int>();
        // Every pass makes a new routine and takes its first step alone, so no time has to pass
        // between the swings.
        for (int swing = 0; swing < 30; swing++)
        {
            var routine = elite.AttackCoroutine();
            routine.MoveNext();   // the swing's first step: it picks its variant
            atSwings.Add(elite.animator.GetInteger("Attack"));
        }
        Assert.Equal([0, 1, 2], atSwings.Order());
    }

    [Theory]
    // attack interval, frames from one swing to the next at 0.02 s a frame
    [InlineData(1.5f, 101)]
    [InlineData(2.51f, 126)]
    [InlineData(3.05f, 153)]
    public void The_elite_swings_every_two_seconds_or_every_attack_interval_on_frame_time(float attackSpeed, int framesApart)
    {
        // attackSpeed is an interval in seconds, so a larger value means slower attacks. An
        // interval under 2 s is held back by the swing's own 2 s: 100 frames and one more to begin
        // again, 101. Longer ones round up to whole frames: 2.51 / 0.02 = 125.5 gives 126.
        using var arena = Arena(Elite("Elite", new Vec3(0, 0, 1.2f), tune: e => e.attackSpeed = attackSpeed));
        var elite = EliteIn(arena);
        elite.encounter.trigger.isTriggered = true;
        var starts = new List<int>();
        bool was = false;
        // 600 frames are 12 s, room for at least three starts even at 153 frames apart.
        for (int f = 0; f < 600; f++)
        {
            arena.Frame();
            bool now = elite.animator.GetBool("Attacking");
            if (now && !was) starts.Add(arena.Runner.Frame);
            was = now;
        }
        Assert.True(starts.Count >= 3);
        for (int i = 1; i < starts.Count; i++) Assert.Equal(framesApart, starts[i] - starts[i - 1]);
    }

    [Theory]
    // which enemy, whether a swing turns it towards the hero
    [InlineData("melee", true)]
    [InlineData("elite", false)]
    public void A_melee_swing_turns_to_the_hero_and_an_elite_swing_does_not(string kind, bool turns)
    {
        var at = new Vec3(1, 0, 1.2f);
        using var arena = Arena(kind == "melee" ? Melee("Fighter", at) : Elite("Fighter", at));
        var fighter = Scene.FindByName("Fighter")!;
        var enemy = fighter.GetComponent<Enemy>()!;
        // Undoes the turn that Arena gave it; otherwise it would face the hero already and the
        // test could not tell the two kinds apart.
        fighter.Rotation = Quat.Identity;   // facing away from the hero
        Assert.False(Tweens.IsTweening(fighter));

        var swing = enemy.AttackCoroutine();
        swing.MoveNext();

        Assert.True(enemy.animator.GetBool("Attacking"));
        Assert.Equal(turns, Tweens.IsTweening(fighter));
        // Leaves the turn time to finish; a dot product above 0.99 then means within about 8
        // degrees of the hero's direction.
        arena.Seconds(0.5f);
        Assert.Equal(turns, Vec3.Dot(fighter.Forward, Vec3.Normalize(-at)) > 0.99f);
    }

    [Theory]
    // dead, round running: whether a swing begins
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void An_elite_swing_begins_only_on_a_living_elite_while_the_round_runs(bool dead, bool gameGoing, bool begins)
    {
        using var arena = Arena(Elite("Elite", new Vec3(0, 0, 1.2f)));
        var elite = EliteIn(arena);
        elite.isDead = dead;
        elite.isGameGoing = gameGoing;
        // A value that a refused swing must leave alone, while a swing that begins sets it back to
        // 0.
        elite.timer = 5;

        var swing = elite.AttackCoroutine();
        swing.MoveNext();

        Assert.Equal(begins, elite.animator.GetBool("Attacking"));
        Assert.Equal(!begins, elite.isAttacking);
        Assert.Equal(begins ? 0 : 5, elite.timer);
    }

    [Fact]
    public void After_the_round_ends_an_awake_elite_in_reach_no_longer_swings_and_a_failed_round_stops_its_agent()
    {
        // With an interval of 0 the timer doesn't hold a swing back, so a missing swing later on
        // can be put down to the end of the round.
        using var arena = Arena(Elite("Elite", new Vec3(0, 0, 1.2f), tune: e => e.attackSpeed = 0));
        var elite = EliteIn(arena);
        elite.encounter.trigger.isTriggered = true;
        arena.Frame();
        Assert.True(elite.animator.GetBool("Attacking"));
        GameState.Instance!.Lose();
        // Just longer than the 2 s swing that was under way when the round was lost, so it can run
        // out.
        arena.Seconds(2.1f);
        Assert.True(elite.isAttacking);   // the waiting swing finished
        Assert.False(elite.animator.GetBool("Attacking"));
        // Long enough for another swing to have begun and shown itself, had the elite still been
        // fighting.
        arena.Seconds(2.1f);
        Assert.False(elite.animator.GetBool("Attacking"));
        Assert.Equal(0, elite.agent.Speed);
        Assert.True(elite.animator.GetBool("Staying"));
    }

    [Theory]
    // the elite keeps the melee enemy's distances: reach 2.1, step-back line 2.1 / 1.4 = 1.5
    [InlineData("beyond")]
    [InlineData("at reach")]            // out of reach: the test is strict
    [InlineData("inside reach")]
    [InlineData("inside step-back line")]
    public void The_elite_chase_closes_in_holds_or_steps_back_like_the_melee_enemy(string where)
    {
        float reach = 2.1f, backLine = reach / 1.4f;
        // BitDecrement gives the next smaller float, so the cases sit right at the limits: exactly
        // 2.1 is out of reach, one step less is in reach, and one step under 1.5 makes the elite
        // step back.
        float d = where switch
        {
            "beyond" => 3f,
            "at reach" => reach,
            "inside reach" => MathF.BitDecrement(reach),
            _ => MathF.BitDecrement(backLine),
        };
        using var arena = Arena(Elite("Elite", new Vec3(0, 0, d), tune: e => { e.attackDistance = reach; e.attackSpeed = 0; }));
        var elite = EliteIn(arena);
        var hero = arena.Hero.Object;

        elite.Chase();

        var own = elite.Object.Position;
        switch (where)
        {
            case "beyond":
            case "at reach":
                // The goal lies short of the hero by 2.1 / 1.2 = 1.75. An elite at z = 3 faces -Z,
                // so it heads for z = 1.75, which is inside its reach.
                Assert.Equal(hero.Position - elite.Object.Forward * (reach / 1.2f), elite.agent.Destination, Vec3Comparer.Within(1e-4f));
                Assert.False(elite.animator.GetBool("Attacking"));
                break;
            case "inside reach":
                // Being its own destination makes the agent stand still while it swings.
                Assert.Equal(own, elite.agent.Destination);
                Assert.True(elite.animator.GetBool("Attacking"));
                Assert.False(elite.animator.GetBool("StepBack"));
                Assert.True(Tweens.IsTweening(elite.Object));   // the chase step's own turn to the hero
                break;
            default:
                // The way back follows the hero's forward axis, +Z here, so an elite at about z =
                // 1.5 heads for about 2.5, away from him.
                Assert.Equal(own + hero.Forward, elite.agent.Destination);
                Assert.True(elite.animator.GetBool("StepBack"));
                break;
        }
    }

    [Fact]
    public void The_elites_blow_hurts_the_hero_by_its_damage_while_the_heros_target_is_in_reach()
    {
        using var arena = Arena(Elite("Elite", new Vec3(0, 0, 1.2f), strikes: true, tune: e => { e.damage = 6; e.attackSpeed = 0; }));
        var elite = EliteIn(arena);
        var receiver = elite.GetComponent<EliteAnimationEventReciever>()!;
        // The blow comes through this receiver, so it must be bound to the elite before the fight
        // starts.
        Assert.Same(elite, receiver.elite);
        elite.encounter.trigger.isTriggered = true;
        arena.Seconds(1);
        // Swings begin about 2 s apart, so one second holds a single blow: 100 - 6 = 94.
        Assert.Equal(94, arena.Hero.hp);
    }

    [Theory]
    // which enemy, how high above its origin its debris appears
    [InlineData("melee", 1f)]
    [InlineData("elite", 0f)]
    [InlineData("ranged", 0f)]
    public void A_dying_enemy_leaves_its_debris_at_its_feet_or_for_the_melee_enemy_one_unit_higher_and_goes_at_once(string kind, float above)
    {
        var at = new Vec3(1, 0, 3);
        using var arena = Arena(kind switch
        {
            "melee" => Melee("Fighter", at),
            "elite" => Elite("Fighter", at),
            _ => Range("Fighter", at),
        });
        var fighter = Scene.FindByName("Fighter")!;
        var enemy = fighter.GetComponent<Enemy>()!;

        enemy.GetDamage(1000, 250);

        // Checked before another frame runs, so the debris, the hero's target list and the
        // encounter must all be up to date when GetDamage returns.
        var debris = Assert.Single(arena.Spawned("Debris"));
        Assert.Equal(at + new Vec3(0, above, 0), debris.Position, Vec3Comparer.Within(1e-5f));
        Assert.Equal(Quat.Identity, debris.Rotation);
        Assert.DoesNotContain(fighter, arena.Hero.enemies);
        Assert.True(enemy.encounter.IsEnemiesDead);
        // The enemy's own object is checked a frame later than the rest, when its removal has
        // taken effect.
        arena.Frame();
        Assert.False(fighter.IsLive);
        // Exactly one trace line each: a death handled twice would show up here as a second entry.
        Assert.Single(arena.TraceOf("death"));
        Assert.Single(arena.TraceOf("hit"), l => l.Contains("\"target\":\"Fighter\""));
    }
}
