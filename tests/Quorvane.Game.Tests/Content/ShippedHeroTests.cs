/*
 * Kills the hero of a seeded content run with one huge hit and measures where the ragdoll's hips
 * lie five seconds later. A tap first starts the round, and the hips position read just before the
 * hit is the reference for how far the body slid.
 */
using System.Numerics;
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Physics;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped hero's body: how it falls when it dies.</summary>
public class ShippedHeroTests
{
    // Each seed throws the ragdoll its own way (forward-right, forward or backward, each bone with its own push).
    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    [InlineData(5ul)]
    [InlineData(6ul)]
    [InlineData(7ul)]
    [InlineData(8ul)]
    public void A_hero_killed_at_the_start_comes_to_rest_on_the_first_platform_near_where_he_fell(ulong seed)
    {
        using var run = new ContentRun(0, seed);
        run.Runner.Run(40);
        run.Runner.Step(input => input.TapPointer(new Vector2(270, 300)));
        Assert.Equal(RoundState.InProgress, run.State);
        var hips = run.Hero.Object.Find("Model/Rig/Hips")!;
        var fellAt = hips.Position;

        run.Hero.GetProjectileDamage(1e6f);
        Assert.Equal(RoundState.Failed, run.State);
        run.Runner.RunSeconds(5f);

        var body = hips.GetComponent<RigidBody>()!;
        // Height is left out because the Y check covers it. A body displaced 1.5 m in X and 2 m in
        // Z has slid exactly 2.5 m and fails.
        var slid = new Vector2(hips.Position.X - fellAt.X, hips.Position.Z - fellAt.Z).Length();
        Assert.True(hips.Position.Y > -0.2f, $"the hips fell to {hips.Position.Y:0.00} m: off the platform");
        Assert.True(slid < 2.5f, $"the body came to rest {slid:0.00} m from where the hero fell");
        Assert.True(body.Velocity.Length() < 0.2f, $"the hips still move at {body.Velocity.Length():0.00} m/s after 5 s");
    }
}
