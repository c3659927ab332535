/*
 * Checks placement through a parent, Euler conversion and look rotations. Results come from float
 * trigonometry, so they are compared by distance or angle within a small tolerance.
 */
using System.Numerics;

namespace Quorvane.Platform.Tests.Scenes;

public class PlacementTests
{
    static void Near(Vec3 expected, Vec3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_down_the_hierarchy_and_back()
    {
        var parent = new SceneObject("P") { LocalPosition = new Vec3(1, 2, 3), LocalRotation = Rotations.FromEuler(0, 90, 0), LocalScale = new Vec3(2) };
        var child = new SceneObject("C") { LocalPosition = new Vec3(0, 0, 1) };
        child.SetParent(parent);
        // Turned 90° about up, +z becomes +x; scale 2 doubles the offset.
        Near(new Vec3(3, 2, 3), child.Position);
        Near(new Vec3(1, 0, 0), child.Forward);
        child.Position = new Vec3(1, 2, 5);
        // The world position is taken back through the parent: (1, 2, 5) less (1, 2, 3) is (0, 0,
        // 2), undoing the turn gives (-2, 0, 0), and halving for scale 2 gives (-1, 0, 0).
        Near(new Vec3(-1, 0, 0), child.LocalPosition);
        Near(new Vec3(1, 2, 5), child.Position);
    }

    [Theory]
    [InlineData(12, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // Compares rotations and not the angles themselves, since several triples describe one
        // rotation, such as 350 and -10 about a single axis.
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    public void Look_rotation_points_forward_at_the_direction_with_up_kept_up(float x, float y, float z)
    {
        // Rotating a vector keeps its length, so (1, 1, 1), about 1.73 long, must be made a unit
        // vector before it can match the turned Forward.
        var dir = Vector3.Normalize(new Vec3(x, y, z));
        var q = Rotations.LookRotation(dir, Rotations.Up);
        Near(dir, Vector3.Transform(Rotations.Forward, q));
        Assert.True(Vector3.Transform(Rotations.Up, q).Y > 0);
        Assert.True(Math.Abs(Vector3.Transform(Rotations.Right, q).Y) < 1e-4f, "right stays horizontal");
    }
}
