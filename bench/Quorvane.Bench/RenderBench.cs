using System.Diagnostics;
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
/// Options: --window WxH, --frames N, --shadows on|off, --shadow-map SIZE, --aa on|off, --scene, --hud on|off.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int width = 540, height = 960, frames = 300;
        bool shadows = true, aa = false;
        string scene = "shipped";
        bool hud = true;
        int shadowResolution = new DrawSettings().ShadowResolution;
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
                default: Console.Error.WriteLine($"render: unknown option {args[i]}"); return 2;
            }
        }

        using var window = GameWindow.Open(width, height, position: null, fullscreen: false, vsync: false, antiAliasing: aa);
        if (window == null)
        {
            Console.Error.WriteLine("render: no window could be opened (run under xvfb-run).");
            return 1;
        }
        window.SetFrameRate(0);

        using var run = scene == "shipped" ? Shipped(window) : Arena(window, scene);
        if (run == null) return 2;
        var engine = run.Engine;
        var settings = new DrawSettings { Shadows = shadows, AntiAliasing = aa, ShadowResolution = shadowResolution };
        using var world = new WorldDrawer(settings);
        using var fonts = new FontBook((string?)null);
        using var text = new TextPainter(fonts);
        var overlay = new OverlayPass();
        if (hud) overlay.Add(new InterfaceLayer(text)).Add(new StatusLayer(text, "Quorvane"));
        string what = scene == "shipped" ? $"level {engine.Prefs.GetInt(ShippedGame.ProgressKey) + 1} of the shipped game, bot playing" : scene;

        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        long allocatedBefore = 0;
        int frameNo = 0;
        // Where a measured frame's time goes: the game's step, the world, the HUD, presenting.
        var phases = new double[4];
        long drawingAllocated = 0;
        var clock = new Stopwatch();
        double sceneMs = Median(frames, () =>
        {
            if (++frameNo == WarmUp + 1) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            bool counted = frameNo > WarmUp;
            clock.Restart();
            engine.Input.SetScreen(window.Width, window.Height);
            run.Step();
            Lap(0);
            long beforeDrawing = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            world.Draw(engine, window.Width, window.Height);
            Lap(1);
            overlay.Draw(engine, window.Width, window.Height);
            Lap(2);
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
        int renderers = world.RendererCount, triangles = world.TriangleCount, shadowTriangles = world.ShadowTriangleCount, sightTriangles = world.SightTriangleCount, particles = world.ParticleCount, calls = world.DrawCalls;
        double floorMs = Median(frames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        });

        Console.WriteLine($"render: {sceneMs:0.00} ms/frame, floor {floorMs:0.00} ms/frame");
        Console.WriteLine($"  {what}, {width}x{height}, shadows {(shadows ? $"on ({shadowResolution}px map)" : "off")}, anti-aliasing {(aa ? "on" : "off")}: " +
            $"{renderers} renderers, {triangles} triangles ({sightTriangles} on screen, {shadowTriangles} into the shadow map), {particles} particles, {calls} draw calls; {sceneMs / floorMs:0.0}x the floor; " +
            $"{cpuMs:0.0} ms of processor time a frame over all threads; {allocatedPerFrame:0} bytes allocated a frame (engine frame and drawing), " +
            $"{drawingAllocated / (double)frames:0} of them in drawing");
        Console.WriteLine($"  mean per frame: game step {phases[0] / frames:0.00} ms, world {phases[1] / frames:0.00} ms, " +
            $"HUD {phases[2] / frames:0.00} ms, presenting {phases[3] / frames:0.00} ms");
        return 0;
    }

    const int WarmUp = 60;
    /// <summary>Seconds of play, undrawn, before the drawn warm-up: the bot walks into the first fights.</summary>
    const float PlayInSeconds = 12f;

    /// <summary>The shipped main scene at its busiest level, the bot at the controls, some seconds in.</summary>
    static HeadlessRunner Shipped(GameWindow window)
    {
        var run = ShippedGame.Open(seed: 7);
        run.Engine.Input.SetScreen(window.Width, window.Height);
        ShippedGame.Load(run, ShippedGame.Busiest(run.Engine));
        run.Script = new AutoplayBot();
        int frames = (int)(PlayInSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            run.Engine.Input.SetScreen(window.Width, window.Height);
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
