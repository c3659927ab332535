using System.Diagnostics;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Bench;

/// <summary>
/// Cost of one fixed step in a level-sized world: a dynamic hero steered by velocity and kept on the mesh,
/// 60 kinematic enemies (twelve a platform) whose agents get a new destination near the hero every step,
/// 30 static boxes (five platforms with walkable tops, three of them joined, plus walls and crates),
/// 20 volumes and 10 projectiles fired at the hero, with every volume and contact event dispatched. One
/// step per frame, so the whole frame is measured: hooks, physics, events and agents.
/// </summary>
public static class PhysicsBench
{
    const int WarmUpSteps = 10000;
    const int MeasuredSteps = 5000;
    const int Blocks = 10;

    public static int Run()
    {
        using var run = new HeadlessRunner(new EngineOptions { Seed = 7 }, frameTime: 0.02f);
        var engine = run.Engine;
        engine.MakeCurrent();
        var world = Build(engine);

        // Long enough for the JIT to settle, the crowd to form and Jitter2's pools to reach their sizes.
        for (int i = 0; i < WarmUpSteps; i++) run.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // What Jitter2 allocates inside its own step, told apart from the rest.
        long jitterBytes = 0, stepStart = 0;
        var jw = engine.Physics.World;
        jw.PreStep += _ => stepStart = GC.GetAllocatedBytesForCurrentThread();
        jw.PostStep += _ => jitterBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        var blockUs = new double[Blocks];
        double jitterMs = 0;
        var total = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        total.Start();
        for (int b = 0; b < Blocks; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredSteps / Blocks; i++)
            {
                run.Step();
                foreach (var t in engine.Physics.World.DebugTimings) jitterMs += t;
            }
            blockUs[b] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / (MeasuredSteps / Blocks);
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(blockUs);

        // The median block: steady against other work on the machine.
        double us = (blockUs[Blocks / 2 - 1] + blockUs[Blocks / 2]) / 2;
        Console.WriteLine($"physics: {us:F1} us/step, {(double)bytes / MeasuredSteps:F1} B/step");
        Console.Error.WriteLine(
            $"  {engine.Physics.BodyCount} bodies, {engine.Navigation.PolygonCount} mesh polygons; " +
            $"{world.Volumes.Count} volume and {world.Contacts.Count} contact events over {MeasuredSteps} steps");
        Console.Error.WriteLine(
            $"  mean {total.Elapsed.TotalMilliseconds * 1000 / MeasuredSteps:F1} us/step, fastest block {blockUs[0]:F1}, slowest {blockUs[^1]:F1}; " +
            $"Jitter2's own step {jitterMs * 1000 / MeasuredSteps:F1} us; {bytes} B in all, {jitterBytes} B of them inside Jitter2's step; " +
            $"{GC.CollectionCount(0) - gc0} collections");
        Console.Error.WriteLine($"  hero at {Fmt(world.Hero.Position)}; checksum {world.Checksum():X8}");
        return engine.HookErrors == 0 ? 0 : 1;
    }

    static string Fmt(Vec3 v) => $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})";

    sealed class World
    {
        public SceneObject Hero = null!;
        public readonly List<SceneObject> Enemies = new();
        public readonly EventCounter Volumes = new(), Contacts = new();

        /// <summary>A hash of every enemy's and the hero's position, to compare runs.</summary>
        public uint Checksum()
        {
            uint h = 2166136261;
            void Add(Vec3 v)
            {
                foreach (var f in new[] { v.X, v.Y, v.Z }) h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 16777619;
            }
            Add(Hero.Position);
            foreach (var e in Enemies) Add(e.Position);
            return h;
        }
    }

    sealed class EventCounter
    {
        public int Count;
    }

    /// <summary>Walks the hero round a loop by setting its velocity every frame, as the stick does.</summary>
    sealed class HeroDriver : Component
    {
        float t;
        protected override void OnFrame()
        {
            t += Time.DeltaTime;
            var rb = GetComponent<RigidBody>()!;
            rb.Velocity = new Vec3(MathF.Cos(t * 0.4f) * 6f, 0, MathF.Sin(t * 0.4f * 1.3f) * 6f);
        }
    }

    /// <summary>Sends its agent at the hero every fixed step, as a chasing enemy does.</summary>
    sealed class Chaser : Component
    {
        public SceneObject Target = null!;
        public float Offset;
        NavMeshAgent agent = null!;

        protected override void OnBegin() => agent = GetComponent<NavMeshAgent>()!;

        protected override void OnPhysicsStep()
        {
            var to = Target.Position - Object.Position;
            float d = to.Length();
            if (d < 1.2f + Offset) agent.SetDestination(Object.Position);
            else agent.SetDestination(Target.Position - to / d * (1.2f + Offset));
        }
    }

    /// <summary>Counts the events its object hears.</summary>
    sealed class Listener : Component
    {
        public EventCounter Volumes = null!, Contacts = null!;
        protected override void OnVolumeEnter(Collider other) => Volumes.Count++;
        protected override void OnContact(Collision collision) => Contacts.Count++;
    }

    /// <summary>A shot that flies at the hero; when it strikes the hero or its time is up, it stands for
    /// the next shot, fired from another enemy.</summary>
    sealed class Shot : Component
    {
        public World World = null!;
        float life;

        protected override void OnContact(Collision collision)
        {
            if (collision.Other == World.Hero) life = 0;
        }

        protected override void OnPhysicsStep()
        {
            life -= Time.DeltaTime;
            if (life > 0) return;
            life = Rng.Range(1.5f, 3f);
            // From a muzzle in front of a random enemy, at the hero.
            var shooter = World.Enemies[Rng.Range(0, World.Enemies.Count)].Position + new Vec3(0, 1.2f, 0);
            var aim = World.Hero.Position + new Vec3(0, 1, 0) - shooter;
            var dir = aim.LengthSquared() > 1e-6f ? Vec3.Normalize(aim) : Rotations.Forward;
            Object.Position = shooter + dir * 0.7f;
            GetComponent<RigidBody>()!.Velocity = dir * 14f;
        }
    }

    static World Build(Engine engine)
    {
        var w = new World();
        var scene = engine.Scene;

        SceneObject Static(string name, Vec3 pos, Vec3 size, bool walkable = false, bool trigger = false)
        {
            var o = new SceneObject(name);
            o.LocalPosition = pos;
            var box = o.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
            if (walkable) o.AddComponent<WalkableSurface>();
            o.AddComponent(new Listener { Volumes = w.Volumes, Contacts = w.Contacts });
            scene.Register(o);
            return o;
        }

        // Five platforms: three joined by overlapping ends, two across gaps. 30 static boxes in all.
        var platforms = new[] { new Vec3(0, -0.5f, 0), new Vec3(0, -0.5f, 19), new Vec3(0, -0.5f, 38), new Vec3(0, -0.5f, 62), new Vec3(0, -0.5f, 86) };
        foreach (var p in platforms) Static("Platform", p, new Vec3(20, 1, 20), walkable: true);
        for (int i = 0; i < 25; i++)
        {
            var p = platforms[i % 5];
            float x = -8 + (i * 37 % 17), z = -8 + (i * 53 % 17);
            Static(i < 10 ? "Wall" : "Crate", p + new Vec3(x, 1.5f, z), i < 10 ? new Vec3(0.4f, 3, 2) : new Vec3(0.8f, 0.8f, 0.8f)).Tag = i < 10 ? "Untagged" : "Box";
        }
        // Twenty volumes on the joined platforms.
        for (int i = 0; i < 20; i++)
            Static("Volume", new Vec3(-8 + (i % 5) * 4, 1, -6 + (i / 5) * 12), new Vec3(2.5f, 2, 2.5f), trigger: true);

        var hero = new SceneObject("Hero") { Tag = "Player" };
        hero.LocalPosition = new Vec3(0, 0, 5);
        var heroBox = hero.AddComponent<BoxCollider>();
        heroBox.size = new Vec3(0.6f, 2, 0.6f);
        heroBox.center = new Vec3(0, 1, 0);
        hero.AddComponent<RigidBody>().freezeRotation = true;
        hero.AddComponent<NavMeshAgent>().radius = 0.4f;
        hero.AddComponent<HeroDriver>();
        hero.AddComponent(new Listener { Volumes = w.Volumes, Contacts = w.Contacts });
        scene.Register(hero);
        w.Hero = hero;

        // Twelve enemies an encounter, one encounter a platform.
        for (int i = 0; i < 60; i++)
        {
            var e = new SceneObject("Enemy") { Tag = "Enemy" };
            var platform = platforms[i / 12];
            e.LocalPosition = new Vec3(platform.X - 7.5f + (i % 4) * 5, 0, platform.Z - 6 + (i % 12 / 4) * 6);
            var box = e.AddComponent<BoxCollider>();
            box.size = new Vec3(0.8f, 2, 0.8f);
            box.center = new Vec3(0, 1, 0);
            e.AddComponent<RigidBody>().isKinematic = true;
            var agent = e.AddComponent<NavMeshAgent>();
            agent.speed = 3.5f;
            agent.radius = 0.45f;
            e.AddComponent(new Chaser { Target = hero, Offset = (i % 4) * 0.5f });
            e.AddComponent(new Listener { Volumes = w.Volumes, Contacts = w.Contacts });
            scene.Register(e);
            w.Enemies.Add(e);
        }

        for (int i = 0; i < 10; i++)
        {
            var shot = new SceneObject("Projectile");
            shot.LocalPosition = new Vec3(0, 30 + i, 0);
            shot.AddComponent<SphereCollider>().radius = 0.15f;
            var rb = shot.AddComponent<RigidBody>();
            rb.useGravity = false;
            rb.continuousCollision = true;
            rb.mass = 0.2f;
            shot.AddComponent(new Shot { World = w });
            shot.AddComponent(new Listener { Volumes = w.Volumes, Contacts = w.Contacts });
            scene.Register(shot);
        }
        return w;
    }
}
