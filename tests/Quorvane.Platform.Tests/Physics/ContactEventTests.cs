/*
 * Checks when contact hooks fire and what each side is told, from a settling ball to shots that
 * cross a wall's thickness within one step. The objects come from PhysicsScene with a HookRecorder
 * each; a test sets their motion, runs a number of 0.02 s steps and then compares the recorded
 * contacts and final positions. Contacts are counted per hook call, so a count of one also shows
 * that a lasting touch is not reported again.
 */
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void A_falling_ball_and_the_ground_each_hear_of_the_other_once()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var ball = s.Sphere("Ball", new Vec3(0, 2, 0), 0.25f);
        s.Steps(150); // lands, settles and sleeps: still a single contact
        Assert.Equal(1, ball.Hooks().ContactsWith(ground));
        Assert.Equal(1, ground.Hooks().ContactsWith(ball));
        Assert.Equal(ground.GetComponent<BoxCollider>(), ball.Hooks().Contacts[0].otherCollider);
        Assert.True(ball.Hooks().Contacts[0].normal.Y > 0.9f, "the ball's normal points from the ground to the ball");
        // Both sides hear of the same touch with opposite normals: each gets the one that points
        // towards itself.
        Assert.True(ground.Hooks().Contacts[0].normal.Y < -0.9f);
    }

    [Theory]
    [InlineData(PhysicsScene.Kind.Dynamic, 25f)]   // the hero
    [InlineData(PhysicsScene.Kind.Kinematic, 25f)] // an enemy
    [InlineData(PhysicsScene.Kind.Static, 25f)]    // a crate
    [InlineData(PhysicsScene.Kind.Static, 80f)]    // fast, against a thin wall
    public void A_projectile_and_what_it_hits_name_each_other(PhysicsScene.Kind targetKind, float speed)
    {
        using var s = new PhysicsScene();
        // At 25 m/s a step covers 0.5 m, at 80 m/s 1.6 m, so the 0.1 m wall of the fast case could
        // be skipped between two steps.
        var target = s.Box("Target", new Vec3(0, 1, 6), new Vec3(1, 2, speed > 50 ? 0.1f : 0.6f), targetKind);
        // The scene has no ground, so a dynamic target would fall out of the line of fire.
        if (targetKind == PhysicsScene.Kind.Dynamic) target.Body().useGravity = false;
        var shot = s.Sphere("Projectile", new Vec3(0, 1, 0), 0.1f);
        var rb = shot.Body();
        rb.useGravity = false;
        rb.continuousCollision = true;
        rb.Velocity = new Vec3(0, 0, speed);
        // 0.6 s of flight: even the slower shot could travel 15 m, far beyond the target at 6 m.
        s.Steps(30);
        Assert.Equal(1, shot.Hooks().ContactsWith(target));
        Assert.Equal(1, target.Hooks().ContactsWith(shot));
        // Compared with the target's position after the steps, since a dynamic target may have
        // been pushed along.
        Assert.True(shot.Position.Z < target.Position.Z, $"did not pass through: {shot.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_continuous_collision_stops_a_fast_shot_passing_through_a_thin_wall(bool continuous)
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vec3(0, 1, 6), new Vec3(2, 2, 0.1f));
        var shot = s.Sphere("Projectile", new Vec3(0, 1, 0), 0.1f);
        var rb = shot.Body();
        rb.useGravity = false;
        rb.continuousCollision = continuous;
        // At 90 m/s a step covers 1.8 m, so the shot stands at about z = 5.4 and then 7.2. The
        // wall fills only 5.95 to 6.05, and a test of the end positions alone never sees them
        // overlap.
        rb.Velocity = new Vec3(0, 0, 90);
        s.Steps(10);
        Assert.Equal(continuous, shot.Position.Z < 6);
        Assert.Equal(continuous ? 1 : 0, wall.Hooks().ContactsWith(shot));
    }

    [Fact]
    public void Kinematic_against_static_raises_no_contact()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        // The slab's underside is at y = -0.3, sunk 0.3 m into the ground, so the two overlap
        // throughout the 1 m slide and the empty lists are not for want of touching.
        var slab = s.Box("Slab", new Vec3(0, 0.2f, 0), new Vec3(1, 1, 1), PhysicsScene.Kind.Kinematic);
        for (int i = 0; i < 20; i++) { slab.Position += new Vec3(0.05f, 0, 0); s.Steps(1); }
        Assert.Empty(slab.Hooks().Contacts);
        Assert.Empty(ground.Hooks().Contacts);
    }

    sealed class DestroyOnContact : Component
    {
        /// <summary>
        /// Destroys the object from inside the hook, while contacts are still being delivered,
        /// rather than at a later point in the frame.
        /// </summary>
        protected override void OnContact(Collision collision) => Scene.DestroyImmediate(Object);
    }

    [Fact]
    public void A_hook_may_remove_its_object_at_once()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var ball = s.Sphere("Ball", new Vec3(0, 1, 0), 0.25f);
        ball.AddComponent<DestroyOnContact>();
        s.Steps(60);
        Assert.False(ball.IsLive);
        // The ground still gets its side of the contact although the ball is destroyed in its own
        // hook.
        Assert.Equal(1, ground.Hooks().Contacts.Count + 0 * ground.Hooks().Volumes.Count);
        Assert.Equal(0, s.Engine.HookErrors);
        // The probe spans y = 0.2 to 0.3, where the landed ball's centre would be, and stays clear
        // of the ground, so only a body left behind could be found.
        Assert.False(PhysicsSystem.CheckSphere(new Vec3(0, 0.25f, 0), 0.05f), "the body left the world with its object");
    }
}
