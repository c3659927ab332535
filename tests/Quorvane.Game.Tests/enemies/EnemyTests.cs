/*
 * Tests the melee chase, the base chase, swings, damage and death of enemies in a small arena
 * built in code. Arena loads a hero at the origin and one enemy on the +z axis turned to face him;
 * Queue does the same with two melee enemies in line. Some tests call Chase, GetDamage or Die
 * directly and read the agent's destination, animator flags and spawned objects before a frame
 * runs. Others start the round, set the encounter's trigger with Wake and step frames, so the
 * enemy's own step drives it. The arena holds the state of a test, and each test disposes of its
 * own.
 */
using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>A kinematic hero at the origin facing +z, and one enemy straight ahead turned to face it.</summary>
    static FightArena Arena(SceneObject enemy, bool ground = false, bool heroStrikes = false)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Abilities(cleaveDamage: 10));
            roots.Add(Camera());
            // Ground is laid on request: tests in which the enemy has to travel ask for it, while
            // those that read just the agent's Destination after a direct call do without.
            if (ground) roots.Add(Ground("Ground", -10, -10, 10, 10));
            roots.Add(Hero(Vec3.Zero, kinematic: true, strikes: heroStrikes));
            // Half a turn about y makes the enemy's Forward (0, 0, -1), towards the hero. Expected
            // points of the form hero - Forward * k therefore lie at z = +k, on the enemy's side
            // of him.
            enemy.LocalRotation = Rotations.FromEuler(0, 180, 0);
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -8), new Vec3(1, 1, 1)).Add(enemy));
        });
        return arena;
    }

    /// <summary>
    /// The encounter is built at z = -8 and the kinematic hero stays at the origin, so tests wake
    /// its enemies by setting the flag themselves. Until it is set the enemy neither moves nor
    /// swings, though its timer runs.
    /// </summary>
    static void Wake(Enemy enemy) => enemy.encounter.trigger.isTriggered = true;

    /// <summary>
    /// Reads bool parameters. Where a controller declares StepBack as a trigger, as in the base
    /// chase test, it is read with GetTrigger instead.
    /// </summary>
    static bool Flag(Enemy e, string name) => e.animator.GetBool(name);

    /// <summary>
    /// Compares each component to four decimals, since positions worked out through a rotation
    /// carry small rounding errors.
    /// </summary>
    static void Near(Vec3 expected, Vec3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Theory]
    // where the hero stands from the enemy, relative to its reach of 2.1 (step-back line 2.1 / 1.4 = 1.5)
    [InlineData("beyond")]
    [InlineData("at reach")]          // out of reach: the test is strict
    [InlineData("inside reach")]
    [InlineData("at step-back line")] // holds its place
    [InlineData("inside step-back line")]
    public void The_melee_chase_closes_in_holds_or_steps_back_by_distance(string where)
    {
        float reach = 2.1f, backLine = reach / 1.4f;
        // BitDecrement gives the largest float below its argument, so the cases on either side of
        // a limit differ by one representable step. That pins down which side the limit itself
        // belongs to: 2.1 is out of reach, the float just below it is in reach, and 1.5 still
        // holds its place.
        float d = where switch
        {
            "beyond" => 3f,
            "at reach" => reach,
            "inside reach" => MathF.BitDecrement(reach),
            "at step-back line" => backLine,
            _ => MathF.BitDecrement(backLine),
        };
        // With an attack interval of 0 there is no timer to wait for, so a single Chase call in
        // reach is enough to raise Attacking.
        using var arena = Arena(Melee("Enemy", new Vec3(0, 0, d), tune: e => { e.attackDistance = reach; e.attackSpeed = 0; }));
        var enemy = (MeleeEnemy)arena.Hero.enemies[0].GetComponent<Enemy>()!;
        var agent = enemy.agent;
        var hero = arena.Hero.Object;
        // Both flags start opposite to what holding in reach should leave, so the asserts see
        // values that Chase wrote. The out-of-reach cases use the same start to show that StepBack
        // is left as it was.
        enemy.animator.SetBool("StepBack", true);
        enemy.animator.SetBool("Staying", false);

        enemy.Chase();

        var own = enemy.Object.Position;
        switch (where)
        {
            case "beyond":
            case "at reach":
                Near(hero.Position - enemy.Object.Forward * (reach / 1.2f), agent.Destination);
                // The same point in plain numbers: 2.1 / 1.2 = 1.75 m from the hero on the enemy's
                // side. Aiming inside the reach matters because the reach test is strict, so an
                // enemy stopping at exactly 2.1 m could not attack.
                Assert.Equal(new Vec3(0, 0, 1.75f), agent.Destination, Vec3Comparer.Within(1e-4f));
                Assert.False(Flag(enemy, "Attacking"));
                Assert.True(Flag(enemy, "StepBack"));   // untouched out of reach
                break;
            case "inside reach":
            case "at step-back line":
                Assert.Equal(own, agent.Destination);
                Assert.True(Flag(enemy, "Attacking"));
                Assert.True(Flag(enemy, "Staying"));
                Assert.False(Flag(enemy, "StepBack"));
                break;
            default:
                // Stepping back means one unit along the hero's forward from where the enemy
                // stands. At just under 1.5 m the destination is about z = 2.5, while the enemy
                // keeps attacking.
                Assert.Equal(own + hero.Forward, agent.Destination);
                Assert.True(Flag(enemy, "Attacking"));
                Assert.True(Flag(enemy, "StepBack"));
                break;
        }
    }

    [Theory]
    [InlineData("beyond")]
    [InlineData("at reach")]
    [InlineData("inside reach")]
    public void The_base_chase_steps_back_at_exactly_its_reach_and_attacks_inside_it(string where)
    {
        float reach = 2.1f;
        float d = where switch { "beyond" => 3f, "at reach" => reach, _ => MathF.BitDecrement(reach) };
        var enemyObject = Enemy<PlainEnemy>("Enemy", new Vec3(0, 0, d), FightControllers.Enemy(false, stepBackTrigger: true),
            e => e.attackDistance = reach);
        using var arena = Arena(enemyObject);
        var enemy = enemyObject.GetComponent<PlainEnemy>()!;
        var agent = enemy.agent;
        // A destination that no branch of the chase would produce, so the case at exactly the
        // reach can show that the agent was given no new one.
        var before = new Vec3(5, 0, 5);
        agent.Destination = before;

        enemy.Chase();

        switch (where)
        {
            case "beyond":
                // The base chase aims at the full reach, here z = 2.1, where the melee chase stops
                // short at reach / 1.2.
                Near(arena.Hero.Object.Position - reach * enemy.Object.Forward, agent.Destination);
                Assert.False(enemy.animator.GetTrigger("StepBack"));
                break;
            case "at reach":
                Assert.Equal(before, agent.Destination);
                Assert.True(enemy.animator.GetTrigger("StepBack"));
                Assert.False(Flag(enemy, "Attacking"));
                break;
            default:
                Assert.Equal(enemy.Object.Position, agent.Destination);
                Assert.False(enemy.animator.GetTrigger("StepBack"));
                Assert.True(Flag(enemy, "Attacking"));
                // isAttacking runs opposite to the Attacking flag here: it is false while the
                // swing is held and true once the swing has ended. Code that reads it must not
                // take it for "a swing is under way".
                Assert.False(enemy.isAttacking);
                Assert.True(Flag(enemy, "Staying"));
                // The base routine holds the attack for attackSpeed seconds.
                arena.Seconds(enemy.attackSpeed + 0.04f);
                // The wait above runs 0.04 s past attackSpeed, two physics steps of 0.02 s, so the
                // end of the routine has been reached whichever step it falls on.
                Assert.False(Flag(enemy, "Attacking"));
                Assert.True(enemy.isAttacking);
                break;
        }
    }

    [Theory]
    // attack interval, physics steps from one swing to the next (0.02 s each): the 2 s wait ends after the
    // physics step of its frame, so it is seen one step later; a longer interval rounds up to the step
    [InlineData(1.5f, 101)]
    [InlineData(2.51f, 126)]
    [InlineData(3.05f, 153)]
    public void The_melee_enemy_swings_every_two_seconds_or_every_attack_interval(float attackSpeed, int stepsApart)
    {
        // In steps of 0.02 s, 1.5 s is under the 2 s floor and gives 100 + 1 = 101; 2.51 s is
        // 125.5 steps and rounds up to 126; 3.05 s is 152.5 and rounds up to 153. The enemy stands
        // at 1.2 m, in reach from the start, so no approach disturbs the spacing.
        using var arena = Arena(Melee("Enemy", new Vec3(0, 0, 1.2f), tune: e => e.attackSpeed = attackSpeed));
        var enemy = (MeleeEnemy)arena.Hero.enemies[0].GetComponent<Enemy>()!;
        arena.StartRound();
        Wake(enemy);
        var starts = new List<int>();
        bool was = false;
        for (int f = 0; f < 600; f++)
        {
            arena.Frame();
            bool now = Flag(enemy, "Attacking");
            // Counts the rising edge of Attacking, because the flag stays up for many frames of
            // one swing. Over 600 frames even the longest spacing, 153, leaves room for the three
            // starts required below.
            if (now && !was) starts.Add(arena.Runner.Frame);
            was = now;
        }
        Assert.True(starts.Count >= 3);
        for (int i = 1; i < starts.Count; i++) Assert.Equal(stepsApart, starts[i] - starts[i - 1]);
    }

    [Fact]
    public void The_first_swing_after_waking_waits_only_for_the_timer_counted_since_set_up()
    {
        using var arena = Arena(Melee("Enemy", new Vec3(0, 0, 1.2f), tune: e => e.attackSpeed = 2.5f));
        var enemy = arena.Hero.enemies[0].GetComponent<Enemy>()!;
        arena.StartRound();
        arena.Seconds(2.5f);
        Assert.False(Flag(enemy, "Attacking"));
        // The timer runs while the encounter sleeps, so the interval is already served when the
        // enemy wakes and the very next frame starts the swing and sets the timer back to 0.
        Assert.True(enemy.timer >= 2.5f);
        Wake(enemy);
        arena.Frame();
        Assert.True(Flag(enemy, "Attacking"));
        Assert.Equal(0, enemy.timer);
    }

    [Fact]
    public void An_enemy_whose_encounter_sleeps_never_moves_or_attacks_but_dies_from_the_heros_blows()
    {
        using var arena = Arena(Melee("Enemy", new Vec3(0, 0, 1.2f)), ground: true, heroStrikes: true);
        var enemyObject = arena.Hero.enemies[0];
        var enemy = enemyObject.GetComponent<Enemy>()!;
        arena.StartRound();
        var start = enemyObject.Position;
        // Runs until the hero's blows have killed the enemy or 200 frames have passed; the IsDead
        // check after the loop tells the two endings apart. The position is compared exactly, so
        // even a tiny drift fails.
        for (int f = 0; f < 200 && enemyObject.IsLive && !enemy.IsDead; f++)
        {
            arena.Frame();
            Assert.Equal(start, enemyObject.Position);
            Assert.False(Flag(enemy, "Attacking"));
        }
        Assert.True(enemy.IsDead);
        Assert.Equal(100, arena.Hero.hp);
        Assert.False(enemy.encounter.trigger.isTriggered);
    }

    [Fact]
    public void When_the_round_fails_the_agent_stops_for_the_rest_of_the_scene()
    {
        using var arena = Arena(Melee("Enemy", new Vec3(0, 0, 6)), ground: true);
        var enemy = (MeleeEnemy)arena.Hero.enemies[0].GetComponent<Enemy>()!;
        Assert.Equal(3.5f, enemy.agentSpeed);
        arena.StartRound();
        Wake(enemy);
        arena.Seconds(0.3f);
        Assert.True(enemy.agent.Velocity.Length() > 0);
        Assert.True(Flag(enemy, "Running"));
        GameState.Instance!.Lose();
        for (int i = 0; i < 3; i++)
        {
            // Puts the speed back each time round, so the test passes only if the enemy sets it to
            // 0 again after the loss, not just once at the moment of losing. The enemy's own
            // agentSpeed is a separate field and keeps 3.5.
            enemy.agent.Speed = 3.5f;
            arena.Seconds(0.5f);
            Assert.Equal(0, enemy.agent.Speed);
            Assert.True(Flag(enemy, "Staying"));
        }
        Assert.Equal(3.5f, enemy.agentSpeed);
    }

    [Fact]
    public void An_awake_enemy_runs_up_and_stops_a_little_inside_its_reach()
    {
        using var arena = Arena(Melee("Enemy", new Vec3(0, 0, 6)), ground: true);
        var enemy = arena.Hero.enemies[0].GetComponent<Enemy>()!;
        arena.StartRound();
        Wake(enemy);
        arena.Seconds(3);
        float d = Vec3.Distance(enemy.Object.Position, arena.Hero.Object.Position);
        // The melee chase heads for attackDistance / 1.2, which lies between the step-back line at
        // / 1.4 and the reach itself. Coming to rest inside that band is what lets the enemy stand
        // and swing without stepping back.
        Assert.InRange(d, enemy.attackDistance / 1.4f, enemy.attackDistance);
        Assert.True(Flag(enemy, "Staying"));
        Assert.False(Flag(enemy, "StepBack"));
    }

    [Theory]
    [InlineData(20f, 0f)]    // to exactly zero: dead
    [InlineData(50f, -30f)]  // overkill: below zero, the bar still told the full damage
    public void The_killing_hit_drops_loot_then_runs_the_death_once(float damage, float hpAfter)
    {
        // Each builder notes whether the enemy was already dead when it ran, so the list shows
        // both the order and the moment: loot is dropped before IsDead is set, debris after it.
        var order = new List<(string what, bool dead)>();
        // Declared ahead of the builders because they capture it. They run on the killing hit, by
        // which time it has been assigned below.
        Enemy? enemy = null;
        var enemyObject = Melee("Enemy", new Vec3(0, 0, 3), tune: e =>
        {
            e.loot = Template.FromCode("Templates/Loot", () => { order.Add(("loot", enemy!.IsDead)); return new SceneObject("EnemyLoot"); });
            e.deathPrefab = Template.FromCode("Templates/Debris", () => { order.Add(("debris", enemy!.IsDead)); return new SceneObject("Debris"); });
        });
        enemy = enemyObject.GetComponent<Enemy>();
        using var arena = Arena(enemyObject);
        var bar = enemyObject.GetComponentInChildren<RecordingEnemyBar>()!;
        var encounter = enemy!.encounter;
        var rb = enemyObject.GetComponent<RigidBody>()!;

        enemy.GetDamage(damage, 250);

        Assert.Equal(hpAfter, enemy.hp);
        Assert.Equal([("loot", false), ("debris", true)], order);
        Assert.Equal([(damage, true)], bar.Told);
        // Away from the enemy's own forward, so away from the hero: (0, 0, 250) here. The force is
        // read before a frame runs, while it is still pending.
        Near(-enemyObject.Forward * 250, rb.PendingForce);
        Assert.Equal(enemyObject.Position, Assert.Single(arena.Spawned("EnemyLoot")).Position);
        Assert.Equal(enemyObject.Position + enemyObject.Up, Assert.Single(arena.Spawned("Debris")).Position);
        // The hero's target list and the encounter's list have both let go of the enemy by the
        // time GetDamage returns, although the object itself is still live until the end of the
        // frame.
        Assert.DoesNotContain(enemyObject, arena.Hero.enemies);
        Assert.Empty(encounter.enemies);
        Assert.True(encounter.IsEnemiesDead);
        // Ragdoll on.
        Assert.True(enemy.IsDead);
        Assert.False(enemy.isAttacking);
        Assert.False(enemy.animator.Enabled);
        Assert.False(enemy.boxCollider.Enabled);
        Assert.False(enemy.agent.Enabled);
        // The root body stays kinematic while those in rigidbodies are released, so the root is
        // not among them. In the same way the box collider goes off as the ragdoll's colliders
        // come on.
        Assert.True(rb.IsKinematic);
        Assert.All(enemy.rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(enemy.ragdollColliders, c => Assert.True(c.Enabled));

        // A second death does nothing; the melee enemy goes at the end of the frame.
        enemy.Die();
        Assert.Equal(2, order.Count);
        Assert.True(enemyObject.IsLive);
        arena.Frame();
        Assert.False(enemyObject.IsLive);
        Assert.Single(arena.TraceOf("death"));
        Assert.Contains(arena.TraceOf("hit"), l => l.Contains("\"target\":\"Enemy\"") && l.Contains($"\"hp\":{hpAfter}"));
    }

    [Fact]
    public void One_operation_reaches_another_through_its_overridable_slot()
    {
        // At 1.2 m the enemy is inside its reach of 1.5 and outside the step-back line of 1.5 /
        // 1.4, about 1.07, so Chase takes the branch that attacks and stands still.
        var enemyObject = Enemy<SlotProbeMelee>("Enemy", new Vec3(0, 0, 1.2f), FightControllers.Enemy(false), e => e.attackSpeed = 0);
        using var arena = Arena(enemyObject);
        var probe = enemyObject.GetComponent<SlotProbeMelee>()!;
        Assert.Equal(["GetRagdollBits", "GetRagdollOff"], probe.Calls.Take(2));
        Assert.All(probe.Calls.Skip(2), c => Assert.Equal("Staying", c));   // the physics step's idle flags

        probe.Calls.Clear();
        probe.Chase();
        // No frame runs between the call and this check, so the attack routine's first stretch
        // runs within Chase itself. An override of any of these operations is reached at once, in
        // this order.
        Assert.Equal(["Chase", "Attack", "AttackCoroutine", "Staying"], probe.Calls);

        probe.Calls.Clear();
        probe.GetDamage(100, 250);
        Assert.Equal(["GetDamage", "Die", "GetRagdollOn", "ChangeMatColor"], probe.Calls);
    }

    [Fact]
    public void A_hit_that_does_not_kill_flashes_and_tells_the_bar()
    {
        var enemyObject = Melee("Enemy", new Vec3(0, 0, 3));
        using var arena = Arena(enemyObject);
        var enemy = enemyObject.GetComponent<Enemy>()!;
        enemy.GetDamage(5, 250);
        Assert.Equal(15, enemy.hp);
        Assert.True(enemy.animator.GetTrigger("Hitted"));
        // The push belongs to the killing hit; a hit that leaves hit points, here 20 - 5 = 15,
        // adds no force.
        Assert.Equal(Vec3.Zero, enemy.rb.PendingForce);
        Assert.Equal(enemyObject.Position + enemyObject.Up, Assert.Single(arena.Spawned("EnemyHitVFX")).Position);
        Assert.Empty(arena.Spawned("EnemyLoot"));
        arena.Seconds(0.12f);
        // The flash is seen at its full tint after 0.12 s and gone after 0.32 s, so it must both
        // rise and fade inside that span.
        Assert.Equal(enemy.valueToChange, enemy.renderer.Material.TintColor.A, 3);
        arena.Seconds(0.2f);
        Assert.Equal(0, enemy.renderer.Material.TintColor.A, 3);
        Assert.False(enemy.IsDead);
    }

    static SceneObject CleaveVolume(Vec3 at)
    {
        var volume = new SceneObject("Cleave") { LocalPosition = at };
        volume.AddComponent<Cleave>();
        var box = volume.AddComponent<BoxCollider>();
        // Centred at (0, 1, 4) the box spans z from 2.5 to 5.5, which takes in the enemy and
        // leaves the hero at the origin outside.
        box.size = new Vec3(3, 3, 3);
        box.isTrigger = true;
        return volume;
    }

    [Fact]
    public void The_cleave_hurts_a_living_enemy_once_per_entry_and_a_dead_one_not_at_all()
    {
        // The base death keeps the object 0.5 s; a second collider on it, switched on after death, lets
        // the cleave reach the dead enemy.
        var enemyObject = Enemy<PlainEnemy>("Enemy", new Vec3(0, 0, 4), FightControllers.Enemy(false));
        var extra = enemyObject.AddComponent<SphereCollider>();
        extra.center = new Vec3(0, 1, 0);
        extra.Enabled = false;
        using var arena = Arena(enemyObject);
        var enemy = enemyObject.GetComponent<Enemy>()!;

        arena.Engine.Scene.Register(CleaveVolume(new Vec3(0, 1, 4)));
        arena.Frames(3);
        // Three frames of overlap cost one blow: 20 - 10 = 10. Damage comes from entering the
        // volume, not from staying in it.
        Assert.Equal(10, enemy.hp);
        Assert.Single(arena.Spawned("EnemyHitVFX"));

        enemy.Die();
        Assert.True(enemy.IsDead);
        extra.Enabled = true;
        arena.Engine.Scene.Register(CleaveVolume(new Vec3(0, 1, 4)));
        arena.Frames(3);
        // Three frames are well under the 0.5 s the body is kept, so the unchanged hit points are
        // read from an enemy that is dead but still in the scene.
        Assert.True(enemyObject.IsLive);
        Assert.Equal(10, enemy.hp);
        Assert.Single(arena.Spawned("EnemyHitVFX"));
        arena.Seconds(0.5f);
        Assert.False(enemyObject.IsLive);
        Assert.Single(arena.Spawned("Debris"));
    }

    [Fact]
    public void A_swing_event_hurts_the_hero_only_while_the_heros_target_is_in_its_reach()
    {
        using var arena = Arena(Melee("Enemy", new Vec3(0, 0, 1.2f), strikes: true));
        var enemy = arena.Hero.enemies[0].GetComponent<Enemy>()!;
        arena.StartRound();
        Wake(enemy);
        arena.Seconds(2.5f);
        Assert.True(arena.Hero.hp < 100);
        // A whole number of blows: the hero's loss must divide evenly by the enemy's damage,
        // whatever the number of swings that landed.
        Assert.Equal(0, (100 - arena.Hero.hp) % enemy.damage);

        // The hero's own target far away: the swings go on but no longer land.
        var decoy = new SceneObject("Decoy") { Tag = "Enemy", LocalPosition = new Vec3(0, 0, -9) };
        arena.Engine.Scene.Register(decoy);
        // Leaves the decoy as the hero's sole target. The enemy still stands within reach of him
        // and goes on swinging, so what stops the blows is the distance to the hero's target, not
        // the enemy's own distance.
        arena.Hero.enemies.Clear();
        arena.Hero.enemies.Add(decoy);
        float hp = arena.Hero.hp;
        int swings = 0;
        bool was = Flag(enemy, "Attacking");
        for (int f = 0; f < 200; f++)
        {
            arena.Frame();
            bool now = Flag(enemy, "Attacking");
            if (now && !was) swings++;
            was = now;
        }
        Assert.Same(decoy, arena.Hero.Closest);
        Assert.True(swings >= 1);
        Assert.Equal(hp, arena.Hero.hp);
    }

    /// <summary>Two melee enemies of one encounter, both straight ahead of the hero: the first standing in reach,
    /// the second <paramref name="behind"/> it.</summary>
    static (FightArena arena, MeleeEnemy front, MeleeEnemy back) Queue(Vec3 behind)
    {
        // The caller must dispose of the arena returned here. The first enemy, at 1.6 m, is inside
        // the reach of 2.1 and outside the step-back line of 1.5, so it is in a place where it
        // would hold and block the way in.
        var arena = new FightArena();
        var front = Melee("Front", new Vec3(0, 0, 1.6f), tune: e => e.attackDistance = 2.1f);
        var back = Melee("Back", behind, tune: e => e.attackDistance = 2.1f);
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Abilities(cleaveDamage: 10));
            roots.Add(Camera());
            roots.Add(Hero(Vec3.Zero, kinematic: true));
            front.LocalRotation = back.LocalRotation = Rotations.FromEuler(0, 180, 0);
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -8), new Vec3(1, 1, 1)).Add(front, back));
        });
        return (arena, front.GetComponent<MeleeEnemy>()!, back.GetComponent<MeleeEnemy>()!);
    }

    [Theory]
    // where the second one stands: dead behind the first, or a little to one side of it
    [InlineData(0f, 3f)]
    [InlineData(0.3f, 3f)]
    [InlineData(-0.3f, 3.4f)]
    public void An_enemy_whose_way_in_a_nearer_fellow_holds_heads_round_the_hero_to_a_free_place_in_reach(float x, float z)
    {
        var (arena, front, back) = Queue(new Vec3(x, 0, z));
        using var _ = arena;
        var hero = arena.Hero.Object.Position;
        float shortBy = back.attackDistance / 1.2f;

        back.Chase();

        var spot = back.agent.Destination;
        // The detour keeps the usual stopping distance, 2.1 / 1.2 = 1.75 m from the hero, and
        // changes just the bearing.
        Assert.Equal(shortBy, Vec3.Distance(hero, spot), 3);
        float keep = back.agent.Radius + front.agent.Radius;
        // The two agents' radii added together are the least distance at which their bodies do not
        // overlap.
        Assert.True(Vec3.Distance(spot, front.Object.Position) >= keep, $"the spot {spot} is under the first one at {front.Object.Position}");
        // Near at hand: a body's width or two round the hero, not the far side of him.
        float turned = MathF.Acos(Vec3.Dot(Vec3.Normalize(spot - hero), Vec3.Normalize(back.Object.Position - hero))) * 180 / MathF.PI;
        // With the first enemy at 1.6 m and the spot at 1.75 m, a turn of 20 degrees from dead
        // behind parts them by about 0.6 m. The upper limit keeps the spot on the near side of the
        // hero.
        Assert.InRange(turned, 20f, 80f);
        // To one side it first goes round the side away from the first one, and stays on it.
        if (x != 0) Assert.Equal(MathF.Sign(x), MathF.Sign(spot.X));
        var first = spot;
        // Moves the enemy 0.05 m towards the side it did not choose and chases again. Starting
        // from x = 0 this puts it slightly on the other side, so the choice has to be kept between
        // calls; made afresh each time, it could swing the enemy to and fro.
        back.Object.Position += new Vec3(-MathF.Sign(first.X) * 0.05f, 0, 0);
        back.Chase();
        Assert.Equal(MathF.Sign(first.X), MathF.Sign(back.agent.Destination.X));
    }

    [Fact]
    public void An_enemy_nearer_the_hero_than_its_fellows_heads_straight_in()
    {
        var (arena, front, back) = Queue(new Vec3(0, 0, 3f));
        using var _ = arena;
        // Moves the first enemy behind the second, 4 m against 3 m, so the one named back is now
        // the nearer. A fellow farther from the hero does not bar the way, and the destination is
        // the plain one at z = 1.75.
        front.Object.Position = new Vec3(0, 0, 4f);

        back.Chase();

        Near(new Vec3(0, 0, back.attackDistance / 1.2f), back.agent.Destination);
    }
}
