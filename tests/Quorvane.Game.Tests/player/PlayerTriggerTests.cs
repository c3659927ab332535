using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Navigation;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Player;

public class PlayerTriggerTests
{
    static readonly Vec3 Landing = new(0, 0, 15);

    /// <summary>
    /// Two platforms across a gap: the hero at the origin of the first, facing +z; the encounter's jump
    /// volume 4 m ahead (z 3.5..4.5) throwing to (0, 0, 15) on the second, with one dormant guard in a corner;
    /// a camera at 60°. No slow motion, so the clock stays plain.
    /// </summary>
    static FightArena JumpLevel(float timeToJump = 1, Action<List<SceneObject>>? more = null)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera(fieldOfView: 60));
            roots.Add(Interface());
            roots.Add(Ground("A", -4, -4, 4, 6));
            roots.Add(Ground("B", -4, 12, 4, 20));
            var landing = new SceneObject("Landing") { LocalPosition = Landing };
            roots.Add(landing);
            roots.Add(Hero(Vec3.Zero));
            roots.Add(Encounter("A", new Vec3(3, 1, -3), new Vec3(1, 1, 1), slowTime: 1)
                .Add(Melee("Guard", new Vec3(-3, 0, -3)), JumpVolume(new Vec3(0, 1, 4), new Vec3(8, 2, 1), landing, timeToJump)));
            more?.Invoke(roots);
        });
        arena.StartRound();
        return arena;
    }

    static Enemy Guard => Scene.FindFirst<Enemy>()!;

    /// <summary>Steers the hero along z until it passes <paramref name="z"/>, or until it takes off.</summary>
    static void WalkTo(FightArena arena, float z)
    {
        var hero = arena.Hero;
        float dir = MathF.Sign(z - hero.Object.Position.Z);
        arena.Stick(0, dir);
        Assert.True(arena.Runner.RunUntil(() => (hero.Object.Position.Z - z) * dir > 0 || hero.rb.IsKinematic, 300));
        arena.ReleaseStick();
    }

    [Fact]
    public void The_jump_volume_throws_the_hero_only_when_entered_after_its_encounter_is_cleared()
    {
        using var arena = JumpLevel();
        var hero = arena.Hero;
        WalkTo(arena, 4);
        arena.Frames(30);
        Assert.False(hero.rb.IsKinematic);   // the guard still lives
        Assert.InRange(hero.Object.Position.Z, 3.5f, 6);

        Guard.GetDamage(1000, 0);
        Assert.True(Guard.encounter.IsEnemiesDead);
        arena.Seconds(1);
        Assert.False(hero.rb.IsKinematic);   // standing inside while it cleared is no entry

        WalkTo(arena, 2);
        arena.Frames(10);
        Assert.False(hero.rb.IsKinematic);
        WalkTo(arena, 4);
        Assert.True(hero.rb.IsKinematic);
        Assert.Equal("Jump", hero.Animator.CurrentStateName);
    }

    [Fact]
    public void A_jump_flies_one_hop_five_high_hands_the_body_back_before_landing_and_lands_on_the_point()
    {
        using var arena = JumpLevel(timeToJump: 1);
        var hero = arena.Hero;
        var agent = hero.GetComponent<NavMeshAgent>()!;
        var cam = VirtualCamera.First!;
        Guard.GetDamage(1000, 0);
        WalkTo(arena, 4);
        Assert.True(hero.rb.IsKinematic);
        Assert.False(agent.Enabled);
        float startY = hero.Object.Position.Y;

        // The flight: 50 frames of 0.02 s.
        float top = float.MinValue;
        var rises = new List<float>();
        for (int f = 1; f <= 50; f++)
        {
            float y = hero.Object.Position.Y;
            arena.Frame();
            top = MathF.Max(top, hero.Object.Position.Y);
            rises.Add(hero.Object.Position.Y - y);
            // Kinematic and off the mesh until 0.2 s before the end.
            Assert.Equal(f < 40, hero.rb.IsKinematic);
            Assert.Equal(f >= 40, agent.Enabled);
            if (f == 25) Assert.Equal(50, cam.FieldOfView, 3);
            Assert.Equal(f == 50, hero.Animator.GetTrigger("Landed"));
        }
        Assert.InRange(top - startY, 4.5f, 5.01f);
        // Up, then down: one hop.
        int turns = 0;
        for (int i = 1; i < rises.Count; i++) if (MathF.Sign(rises[i]) != MathF.Sign(rises[i - 1]) && rises[i] != 0) turns++;
        Assert.Equal(1, turns);
        Assert.Equal(40, cam.FieldOfView, 3);
        Assert.Single(arena.Spawned("LandVFX"));
        Assert.Equal(Landing, hero.Object.Position, Vec3Comparer.Within(1e-4f));

        // "Landed" is cleared a second after it was set; the hero stays on the second platform.
        arena.Frames(49);
        Assert.True(hero.Animator.GetTrigger("Landed"));
        arena.Frames(1);
        Assert.False(hero.Animator.GetTrigger("Landed"));
        arena.Seconds(1);
        Assert.InRange(hero.Object.Position.Z, 12, 20);
        Assert.Equal(0, hero.Object.Position.Y, 1);
        Assert.False(hero.rb.IsKinematic);
        // The stick held as the jump began turned the hero in the horizontal plane only.
        Assert.Equal(0, hero.Object.Forward.Y, 3);
    }

    [Fact]
    public void Under_slow_motion_the_camera_zoom_keeps_real_time_while_the_flight_stretches()
    {
        using var arena = JumpLevel(timeToJump: 1);
        var hero = arena.Hero;
        var cam = VirtualCamera.First!;
        Guard.GetDamage(1000, 0);
        arena.Seconds(2);   // the encounter's own beat (at a scale of 1) is over
        arena.Engine.Time.TimeScale = 0.5f;
        WalkTo(arena, 4);
        Assert.True(hero.rb.IsKinematic);
        // Half the flight's length of real time widens the camera to 50 ...
        arena.Frames(25);
        Assert.Equal(50, cam.FieldOfView, 3);
        // ... where it stays until half the flight's length of game time has passed (50 real frames) ...
        arena.Frames(25);
        Assert.Equal(50, cam.FieldOfView, 3);
        // ... then it narrows back to 40 in real time, while the flight goes on for as long again.
        arena.Frames(25);
        Assert.Equal(40, cam.FieldOfView, 3);
        Assert.True(hero.rb.IsKinematic);
        Assert.True(hero.Object.Position.Z < Landing.Z - 0.3f, "still in flight");
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.1f)]
    public void A_jump_of_at_most_0_2_s_hands_the_body_back_at_the_next_frame(float timeToJump)
    {
        using var arena = JumpLevel(timeToJump);
        var hero = arena.Hero;
        Guard.GetDamage(1000, 0);
        WalkTo(arena, 4);
        Assert.True(hero.rb.IsKinematic);
        arena.Frame();
        Assert.False(hero.rb.IsKinematic);
        Assert.True(hero.GetComponent<NavMeshAgent>()!.Enabled);
    }

    [Fact]
    public void Entering_a_cleared_volume_again_jumps_again_to_the_same_point()
    {
        using var arena = JumpLevel();
        var hero = arena.Hero;
        Guard.GetDamage(1000, 0);
        WalkTo(arena, 4);
        arena.Seconds(1.2f);
        Assert.Equal(Landing.Z, hero.Object.Position.Z, 1);
        // Carried back onto the first platform, it walks into the volume once more.
        var agent = hero.GetComponent<NavMeshAgent>()!;
        agent.Enabled = false;
        hero.Object.Position = new Vec3(0, 0, 1);
        arena.Frames(2);
        agent.Enabled = true;
        arena.Frames(2);
        WalkTo(arena, 4);
        Assert.True(hero.rb.IsKinematic);
        arena.Seconds(1.2f);
        Assert.Equal(Landing.Z, hero.Object.Position.Z, 1);
        Assert.Equal(2, arena.Spawned("LandVFX").Count);
    }

    [Fact]
    public void A_volume_with_both_triggers_wakes_and_throws_in_one_entry()
    {
        using var arena = JumpLevel();
        var hero = arena.Hero;
        var both = Scene.FindFirst<JumpTrigger>()!.Object;
        both.AddComponent<EnemyTrigger>();
        var encounter = Guard.encounter;
        Guard.GetDamage(1000, 0);
        WalkTo(arena, 4);
        Assert.True(both.GetComponent<EnemyTrigger>()!.isTriggered);
        Assert.True(hero.rb.IsKinematic);
        Assert.False(encounter.trigger.isTriggered);   // the encounter's own wake volume is another
    }

    [Fact]
    public void Entering_the_wake_volume_sets_the_encounter_chasing()
    {
        using var arena = JumpLevel();
        var hero = arena.Hero;
        var guard = Guard;
        hero.Object.Position = new Vec3(2, 0, -2);
        arena.Stick(1, -1);
        Assert.True(arena.Runner.RunUntil(() => guard.encounter.trigger.isTriggered, 200));
        arena.ReleaseStick();
        var before = guard.Object.Position;
        arena.Seconds(1);
        Assert.True(Vec3.Distance(before, guard.Object.Position) > 0.5f, "the guard chases");
    }

    [Fact]
    public void Touching_an_obstacle_kills_the_hero_also_in_flight_and_the_jump_still_carries_it_to_the_point()
    {
        // A wall of saw over the gap, in the flight's path.
        using var arena = JumpLevel(more: roots => roots.Add(Obstacle(new Vec3(0, 3, 9), new Vec3(0, 3, 9), new Vec3(0, 3, 9), 1, new Vec3(8, 8, 0.5f))));
        var hero = arena.Hero;
        Guard.GetDamage(1000, 0);
        WalkTo(arena, 4);
        Assert.True(hero.rb.IsKinematic);
        Assert.True(arena.Runner.RunUntil(() => arena.State == RoundState.Failed, 50));
        Assert.True(hero.Object.Position.Z > 6 && hero.Object.Position.Z < 12, "died over the gap");
        Assert.False(hero.boxCollider.Enabled);
        Assert.True(arena.Runner.RunUntil(() => arena.Spawned("LandVFX").Count == 1, 50));
        arena.Frame();
        Assert.Equal(Landing.Z, hero.Object.Position.Z, 3);
        Assert.Single(arena.TraceOf("death"), l => l.Contains("\"object\":\"Hero\""));
    }

    [Fact]
    public void Walking_into_an_obstacle_on_the_ground_kills_the_hero()
    {
        using var arena = JumpLevel(more: roots => roots.Add(Obstacle(new Vec3(0, 1, 2), new Vec3(-1, 1, 2), new Vec3(1, 1, 2), 0.5f, new Vec3(3, 2, 0.5f))));
        WalkTo(arena, 3);
        arena.Frames(2);
        Assert.Equal(RoundState.Failed, arena.State);
        Assert.Equal(["LevelStart", "LevelFail"], arena.Events);
    }

    [Fact]
    public void Walking_into_loot_picks_it_up_with_the_effect_where_the_loot_was()
    {
        var coinAt = new Vec3(0.3f, 0.5f, 2);
        using var arena = JumpLevel(more: roots =>
        {
            var coin = Coin("Coin").Construct();
            coin.LocalPosition = coinAt;
            roots.Add(coin);
        });
        var coinObject = arena.Spawned("Coin")[0];
        WalkTo(arena, 3);
        arena.Frame();
        Assert.False(coinObject.IsLive);
        Assert.Equal(coinAt, Assert.Single(arena.Spawned("LootVFX")).Position);
        Assert.Equal(RoundState.InProgress, arena.State);
    }
}
