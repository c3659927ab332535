/*
 * Exercises rigid bodies in small scenes: forces, kinematic movement, the rotation lock and
 * placement by the owning object. Each test builds its own scene, gives its input through the body
 * or its object, runs steps of 0.02 s and then reads the outcome. Some positions are also checked
 * with rays and sphere queries, which show where the collider is and not just where the object
 * says it is.
 */
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(1f, 10f, 1)]
    [InlineData(1f, -25f, 1)]
    [InlineData(2f, 10f, 1)]
    [InlineData(1f, 10f, 3)] // calls in one frame add up
    public void AddForce_changes_velocity_by_force_times_step_over_the_next_step_only(float mass, float force, int calls)
    {
        using var s = new PhysicsScene();
        var o = s.Box("Crate", new Vec3(0, 5, 0), Vec3.One, PhysicsScene.Kind.Dynamic, mass: mass);
        var rb = o.Body();
        rb.useGravity = false;
        s.Steps(2);
        Assert.Equal(Vec3.Zero, rb.Velocity);

        for (int i = 0; i < calls; i++) rb.AddForce(new Vec3(force, 0, 0));
        Assert.Equal(0f, rb.Velocity.X); // nothing happens before the step
        s.Steps(1);
        // Three calls of 10 on mass 1 give 3 * 10 * 0.02 / 1 = 0.6; one call on mass 2 gives 0.1.
        float expected = calls * force * 0.02f / mass;
        Assert.Equal(expected, rb.Velocity.X, 5);
        // Further steps must leave the speed alone, which shows the force was used up and not
        // applied again.
        s.Steps(3);
        Assert.Equal(expected, rb.Velocity.X, 5);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_keeps_the_velocity_it_was_given()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Enemy", new Vec3(0, 1, 0), Vec3.One, PhysicsScene.Kind.Kinematic);
        var rb = o.Body();
        rb.AddForce(new Vec3(0, 0, -250));
        rb.Velocity = new Vec3(3, 0, 0);
        // Five steps at 3 m/s would be 0.3 m if the velocity moved the body.
        s.Steps(5);
        Assert.Equal(new Vec3(0, 1, 0), o.Position);
        Assert.Equal(new Vec3(3, 0, 0), rb.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rotation_lock_keeps_a_pushed_body_upright(bool locked)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var hero = s.Box("Hero", new Vec3(0, 1, 0), new Vec3(0.6f, 2, 0.6f), PhysicsScene.Kind.Dynamic, mass: 1);
        hero.Body().freezeRotation = locked;
        s.Steps(20);
        // A heavy kinematic slab sweeps into the top half of the body, off its centre line.
        var slab = s.Box("Slab", new Vec3(-2, 1.6f, 0.2f), new Vec3(1, 0.6f, 1), PhysicsScene.Kind.Kinematic);
        for (int i = 0; i < 60; i++)
        {
            // Over 60 steps the slab goes 3 m, its front face from x -1.5 to 1.5. Its underside at
            // y 1.3 is above the hero's centre at 1, so the push tips as well as shoves.
            slab.Position += new Vec3(0.05f, 0, 0);
            s.Steps(1);
        }
        // A ball strikes it sideways as well.
        var ball = s.Sphere("Ball", hero.Position + new Vec3(0, 0.8f, -3), 0.2f);
        ball.Body().Velocity = new Vec3(0, 0, 15);
        ball.Body().mass = 3;
        s.Steps(60);
        // Measures lean only; turning about the vertical axis would not show.
        float tilt = Vector3Angle(hero.Up, Rotations.Up);
        if (locked) Assert.True(tilt < 0.01f, $"tilted {tilt}°");
        else Assert.True(tilt > 5f, $"an unlocked body should tip over (tilt {tilt}°)");
        Assert.True(hero.Position.X > 0.5f, "the slab pushed it");
    }

    /// <summary>
    /// Angle in degrees. Rounding can put the dot product of two unit vectors just above 1, where
    /// Acos returns NaN, hence the clamp.
    /// </summary>
    static float Vector3Angle(Vec3 a, Vec3 b) =>
        MathF.Acos(Math.Clamp(Vec3.Dot(Vec3.Normalize(a), Vec3.Normalize(b)), -1, 1)) * 180 / MathF.PI;

    [Fact]
    public void Kinematic_and_dynamic_switch_at_run_time()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var o = s.Box("Crate", new Vec3(0, 5, 0), Vec3.One, PhysicsScene.Kind.Dynamic);
        var rb = o.Body();
        s.Steps(20);
        float fallen = o.Position.Y;
        Assert.True(fallen < 4.8f);

        rb.IsKinematic = true;
        s.Steps(20);
        Assert.Equal(fallen, o.Position.Y, 4); // held where it was
        o.Position = new Vec3(3, 4, 0);        // its object moves it now
        s.Steps(2);
        // A ray from above must find the collider's top at 4 + 0.5, which proves the body followed
        // the object.
        Assert.True(PhysicsSystem.Raycast(new Vec3(3, 10, 0), -Rotations.Up, 20, out var hit));
        Assert.Equal(o, hit.Object);
        Assert.Equal(4.5f, hit.Point.Y, 3);

        rb.IsKinematic = false;
        rb.Velocity = new Vec3(1, 0, 0);
        s.Steps(1);
        Assert.True(rb.Velocity.X > 0.9f, "the velocity given while kinematic applies once it is dynamic");
        s.Steps(150);
        Assert.Equal(0.5f, o.Position.Y, 1); // fell onto the ground
        Assert.True(o.Position.X > 3.2f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_object_pushes_a_dynamic_one()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vec3(0, 0.5f, 0), Vec3.One, PhysicsScene.Kind.Dynamic);
        var pusher = s.Box("Pusher", new Vec3(-2, 0.5f, 0), Vec3.One, PhysicsScene.Kind.Kinematic);
        s.Steps(10);
        for (int i = 0; i < 50; i++)
        {
            // 50 steps of 0.06 m bring the pusher's centre to x 1 and its front face to 1.5,
            // through where the crate stood.
            pusher.Position += new Vec3(0.06f, 0, 0);
            s.Steps(1);
        }
        Assert.True(crate.Position.X > 0.8f, $"crate at {crate.Position}");
        Assert.Equal(-2 + 50 * 0.06f, pusher.Position.X, 3); // the kinematic body went exactly where its object went
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the rotation lock is physics' own: a kinematic body still turns with its object
    public void A_kinematic_body_turns_with_its_object(bool locked)
    {
        using var s = new PhysicsScene();
        var o = s.Box("Beam", new Vec3(0, 1, 0), new Vec3(4, 0.5f, 0.5f), PhysicsScene.Kind.Kinematic);
        o.Body().freezeRotation = locked;
        s.Steps(2);
        for (int i = 1; i <= 30; i++)
        {
            // Sets an absolute angle, 3 degrees more each step, reaching 90 at step 30. The beam's
            // half length of 2 then covers z 1.5 and no longer x 1.5.
            o.Rotation = Rotations.FromEuler(0, 3 * i, 0);
            s.Steps(1);
        }
        s.Steps(2);
        Assert.True(PhysicsSystem.Raycast(new Vec3(0, 5, 1.5f), -Rotations.Up, 10, out var hit), "the beam now lies along z");
        Assert.Equal(o, hit.Object);
        Assert.False(PhysicsSystem.Raycast(new Vec3(1.5f, 5, 0), -Rotations.Up, 10, out _));
    }

    [Fact]
    public void Placement_changes_of_a_dynamic_object_move_its_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vec3(0, 0.5f, 0), Vec3.One, PhysicsScene.Kind.Dynamic);
        s.Steps(10);
        crate.Position = new Vec3(5, 3, 5);
        s.Steps(1);
        // After a single step the crate has hardly begun to fall. The old place is 0.5 above the
        // ground, out of reach of a 0.1 sphere, so a hit there would mean the body was left
        // behind.
        Assert.True(PhysicsSystem.CheckSphere(new Vec3(5, 3, 5), 0.1f));
        Assert.False(PhysicsSystem.CheckSphere(new Vec3(0, 0.5f, 0), 0.1f));
    }
}
