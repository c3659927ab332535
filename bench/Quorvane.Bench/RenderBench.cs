using System.Globalization;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvane.Autoplay;
using Quorvane.Desktop.Scenes;
using Quorvane.Desktop.Drawing;
using Quorvane.Desktop.Window;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Raylib_cs;

namespace Quorvane.Bench;

/// <summary>
/// Frame cost of the game in a real window, against the floor of an empty window of the same size:
/// uncapped frame rate, no vsync, the median of 300 frames after 60 of warm-up. What is drawn is the
/// shipped main scene at its busiest level (the most enemies, then the most moving obstacles), its HUD
/// included, with the bot playing it into the fight of its first platforms before and while it is
/// measured; the whole frame counts (the bot, every hook, physics, drawing). `--scene builtin:arena`
/// draws the built-in arena instead (four platforms, sixteen moving fighters, obstacles, debris, effects).
/// Options: --window WxH, --frames N, --shadows on|off, --shadow-map SIZE, --aa on|off, --scene, --hud on|off,
/// --rehearse on|off (the measured moment played and drawn once before, default on).
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int width = DefaultWidth, height = DefaultHeight, frames = 300;
        bool shadows = true, aa = false;
        string scene = "shipped";
        bool hud = true, keepStill = true, rehearse = true;
        int shadowResolution = new DrawSettings().ShadowResolution;
        int copies = 1, series = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--window": var p = args[i + 1].Split('x'); width = int.Parse(p[0]); height = int.Parse(p[1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--shadows": shadows = args[i + 1] == "on"; break;
                case "--aa": aa = args[i + 1] == "on"; break;
                case "--shadow-map": shadowResolution = int.Parse(args[i + 1]); break;
                case "--scene": scene = args[i + 1]; break;
                case "--hud": hud = args[i + 1] == "on"; break;
                case "--keep-still": keepStill = args[i + 1] == "on"; break;
                case "--rehearse": rehearse = args[i + 1] == "on"; break;
                case "--copies": copies = Math.Max(1, int.Parse(args[i + 1])); break;
                case "--scaling": series = Math.Max(1, int.Parse(args[i + 1])); break;
                default: Console.Error.WriteLine($"render: unknown option {args[i]}"); return 2;
            }
        }

        if (series > 0) return ScalingTable(series, args);

        using var window = GameWindow.Open(width, height, position: null, fullscreen: false, vsync: false, antiAliasing: aa);
        if (window == null)
        {
            Console.Error.WriteLine("render: no window could be opened (run under xvfb-run).");
            return 1;
        }
        window.SetFrameRate(0);

        // The same moment of play is played and drawn once before it is measured (a fresh run from the same
        // seed reaches the same moment): by then the code the frame runs is compiled as it stays in play, not as
        // it is first compiled. `--rehearse off` measures the first pass instead.
        if (rehearse && Pass(report: false) != 0) return 2;
        return Pass(report: true);

        int Pass(bool report)
        {
            using var run = scene == "shipped" ? Shipped(window.Width, window.Height) : Arena(window, scene);
            if (run == null) return 2;
            var engine = run.Engine;
            var settings = new DrawSettings { Shadows = shadows, AntiAliasing = aa, ShadowResolution = shadowResolution, KeepStill = keepStill };
            var mirrors = copies > 1 ? new RendererCopies(engine, copies, CopySpacing) : null;
            using var world = new WorldDrawer(settings);
            using var fonts = new FontBook((string?)null);
            using var text = new TextPainter(fonts);
            var overlay = new OverlayPass();
            if (hud) overlay.Add(new InterfaceLayer(text)).Add(new StatusLayer(text, "Quorvane"));
            string what = scene == "shipped" ? $"level {engine.Prefs.GetInt(ShippedGame.ProgressKey) + 1} of the shipped game, bot playing" : scene;

            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            double threadBefore = 0;
            long allocatedBefore = 0, restoredBefore = 0;
            int buildsBefore = 0, stillDrawsBefore = 0;
            int frameNo = 0;
            // Where a measured frame's time goes: the game's step, the world, the HUD, presenting, moving the copies.
            var phases = new double[5];
            var drawing = new double[4];
            long drawingAllocated = 0;
            var clock = new Stopwatch();
            double sceneMs = Median(frames, () =>
            {
                if (++frameNo == WarmUp + 1)
                {
                    threadBefore = ThreadProcessorMs();
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    restoredBefore = world.RestoredTexels;
                    (buildsBefore, stillDrawsBefore) = (world.StillBuilds, world.StillShadowDraws);
                }
                bool counted = frameNo > WarmUp;
                clock.Restart();
                engine.Input.SetScreen(window.Width, window.Height);
                run.Step();
                Lap(0);
                if (mirrors != null)
                {
                    mirrors.Follow();
                    Lap(4);
                }
                long beforeDrawing = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                world.Draw(engine, window.Width, window.Height);
                Lap(1);

                overlay.Draw(engine, window.Width, window.Height);
                Lap(2);
                world.FinishFrame();
                if (counted)
                {
                    var t = world.Timings;
                    drawing[0] += t.Prepare; drawing[1] += t.Shadows; drawing[2] += t.Lit; drawing[3] += t.Layers;
                }
                Raylib.EndDrawing();
                Lap(3);
                if (counted) drawingAllocated += GC.GetAllocatedBytesForCurrentThread() - beforeDrawing;

                void Lap(int phase)
                {
                    if (counted) phases[phase] += clock.Elapsed.TotalMilliseconds;
                    clock.Restart();
                }
            });
            double allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / (frames + WarmUp);
            // What the game's thread itself spent (the frame's serial part), apart from the renderer's threads.
            double threadMs = (ThreadProcessorMs() - threadBefore) / frames;
            int renderers = world.RendererCount, triangles = world.TriangleCount, shadowTriangles = world.ShadowTriangleCount, sightTriangles = world.SightTriangleCount, particles = world.ParticleCount, calls = world.DrawCalls;
            double floorMs = Median(frames, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
            });

            if (!report) return 0;
            Console.WriteLine($"render: {sceneMs:0.00} ms/frame, floor {floorMs:0.00} ms/frame");
            if (mirrors != null) what += $", with {copies - 1} {(copies == 2 ? "copy" : "copies")} of its renderers beside it ({mirrors.Count} more renderers)";
            Console.WriteLine($"  {what}, {width}x{height}, shadows {(shadows ? $"on ({shadowResolution}px map)" : "off")}, anti-aliasing {(aa ? "on" : "off")}: " +
                $"{renderers} renderers in sight or casting, {triangles} triangles ({sightTriangles} on screen, {shadowTriangles} into the shadow map), {particles} particles, {calls} draw calls; {sceneMs / floorMs:0.0}x the floor; " +
                $"{cpuMs:0.0} ms of processor time a frame over all threads, {threadMs:0.00} ms of it on the game's thread; {allocatedPerFrame:0} bytes allocated a frame (engine frame and drawing), " +
                $"{drawingAllocated / (double)frames:0} of them in drawing");
            Console.WriteLine($"  kept still: {world.StillParts} parts at the end, rebuilt {world.StillBuilds - buildsBefore} times in the measured frames; " +
                $"the still shadow map drawn {world.StillShadowDraws - stillDrawsBefore} times, {(world.RestoredTexels - restoredBefore) / (double)frames:0} texels a frame copied back from it");
            Console.WriteLine($"  mean per frame: game step {phases[0] / frames:0.00} ms, world {phases[1] / frames:0.00} ms, " +
                $"HUD {phases[2] / frames:0.00} ms, presenting {phases[3] / frames:0.00} ms" + (mirrors != null ? $", moving the copies {phases[4] / frames:0.00} ms" : ""));
            Console.WriteLine($"  the world's share: working out what to draw {drawing[0] / frames:0.00} ms, shadow casters {drawing[1] / frames:0.00} ms, " +
                $"lit surfaces {drawing[2] / frames:0.00} ms, particles {drawing[3] / frames:0.00} ms");
            return 0;
        }
    }

    /// <summary>Drawn frames before the measured ones.</summary>
    internal const int WarmUp = 60;
    /// <summary>The window measured unless --window says otherwise.</summary>
    internal const int DefaultWidth = 540, DefaultHeight = 960;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern unsafe int ClockGetTime(int clock, long* time);

    /// <summary>The calling thread's processor time so far, in milliseconds.</summary>
    static unsafe double ThreadProcessorMs()
    {
        const int ThreadClock = 3; // CLOCK_THREAD_CPUTIME_ID
        long* t = stackalloc long[2];
        return ClockGetTime(ThreadClock, t) == 0 ? t[0] * 1000.0 + t[1] / 1e6 : double.NaN;
    }
    /// <summary>Metres between a level and its copies beside it.</summary>
    const float CopySpacing = 24f;

    /// <summary>The scaling table: the run with 1, 2 and 4 times the level's renderers, each in a process of its
    /// own (so each starts from the same moment of play), in turn for <paramref name="rounds"/> rounds; each
    /// process measures its floor right after its scene. Prints the minimum and median of each.</summary>
    static int ScalingTable(int rounds, string[] args)
    {
        var rest = new List<string>();
        for (int i = 0; i + 1 < args.Length; i += 2)
            if (args[i] is not ("--scaling" or "--copies")) rest.AddRange([args[i], args[i + 1]]);
        int[] sizes = [1, 2, 4];
        var results = sizes.ToDictionary(n => n, _ => new List<(double ms, double floor, string line)>());
        string self = typeof(RenderBench).Assembly.Location;
        for (int r = 0; r < rounds; r++)
            foreach (int n in sizes)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in (string[])[self, "render", .. rest, "--copies", n.ToString()]) start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var lines = output.Split('\n');
                var head = lines.FirstOrDefault(l => l.StartsWith("render: ", StringComparison.Ordinal));
                if (head == null) { Console.Error.WriteLine($"render --copies {n} failed:\n{output}"); return 1; }
                var words = head.Split(' ');
                double ms = double.Parse(words[1], CultureInfo.InvariantCulture);
                double floor = double.Parse(words[4], CultureInfo.InvariantCulture);
                results[n].Add((ms, floor, lines.Length > 1 ? lines[1].Trim() : ""));
                Console.WriteLine($"  round {r + 1}, {n}x: {ms:0.00} ms/frame, floor {floor:0.00} ({ms / floor:0.0}x)");
            }
        Console.WriteLine($"render scaling, {rounds} rounds, load {File.ReadAllText("/proc/loadavg").Trim()}:");
        Console.WriteLine("  renderers   ms/frame min  median   floor min  median   ratio min  median");
        foreach (int n in sizes)
        {
            var list = results[n];
            double Med(IEnumerable<double> v) { var a = v.Order().ToArray(); return a[a.Length / 2]; }
            Console.WriteLine($"  {n}x          {list.Min(x => x.ms),8:0.00} {Med(list.Select(x => x.ms)),7:0.00}   {list.Min(x => x.floor),9:0.00} {Med(list.Select(x => x.floor)),7:0.00}   {list.Min(x => x.ms / x.floor),9:0.0} {Med(list.Select(x => x.ms / x.floor)),7:0.0}");
        }
        foreach (int n in sizes) Console.WriteLine($"  {n}x: {results[n][^1].line}");
        return 0;
    }
    /// <summary>Seconds of play, undrawn, before the drawn warm-up: the bot walks into the first fights.</summary>
    const float PlayInSeconds = 12f;

    /// <summary>The shipped main scene at its busiest level, the bot at the controls, some seconds in, on a
    /// screen of the given size (the step bench plays the same moment undrawn).</summary>
    internal static HeadlessRunner Shipped(int width, int height)
    {
        var run = ShippedGame.Open(seed: 7);
        run.Engine.Input.SetScreen(width, height);
        ShippedGame.Load(run, ShippedGame.Busiest(run.Engine));
        run.Script = new AutoplayBot();
        int frames = (int)(PlayInSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            run.Engine.Input.SetScreen(width, height);
            run.Step();
        }
        return run;
    }

    static HeadlessRunner? Arena(GameWindow window, string scene)
    {
        if (scene != BuiltInScenes.Arena)
        {
            Console.Error.WriteLine($"render: --scene is 'shipped' or '{BuiltInScenes.Arena}'.");
            return null;
        }
        var run = new HeadlessRunner(new EngineOptions { Seed = 1 }, frameTime: 1f / 60f);
        run.Engine.Assets = new BuiltInScenes(NoAssets.Instance);
        run.Engine.Input.SetScreen(window.Width, window.Height);
        run.Engine.Scene.LoadScene(BuiltInScenes.Arena);
        return run;
    }

    static double Median(int frames, Action frame)
    {
        for (int i = 0; i < WarmUp; i++) frame();
        var times = new double[frames];
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }
}
