/*
 * Checks the static PhysicsSystem queries, rays and overlaps, against colliders at known places,
 * so that each expected hit follows from simple sums. Each test makes a PhysicsScene, which makes
 * its engine current, and registers its objects; the queries see them without a step. A collider
 * changed after it was queried is stepped once before it is asked about again.
 */
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Seen from above, the tops come in the order zone at 3.5, crate at 1 and ground at 0. Each
    /// row takes away what lies in front of the expected one: the trigger zone when triggers are
    /// not hit, then the crate by its layer.
    /// </summary>
    [Theory]
    [InlineData(false, PhysicsSystem.AllLayers, "Crate")]
    [InlineData(true, PhysicsSystem.AllLayers, "Zone")]
    [InlineData(false, ~(1 << 2), "Ground")] // the crate's layer is masked out
    public void A_ray_finds_the_nearest_collider_it_may_see(bool hitTriggers, int mask, string expected)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        // Layer 2 is bit 2 of the mask, the one bit that ~(1 << 2) clears.
        crate.GetComponent<BoxCollider>()!.layer = 2;
        s.Box("Zone", new Vec3(0, 3, 0), new Vec3(2, 1, 2), trigger: true);
        // The direction is 2 long on purpose of the check below: distances come back in metres,
        // not in multiples of it. The crate's top is 9 away, not 4.5.
        Assert.True(PhysicsSystem.Raycast(new Vec3(0, 10, 0), new Vec3(0, -2, 0), 50, out var hit, mask, hitTriggers));
        Assert.Equal(expected, hit.Object.Name);
        float top = expected switch { "Crate" => 1f, "Zone" => 3.5f, _ => 0f };
        Assert.Equal(top, hit.Point.Y, 3);
        Assert.Equal(10 - top, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void A_ray_stops_at_its_length()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The ground's top is exactly 10 m below the start, so 9.5 m falls short and 10.5 m
        // reaches it.
        Assert.False(PhysicsSystem.Raycast(new Vec3(0, 10, 0), -Rotations.Up, 9.5f, out _));
        Assert.True(PhysicsSystem.Raycast(new Vec3(0, 10, 0), -Rotations.Up, 10.5f, out _));
    }

    [Theory]
    [InlineData(0, 1.5f, 0.5f, 0.5f)] // a capsule along x reaches 1.5 m out along x
    [InlineData(1, 0.5f, 1.5f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f, 1.5f)]
    public void A_capsule_lies_along_its_direction(int direction, float x, float y, float z)
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("Capsule");
        o.LocalPosition = new Vec3(0, 5, 0);
        var cap = o.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        // The height includes the round ends: 3 m gives a reach of 1.5 m from the centre. Were the
        // 0.5 m radius added on top, it would be 2 m.
        cap.height = 3;
        cap.direction = direction;
        s.Engine.Scene.Register(o);
        // One ray comes in along each axis from 10 m out towards the centre, so each hit point
        // gives the capsule's reach on that axis.
        Assert.True(PhysicsSystem.Raycast(new Vec3(10, 5, 0), -Rotations.Right, 20, out var hx));
        Assert.True(PhysicsSystem.Raycast(new Vec3(0, 15, 0), -Rotations.Up, 20, out var hy));
        Assert.True(PhysicsSystem.Raycast(new Vec3(0, 5, 10), -Rotations.Forward, 20, out var hz));
        Assert.Equal(x, hx.Point.X, 2);
        Assert.Equal(5 + y, hy.Point.Y, 2);
        Assert.Equal(z, hz.Point.Z, 2);
    }

    [Fact]
    public void Colliders_follow_centre_scale_and_rotation_of_their_object()
    {
        using var s = new PhysicsScene();
        var o = new SceneObject("Beam");
        o.LocalPosition = new Vec3(2, 0, 0);
        o.LocalScale = new Vec3(2, 1, 1);
        o.LocalRotation = Rotations.FromEuler(0, 90, 0); // local x now points along world -z or +z
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vec3(2, 1, 1);
        // With size 2 around centre 1 the box covers local x from 0 to 2, so it starts at the
        // object's origin; the scale of 2 makes it 4 m long in the world.
        box.center = new Vec3(1, 0, 0);
        s.Engine.Scene.Register(o);
        var far = o.TransformPoint(new Vec3(2, 0, 0)); // the beam's far end in world space
        // Probes 0.1 m back from the far end, so the 0.05 m sphere lies wholly within the beam. It
        // misses if centre, scale or rotation is ignored.
        Assert.True(PhysicsSystem.CheckSphere(far - Vec3.Normalize(far - o.Position) * 0.1f, 0.05f));
        // Local x = -0.5 is 1 m behind the near end, where nothing may be yet.
        Assert.False(PhysicsSystem.CheckSphere(o.TransformPoint(new Vec3(-0.5f, 0, 0)), 0.05f));
        box.center = Vec3.Zero; // changes apply at the next step
        s.Steps(1);
        // Centred on the origin, the box now covers local x from -1 to 1, so the side that was
        // empty before is filled.
        Assert.True(PhysicsSystem.CheckSphere(o.TransformPoint(new Vec3(-0.4f, 0, 0)), 0.05f));
    }

    [Fact]
    public void Overlap_queries_list_colliders_in_the_order_they_joined()
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", new Vec3(1, 0, 0), Vec3.One);
        var b = s.Sphere("B", new Vec3(-1, 0, 0), 0.5f, PhysicsScene.Kind.Kinematic);
        s.Box("Far", new Vec3(10, 0, 0), Vec3.One);
        var t = s.Box("T", new Vec3(0, 1, 0), Vec3.One, trigger: true);
        var found = new List<Collider>();
        // A, B and T each come within 0.5 m of the origin, inside the 1.2 m radius. T is a trigger
        // and is left out by default; Far starts 9.5 m away.
        Assert.Equal(2, PhysicsSystem.OverlapSphere(Vec3.Zero, 1.2f, found));
        Assert.Equal(new[] { a, b }, found.Select(c => c.Object));
        found.Clear();
        Assert.Equal(3, PhysicsSystem.OverlapSphere(Vec3.Zero, 1.2f, found, includeTriggers: true));
        // T joined last, so it comes after A and B.
        Assert.Equal(t, found[2].Object);
        found.Clear();
        // The small turned box sits at A's centre, clear of B, whose surface ends at x = -0.5.
        Assert.Equal(1, PhysicsSystem.OverlapBox(new Vec3(1, 0, 0), new Vec3(0.2f, 0.2f, 0.2f), Rotations.FromEuler(0, 45, 0), found));
        Assert.Equal(a, found[0].Object);
    }
}
