/*
 * Checks bodies made of several objects: which rigid body a child's collider belongs to, and which
 * contact and volume hooks reach the parent and the child. A child with its own RigidBody moves by
 * itself yet ignores its parent's body, while a child with only a collider is carried by the
 * parent's. The tests build the hierarchy, step the scene so that changes take hold, then read
 * AttachedRigidBody and the HookRecorder lists.
 */
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

public class CompoundBodyTests
{
    /// <summary>A character: a kinematic living body with a box, and a loose dynamic part inside it.</summary>
    static (SceneObject root, SceneObject part) Character(PhysicsScene s, string name, Vec3 at)
    {
        var root = new SceneObject(name);
        root.LocalPosition = at;
        root.AddComponent<RigidBody>().isKinematic = true;
        root.AddComponent<BoxCollider>().size = new Vec3(1, 2, 1);
        root.AddComponent<HookRecorder>();
        var part = new SceneObject(name + " part");
        part.SetParent(root);
        // The box reaches 1 m above and below the root's centre, so a 0.2 m sphere 0.5 m up starts
        // wholly inside it. If the two could collide, the part would not fall freely.
        part.LocalPosition = new Vec3(0, 0.5f, 0);
        part.AddComponent<SphereCollider>().radius = 0.2f;
        part.AddComponent<RigidBody>();
        part.AddComponent<HookRecorder>();
        // Registering the root is enough; the part comes into the scene as its child.
        s.Engine.Scene.Register(root);
        return (root, part);
    }

    [Fact]
    public void A_characters_own_parts_never_touch_but_meet_other_characters()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (a, aPart) = Character(s, "A", new Vec3(0, 1, 0));
        // B's part hangs above A's living body: it lands on A, not inside its own body.
        var (b, bPart) = Character(s, "B", new Vec3(0, 4.5f, 0));
        s.Steps(120);
        Assert.Equal(0.2f, aPart.Position.Y, 1);          // fell through its own body to the ground
        Assert.Equal(0, a.Hooks().ContactsWith(aPart));
        Assert.Equal(2.2f, bPart.Position.Y, 1);          // rests on top of A's box
        Assert.Equal(1, bPart.Hooks().ContactsWith(a));
        Assert.Equal(0, bPart.Hooks().ContactsWith(b));
    }

    [Fact]
    public void A_volume_on_a_child_moves_with_its_body_and_tells_both_objects()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var hero = s.Box("Hero", new Vec3(0, 1, 0), new Vec3(0.6f, 2, 0.6f), PhysicsScene.Kind.Dynamic);
        // Keeps the hero from turning, which would swing the reach sphere off its line towards the
        // enemy.
        hero.Body().freezeRotation = true;
        var reach = new SceneObject("Reach");
        reach.SetParent(hero);
        // Puts the sphere in line with the enemy at z = 1.5, while the hero's own box, only 0.3 m
        // deep each way, passes beside the enemy. Only the volume can meet it.
        reach.LocalPosition = new Vec3(0, 0, 1.5f);
        var zone = reach.AddComponent<SphereCollider>();
        zone.radius = 0.6f;
        zone.isTrigger = true;
        reach.AddComponent<HookRecorder>();
        var enemy = s.Box("Enemy", new Vec3(3, 1, 1.5f), new Vec3(0.8f, 2, 0.8f), PhysicsScene.Kind.Kinematic);
        s.Steps(10);
        Assert.Empty(reach.Hooks().Volumes); // its own body is no entry
        // Velocity is set before each step so that contact with the ground cannot slow the hero.
        // Fifty steps of 0.02 s at 3 m/s cover 3 m; the sphere reaches the enemy's near face at x
        // = 2.6 once the hero is at about x = 2.
        for (int i = 0; i < 50; i++) { hero.Body().Velocity = new Vec3(3, 0, 0); s.Steps(1); }
        // The zone has no rigid body of its own, so it belongs to the nearest one above it, the
        // hero's.
        Assert.Same(hero.Body(), zone.AttachedRigidBody);
        Assert.Equal(1, reach.Hooks().VolumesFrom(enemy));
        Assert.Equal(1, hero.Hooks().VolumesFrom(enemy));  // the body's object hears it too
        // The enemy is told of the zone's collider itself, not of the hero's box.
        Assert.Equal(1, enemy.Hooks().Volumes.Count(v => v == zone));
    }

    [Fact]
    public void Turning_a_child_colliders_body_off_makes_it_static_and_on_again_rejoins()
    {
        using var s = new PhysicsScene();
        var body = new SceneObject("Cart");
        body.LocalPosition = new Vec3(0, 5, 0);
        var rb = body.AddComponent<RigidBody>();
        // There is no ground here, so without gravity the cart simply stays where it is.
        rb.useGravity = false;
        var child = new SceneObject("Box");
        child.SetParent(body);
        child.AddComponent<BoxCollider>();
        s.Engine.Scene.Register(body);
        s.Steps(1);
        var box = child.GetComponent<BoxCollider>()!;
        Assert.Same(rb, box.AttachedRigidBody);
        rb.Enabled = false;
        // A step runs after each switch of Enabled, before the collider's attachment is read.
        s.Steps(1);
        Assert.Null(box.AttachedRigidBody);
        // Losing its body does not take the collider out of the world; it stays as a static one.
        Assert.True(box.IsInWorld);
        rb.Enabled = true;
        s.Steps(1);
        Assert.Same(rb, box.AttachedRigidBody);
    }
}
