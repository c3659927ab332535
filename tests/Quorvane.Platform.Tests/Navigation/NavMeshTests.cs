/*
 * Builds small levels of box platforms and checks the navigation mesh made from them: how surfaces
 * join into regions, how paths run and where samples land. Each test makes its own NavScene, whose
 * constructor makes its engine current, so the static NavigationSystem calls answer for that
 * scene. Platforms are registered as they are added, and the mesh is read without running a frame.
 * A platform turned after it was registered needs an explicit Rebuild before the mesh is asked
 * about it.
 */
using Quorvane.Platform.Navigation;

namespace Quorvane.Platform.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>A 12 × 12 m floor around a 4 × 4 m hole, from four strips. Overlapping strips (the top
    /// and bottom ones run the full width) are cut where they overlap.</summary>
    static void RingAroundHole(NavScene s, bool overlapping)
    {
        // The two side strips run the full depth, so the hole is the square where |x| and |z| are
        // both below 2. With overlapping on, each 4 × 4 m corner is covered twice; otherwise the
        // middle strips meet the side strips only along x = -2 and x = 2.
        s.Platform(-6, -6, -2, 6);
        s.Platform(2, -6, 6, 6);
        if (overlapping)
        {
            s.Platform(-6, 2, 6, 6);
            s.Platform(-6, -6, 6, -2);
        }
        else
        {
            s.Platform(-2, 2, 2, 6);
            s.Platform(-2, -6, 2, -2);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_goes_around_a_hole_in_the_walkable_area(bool overlapping)
    {
        using var s = new NavScene();
        RingAroundHole(s, overlapping);
        // Checked first: unless the four strips join into one region, no path could lead from one
        // side to the other.
        Assert.Equal(1, s.Engine.Navigation.RegionCount);
        var corners = new List<Vec3>();
        // Both ends lie at z = 0.5, nearer the hole's edge at z = 2 than the one at z = -2, so
        // there is a single shortest way: 9 m by the near side against about 10.4 m by the far
        // side.
        Assert.True(NavigationSystem.CalculatePath(new Vec3(-4, 0, 0.5f), new Vec3(4, 0, 0.5f), corners));
        Assert.Equal(new Vec3(-4, 0, 0.5f), corners[0]);
        Assert.Equal(new Vec3(4, 0, 0.5f), corners[^1]);
        // Pulled tight around the hole's two near corners, (-2, 2) and (2, 2).
        Assert.Equal(4, corners.Count);
        Assert.Equal(-2, corners[1].X, 3);
        Assert.Equal(2, corners[1].Z, 3);
        Assert.Equal(2, corners[2].X, 3);
        Assert.Equal(2, corners[2].Z, 3);
        // Each slanted leg is 2 m by 1.5 m, so 2.5 m long; two of them and the 4 m along the
        // hole's edge make 9 m.
        float shortest = Vec3.Distance(new Vec3(-4, 0, 0.5f), new Vec3(-2, 0, 2)) * 2 + 4;
        Assert.Equal(shortest, NavScene.PathLength(corners), 3);
        for (int i = 1; i < corners.Count; i++)
            for (float t = 0; t <= 1; t += 0.01f)
            {
                var p = Vec3.Lerp(corners[i - 1], corners[i], t);
                // The middle leg runs exactly along the hole's edge at z = 2, so the forbidden
                // square is drawn 1 cm smaller to let rounding pass.
                Assert.False(MathF.Abs(p.X) < 1.99f && MathF.Abs(p.Z) < 1.99f, $"the path crosses the hole at {p}");
                Assert.Equal(0, p.Y, 4);
            }
    }

    [Fact]
    public void Separate_platforms_are_separate_regions()
    {
        using var s = new NavScene();
        s.Platform(-6, -3, -1, 3);
        s.Platform(1, -3, 6, 3);
        s.Platform(-1, -3, 1, 3, top: 3); // a beam high over the gap joins neither
        // The beam counts as a region of its own: its ends line up with both platforms in plan,
        // but its top is 3 m higher.
        Assert.Equal(3, s.Engine.Navigation.RegionCount);
        var corners = new List<Vec3>();
        Assert.False(NavigationSystem.CalculatePath(new Vec3(-3, 0, 0), new Vec3(3, 0, 0), corners));
        // A failed search leaves no partial route in the list.
        Assert.Empty(corners);
        Assert.False(NavigationSystem.AreConnected(new Vec3(-3, 0, 0), new Vec3(3, 0, 0)));
        Assert.True(NavigationSystem.AreConnected(new Vec3(-3, 0, 0), new Vec3(-5, 0, 2)));
    }

    [Theory]
    [InlineData(2, 0, 0, true)]   // touching edges join
    [InlineData(2.03f, 0, 0, true)] // a hairline gap still joins
    [InlineData(2.5f, 0, 0, false)]
    [InlineData(2, 0, 0.3f, true)]  // a small step up joins
    [InlineData(2, 0, 1f, false)]   // a high step does not
    public void Neighbouring_surfaces_join_where_an_agent_could_step_across(float x1, float z1, float height, bool joined)
    {
        using var s = new NavScene();
        s.Platform(0, 0, 2, 4);
        // The first platform ends at x = 2, so x1 - 2 is the gap and height is the step: 3 cm or
        // 0.3 m still joins, 0.5 m or 1 m does not.
        s.Platform(x1, z1, x1 + 2, z1 + 4, top: height);
        Assert.Equal(joined ? 1 : 2, s.Engine.Navigation.RegionCount);
    }

    [Fact]
    public void The_nearest_mesh_point_is_on_the_surface_top()
    {
        using var s = new NavScene();
        s.Platform(0, 0, 4, 4, top: 1);
        // The point is 2 m beyond the edge at x = 4, within the 3 m allowed, and is drawn back to
        // that edge.
        Assert.True(NavigationSystem.SamplePosition(new Vec3(6, 1, 2), 3, out var p));
        Assert.Equal(new Vec3(4, 1, 2), p);
        // Straight above the platform the distance is all height: 4 m, within the 5 m allowed.
        Assert.True(NavigationSystem.SamplePosition(new Vec3(2, 5, 2), 5, out p));
        Assert.Equal(new Vec3(2, 1, 2), p);
        Assert.False(NavigationSystem.SamplePosition(new Vec3(10, 1, 2), 3, out _));
    }

    [Fact]
    public void A_turned_platform_gives_a_turned_polygon()
    {
        using var s = new NavScene();
        var p = s.Platform(-2, -2, 2, 2);
        p.LocalRotation = Rotations.FromEuler(0, 45, 0);
        // The platform was registered unturned, so the mesh has to be built again to take in the
        // rotation.
        s.Engine.Navigation.Rebuild();
        // Half the diagonal of the 4 m square, about 2.83 m: after a 45° turn the corners lie on
        // the x and z axes.
        float corner = 2 * MathF.Sqrt(2);
        Assert.True(NavigationSystem.SamplePosition(new Vec3(corner - 0.05f, 0, 0), 0.01f, out _));
        // This point was inside the unturned square. The turned edge runs where |x| + |z| is about
        // 2.83, which leaves it some 0.7 m outside, well past the 0.1 m allowed.
        Assert.False(NavigationSystem.SamplePosition(new Vec3(1.9f, 0, 1.9f), 0.1f, out _));
    }
}
