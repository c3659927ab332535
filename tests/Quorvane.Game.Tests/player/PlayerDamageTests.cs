/*
 * Exercises how the hero loses hit points and dies, by calling GetDamage and GetProjectileDamage
 * directly on a hero loaded into a running round. Each test builds its own level through Arena,
 * lands a hit, then reads the outcome from the hero, its recording health bar, the spawned
 * effects, the trace and the round state. Death leaves forces pending on the ragdoll bones, which
 * Pushes splits into the hero's own axes. Those forces have to be read before the next frame,
 * because the physics step consumes them.
 */
using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Player;

public class PlayerDamageTests
{
    /// <summary>A kinematic hero at the origin, turned by <paramref name="yaw"/>, with a dormant enemy
    /// <paramref name="targetDistance"/> away (none when null); the round is running.</summary>
    static FightArena Arena(float? targetDistance = 1, float yaw = 0, ulong seed = 1)
    {
        var arena = new FightArena(seed: seed);
        arena.Load(roots =>
        {
            roots.Add(Round());
            // The 40 is the percentage of a hit that still gets through a raised shield, not the
            // part removed: a hit of 10 costs 4.
            roots.Add(Abilities(shieldReduction: 40));
            roots.Add(Camera());
            var hero = Hero(Vec3.Zero, kinematic: true);
            hero.LocalRotation = Rotations.FromEuler(0, yaw, 0);
            roots.Add(hero);
            // The volume is one unit wide and 30 behind the hero, out of its way, so the enemy
            // inside the encounter stays dormant and keeps the exact distance a test asked for.
            var encounter = Encounter("Encounter", new Vec3(0, 1, -30), new Vec3(1, 1, 1));
            if (targetDistance is float d) encounter.Add(Melee("Target", new Vec3(0, 0, d)));
            roots.Add(encounter);
        });
        arena.StartRound();
        return arena;
    }

    /// <summary>
    /// Told collects one pair per call to the bar: the damage it was given and the round state at
    /// that moment, which is what lets a test see whether death came before or after.
    /// </summary>
    static RecordingPlayerBar Bar(FightArena arena) => (RecordingPlayerBar)arena.Hero.healthBar;

    static float Tint(FightArena arena) => arena.Hero.renderer.Material.TintColor.A;

    [Theory]
    [InlineData(null)]   // no target at all
    [InlineData(2.5f)]   // a target beyond the hero's reach of 2
    public void A_melee_blow_lands_only_while_the_heros_own_target_is_in_reach(float? targetDistance)
    {
        using var arena = Arena(targetDistance);
        var hero = arena.Hero;
        hero.GetDamage(10);
        // The wait gives a wrongly started flash time to show: a real one is at full tint 0.12 s
        // after the hit, so a check made at once could pass without proving anything.
        arena.Seconds(0.2f);
        Assert.Equal(100, hero.hp);
        Assert.Empty(Bar(arena).Told);
        Assert.Empty(arena.Spawned("HeroHitVFX"));
        Assert.Equal(0, Tint(arena));
        Assert.Empty(arena.TraceOf("hit"));
    }

    [Theory]
    // kind of hit, shield up, hit points lost
    [InlineData("melee", false, 10f)]
    [InlineData("melee", true, 4f)]
    [InlineData("projectile", false, 10f)]
    [InlineData("projectile", true, 4f)]
    public void A_hit_costs_its_damage_or_the_shields_share_of_it_on_hit_points_and_bar_alike(string kind, bool shield, float loss)
    {
        using var arena = Arena(targetDistance: 1);
        var hero = arena.Hero;
        hero.isShieldActivated = shield;
        if (kind == "melee") hero.GetDamage(10);
        else hero.GetProjectileDamage(10);

        Assert.Equal(100 - loss, hero.hp);
        // The bar receives the loss after the shield's share, so a shielded 10 is reported as 4.
        Assert.Equal([(loss, RoundState.InProgress)], Bar(arena).Told);
        var effect = Assert.Single(arena.Spawned("HeroHitVFX"));
        // Up has length one, so the effect appears one unit above the hero's origin, and its
        // rotation stays the identity whatever the hero's is.
        Assert.Equal(hero.Object.Position + hero.Object.Up, effect.Position);
        Assert.Equal(Quat.Identity, effect.Rotation);
        Assert.Contains(arena.TraceOf("hit"), l => l.Contains("\"target\":\"Hero\"") && l.Contains($"\"hp\":{100 - loss}"));
    }

    [Fact]
    public void A_hit_flashes_the_body_up_to_its_tint_and_back()
    {
        using var arena = Arena();
        var hero = arena.Hero;
        hero.GetDamage(10);
        // The sample has to fall after the fade in has finished and before the fade back begins at
        // 0.2 s. The second wait ends 0.32 s after the hit, which leaves the fade back 0.12 s to
        // reach zero.
        arena.Seconds(0.12f);
        Assert.Equal(hero.valueToChange, Tint(arena), 3);
        arena.Seconds(0.2f);   // the fade back starts 0.2 s after the fade in began
        Assert.Equal(0, Tint(arena), 3);
        // Only the hero's own copy of the material flashed.
        Assert.Equal(0, hero.renderer.SharedMaterial!.TintColor.A);
    }

    [Theory]
    [InlineData(10f, true)]     // exactly to zero: dead
    [InlineData(9.99f, false)]
    public void A_hit_that_leaves_zero_hit_points_kills(float damage, bool dies)
    {
        using var arena = Arena();
        arena.Hero.hp = 10;
        // From 10 hit points, 9.99 leaves about 0.01 and the hero lives, while 10 leaves zero and
        // it dies. The disabled box collider is checked as a second sign of death beside the round
        // state.
        arena.Hero.GetProjectileDamage(damage);
        Assert.Equal(dies ? RoundState.Failed : RoundState.InProgress, arena.State);
        Assert.Equal(dies, !arena.Hero.boxCollider.Enabled);
    }

    [Theory]
    // kind of lethal hit, the round state the bar saw when it was told
    [InlineData("projectile", RoundState.Failed)]      // death first, then the bar
    [InlineData("melee", RoundState.InProgress)]       // the bar first, then death
    public void A_lethal_projectile_kills_before_the_bar_is_told_and_a_lethal_blow_after(string kind, RoundState seenByBar)
    {
        using var arena = Arena();
        var hero = arena.Hero;
        hero.hp = 5;
        if (kind == "melee") hero.GetDamage(10);
        else hero.GetProjectileDamage(10);

        // The full 10 is reported although just 5 hit points were left, and hp is not clamped at
        // zero either: 5 - 10 gives the -5 below.
        Assert.Equal([(10f, seenByBar)], Bar(arena).Told);
        Assert.Equal(RoundState.Failed, arena.State);
        Assert.Equal(-5, hero.hp);
        Assert.Equal(["LevelStart", "LevelFail"], arena.Events);
        Assert.Equal([(0, 1), (1, 1)], arena.Reports);
        Assert.Single(arena.TraceOf("death"));
    }

    [Fact]
    public void Death_turns_the_animated_body_into_a_ragdoll()
    {
        using var arena = Arena();
        var hero = arena.Hero;
        var agent = hero.GetComponent<NavMeshAgent>()!;
        // Alive: inert bones, the animated body on.
        Assert.Equal(3, hero.rigidbodies.Length);
        Assert.Equal(3, hero.ragdollColliders.Length);
        Assert.All(hero.ragdollColliders, c => Assert.False(c.Enabled));
        Assert.All(hero.rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.True(hero.Animator.Enabled);
        Assert.True(hero.boxCollider.Enabled);

        // Arena builds the hero kinematic, so the flag is cleared first; otherwise the check that
        // death makes the body kinematic would hold even if death never touched it.
        hero.rb.IsKinematic = false;
        var hips = hero.rigidbodies[0].Object;
        var before = hips.Position;
        hero.GetProjectileDamage(1000);

        Assert.All(hero.ragdollColliders, c => Assert.True(c.Enabled));
        Assert.All(hero.rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.True(hero.rb.IsKinematic);
        Assert.False(hero.Animator.Enabled);
        Assert.False(hero.boxCollider.Enabled);
        Assert.False(hero.isAttacking);
        Assert.False(agent.Enabled);
        arena.Seconds(0.5f);
        Assert.True(Vec3.Distance(before, hips.Position) > 0.5f, "physics throws the bones");
        // The kinematic root stays at the origin while its bones fly off, so the hero's own
        // position does not tell where the ragdoll lies.
        Assert.Equal(Vec3.Zero, hero.Object.Position);
    }

    /// <summary>Reads each bone's pending push in the hero's own axes: its fall direction k and strength p.</summary>
    static List<(int k, float p)> Pushes(PlayerController hero)
    {
        var o = hero.Object;
        var pushes = new List<(int, float)>();
        foreach (var body in hero.rigidbodies)
        {
            // The pending force is in world axes. Projecting it on the hero's right, forward and
            // up makes the result independent of yaw, so one set of expectations serves each
            // angle.
            var f = body.PendingForce;
            float right = Vec3.Dot(f, o.Right), forward = Vec3.Dot(f, o.Forward), up = Vec3.Dot(f, o.Up);
            Assert.Equal(200, up, 2);
            // A sideways part of 350 marks direction 2; otherwise the sign of the forward part
            // gives 1 or 0. For example, right 0 and forward -420 yields (0, 420), while right 350
            // and forward 420 yields (2, 420).
            int k = MathF.Abs(right - 350) < 0.01f ? 2 : forward > 0 ? 1 : 0;
            if (k != 2) Assert.Equal(0, right, 2);
            pushes.Add((k, MathF.Abs(forward)));
        }
        return pushes;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Every_death_pushes_the_bones_one_of_three_ways_relative_to_the_hero_with_300_to_649_each(float yaw)
    {
        using var arena = Arena(yaw: yaw);
        var hero = arena.Hero;
        var directions = new HashSet<int>();
        var strengths = new HashSet<float>();
        bool bonesDiffer = false;
        // Forty deaths of three bones give 120 strengths, enough to expect each direction and more
        // than 30 distinct values among the 350 whole numbers from 300 to 649.
        for (int death = 0; death < 40; death++)
        {
            hero.GetProjectileDamage(1000);   // every hit at or below zero runs the death again
            var pushes = Pushes(hero);
            Assert.Single(pushes.Select(p => p.k).Distinct());   // one direction for the whole ragdoll
            foreach (var (k, p) in pushes)
            {
                // The bounds are a hundredth wider than 300 to 649 because rotating and projecting
                // the force adds small rounding errors.
                Assert.InRange(p, 299.99f, 649.01f);
                Assert.Equal(MathF.Round(p), p, 2);   // a whole number, as drawn
                directions.Add(k);
                strengths.Add(MathF.Round(p));
            }
            // Two bones may draw the same strength by chance, so it is enough that the bones
            // differ in at least one of the deaths.
            bonesDiffer |= pushes.Select(p => p.p).Distinct().Count() > 1;
            // The frame must come after the reading and before the next hit, or pushes left over
            // from one death would mix with those of the next.
            arena.Frame();   // the step takes the pushes
            Assert.All(hero.rigidbodies, b => Assert.Equal(Vec3.Zero, b.PendingForce));
        }
        Assert.Equal([0, 1, 2], directions.Order());
        Assert.True(strengths.Count > 30);
        Assert.True(bonesDiffer);
        // The round was lost once; the death was traced once.
        Assert.Equal(["LevelStart", "LevelFail"], arena.Events);
        Assert.Single(arena.TraceOf("death"));
        Assert.Equal(40, arena.TraceOf("hit").Count());
    }

    [Fact]
    public void A_blow_after_death_with_the_former_target_in_reach_lands_and_pushes_the_ragdoll_again()
    {
        using var arena = Arena();
        var hero = arena.Hero;
        hero.hp = 5;
        hero.GetDamage(10);
        // Taking the first death's pushes here is what proves that the forces found after the
        // second blow come from that blow.
        arena.Frame();
        Assert.All(hero.rigidbodies, b => Assert.Equal(Vec3.Zero, b.PendingForce));

        // The enemy still stands 1 away, within the reach of 2, so the melee condition holds for a
        // dead hero too, and hp goes on from -5 to -15.
        hero.GetDamage(10);
        Assert.Equal(-15, hero.hp);
        Assert.Equal(2, Bar(arena).Told.Count);
        Assert.All(hero.rigidbodies, b => Assert.NotEqual(Vec3.Zero, b.PendingForce));
        Assert.Equal(2, arena.Spawned("HeroHitVFX").Count);
        Assert.Equal(RoundState.Failed, arena.State);
        Assert.Equal(["LevelStart", "LevelFail"], arena.Events);
        Assert.Single(arena.TraceOf("death"));
    }
}
