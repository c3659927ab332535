using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using static Quorvane.Game.Tests.Enemies.EnemyKindsBuild;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Enemies;

public class ProjectileTests
{
    const float FrameTime = 0.005f;
    static readonly Vec3 Launch = new(0, 1, 8);

    /// <summary>A kinematic hero at the origin facing +z and, unless <paramref name="tag"/> is null, a static
    /// block so tagged across the line of fire at z = 4. Frames of 5 ms, so the short delays show.</summary>
    static FightArena Arena(string? tag)
    {
        var arena = new FightArena(frameTime: FrameTime);
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Abilities());
            roots.Add(Camera());
            roots.Add(Hero(Vec3.Zero, kinematic: true));
            if (tag != null) roots.Add(Block("Block", tag, new Vec3(0, 0, 4), new Vec3(2, 2, 0.4f)));
        });
        return arena;
    }

    /// <summary>Fires a shot (speed 10, life 1 s, damage 7) from (0, 1, 8) and runs until its first impact effect.</summary>
    static SceneObject FireUntilImpact(FightArena arena)
    {
        var shot = Scene.Instantiate(ShotTemplate(lifeTime: 1), Launch, Quat.Identity);
        Assert.True(arena.Runner.RunUntil(() => arena.Spawned(ShotVFX).Count > 0, 400));
        return shot;
    }

    [Theory]
    // what it touches, hit points the hero loses, impact effects, seconds it stays after the contact's frame
    [InlineData("Hero", 7f, 1, 0f)]
    [InlineData("Shield", 0f, 2, 0f)]
    [InlineData("Box", 0f, 1, 0.01f)]
    [InlineData("Untagged", 0f, 1, -1f)]   // flies on or rests until its lifetime has run
    public void What_a_projectile_touches_decides_its_damage_its_effects_and_when_it_goes(string target, float loss, int effects, float staysFor)
    {
        using var arena = Arena(target == "Hero" ? null : target);
        double launched = arena.Engine.Time.ScaledTimeExact;
        var shot = FireUntilImpact(arena);

        Assert.Equal(100 - loss, arena.Hero.hp);
        var vfx = arena.Spawned(ShotVFX);
        Assert.Equal(effects, vfx.Count);
        Assert.All(vfx, v => Assert.Equal(vfx[0].Position, v.Position));
        Assert.All(vfx, v => Assert.Equal(Quat.Identity, v.Rotation));
        Assert.Equal(shot.Position, vfx[0].Position);   // where the shot was when it touched
        Assert.InRange(shot.Position.Z, target == "Hero" ? -0.4f : 3.8f, target == "Hero" ? 0.6f : 4.6f);

        if (staysFor == 0)
        {
            Assert.False(shot.IsLive);   // gone in the frame of the contact
            return;
        }
        if (staysFor > 0)
        {
            arena.Seconds(staysFor - FrameTime);
            Assert.True(shot.IsLive);
            arena.Frame();
            Assert.False(shot.IsLive);
            Assert.Equal(effects, arena.Spawned(ShotVFX).Count);
            return;
        }
        arena.Runner.RunUntil(() => arena.Engine.Time.ScaledTimeExact - launched >= 1 - FrameTime - 1e-6, 1000);
        Assert.True(shot.IsLive);
        arena.Seconds(2 * FrameTime);
        Assert.False(shot.IsLive);
        Assert.Equal(100, arena.Hero.hp);
    }

    [Fact]
    public void A_projectile_aims_where_the_hero_stood_at_its_launch_and_misses_a_hero_that_moved()
    {
        using var arena = Arena(null);
        var shot = Scene.Instantiate(ShotTemplate(lifeTime: 3), Launch, Quat.Identity);
        arena.Frame();
        var aim = Vec3.Normalize(Vec3.Zero - Launch);
        Assert.Equal(aim, shot.Forward, Vec3Comparer.Within(1e-5f));
        Assert.Equal(aim * 10, shot.GetComponent<Projectile>()!.rb.Velocity, Vec3Comparer.Within(1e-4f));

        arena.Hero.Object.Position = new Vec3(3, 0, 0);
        arena.Seconds(1.5f);
        Assert.Equal(100, arena.Hero.hp);
        Assert.Empty(arena.Spawned(ShotVFX));
        Assert.True(shot.Position.Z < -2, $"it flew on past: {shot.Position}");
        Assert.Equal(aim * 10, shot.GetComponent<Projectile>()!.rb.Velocity, Vec3Comparer.Within(1e-3f));
    }

    [Fact]
    public void A_projectile_in_flight_when_the_round_ends_still_hits()
    {
        using var arena = Arena(null);
        arena.StartRound();
        Scene.Instantiate(ShotTemplate(), Launch, Quat.Identity);
        arena.Frame();
        Quorvane.Gameplay.GameState.Instance!.Win();
        arena.Seconds(1.5f);
        Assert.Equal(93, arena.Hero.hp);
    }
}
