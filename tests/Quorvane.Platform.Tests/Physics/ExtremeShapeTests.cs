using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

/// <summary>
/// Shapes no level would have, set by code (content refuses negative sizes and numbers past float range
/// at load): the physics library would refuse them and stop the game (an inertia that overflows or is
/// too lopsided to invert, as a 10 km rod's is; bounds too large for its tree). Every extent is held to a
/// million metres, a body whose inertia cannot be inverted turns like a ball, and the world goes on.
/// </summary>
public class ExtremeShapeTests
{
    [Theory]
    [InlineData("box", 1e38f, 1f)]
    [InlineData("box", 1e4f, 1f)]
    [InlineData("box", 1e5f, 1f)]
    [InlineData("box", 1f, 1e20f)]
    [InlineData("box", float.PositiveInfinity, 1f)]
    [InlineData("box", -1e38f, 1f)]
    [InlineData("box", float.NaN, 1f)]
    [InlineData("sphere", 1e38f, 1f)]
    [InlineData("sphere", 1f, 1e38f)]
    [InlineData("capsule", 1e38f, 1f)]
    [InlineData("capsule", 1f, 1e25f)]
    public void A_body_of_absurd_size_or_scale_still_steps_and_stays_a_number(string shape, float size, float scale)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Sphere("Ball", new Vec3(0, 2, 0), 0.5f);
        var odd = new SceneObject("Odd") { LocalPosition = new Vec3(3, 1, 0), LocalScale = new Vec3(scale) };
        odd.AddComponent<RigidBody>();
        switch (shape)
        {
            case "box": odd.AddComponent<BoxCollider>().size = new Vec3(size, 1, 1); break;
            case "sphere": odd.AddComponent<SphereCollider>().radius = size; break;
            default:
                var capsule = odd.AddComponent<CapsuleCollider>();
                capsule.height = size;
                capsule.radius = MathF.Min(size, 0.5f);
                break;
        }
        s.Engine.Scene.Register(odd);

        s.Steps(60);

        Assert.Equal(0, s.Engine.HookErrors);
        foreach (var o in new[] { ball, odd })
            Assert.True(float.IsFinite(o.Position.X) && float.IsFinite(o.Position.Y) && float.IsFinite(o.Position.Z) && float.IsFinite(o.Rotation.W),
                $"{o.Name} at {o.Position}");
    }
}
