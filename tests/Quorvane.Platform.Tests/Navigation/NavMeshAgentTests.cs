/*
 * Runs navigation agents on small platforms for a set number of frames and checks where they end,
 * how fast they move and whether they still have a path. A case builds its platforms first, then
 * its agents, and steps a frame before giving a destination, because an agent is put on the mesh
 * during a frame. Later cases cover bodies moved by physics, gaps between platforms, and agents
 * that meet, where two radii of 0.5 m make 1 m the distance at which they touch.
 */
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_reaches_its_destination_moving_on_the_way_and_still_at_the_end(float stopping)
    {
        using var s = new NavScene();
        s.Platform(-10, -10, 10, 10);
        var agent = s.Agent(new Vec3(-8, 0, -8));
        agent.stoppingDistance = stopping;
        var goal = new Vec3(7, 0, 5);
        s.Frames(1);
        Assert.True(agent.SetDestination(goal));
        s.Frames(1);
        int moving = 0;
        // The 600 frames are a limit of 10 s, so an agent that never arrives fails the check below
        // instead of hanging the run.
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            s.Frames(1);
            // The path is asked for again after the frame, because the frame in which the agent
            // arrives clears the path and may leave it at rest.
            if (agent.HasPath) Assert.True(agent.Velocity.Length() > 0, $"still at frame {i}");
            moving++;
        }
        Assert.False(agent.HasPath);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        float left = Vec3.Distance(agent.Object.Position, goal);
        Assert.True(left <= stopping + 0.01f, $"stopped {left} m short");
        // With a stopping distance of 1.5 the agent must end between 1.3 and 1.51 m from the goal;
        // with 0 the check above alone decides.
        Assert.True(stopping == 0 || left > stopping - 0.2f, "it stops at the stopping distance, not on the goal");
        // ~19 m at 3.5 m/s: about 5.5 s.
        Assert.InRange(moving / 60f, 4.5f, 7f);
        // Half a second more shows that the agent stays at rest and does not set off again.
        s.Frames(30);
        Assert.Equal(Vec3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_walks_around_a_hole_and_faces_where_it_goes()
    {
        using var s = new NavScene();
        // Four platforms form a ring round a 4×4 m hole from −2 to 2. Start and goal share z 0.5,
        // so the straight line between them crosses the hole.
        s.Platform(-6, -6, -2, 6);
        s.Platform(2, -6, 6, 6);
        s.Platform(-2, 2, 2, 6);
        s.Platform(-2, -6, 2, -2);
        var agent = s.Agent(new Vec3(-4, 0, 0.5f));
        s.Frames(1);
        agent.SetDestination(new Vec3(4, 0, 0.5f));
        // The check for i == 0 makes sure that at least one frame runs, even if the path is not
        // there straight after the order.
        for (int i = 0; i < 400 && (agent.HasPath || i == 0); i++)
        {
            s.Frames(1);
            var p = agent.Object.Position;
            Assert.False(MathF.Abs(p.X) < 1.95f && MathF.Abs(p.Z) < 1.95f, $"walked over the hole at {p}");
            // The first half second is left for turning. A dot product above 0.5 means facing
            // within 60° of the direction of travel.
            if (agent.Velocity != Vec3.Zero && i > 30)
                Assert.True(Vec3.Dot(agent.Object.Forward, Vec3.Normalize(agent.Velocity)) > 0.5f, "faces its direction of travel");
        }
        Assert.True(Vec3.Distance(agent.Object.Position, new Vec3(4, 0, 0.5f)) < 0.01f);
    }

    [Fact]
    public void The_agents_body_follows_it()
    {
        using var s = new NavScene(frameTime: 0.02f);
        s.Platform(-10, -10, 10, 10);
        var agent = s.Agent(new Vec3(0, 0, 0));
        s.Frames(1);
        agent.SetDestination(new Vec3(5, 0, 0));
        // 150 frames of 0.02 s are 3 s, ample for 5 m at 3.5 m/s.
        s.Frames(150);
        // The ray goes straight down onto the goal. It would meet the platform if the collider had
        // stayed at the start, so hitting the agent proves that the physics shape moved along.
        Assert.True(PhysicsSystem.Raycast(new Vec3(5, 5, 0), -Rotations.Up, 10, out var hit));
        Assert.Equal(agent.Object, hit.Object);
    }

    [Fact]
    public void An_agent_on_a_body_that_physics_moves_steers_it_by_velocity()
    {
        using var s = new NavScene(frameTime: 0.02f);
        s.Platform(-10, -10, 10, 10);
        var hero = s.Hero(new Vec3(-5, 0, 0));
        var agent = hero.GetComponent<NavMeshAgent>()!;
        s.Frames(5);
        agent.SetDestination(new Vec3(5, 0, 3));
        s.Frames(300);
        Assert.False(agent.HasPath);
        // The tolerances are wider than for an agent that sets its own position, since here the
        // body arrives by velocity through the physics steps.
        Assert.True(Vec3.Distance(hero.Position, new Vec3(5, 0, 3)) < 0.3f, $"ended at {hero.Position}");
        Assert.True(hero.GetComponent<RigidBody>()!.Velocity.Length() < 0.3f);
    }

    [Fact]
    public void Setting_the_destination_to_its_own_position_stops_it_at_once()
    {
        using var s = new NavScene();
        s.Platform(-10, -10, 10, 10);
        var agent = s.Agent(new Vec3(0, 0, 0));
        s.Frames(1);
        agent.SetDestination(new Vec3(8, 0, 0));
        s.Frames(60);
        Assert.True(agent.Velocity.Length() > 3);
        var here = agent.Object.Position;
        agent.SetDestination(here);
        // No frame has run since the order, so the velocity and the path must be cleared within
        // SetDestination itself.
        Assert.Equal(Vec3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        s.Frames(10);
        Assert.Equal(here, agent.Object.Position);
    }

    [Fact]
    public void Speed_zero_brings_an_agent_to_exactly_zero_velocity()
    {
        using var s = new NavScene();
        s.Platform(-10, -10, 10, 10);
        var agent = s.Agent(new Vec3(-8, 0, 0));
        s.Frames(1);
        agent.SetDestination(new Vec3(8, 0, 0));
        s.Frames(60);
        agent.Speed = 0;
        // The agent gets half a second to slow down. The comparison is exact, as a tiny remaining
        // speed would keep the agent creeping.
        s.Frames(30);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        var p = agent.Object.Position;
        s.Frames(10);
        Assert.Equal(p, agent.Object.Position);
    }

    [Fact]
    public void An_agent_on_one_platform_never_paths_onto_another()
    {
        using var s = new NavScene();
        s.Platform(-6, -3, -1, 3);
        s.Platform(1, -3, 6, 3);
        var agent = s.Agent(new Vec3(-4, 0, 0));
        s.Frames(1);
        agent.SetDestination(new Vec3(4, 0, 2));
        for (int i = 0; i < 300; i++)
        {
            s.Frames(1);
            // Checked after each frame, so that a short trip over the gap is caught even if the
            // agent came back. The expected end is (−1, 0, 2), the point of its own platform
            // nearest the goal.
            Assert.True(agent.Object.Position.X <= -1 + 1e-3f, $"left its platform: {agent.Object.Position}");
        }
        // It went as near as its own platform allows, and stopped there.
        Assert.False(agent.HasPath);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        Assert.Equal(-1, agent.Object.Position.X, 2);
        Assert.Equal(2, agent.Object.Position.Z, 2);
    }

    [Fact]
    public void Enabling_an_agent_places_it_on_the_nearest_mesh_point()
    {
        using var s = new NavScene();
        s.Platform(0, 0, 4, 4, top: 1);
        var agent = s.Agent(new Vec3(6, 3, 2));
        // Switched off before the first frame, the agent is not placed on the mesh and its object
        // stays in the air.
        agent.Enabled = false;
        s.Frames(2);
        Assert.Equal(new Vec3(6, 3, 2), agent.Object.Position);
        Assert.False(agent.IsOnMesh);
        agent.Enabled = true;
        s.Frames(1);
        // From (6, 3, 2) the nearest point of a platform spanning 0..4 with its top at 1 is (4, 1,
        // 2): x is brought to the edge, y to the top, and z already fits.
        Assert.Equal(new Vec3(4, 1, 2), agent.Object.Position);
        Assert.True(agent.IsOnMesh);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Agents_sent_to_one_point_end_apart(int count)
    {
        using var s = new NavScene();
        s.Platform(-10, -10, 10, 10);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            // Spreads the agents evenly on a circle of 6 m, so they have equal ways to go and
            // compete for the centre.
            float a = i * MathF.Tau / count;
            agents.Add(s.Agent(new Vec3(6 * MathF.Cos(a), 0, 6 * MathF.Sin(a)), radius: 0.5f, name: $"Agent {i}"));
        }
        s.Frames(1);
        foreach (var a in agents) a.SetDestination(Vec3.Zero);
        s.Frames(360);
        foreach (var a in agents)
        {
            Assert.Equal(Vec3.Zero, a.Velocity);
            Assert.False(a.HasPath);
        }
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                float d = Vec3.Distance(agents[i].Object.Position, agents[j].Object.Position);
                // Touching agents stand 1 m apart; 5 cm of overlap is allowed.
                Assert.True(d >= 0.95f, $"agents {i} and {j} stand {d} m apart");
            }
        Assert.True(agents.Min(a => a.Object.Position.Length()) < 0.05f, "one of them holds the spot");
        Assert.True(agents.Max(a => a.Object.Position.Length()) < 2.5f, "the others crowd round it");
    }

    /// <summary>Sends <paramref name="agent"/> to <paramref name="goal"/> anew every frame, as a chaser does.</summary>
    static void Chase(NavScene s, NavMeshAgent agent, Vec3 goal, int frames)
    {
        // The order is renewed before each frame, so a new path must not make an agent forget that
        // it has come as near as it can.
        for (int i = 0; i < frames; i++)
        {
            agent.SetDestination(goal);
            s.Frames(1);
        }
    }

    [Theory]
    // where the late one comes from (behind the one on the spot, or from the side), told once or every frame
    [InlineData(0f, -6f, false)]
    [InlineData(0f, -6f, true)]
    [InlineData(5f, -3f, true)]
    public void An_agent_sent_to_a_spot_another_stands_on_stops_touching_it_and_leaves_it_there(float fromX, float fromZ, bool everyFrame)
    {
        using var s = new NavScene();
        s.Platform(-10, -10, 10, 10);
        var holder = s.Agent(new Vec3(0, 0, 2), radius: 0.5f, name: "Holder");
        var late = s.Agent(new Vec3(fromX, 0, fromZ), radius: 0.5f, name: "Late");
        s.Frames(1);
        var spot = new Vec3(0, 0, 2);

        if (everyFrame) Chase(s, late, spot, 240);
        else
        {
            late.SetDestination(spot);
            s.Frames(240);
        }

        var at = late.Object.Position;
        Assert.Equal(Vec3.Zero, late.Velocity);
        // Compared exactly: the late one may not push the holder at all, although it presses
        // towards the same spot.
        Assert.Equal(new Vec3(0, 0, 2), holder.Object.Position);
        // Touching the one on the spot: as near the spot as it can stand.
        Assert.InRange(Vec3.Distance(at, spot), 0.99f, 1.1f);
    }

    [Theory]
    // where it goes: just past the one standing in its way (free, but near), or well past it; told once or every frame
    [InlineData(3.2f, false)]
    [InlineData(3.2f, true)]
    [InlineData(6f, false)]
    public void An_agent_goes_round_one_that_stands_in_its_way_and_leaves_it_where_it_stands(float goalZ, bool everyFrame)
    {
        using var s = new NavScene();
        s.Platform(-10, -10, 10, 10);
        var standing = s.Agent(new Vec3(0, 0, 2), radius: 0.5f, name: "Standing");
        var walker = s.Agent(new Vec3(0, 0, -3), radius: 0.5f, name: "Walker");
        s.Frames(1);
        // A goal at z 3.2 is 1.2 m from the standing agent, 0.2 m more than the two need, so it
        // can be reached. The straight way from z −3 runs right through that agent, so the walker
        // has to swing out and come back.
        var goal = new Vec3(0, 0, goalZ);

        if (everyFrame) Chase(s, walker, goal, 300);
        else
        {
            walker.SetDestination(goal);
            s.Frames(300);
        }

        Assert.True(Vec3.Distance(walker.Object.Position, goal) < 0.05f, $"the walker stopped at {walker.Object.Position}");
        Assert.True(Vec3.Distance(standing.Object.Position, new Vec3(0, 0, 2)) < 0.05f, $"the standing one was shoved to {standing.Object.Position}");
    }
}
