using System.Numerics;
using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped hero's body: how it moves through landings and how it falls when it dies.</summary>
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
        run.StartRound();
        Assert.Equal(RoundState.InProgress, run.State);
        var hips = run.Hero.Object.Find("Model/Rig/Hips")!;
        var fellAt = hips.Position;

        run.Hero.GetProjectileDamage(1e6f);
        Assert.Equal(RoundState.Failed, run.State);
        run.Runner.RunSeconds(5f);

        var body = hips.GetComponent<RigidBody>()!;
        var slid = new Vector2(hips.Position.X - fellAt.X, hips.Position.Z - fellAt.Z).Length();
        Assert.True(hips.Position.Y > -0.2f, $"the hips fell to {hips.Position.Y:0.00} m: off the platform");
        Assert.True(slid < 2.5f, $"the body came to rest {slid:0.00} m from where the hero fell");
        Assert.True(body.Velocity.Length() < 0.2f, $"the hips still move at {body.Velocity.Length():0.00} m/s after 5 s");
    }

    [Fact]
    public void Every_state_of_the_heros_controller_poses_every_bone_its_clips_move()
    {
        using var run = new ContentRun(0);
        run.Runner.Step();
        var controller = run.Hero.Animator.Controller!;
        var moved = controller.states.SelectMany(s => s.clip!.curves).Select(c => (c.bone, c.channel)).ToHashSet();

        foreach (var state in controller.states)
        {
            var posed = state.clip!.curves.Select(c => (c.bone, c.channel)).ToHashSet();
            var left = moved.Where(m => !posed.Contains(m)).Select(m => $"{m.bone} ({m.channel})");
            Assert.True(!left.Any(), $"the state {state.name} leaves {string.Join(", ", left)} where the last state put them");
        }
    }

    /// <summary>How far an arm, hanging straight down at rest, is raised out to the side (degrees).</summary>
    static float RaisedSideways(SceneObject arm)
    {
        var down = Vector3.Transform(new Vector3(0, -1, 0), arm.LocalRotation);
        return MathF.Asin(Math.Clamp(MathF.Abs(down.X), 0f, 1f)) * 180f / MathF.PI;
    }

    // The first level, one with a landing in the slow-motion beat, and the last.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_hero_who_walks_on_from_a_landing_swings_his_arms_at_his_sides(int level)
    {
        using var run = new ContentRun(level);
        run.Runner.Script = new AutoplayBot(usesAbilities: level >= 3);
        run.Runner.Step();
        var hero = run.Hero;
        var arms = new[] { hero.Object.Find("Model/Rig/Hips/Spine/ArmL")!, hero.Object.Find("Model/Rig/Hips/Spine/ArmR")! };
        int landings = 0, walked = 0, sinceLanding = 1000, outstretched = 0;
        string? worst = null;
        float widest = 0;
        bool flying = false;
        while (run.State is not (RoundState.Completed or RoundState.Failed) && run.Runner.Frame < 60 * 150)
        {
            run.Runner.Step();
            bool nowFlying = hero.rb.IsKinematic;
            if (flying && !nowFlying) { landings++; sinceLanding = 0; }
            flying = nowFlying;
            if (flying || sinceLanding++ > 90 || !hero.Animator.GetBool("Running")) continue;
            // On his own feet again and walking, in the second and a half after a jump; a swing of the cleave
            // may throw the arms wide, the way from the landing into the run may not.
            if (hero.Animator.CurrentStateName is not ("Jump" or "Land" or "Run")) continue;
            walked++;
            float raised = arms.Max(RaisedSideways);
            if (raised <= 35f) continue;
            outstretched++;
            if (raised > widest) (widest, worst) = (raised, $"frame {run.Runner.Frame}, state {hero.Animator.CurrentStateName}");
        }

        Assert.Equal(RoundState.Completed, run.State);
        Assert.True(landings >= 2 && walked > 30, $"{landings} landings, {walked} frames walked after them");
        Assert.True(outstretched == 0, $"in {outstretched} of {walked} frames of walking after a landing an arm is held out (up to {widest:0}° at {worst})");
    }
}
