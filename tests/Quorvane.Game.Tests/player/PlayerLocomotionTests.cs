/*
 * Checks how the stick becomes velocity, facing, animator flags and the start of an attack, all
 * read from the hero after simulated frames. Most tests use Standoff, whose kinematic hero keeps
 * its place, so velocity can be read while the distance to the enemy stays exact. The tests of
 * real movement build a level with ground and a free body instead. A round has to be started
 * before the stick has any effect, and an attack starts once the stick is released with a target
 * in reach and the attack timer run up.
 */
using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Player;

public class PlayerLocomotionTests
{
    /// <summary>A kinematic hero at the origin (so nothing but the test moves it), facing +z, and a dormant
    /// melee enemy <paramref name="enemyDistance"/> ahead of it.</summary>
    static FightArena Standoff(float enemyDistance = 1f, float frameTime = FightArena.Step)
    {
        // Loading leaves the round on hold. Each test starts it itself, which lets one of them
        // examine the hero in a round that has not begun.
        var arena = new FightArena(frameTime);
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera());
            roots.Add(Interface());
            roots.Add(Hero(Vec3.Zero, kinematic: true));
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -30), new Vec3(1, 1, 1))
                .Add(Melee("Enemy", new Vec3(0, 0, enemyDistance))));
        });
        return arena;
    }

    /// <summary>
    /// Reads through the static Instance rather than an arena, so it is valid just while a level
    /// with a hero is loaded.
    /// </summary>
    static bool Flag(string name) => PlayerController.Instance!.Animator.GetBool(name);

    [Fact]
    public void The_stick_sets_the_velocity_turns_the_hero_and_runs_it()
    {
        // At 20 units the enemy is far beyond the reach of 2, so no attack disturbs the flags when
        // the stick is released.
        using var arena = Standoff(enemyDistance: 20);
        arena.StartRound();
        var hero = arena.Hero;
        // The vector (0.6, -0.8) has length one, a full deflection, so the hero's unit forward
        // vector can be compared with the same two numbers.
        arena.Stick(0.6f, -0.8f);
        arena.Frames(100);

        Assert.True(hero.isWalking);
        // The frame time is a factor of the velocity itself. The comparison is exact, so even the
        // order in which the factors are multiplied can matter here.
        var expected = new Vec3(0.6f * hero.speed * arena.FrameTime, 0, -0.8f * hero.speed * arena.FrameTime);
        Assert.Equal(expected, hero.rb.Velocity);
        Assert.True(Flag("Running"));
        Assert.False(Flag("Staying"));
        Assert.True(hero.Animator.GetTrigger("Run"));
        // Facing the direction of travel, and the lever tilted 12° about the world x axis.
        var facing = hero.Object.Forward;
        Assert.Equal(0.6f, facing.X, 2);
        Assert.Equal(-0.8f, facing.Z, 2);
        Assert.Equal(12f, hero.handLever.EulerAngles.X, 1);
        Assert.Equal(0f, hero.handLever.EulerAngles.Y, 1);

        arena.ReleaseStick();
        arena.Frames(100);
        Assert.False(hero.isWalking);
        Assert.Equal(Vec3.Zero, hero.rb.Velocity);
        Assert.True(Flag("Staying"));
        Assert.False(Flag("Running"));
        Assert.Equal(6f, hero.handLever.EulerAngles.X, 1);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 15f)]
    public void A_full_deflection_at_a_lower_frame_rate_gives_a_proportionally_higher_velocity(float frameTime)
    {
        using var arena = Standoff(enemyDistance: 20, frameTime: frameTime);
        arena.StartRound();
        arena.Stick(0, 1);
        arena.Frame();
        // With a speed of 300 the three frame times give 5, 10 and 20 m/s. One frame is enough,
        // because the velocity is set in full at once.
        Assert.Equal(arena.Hero.speed * frameTime, arena.Hero.rb.Velocity.Z, 5);
    }

    [Fact]
    public void Holding_the_stick_at_its_centre_walks_without_velocity_keeps_the_flags_and_never_attacks()
    {
        using var arena = Standoff(enemyDistance: 1);
        arena.StartRound();
        var hero = arena.Hero;
        arena.Stick(0, 1);
        // These frames raise the Running flag, so the loop below can show that a centred hold
        // leaves it as it was instead of switching to Staying.
        arena.Frames(5);
        Assert.True(Flag("Running"));

        // The pointer goes down on the stick and stays where it went down: held, no deflection.
        arena.ReleaseStick();
        arena.Frame(i => i.SetPointer(OnStick, true));
        for (int f = 0; f < 100; f++)
        {
            arena.Frame();
            Assert.True(hero.isWalking);
            Assert.Equal(Vec3.Zero, hero.rb.Velocity);
            Assert.True(Flag("Running"));
            Assert.False(Flag("Staying"));
            Assert.False(Flag("Attacking"));
            // The flag reads the opposite of its name: true means an attack may start, and it
            // turns false when one does.
            Assert.True(hero.isAttacking);
        }
        // The timer has passed the attack interval with an enemy in reach, so the held stick is
        // what kept the attack back.
        Assert.True(hero.timer >= hero.attackSpeed);

        // Released beside the enemy, the attack starts in that same frame.
        arena.Frame(i => i.SetPointer(OnStick, false));
        Assert.False(hero.isWalking);
        Assert.True(Flag("Attacking"));
        Assert.False(hero.isAttacking);
        Assert.Equal(0, hero.timer);
    }

    [Theory]
    // half a metre inside the reach, exactly at it, one float step beyond it
    [InlineData("inside", true)]
    [InlineData("at", true)]
    [InlineData("beyond", false)]
    public void Releasing_the_stick_attacks_in_that_frame_a_target_at_or_within_reach(string where, bool attacks)
    {
        float reach = 2;
        // BitIncrement yields the next float above 2, the smallest distance that is out of reach,
        // so the cases together pin the comparison as inclusive.
        float d = where switch { "inside" => reach - 0.5f, "at" => reach, _ => MathF.BitIncrement(reach) };
        using var arena = Standoff(enemyDistance: d);
        arena.StartRound();
        var hero = arena.Hero;
        Assert.Equal(reach, hero.attackDistance);
        arena.Stick(0, 1);
        // Running for 60 frames lets the attack timer fill up, leaving distance to decide what
        // happens on release.
        arena.Frames(60);
        Assert.False(Flag("Attacking"));
        // Confirms that the distance the hero measures is exactly the float asked for; any
        // rounding would blur the "at" and "beyond" cases.
        Assert.Equal(d, Vec3.Distance(hero.Object.Position, hero.Closest!.Position));

        arena.ReleaseStick();
        arena.Frame();
        Assert.Equal(attacks, Flag("Attacking"));
        Assert.Equal(!attacks, hero.isAttacking);
        Assert.Equal(attacks, hero.timer == 0);
    }

    [Theory]
    [InlineData(RoundState.OnHold)]
    [InlineData(RoundState.Completed)]
    [InlineData(RoundState.Failed)]
    public void Outside_a_running_round_the_hero_stands_still_whatever_the_stick_does(RoundState state)
    {
        using var arena = Standoff(enemyDistance: 20);
        var hero = arena.Hero;
        // OnHold is the state after loading, so it needs no call; the other two are reachable from
        // a started round.
        if (state != RoundState.OnHold)
        {
            arena.StartRound();
            if (state == RoundState.Completed) GameState.Instance!.Win();
            else GameState.Instance!.Lose();
        }
        arena.Stick(1, 0);
        // Twenty frames of 0.02 s make 0.4 s, and the timer check at the end allows 0.01 for
        // rounding.
        arena.Frames(20);
        Assert.Equal(state, arena.State);
        Assert.Equal(Vec3.Zero, hero.rb.Velocity);
        Assert.False(hero.isWalking);
        Assert.True(Flag("Staying"));
        Assert.False(Flag("Running"));
        Assert.Equal(Quat.Identity, hero.Object.Rotation);
        // The timer counts whatever the round does, so the first attack of a round can start at once.
        Assert.True(hero.timer > 0.39f);
    }

    [Fact]
    public void In_a_failed_round_the_agent_stops_and_attacking_is_cleared_in_every_frame()
    {
        using var arena = Standoff(enemyDistance: 20);
        arena.StartRound();
        var hero = arena.Hero;
        var agent = hero.GetComponent<NavMeshAgent>()!;
        GameState.Instance!.Lose();
        for (int i = 0; i < 3; i++)
        {
            // Both values are spoiled again before each pass, so the checks fail if the stop
            // happens once, on losing, and not continually.
            agent.Speed = 4;
            hero.Animator.SetBool("Attacking", true);
            arena.Frames(10);
            Assert.Equal(0, agent.Speed);
            Assert.False(Flag("Attacking"));
            Assert.True(Flag("Staying"));
        }
    }

    [Fact]
    public void Without_any_enemy_the_hero_walks_and_never_attacks()
    {
        using var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera());
            roots.Add(Interface());
            roots.Add(Ground("Ground", -10, -10, 10, 10));
            roots.Add(Hero(Vec3.Zero));
        });
        arena.StartRound();
        var hero = arena.Hero;
        Assert.Empty(hero.enemies);
        arena.Stick(1, 0);
        arena.Seconds(1);
        // A full deflection gives 300 × 0.02 = 6 m/s at this arena's step, so 6 is the most one
        // second can cover.
        Assert.InRange(hero.Object.Position.X, 4, 6);
        arena.ReleaseStick();
        // Two seconds outlast the attack interval, so a missing target is what prevents the
        // attack.
        arena.Seconds(2);
        Assert.Null(hero.Closest);
        Assert.False(Flag("Attacking"));
        Assert.True(hero.isAttacking);
        Assert.Equal(0, arena.Engine.HookErrors);
        Assert.DoesNotContain(arena.Log.Lines, l => l.level >= Platform.Services.LogLevel.Warning);
    }

    [Fact]
    public void A_body_steered_by_the_stick_moves_on_its_platform()
    {
        using var arena = new FightArena(1f / 60f);
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera());
            roots.Add(Interface());
            // The platform spans x from -3 to 3 and z from -3 to 30: room to run forward for a
            // second, but a near edge to the side.
            roots.Add(Ground("Ground", -3, -3, 3, 30));
            roots.Add(Hero(Vec3.Zero));
        });
        arena.StartRound();
        var hero = arena.Hero;
        arena.Stick(0, 1);
        arena.Seconds(1);
        // 300 × 1/60 = 5 m/s.
        Assert.InRange(hero.Object.Position.Z, 4.5f, 5.1f);
        Assert.Equal(0, hero.Object.Position.Y, 1);
        arena.Stick(1, 0);
        // At 5 m/s two seconds would carry the hero 10 m sideways, well past the edge at 3, so
        // stopping there shows that something holds it.
        arena.Seconds(2);
        Assert.Equal(3, hero.Object.Position.X, 1);   // held at the edge by the agent
        Assert.Equal(0, hero.Object.Position.Y, 1);
    }
}
