/*
 * Checks when trigger volumes report that something entered them, and that both objects hear of
 * it. Scenario sets up one pairing by name and steps it past the entry, and the theory then counts
 * what the recorders on the two objects hold. The other tests build their own scenes for repeated
 * entries, for pairs that must stay silent, and for bodies that must pass through unhindered.
 * Objects are moved a step at a time, so that the overlap is met on the way.
 */
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

public class VolumeEventTests
{
    static SceneObject Hero(PhysicsScene s, Vec3 at)
    {
        var hero = s.Box("Hero", at, new Vec3(0.6f, 2, 0.6f), PhysicsScene.Kind.Dynamic);
        // Keeps the tall, narrow box from toppling as it is driven along, so its width in x stays
        // 0.6.
        hero.Body().freezeRotation = true;
        return hero;
    }

    /// <summary>Each pair kind the game relies on, set up and run until the entry has happened.
    /// Returns the volume's object and the object that entered it.</summary>
    static (SceneObject volume, SceneObject other) Scenario(PhysicsScene s, string kind)
    {
        s.Ground();
        switch (kind)
        {
            case "static volume, hero walks in":
            {
                var volume = s.Box("WakeUp", new Vec3(3, 1, 0), new Vec3(2, 2, 2), trigger: true);
                var hero = Hero(s, new Vec3(0, 1, 0));
                // The velocity is set again before each step so that friction cannot wear it down.
                // 60 steps at 4 m/s are up to 4.8 m, which takes the hero through the volume
                // between x 2 and 4.
                for (int i = 0; i < 60; i++) { hero.Body().Velocity = new Vec3(4, 0, 0); s.Steps(1); }
                hero.Body().Velocity = Vec3.Zero;
                return (volume, hero);
            }
            case "short-lived volume over kinematic enemies":
            {
                var enemy = s.Box("Enemy", new Vec3(1, 1, 0), new Vec3(0.8f, 2, 0.8f), PhysicsScene.Kind.Kinematic);
                s.Steps(5);
                var cleave = s.Sphere("Cleave", new Vec3(0, 1, 0), 2f, PhysicsScene.Kind.Static, trigger: true);
                s.Steps(1);
                // The volume is in the scene for a single step, so that step has to find the
                // entry. The object is still returned so that its recorder can be read.
                s.Engine.Scene.Destroy(cleave);
                s.Steps(1);
                return (cleave, enemy);
            }
            case "kinematic moving volume meets a resting hero":
            {
                var hero = Hero(s, new Vec3(0, 1, 0));
                s.Steps(100); // asleep by now
                // Makes sure the case starts from a sleeping body; otherwise it would test an
                // ordinary meeting.
                Assert.True(hero.Body().IsSleeping);
                var obstacle = s.Box("Obstacle", new Vec3(-4, 1, 0), new Vec3(1, 1, 1), PhysicsScene.Kind.Kinematic, trigger: true);
                // 80 steps of 0.05 m bring the obstacle from x -4 to 0, where it overlaps the
                // hero.
                for (int i = 0; i < 80; i++) { obstacle.Position += new Vec3(0.05f, 0, 0); s.Steps(1); }
                return (obstacle, hero);
            }
            case "kinematic volume meets a kinematic body":
            {
                var enemy = s.Box("Enemy", new Vec3(0, 1, 0), new Vec3(0.8f, 2, 0.8f), PhysicsScene.Kind.Kinematic);
                var obstacle = s.Box("Obstacle", new Vec3(-4, 1, 0), new Vec3(1, 1, 1), PhysicsScene.Kind.Kinematic, trigger: true);
                for (int i = 0; i < 80; i++) { obstacle.Position += new Vec3(0.05f, 0, 0); s.Steps(1); }
                return (obstacle, enemy);
            }
            case "volume enabled while overlapping":
            {
                var hero = Hero(s, new Vec3(0, 1, 0));
                var volume = s.Box("Jump", new Vec3(0, 1, 0), new Vec3(3, 3, 3), trigger: true);
                var box = volume.GetComponent<BoxCollider>()!;
                // Off before the first step, so 100 steps of overlap must record nothing, and
                // switching it on is the only cause left for an entry.
                box.Enabled = false;
                s.Steps(100);
                Assert.Empty(hero.Hooks().Volumes);
                box.Enabled = true;
                s.Steps(1);
                return (volume, hero);
            }
            case "volume spawned over a sleeping hero":
            {
                var hero = Hero(s, new Vec3(0, 1, 0));
                s.Steps(100);
                // Spans x 0.05 to 0.55 and so reaches into the hero, whose side is at 0.3.
                var loot = s.Box("Loot", new Vec3(0.3f, 0.5f, 0), new Vec3(0.5f, 0.5f, 0.5f), trigger: true);
                s.Steps(1);
                return (loot, hero);
            }
            case "dynamic volume falls onto a static collider":
            {
                // Here the volume itself falls, and the ground counts as what entered it.
                var loot = s.Sphere("Loot", new Vec3(0, 3, 0), 0.3f, PhysicsScene.Kind.Dynamic, trigger: true);
                s.Steps(60);
                var ground = s.Engine.Scene.FindByName("Ground")!;
                return (loot, ground);
            }
            // A misspelt kind fails the test instead of passing with nothing set up.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("static volume, hero walks in")]
    [InlineData("short-lived volume over kinematic enemies")]
    [InlineData("kinematic moving volume meets a resting hero")]
    [InlineData("kinematic volume meets a kinematic body")]
    [InlineData("volume enabled while overlapping")]
    [InlineData("volume spawned over a sleeping hero")]
    [InlineData("dynamic volume falls onto a static collider")]
    public void Both_sides_hear_of_an_entry_once(string kind)
    {
        using var s = new PhysicsScene();
        var (volume, other) = Scenario(s, kind);
        // Read from the component list, since one scenario has already destroyed its volume by
        // now.
        var volumeHooks = (HookRecorder)volume.Components.First(c => c is HookRecorder);
        s.Steps(60); // standing inside (or gone) raises nothing more
        Assert.Equal(1, volumeHooks.VolumesFrom(other));
        Assert.Equal(1, other.Hooks().VolumesFrom(volume));
        Assert.Equal(0, s.Engine.HookErrors);
    }

    [Fact]
    public void Leaving_and_entering_again_raises_a_second_entry()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var volume = s.Box("Loot", new Vec3(3, 1, 0), new Vec3(1, 2, 1), trigger: true);
        var hero = Hero(s, new Vec3(0, 1, 0));
        void Walk(float vx, int steps)
        {
            for (int i = 0; i < steps; i++) { hero.Body().Velocity = new Vec3(vx, 0, 0); s.Steps(1); }
        }
        // The volume spans x 2.5 to 3.5 and the hero reaches 0.3 to each side, so it is clear past
        // 3.8. The check at 4.5 confirms that it left before turning back.
        Walk(4, 60);   // in and out the far side
        Assert.True(hero.Position.X > 4.5f);
        Walk(-4, 60);  // back through it
        Assert.Equal(2, volume.Hooks().VolumesFrom(hero));
        Assert.Equal(2, hero.Hooks().VolumesFrom(volume));
    }

    [Fact]
    public void Switching_a_volume_off_and_on_while_overlapping_raises_a_new_entry()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var hero = Hero(s, new Vec3(0, 1, 0));
        var volume = s.Box("Jump", new Vec3(0, 1, 0), new Vec3(3, 3, 3), trigger: true);
        s.Steps(5);
        var box = volume.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        // A step has to pass with the collider off, so that the overlap ends before it begins
        // again.
        s.Steps(1);
        box.Enabled = true;
        s.Steps(5);
        Assert.Equal(2, hero.Hooks().VolumesFrom(volume));
    }

    [Fact]
    public void Two_static_colliders_never_raise_entries()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var volume = s.Box("Zone", new Vec3(0, 0, 0), new Vec3(4, 4, 4), trigger: true);
        s.Steps(10);
        // Moved while it still overlaps the ground, so a change of place must not count as an
        // entry either.
        volume.Position += new Vec3(1, 0, 0);
        s.Steps(10);
        Assert.Empty(volume.Hooks().Volumes);
        Assert.Empty(ground.Hooks().Volumes);
    }

    [Fact]
    public void A_volume_does_not_push_or_stop_what_enters_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.Box("Zone", new Vec3(0, 3, 0), new Vec3(4, 1, 4), trigger: true);
        var ball = s.Sphere("Ball", new Vec3(0, 6, 0), 0.3f);
        s.Steps(100);
        Assert.Equal(0.3f, ball.Position.Y, 1); // fell through the volume to the ground
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other_and_raise_nothing()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.GetComponent<BoxCollider>()!.layer = 3;
        // The ignored pair is 3 with 5: the ground and the volume are on 3, the falling box on 5.
        s.Engine.Physics.IgnoreLayerCollision(3, 5);
        var ghost = s.Box("Ghost", new Vec3(0, 2, 0), Vec3.One, PhysicsScene.Kind.Dynamic);
        ghost.GetComponent<BoxCollider>()!.layer = 5;
        var volume = s.Box("Zone", new Vec3(0, -3, 0), new Vec3(4, 2, 4), trigger: true);
        volume.GetComponent<BoxCollider>()!.layer = 3;
        s.Steps(60);
        // The volume's underside is at y -4, so by then the box's centre has passed both the
        // ground and the volume.
        Assert.True(ghost.Position.Y < -4, $"fell through, at {ghost.Position}");
        Assert.Empty(volume.Hooks().Volumes);
        Assert.Empty(ghost.Hooks().Contacts);
    }
}
