using System.Diagnostics;
using System.Numerics;
using Quorvane.Desktop.Session;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Bench;

/// <summary>
/// Frame cost of a crowd: the shipped main scene with its level taken away and, in its place, one wide
/// platform with 500 awake enemies spread round the hero, every kind of enemy the content ships
/// (each template under Templates/Enemies is one kind) in turn, all chasing and striking the hero, who
/// stands and cannot die. The median of <see cref="Measured"/> frames after <see cref="WarmUp"/> frames of
/// warm-up: a fixed count, so every run measures the same frames of play. The first wave (the whole crowd
/// reaching the hero at once, thousands of hit effects in flight) is over by then; a warm-up measured in
/// wall time would start the measured frames inside it on a fast machine and after it on a slow one.
/// </summary>
public static class CrowdBench
{
    /// <summary>As many enemies as the level rules let a level hold: the figure this benchmark shows is what
    /// that budget costs a frame.</summary>
    const int Crowd = Quorvane.Authoring.LevelRules.EnemyBudget;
    const int Measured = 600;
    const int WarmUp = 900;
    const string EnemyFolder = "Templates/Enemies";

    public static int Run(string[] args)
    {
        int crowd = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : Crowd;
        // The measured run, then the same frames once more with each subsystem timed (stderr only).
        for (int pass = 0; pass < 2; pass++)
        {
            using var run = ShippedGame.Open();
            var engine = run.Engine;
            var kinds = EnemyKinds(engine);
            if (kinds.Count == 0)
            {
                Console.Error.WriteLine($"crowd: no enemy templates under {EnemyFolder}.");
                return 1;
            }
            ShippedGame.Load(run, 0);
            Build(engine, kinds, crowd);

            // Start the round with a tap once it takes input, then let the crowd close in.
            run.RunSeconds(0.6f);
            run.Step(i => i.TapPointer(new Vector2(i.ScreenWidth / 2f, i.ScreenHeight / 2f)));
            for (int i = 0; i < WarmUp; i++) run.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();

            using var timed = pass == 1 ? new SystemTimes(engine) : null;
            using var sampler = pass == 0 ? AllocationSampler.Start("the crowd's measured frames") : null;
            var times = new double[Measured];
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Measured; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                run.Step();
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (timed != null)
            {
                Console.Error.WriteLine("  where a frame's time goes (the same frames once more, timed):");
                timed.Report(Console.Error, Measured, times.Sum(), bytes);
                continue;
            }
            Array.Sort(times);
            int awake = 0;
            var enemies = new List<Enemy>();
            engine.Scene.FindAll(enemies);
            foreach (var e in enemies) if (!e.IsDead) awake++;
            Console.Error.WriteLine($"crowd of {crowd} ({string.Join(", ", kinds.Select(k => $"{k.kind} from {k.template.AssetPath}"))}): {awake} still standing; " +
                $"mean {times.Average():0.00} ms, 90th percentile {times[Measured * 9 / 10]:0.00} ms, {bytes / Measured} B/frame");
            Census(engine);
            Console.WriteLine($"crowd: {times[Measured / 2]:0.00} ms/frame");
        }
        return 0;
    }

    /// <summary>What the crowd leaves in the engine's systems, on stderr: bodies and joints in the physics world
    /// (and how many are awake), canvases and drawn graphics.</summary>
    static void Census(Engine engine)
    {
        var world = engine.Physics.World;
        var raw = world.RawData;
        Console.Error.WriteLine($"  physics: {world.RigidBodies.Count} bodies ({raw.ActiveRigidBodies.Length} awake), " +
            $"{raw.Constraints.Length} constraints ({raw.ActiveConstraints.Length} awake), {world.DynamicTree.Proxies.Count} shapes, {world.Islands.Count} islands");
        Console.Error.WriteLine($"  interface: {engine.Interface.Canvases.Count} canvases, {engine.Interface.DrawList.Count} graphics drawn");
    }

    /// <summary>One template for each kind of enemy (the class of the enemy component on its root), in
    /// the order of their file names.</summary>
    static List<(string kind, Template template)> EnemyKinds(Engine engine)
    {
        var folder = Path.Combine(Folders.Content(null), EnemyFolder);
        var kinds = new List<(string, Template)>();
        if (!Directory.Exists(folder)) return kinds;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var template = engine.Assets.Load<Template>(EnemyFolder + "/" + Path.GetFileNameWithoutExtension(file));
            var kind = template?.Construct().GetComponent<Enemy>()?.GetType().Name;
            if (kind != null && !kinds.Exists(k => k.Item1 == kind)) kinds.Add((kind, template!));
        }
        return kinds;
    }

    /// <summary>Swaps the level for a square platform (60 m, or wide enough for the crowd) holding one
    /// encounter, already woken, whose enemies stand in a sunflower spiral from 3 m out round the hero at its centre.</summary>
    static void Build(Engine engine, List<(string kind, Template template)> kinds, int crowd)
    {
        foreach (var root in engine.Scene.Roots.ToList())
            if (root.GetComponentInChildren<Encounter>() != null) engine.Scene.DestroyImmediate(root);

        var ground = engine.Scene.Create("Crowd Ground");
        ground.LocalPosition = new Vec3(0, -0.5f, 0);
        float side = MathF.Max(60, 2 * (3 + 0.95f * MathF.Sqrt(crowd)) + 10);
        ground.AddComponent<BoxCollider>().size = new Vec3(side, 1, side);
        ground.AddComponent<WalkableSurface>();

        var encounter = engine.Scene.Create("Crowd");
        var wake = engine.Scene.Create("Wake", encounter);
        wake.AddComponent<EnemyTrigger>().isTriggered = true;
        encounter.AddComponent<Encounter>();

        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int k = 0; k < crowd; k++)
        {
            float r = 3 + 0.95f * MathF.Sqrt(k), a = k * golden;
            var at = new Vec3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            var enemy = engine.Scene.Instantiate(kinds[k % kinds.Count].template, at, Rotations.LookRotation(-at, Rotations.Up), encounter);
            enemy.Name = "Enemy " + k;
        }

        var hero = PlayerController.Instance!;
        hero.Object.Position = Vec3.Zero;
        hero.hp = float.MaxValue;
    }
}
