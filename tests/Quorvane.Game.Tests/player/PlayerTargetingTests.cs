/*
 * Checks which object the hero keeps as Closest, when a blow hurts it and how attacks are spaced
 * in time. Arena places the targets exactly and starts the round; a test then moves or kills one
 * and compares the hero before and after the next frame. That order matters, because the search
 * runs within a frame, while DoDamage acts at once on the target found last. Blow gives access to
 * the animation event, so a strike can be triggered without waiting for a swing.
 */
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Player;

public class PlayerTargetingTests
{
    /// <summary>A kinematic hero at the origin facing +z and the given targets, all placed exactly.</summary>
    static FightArena Arena(params SceneObject[] targets)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera());
            roots.Add(Hero(Vec3.Zero, kinematic: true));
            var encounter = Encounter("Encounter", new Vec3(0, 1, -30), new Vec3(1, 1, 1));
            foreach (var t in targets)
            {
                // Objects with an Enemy component belong under the encounter, while bare marks go
                // to the root; the hero's list takes in both.
                if (t.GetComponent<Enemy>() != null) encounter.Add(t);
                else roots.Add(t);
            }
            roots.Add(encounter);
        });
        arena.StartRound();
        return arena;
    }

    /// <summary>
    /// The "Enemy" tag without an Enemy component is enough to be listed and targeted, and such a
    /// mark has no behaviour that could move it off its exact spot.
    /// </summary>
    static SceneObject Mark(string name, Vec3 at) => new(name) { Tag = "Enemy", LocalPosition = at };

    static PlayerAnimationEvent Blow(FightArena arena) => arena.Hero.GetComponent<PlayerAnimationEvent>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_tie_the_member_first_in_the_list_stays_the_target(bool leftFirst)
    {
        var left = Mark("Left", new Vec3(-3, 0, 0));
        var right = Mark("Right", new Vec3(3, 0, 0));
        // The order of the arguments becomes the order of the hero's list, so swapping them shows
        // that the list, and not the side, settles a tie.
        using var arena = leftFirst ? Arena(left, right) : Arena(right, left);
        var first = leftFirst ? left : right;
        Assert.Same(first, arena.Hero.enemies[0]);
        for (int i = 0; i < 20; i++)
        {
            arena.Frame();
            Assert.Same(first, arena.Hero.Closest);
        }
        // A hair nearer takes over.
        var other = leftFirst ? right : left;
        // Scaling the position brings the distance from 3 to 2.997, strictly nearer, which is all
        // a takeover needs.
        other.Position = other.Position * 0.999f;
        arena.Frame();
        Assert.Same(other, arena.Hero.Closest);
    }

    [Fact]
    public void A_far_target_on_another_platform_is_chosen_but_not_attacked()
    {
        using var arena = Arena(Melee("Far", new Vec3(0, 0, 15)));
        // Three seconds are longer than an attack cycle, so an attack on a target in reach would
        // have begun by now.
        arena.Seconds(3);
        Assert.Equal("Far", arena.Hero.Closest!.Name);
        Assert.False(arena.Hero.Animator.GetBool("Attacking"));
        Assert.True(arena.Hero.isAttacking);
    }

    [Theory]
    // where the target stands (its distance, or dead / gone), whether the blow lands, whether a new swing variant is drawn
    [InlineData("inside", true, true)]
    [InlineData("at", true, true)]
    [InlineData("beyond", false, false)]
    [InlineData("dead", false, true)]
    [InlineData("left", false, false)]
    public void A_blow_strikes_the_target_only_while_it_is_alive_and_in_reach(string where, bool lands, bool redraws)
    {
        using var arena = Arena(Melee("Target", new Vec3(0, 0, 1)));
        var hero = arena.Hero;
        var target = hero.Closest!.GetComponent<MeleeEnemy>()!;
        var bar = target.GetComponentInChildren<RecordingEnemyBar>()!;
        // No frame runs between these changes and the blow, so Closest still names the target even
        // when it is now dead or out of reach.
        switch (where)
        {
            case "at": target.Object.Position = new Vec3(0, 0, hero.attackDistance); break;
            case "beyond": target.Object.Position = new Vec3(0, 0, MathF.BitIncrement(hero.attackDistance)); break;
            case "left": target.Object.Position = new Vec3(0, 0, 6); break;   // stepped away since the last search
            case "dead": target.GetDamage(1000, 0); break;                     // still the target until the next search
        }
        float hpBefore = target.hp;
        int told = bar.Told.Count;
        // The value 99 lies outside the variants 0 to 3, so finding it unchanged proves that none
        // was drawn.
        hero.Animator.SetInteger("Attack", 99);

        Blow(arena).DoDamage();

        // A dead target in reach loses nothing further, yet a new variant is still drawn: reach
        // decides the draw, while the damage also needs a living target.
        Assert.Equal(lands ? hpBefore - hero.damage : hpBefore, target.hp);
        Assert.Equal(lands ? told + 1 : told, bar.Told.Count);
        int variant = hero.Animator.GetInteger("Attack");
        if (redraws) Assert.InRange(variant, 0, 3);
        else Assert.Equal(99, variant);
    }

    [Fact]
    public void A_blow_without_a_target_does_nothing()
    {
        using var arena = Arena();
        arena.Hero.Animator.SetInteger("Attack", 99);
        Blow(arena).DoDamage();
        Assert.Null(arena.Hero.Closest);
        Assert.Equal(99, arena.Hero.Animator.GetInteger("Attack"));
        Assert.Equal(0, arena.Engine.HookErrors);
    }

    [Fact]
    public void A_killing_blow_leaves_the_target_named_until_the_next_search_picks_the_nearest_survivor()
    {
        // With 10 hit points the near enemy falls to a single blow, and the far one at 6 is the
        // survivor to be found.
        using var arena = Arena(Melee("Near", new Vec3(0, 0, 1), tune: e => e.hp = 10), Melee("Far", new Vec3(0, 0, 6)));
        var hero = arena.Hero;
        var near = hero.Closest!;
        Assert.Equal("Near", near.Name);

        Blow(arena).DoDamage();
        Assert.True(near.GetComponent<Enemy>()!.IsDead);
        Assert.Same(near, hero.Closest);
        // The dead enemy leaves the list at once, but Closest is not refreshed until the frame
        // below, so the two disagree in between.
        Assert.DoesNotContain(near, hero.enemies);

        arena.Frame();
        Assert.False(near.IsLive);
        Assert.Equal("Far", hero.Closest!.Name);
    }

    [Fact]
    public void With_the_list_emptied_the_old_target_is_kept_and_nothing_is_attacked()
    {
        using var arena = Arena(Melee("Only", new Vec3(0, 0, 5)));
        var hero = arena.Hero;
        var only = hero.Closest!;
        only.GetComponent<Enemy>()!.GetDamage(1000, 0);
        arena.Seconds(1);
        Assert.Empty(hero.enemies);
        // An empty list gives the search nothing to replace the target with, so Closest can refer
        // to an object that is no longer live; code using it has to cope with that.
        Assert.Same(only, hero.Closest);
        Assert.False(only.IsLive);
        Assert.False(hero.Animator.GetBool("Attacking"));
        Assert.Equal(0, arena.Engine.HookErrors);
    }

    [Theory]
    // The gate is tested in the frame hook, after the frame that ended the 2 s wait: a frame later.
    [InlineData(1f, 101)]
    [InlineData(3.01f, 151)]
    public void Attacks_on_an_enemy_in_reach_start_every_two_seconds_or_every_attack_interval(float attackSpeed, int framesApart)
    {
        using var arena = Arena(Melee("Target", new Vec3(0, 0, 1)));
        var hero = arena.Hero;
        hero.attackSpeed = attackSpeed;
        var starts = new List<int>();
        bool was = hero.Animator.GetBool("Attacking");
        // Five hundred frames of 0.02 s make 10 s, room for three starts even when they are 151
        // frames apart.
        for (int f = 0; f < 500; f++)
        {
            arena.Frame();
            bool now = hero.Animator.GetBool("Attacking");
            // Comparing with the previous frame counts the moment the flag rises, not each frame
            // in which it stays up.
            if (now && !was) starts.Add(arena.Runner.Frame);
            if (now && !was) Assert.Equal(0, hero.timer);
            was = now;
        }
        // Without this check the loop below could pass with nothing to compare. The longer of the
        // two waits rules: 2 s is 100 frames plus one, and 3.01 s is 150.5 frames, reached at
        // frame 151.
        Assert.True(starts.Count >= 3);
        for (int i = 1; i < starts.Count; i++) Assert.Equal(framesApart, starts[i] - starts[i - 1]);
    }

    [Theory]
    [InlineData(1f, false)]   // still in reach at the end of the cycle: the trigger stays
    [InlineData(5f, true)]    // stepped out of reach: the trigger is reset
    public void The_attack_cycle_resets_hitted_only_when_the_target_is_out_of_reach_at_its_end(float distanceAtEnd, bool reset)
    {
        using var arena = Arena(Melee("Target", new Vec3(0, 0, 1)));
        var hero = arena.Hero;
        arena.Seconds(0.5f);
        // False means that a cycle is under way, so the trigger set and the move made next both
        // fall inside it.
        Assert.False(hero.isAttacking);
        hero.Animator.SetTrigger("Hitted");
        hero.Closest!.Position = new Vec3(0, 0, distanceAtEnd);
        // The limit of 200 frames is 4 s, twice the 2 s cycle, so a cycle that never ends fails
        // here instead of running on.
        Assert.True(arena.Runner.RunUntil(() => hero.isAttacking, 200));
        Assert.Equal(!reset, hero.Animator.GetTrigger("Hitted"));
        Assert.False(hero.Animator.GetBool("Attacking"));
    }
}
