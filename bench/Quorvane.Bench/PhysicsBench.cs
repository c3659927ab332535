using System.Diagnostics;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Bench;

/// <summary>
/// Cost of one fixed step in a level-sized world: a dynamic hero steered by velocity and kept on the mesh,
/// 60 kinematic enemies whose agents get a new destination every step, 30 static boxes (platforms with
/// walkable tops, walls and crates), 20 volumes and 10 projectiles in flight, with every volume and contact
/// event dispatched. One step per frame, so the whole frame is measured (hooks, physics, events, agents).
/// </summary>
public static class PhysicsBench
{
    const int WarmUpSteps = 3000;
    const int MeasuredSteps = 5000;
    const int Blocks = 10;

    public static int Run()
    {
        using var run = new HeadlessRunner(new EngineOptions { Seed = 7 }, frameTime: 0.02f);
        var engine = run.Engine;
        engine.MakeCurrent();
        var world = Build(engine);
        if (Environment.GetEnvironmentVariable("QSUB") is { } q) engine.Physics.Substeps = int.Parse(q);
        if (Environment.GetEnvironmentVariable("QIT") is { } qi) engine.Physics.World.CcdIterations = int.Parse(qi);
        if (Environment.GetEnvironmentVariable("QAUX") == "0") engine.Physics.World.EnableAuxiliaryContactPoints = false;
        if (Environment.GetEnvironmentVariable("QTH") is { } qt) engine.Physics.World.CcdVelocityThreshold = float.Parse(qt);
        if (Environment.GetEnvironmentVariable("QDET") == "0") engine.Physics.World.SolveMode = Jitter2.SolveMode.Regular;

        for (int i = 0; i < WarmUpSteps; i++) run.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        Array.Clear(PhysicsSystem.Prof);
        var sw = Stopwatch.StartNew();
        var acc = new double[16]; var tacc = new double[16];
        var blockUs = new double[Blocks];
        for (int b = 0; b < Blocks; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredSteps / Blocks; i++) { run.Step(); if (Environment.GetEnvironmentVariable("QT") == "1") { var dt = engine.Physics.World.DebugTimings; for (int k = 0; k < dt.Length; k++) acc[k] += dt[k]; var tt = engine.Physics.World.DynamicTree.DebugTimings; for (int k = 0; k < tt.Length; k++) tacc[k] += tt[k]; } }
            blockUs[b] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / (MeasuredSteps / Blocks);
        }
        sw.Stop();
        Array.Sort(blockUs);
        if (Environment.GetEnvironmentVariable("QT") == "1") { Console.Error.WriteLine("world: " + string.Join(" ", Enum.GetNames<Jitter2.World.Timings>().Zip(acc, (n, v) => $"{n}={v * 1000 / MeasuredSteps:F1}"))); Console.Error.WriteLine("tree: " + string.Join(" ", Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>().Zip(tacc, (n, v) => $"{n}={v * 1000 / MeasuredSteps:F1}"))); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        // The median block: steady against other work on the machine.
        double us = (blockUs[Blocks / 2 - 1] + blockUs[Blocks / 2]) / 2;
        double perStep = (double)bytes / MeasuredSteps;
        Console.WriteLine($"physics: {us:F1} us/step, {perStep:F1} B/step");
        Console.Error.WriteLine(
            $"  {engine.Physics.BodyCount} bodies, {engine.Navigation.PolygonCount} mesh polygons; " +
            $"{world.Volumes.Count} volume and {world.Contacts.Count} contact events over {MeasuredSteps} steps; " +
            $"mean {sw.Elapsed.TotalMilliseconds * 1000.0 / MeasuredSteps:F1} us, fastest block {blockUs[0]:F1} us; {GC.CollectionCount(0) - gc0} gen-0 collections; hero at {Fmt(world.Hero.Position)}; checksum {world.Checksum():X8}");
        Console.Error.WriteLine($"  pairs {engine.Physics.World.DynamicTree.HashSetInfo} filterCalls/step {CollisionFilter.Calls / (double)(MeasuredSteps + WarmUpSteps):F0} passed {CollisionFilter.Passed / (double)(MeasuredSteps + WarmUpSteps):F0}");
        Console.Error.WriteLine("  prof: " + string.Join(" ", PhysicsSystem.Prof.Select(t => (t * 1e6 / Stopwatch.Frequency / MeasuredSteps).ToString("F1"))));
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

    /// <summary>A shot that flies at the hero and is fired again from an enemy when its time is up.</summary>
    sealed class Shot : Component
    {
        public World World = null!;
        float life;

        protected override void OnPhysicsStep()
        {
            life -= Time.DeltaTime;
            if (life > 0) return;
            life = Rng.Range(0.8f, 1.6f);
            var from = World.Enemies[Rng.Range(0, World.Enemies.Count)].Position + new Vec3(0, 1.2f, 0);
            Object.Position = from;
            var aim = World.Hero.Position + new Vec3(0, 1, 0) - from;
            GetComponent<RigidBody>()!.Velocity = aim.LengthSquared() > 1e-6f ? Vec3.Normalize(aim) * 14f : Rotations.Forward * 14f;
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

        for (int i = 0; i < int.Parse(Environment.GetEnvironmentVariable("QEN") ?? "60"); i++)
        {
            var e = new SceneObject("Enemy") { Tag = "Enemy" };
            e.LocalPosition = new Vec3(-9 + (i % 10) * 2, 0, -8 + (i / 10) * 8);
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

        for (int i = 0; i < int.Parse(Environment.GetEnvironmentVariable("QSH") ?? "10"); i++)
        {
            var shot = new SceneObject("Projectile");
            shot.LocalPosition = new Vec3(0, 30 + i, 0);
            shot.AddComponent<SphereCollider>().radius = 0.15f;
            var rb = shot.AddComponent<RigidBody>();
            rb.useGravity = false;
            rb.continuousCollision = Environment.GetEnvironmentVariable("QCCD") != "0";
            rb.mass = 0.2f;
            shot.AddComponent(new Shot { World = w });
            shot.AddComponent(new Listener { Volumes = w.Volumes, Contacts = w.Contacts });
            scene.Register(shot);
        }
        return w;
    }
}
