using System.Diagnostics;
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Devices;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform.Audio;
using Raylib_cs;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Plays in a window: each frame reads the devices into the engine's input, runs the engine's frame
/// (real time, or the fixed <c>--dt</c>), draws the world and the 2D layers, writes any screenshot
/// asked for that frame, and shows it. The frame rate the game asks for is honoured.
/// </summary>
internal static class WindowedRun
{
    public static int Run(LaunchOptions o)
    {
        var (content, data) = GameSession.ResolveFolders(o);
        var settings = new DrawSettings { Shadows = o.Shadows, AntiAliasing = o.AntiAliasing ?? false };
        using var window = GameWindow.Open(o.WindowWidth, o.WindowHeight, o.Fullscreen, o.Vsync, settings.AntiAliasing)
            ?? throw new StartupException("no window could be opened: there is no display here (set DISPLAY, or run with --headless).");

        var bootLog = new Platform.Services.LogService();
        bootLog.AddSink(new Platform.Services.ConsoleLogSink());
        using var audio = o.Sound ? RaylibAudioBackend.Open(bootLog) : RaylibAudioBackend.Silent(bootLog);
        using var session = GameSession.Start(o, content, data, audio, window.Width, window.Height);
        var engine = session.Engine;

        using var world = new WorldDrawer(settings);
        using var fonts = new FontBook(content);
        using var text = new TextPainter(fonts);
        var overlay = new OverlayPass();
        overlay.Add(new InterfaceLayer(text));
        overlay.Add(new StatusLayer(text, "Quorvane"));
        engine.Log.Debug($"Drawing with font {fonts.Source}, shadows {(settings.Shadows ? "on" : "off")}, anti-aliasing {(settings.AntiAliasing ? "on" : "off")}.");

        var input = new InputReader();
        var clock = Stopwatch.StartNew();
        int frameRate = int.MinValue;
        int frame = 0;
        while (!window.ShouldClose)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) window.ToggleFullscreen();
            int width = window.Width, height = window.Height;
            input.Read(engine.Input, width, height);
            float dt = o.FrameTime ?? (float)clock.Elapsed.TotalSeconds;
            clock.Restart();
            engine.Frame(dt);
            frame++;
            if (engine.Time.TargetFrameRate != frameRate)
            {
                frameRate = engine.Time.TargetFrameRate;
                window.SetFrameRate(frameRate);
            }

            Raylib.BeginDrawing();
            world.Draw(engine, width, height);
            overlay.Draw(engine, width, height);
            foreach (var (at, path) in o.Screenshots)
            {
                if (at != frame) continue;
                try
                {
                    Screenshot.Save(path, settings.AntiAliasing, width, height);
                    engine.Log.Info($"Screenshot of frame {frame} written to {path}.");
                }
                catch (IOException e)
                {
                    engine.Log.Error($"Screenshot of frame {frame}: {e.Message}.");
                }
            }
            Raylib.EndDrawing();
            if (frame == 1)
                engine.Log.Debug($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the program started.");
            if (o.Frames > 0 && frame >= o.Frames) break;
        }
        return 0;
    }
}
