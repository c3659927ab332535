/*
 * Gives the physics tests a headless engine, builders for boxes and spheres, and a component that
 * records hooks. Constructing a PhysicsScene makes its engine current, which the static
 * PhysicsSystem queries rely on. Box and Sphere assemble an object and register it, Steps advances
 * the world, and the hooks raised on the way fill the HookRecorder lists that tests read through
 * Hooks. Disposing the scene disposes its runner.
 */
using Quorvane.Platform.Headless;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

/// <summary>Records the volume and contact hooks its object receives.</summary>
public sealed class HookRecorder : Component
{
    /// <summary>
    /// Both lists only grow: there is no entry for leaving, so they count events, not what is
    /// touching now.
    /// </summary>
    public readonly List<Collider> Volumes = new();
    public readonly List<(SceneObject other, Collider otherCollider, Vec3 normal)> Contacts = new();

    protected override void OnVolumeEnter(Collider other) => Volumes.Add(other);
    protected override void OnContact(Collision collision) => Contacts.Add((collision.Other, collision.OtherCollider, collision.Normal));

    /// <summary>
    /// Compares the collider's own object, so a collider on a child counts for the child and not
    /// for its parent.
    /// </summary>
    public int VolumesFrom(SceneObject o) => Volumes.Count(c => c.Object == o);
    public int ContactsWith(SceneObject o) => Contacts.Count(c => c.other == o);
}

/// <summary>Builds small physics scenes in code; one fixed step per frame.</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// A frame lasts 0.02 s, so Steps(50) is one second of simulated time.
    /// </summary>
    public readonly HeadlessRunner Run = new(frameTime: 0.02f);
    public Engine Engine => Run.Engine;

    public PhysicsScene() => Engine.MakeCurrent();

    public enum Kind { Static, Kinematic, Dynamic }

    /// <summary>An object with a box collider (and a rigid body unless static) and a hook recorder.</summary>
    public SceneObject Box(string name, Vec3 position, Vec3 size, Kind kind = Kind.Static, bool trigger = false, float mass = 1)
    {
        var o = new SceneObject(name) { };
        o.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        // What makes an object static is having no RigidBody at all, so Body() gives null for it.
        if (kind != Kind.Static)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.isKinematic = kind == Kind.Kinematic;
            rb.mass = mass;
        }
        o.AddComponent<HookRecorder>();
        // Registered last, with the collider, body and recorder already added and set.
        Engine.Scene.Register(o);
        return o;
    }

    /// <summary>
    /// Dynamic unless told otherwise, while Box is static by default. There is no mass parameter,
    /// so the body keeps the component's own default.
    /// </summary>
    public SceneObject Sphere(string name, Vec3 position, float radius, Kind kind = Kind.Dynamic, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.LocalPosition = position;
        var s = o.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        if (kind != Kind.Static)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.isKinematic = kind == Kind.Kinematic;
        }
        o.AddComponent<HookRecorder>();
        Engine.Scene.Register(o);
        return o;
    }

    /// <summary>A 20 m × 20 m floor whose top is at y = 0.</summary>
    public SceneObject Ground(string name = "Ground") => Box(name, new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20));

    public void Steps(int n) => Run.Run(n);

    public void Dispose() => Run.Dispose();
}

public static class PhysicsSceneExtensions
{
    /// <summary>
    /// The ! only quiets the compiler: an object without a recorder still gives null, and the
    /// caller fails on first use.
    /// </summary>
    public static HookRecorder Hooks(this SceneObject o) => o.GetComponent<HookRecorder>()!;
    public static RigidBody Body(this SceneObject o) => o.GetComponent<RigidBody>()!;
}
