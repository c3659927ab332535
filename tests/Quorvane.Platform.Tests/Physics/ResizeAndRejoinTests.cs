/*
 * Checks shapes and bodies that are changed at run time against ones made fresh in the final
 * state, or against worked-out positions. Shaped builds the object, and Probe turns the surfaces
 * around a point into six ray distances that can be compared exactly. A reference scene is
 * measured and disposed before the scene under test is created, as the ray casts are static calls
 * that name no scene. A change of scale or of Enabled is followed by at least one step before its
 * result is read.
 */
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

/// <summary>A collider whose object is scaled at run time (a power-up's grow tween, a prop popping in) has the
/// shape already in the world resized in place; a collider or rigid body that leaves the world and comes back
/// has its old shape or body made over. Either must end up as a new one made there would be.</summary>
public class ResizeAndRejoinTests
{
    /// <summary>
    /// Placement, scale and components are set before the object is registered, so the scene first
    /// sees it complete. A kind not named in a case, "capsule" among them, gets the capsule of
    /// height 2.5.
    /// </summary>
    static SceneObject Shaped(PhysicsScene s, string kind, string name, Vec3 at, Vec3 scale, PhysicsScene.Kind body = PhysicsScene.Kind.Static)
    {
        var o = new SceneObject(name);
        o.LocalPosition = at;
        o.LocalScale = scale;
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>().size = new Vec3(1, 2, 0.5f); break;
            case "sphere": o.AddComponent<SphereCollider>().radius = 0.4f; break;
            case "capsule x":
                var cx = o.AddComponent<CapsuleCollider>();
                cx.direction = 0;
                cx.center = new Vec3(0.2f, 0, 0);
                break;
            default: o.AddComponent<CapsuleCollider>().height = 2.5f; break;
        }
        if (body != PhysicsScene.Kind.Static) o.AddComponent<RigidBody>().isKinematic = body == PhysicsScene.Kind.Kinematic;
        s.Engine.Scene.Register(o);
        return o;
    }

    /// <summary>Where rays from six sides first meet whatever stands round <paramref name="at"/>.</summary>
    static float[] Probe(Vec3 at)
    {
        Vec3[] dirs = [Rotations.Right, -Rotations.Right, Rotations.Up, -Rotations.Up, Rotations.Forward, -Rotations.Forward];
        // One distance per direction, from 10 m out towards the centre, so index 0 is the ray
        // travelling right, which meets a left face first; a centred box 1 wide gives 9.5. NaN
        // marks a ray that hit nothing.
        var hits = new float[dirs.Length];
        for (int i = 0; i < dirs.Length; i++)
            hits[i] = PhysicsSystem.Raycast(at - dirs[i] * 10, dirs[i], 20, out var hit) ? hit.Distance : float.NaN;
        return hits;
    }

    [Theory]
    [InlineData("box", PhysicsScene.Kind.Static)]
    [InlineData("sphere", PhysicsScene.Kind.Kinematic)]
    [InlineData("capsule", PhysicsScene.Kind.Static)]
    [InlineData("capsule x", PhysicsScene.Kind.Dynamic)]
    public void A_scale_change_resizes_the_shape_in_the_world_as_a_new_one_of_that_scale_would_be(string kind, PhysicsScene.Kind body)
    {
        // Three different factors, so that mixing up axes shows: the 1 x 2 x 0.5 box must become
        // 1.5 x 4.5 x 0.375.
        var grown = new Vec3(1.5f, 2.25f, 0.75f);
        float[] expected;
        using (var fresh = new PhysicsScene())
        {
            // Without gravity the dynamic case stays at the origin, where the rays are aimed.
            fresh.Engine.Physics.Gravity = Vec3.Zero;
            Shaped(fresh, kind, "Fresh", Vec3.Zero, grown, body);
            fresh.Steps(1);
            expected = Probe(Vec3.Zero);
        }

        using var s = new PhysicsScene();
        s.Engine.Physics.Gravity = Vec3.Zero;
        var o = Shaped(s, kind, "Grows", Vec3.Zero, Vec3.One, body);
        s.Steps(1);
        var before = Probe(Vec3.Zero);
        var collider = o.GetComponent<Collider>()!;
        var shape = collider.Shape!;
        // Kept as a number because the shape object itself stays the same and is renumbered in
        // place.
        ulong id = shape.ShapeId;

        o.LocalScale = grown;
        s.Steps(1);
        Assert.Same(shape, collider.Shape);
        // Numbered as a shape made now: contacts keep the order a new shape gives them.
        Assert.True(collider.Shape!.ShapeId > id);
        // Shows that the readings changed at all, so the match below cannot be one between two
        // unscaled shapes.
        Assert.NotEqual(before, Probe(Vec3.Zero));
        Assert.Equal(expected, Probe(Vec3.Zero));

        // Scaling back must restore the first readings exactly, so factors may not pile up from
        // one resize to the next.
        o.LocalScale = Vec3.One;
        s.Steps(1);
        Assert.Equal(before, Probe(Vec3.Zero));
    }

    [Fact]
    public void A_body_on_a_growing_platform_rides_up_on_its_new_top()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var platform = s.Box("Platform", new Vec3(0, 0.25f, 0), new Vec3(4, 0.5f, 4), PhysicsScene.Kind.Kinematic);
        var crate = s.Box("Crate", new Vec3(0, 1, 0), new Vec3(0.5f, 0.5f, 0.5f), PhysicsScene.Kind.Dynamic);
        s.Steps(60);
        Assert.InRange(crate.Position.Y, 0.75f - 0.05f, 0.75f + 0.03f);

        // Grows to three times its height about its centre over a second: its top goes from 0.5 to 1.
        for (int i = 1; i <= 50; i++)
        {
            // The division is in floating point: step 1 gives 1.04 and step 50 gives 3. The height
            // becomes 1.5 about y 0.25, so the top reaches 1 and the crate, of half height 0.25,
            // rests at 1.25.
            platform.LocalScale = new Vec3(1, 1 + 2 * i / 50f, 1);
            s.Steps(1);
        }
        s.Steps(50);
        Assert.InRange(crate.Position.Y, 1.25f - 0.05f, 1.25f + 0.03f);
        Assert.True(platform.Hooks().ContactsWith(crate) >= 1);
    }

    [Fact]
    public void A_scaled_trigger_reports_what_its_new_size_takes_in()
    {
        using var s = new PhysicsScene();
        var volume = s.Box("Volume", Vec3.Zero, Vec3.One, trigger: true);
        var visitor = s.Sphere("Visitor", new Vec3(2, 0, 0), 0.25f, PhysicsScene.Kind.Kinematic);
        s.Steps(2);
        Assert.Equal(0, volume.Hooks().VolumesFrom(visitor));
        // Half the width goes from 0.5 to 2, past the visitor's near side at x 1.75.
        volume.LocalScale = new Vec3(4, 1, 1);
        s.Steps(2);
        Assert.Equal(1, volume.Hooks().VolumesFrom(visitor));
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_blocks_as_before_with_the_shape_it_had()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vec3(2, 0, 0), new Vec3(0.2f, 2, 2));
        var box = wall.GetComponent<BoxCollider>()!;
        s.Steps(1);
        var shape = box.Shape!;
        var blocked = Probe(Vec3.Zero);

        box.Enabled = false;
        s.Steps(1);
        Assert.Null(box.Shape);
        Assert.All(Probe(Vec3.Zero), d => Assert.True(float.IsNaN(d)));

        // Rescaled while out of the world: half the height grows from 1 to 2, so the ray at y 1.5
        // below hits only if the returning shape took the new scale.
        wall.LocalScale = new Vec3(1, 2, 1);
        box.Enabled = true;
        s.Steps(1);
        Assert.Same(shape, box.Shape);
        Assert.Equal(blocked[0], Probe(Vec3.Zero)[0]);
        Assert.True(PhysicsSystem.Raycast(new Vec3(0, 1.5f, 0), Rotations.Right, 5, out _));
    }

    [Fact]
    public void A_rigid_body_switched_off_and_on_again_falls_and_lands_as_a_new_one_made_there_would()
    {
        static List<Vec3> Fall(PhysicsScene s, SceneObject crate)
        {
            var path = new List<Vec3>();
            for (int i = 0; i < 80; i++)
            {
                s.Steps(1);
                path.Add(crate.Position);
            }
            return path;
        }

        List<Vec3> expected;
        using (var fresh = new PhysicsScene())
        {
            fresh.Ground();
            var crate = fresh.Box("Crate", new Vec3(1, 3, 0), new Vec3(0.5f, 0.5f, 0.5f), PhysicsScene.Kind.Dynamic);
            expected = Fall(fresh, crate);
        }

        using var s = new PhysicsScene();
        s.Ground();
        var moved = s.Box("Crate", new Vec3(-2, 1, 0), new Vec3(0.5f, 0.5f, 0.5f), PhysicsScene.Kind.Dynamic);
        var rb = moved.Body();
        s.Steps(5);
        // Speed and spin that would change the later path if the body brought them back with it.
        rb.Velocity = new Vec3(4, 2, 0);
        rb.AngularVelocity = new Vec3(0, 3, 0);
        s.Steps(5);
        var body = rb.Body;
        rb.Enabled = false;
        s.Steps(1);
        moved.Position = new Vec3(1, 3, 0);
        // The spin has turned the crate by up to about 0.3 radians, while the reference crate
        // starts unturned.
        moved.Rotation = Quat.Identity;
        rb.Enabled = true;
        var path = Fall(s, moved);

        Assert.Same(body, rb.Body);
        Assert.Equal(expected, path);
        Assert.True(path[^1].Y < 0.3f);
    }
}
