using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Tests.Physics;

namespace Quorvane.Platform.Tests.Navigation;

/// <summary>Sets its body's velocity every frame, as the hero's controller does with the stick.</summary>
public sealed class VelocityDriver : Component
{
    public Vec3 Velocity;
    /// <summary>Leaves the vertical part to physics (the hero's own rule sets it to 0).</summary>
    public bool KeepVertical;

    protected override void OnFrame()
    {
        var rb = GetComponent<RigidBody>()!;
        rb.Velocity = KeepVertical ? new Vec3(Velocity.X, rb.Velocity.Y, Velocity.Z) : Velocity;
    }
}

public class HeroOnMeshTests
{
    [Theory]
    [InlineData(1f / 60f, 1, 0)]   // straight at the edge
    [InlineData(1f / 60f, 1, 1)]   // at it slantwise: slides along
    [InlineData(1f / 20f, 1, 1)]   // slow frames, several steps each
    [InlineData(1f / 3f, 1, 0)]    // the longest frame the clock allows
    public void A_body_steered_into_the_edge_stays_on_its_platform(float frameTime, float dx, float dz)
    {
        using var s = new NavScene(frameTime);
        s.Platform(-5, -5, 5, 5);
        s.Platform(7, -5, 12, 5, name: "Next"); // across a gap
        var hero = s.Hero(new Vec3(0, 0, -3));
        var driver = hero.AddComponent<VelocityDriver>();
        driver.Velocity = Vec3.Normalize(new Vec3(dx, 0, dz)) * 6;
        driver.KeepVertical = true; // gravity pulls the whole time
        s.Run.RunSeconds(4);
        var p = hero.Position;
        Assert.True(p.X <= 5.001f && p.X >= -5.001f && p.Z <= 5.001f && p.Z >= -5.001f, $"left the platform: {p}");
        Assert.True(p.Y > -0.05f, $"fell: {p}");
        Assert.Equal(5, p.X, 2); // pressed against the edge
        if (dz > 0) Assert.Equal(5, p.Z, 2); // slid along it into the corner
        Assert.Equal(0, s.Engine.HookErrors);
    }

    [Fact]
    public void On_the_platform_the_agent_leaves_the_velocity_alone()
    {
        using var s = new NavScene(1f / 50f);
        s.Platform(-10, -10, 10, 10);
        var hero = s.Hero(new Vec3(0, 0, 0));
        var driver = hero.AddComponent<VelocityDriver>();
        s.Frames(30);
        driver.Velocity = new Vec3(3, 0, 1);
        s.Frames(50); // 1 s
        Assert.Equal(new Vec3(3, 0, 1), hero.Body().Velocity);
        // Friction takes a little; the rest is the velocity's.
        Assert.InRange(hero.Position.X, 2.8f, 3.05f);
        Assert.InRange(hero.Position.Z, 0.9f, 1.05f);
        Assert.Equal(0, hero.Position.Y, 1);
    }

    [Fact]
    public void A_shove_towards_the_edge_does_not_throw_the_hero_off()
    {
        using var s = new NavScene(1f / 50f);
        s.Platform(-5, -5, 5, 5);
        var hero = s.Hero(new Vec3(4, 0, 0));
        s.Frames(20);
        hero.Body().AddForce(new Vec3(2000, 0, 0), ForceMode.Force); // 40 m/s for a 1 kg body
        s.Frames(100);
        Assert.True(hero.Position.X <= 5.001f, $"thrown off: {hero.Position}");
        Assert.True(hero.Position.Y > -0.05f);
    }

    [Fact]
    public void Without_its_agent_the_body_walks_off_the_edge()
    {
        using var s = new NavScene(1f / 50f);
        s.Platform(-5, -5, 5, 5);
        var hero = s.Hero(new Vec3(0, 0, 0));
        hero.GetComponent<NavMeshAgent>()!.Enabled = false;
        var driver = hero.AddComponent<VelocityDriver>();
        driver.Velocity = new Vec3(6, 0, 0);
        driver.KeepVertical = true;
        s.Frames(150);
        Assert.True(hero.Position.Y < -1, "it fell");
    }

    [Fact]
    public void A_hero_put_back_on_after_a_flight_is_kept_on_the_platform_it_landed_on()
    {
        using var s = new NavScene(1f / 50f);
        s.Platform(-5, -5, 5, 5);
        s.Platform(8, -5, 18, 5, name: "Next");
        var hero = s.Hero(new Vec3(0, 0, 0));
        var agent = hero.GetComponent<NavMeshAgent>()!;
        var rb = hero.Body();
        s.Frames(10);
        // The jump: kinematic and off the mesh while a tween carries it over the gap.
        rb.IsKinematic = true;
        agent.Enabled = false;
        for (int i = 0; i <= 50; i++)
        {
            hero.Position = Vec3.Lerp(new Vec3(0, 0, 0), new Vec3(10, 0, 0), i / 50f) + new Vec3(0, 3 * MathF.Sin(MathF.PI * i / 50f), 0);
            s.Frames(1);
        }
        rb.IsKinematic = false;
        agent.Enabled = true;
        hero.AddComponent<VelocityDriver>().Velocity = new Vec3(-6, 0, 0);
        s.Frames(100);
        Assert.Equal(8, hero.Position.X, 2); // held at the near edge of the new platform
        Assert.True(hero.Position.Y > -0.05f);
    }
}
