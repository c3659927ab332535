using System.Diagnostics;
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Devices;
using Quorvane.Desktop.Drawing;
using Quorvane.Desktop.Session;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;
using Raylib_cs;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Plays in a window: each frame reads the devices into the engine's input, runs the engine's frame
/// (real time, or the fixed <c>--dt</c>), draws the world and the 2D layers, writes any screenshot
/// asked for that frame, and shows it. The frame rate the game asks for is honoured. Closing the window ends
/// the run with exit code 0; Ctrl+C, SIGTERM and SIGHUP end it as they end a headless run (see <see cref="StopSignals"/>).
/// </summary>
internal static class WindowedRun
{
    const string NoDisplay = "no window could be opened: there is no display here (set DISPLAY, or run with --headless).";

    public static int Run(LaunchOptions o)
    {
        using var signals = StopSignals.Listen();
        // With --autoplay or --input the bot or the script has the controls; the window only shows the play.
        var script = HeadlessRun.ScriptFor(o, o.FrameTime ?? 1f / 60f);
        Replay.Prepare(o, script);
        var (content, data) = GameSession.ResolveFolders(o);
        Replay.CheckContent(o, content);
        // Held for the whole run: the display stays up while the window opens (see DisplayProbe).
        using var display = DisplayProbe.Hold() ?? throw new StartupException(NoDisplay);
        // The window as the player last left it, unless the command line says otherwise for this run.
        using var memory = WindowMemory.Open(Folders.WhyNotWritable(data) == null ? data : null);
        var shape = Shape(o, memory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // While the window opens: the font is rasterised, the engine made, the scene loaded and the
        // sound device opened, each on another thread. The engine is handed to this thread before its first frame.
        var font = FontBook.Prepare(content);
        var starting = Task.Run(() =>
        {
            var s = GameSession.Start(o, content, data, null, shape.width, shape.height, signals);
            try
            {
                // The devices' play is always recorded, in memory, so that a recording started from the
                // settings still plays back from the start; a script's only when asked.
                if (o.RecordFile != null || script == null) s.StartRecording(o, Replay.RecordedFrameTime(script, o.FrameTime), keepAll: true);
            }
            catch (StartupException)
            {
                s.Dispose();
                throw;
            }
            s.Engine.Audio.Backend = o.Sound ? RaylibAudioBackend.Open(s.Engine.Log) : RaylibAudioBackend.Silent();
            return s;
        });
        var settings = new DrawSettings { Shadows = o.Shadows, AntiAliasing = o.AntiAliasing ?? false };
        using var window = GameWindow.Open(shape.width, shape.height, shape.position, shape.fullscreen, o.Vsync, settings.AntiAliasing);
        if (window == null)
        {
            try { Stop(starting.GetAwaiter().GetResult()); }
            catch (StartupException) { }
            throw new StartupException(NoDisplay);
        }

        using var world = new WorldDrawer(settings);
        using var fonts = new FontBook(font);
        var session = starting.GetAwaiter().GetResult();
        foreach (var (level, line) in memory.Lines.Lines) session.Engine.Log.Write(level, line);
        // A run whose window the command line chose leaves the remembered one as it was.
        var keep = o.WindowGiven || o.Fullscreen ? null : memory;
        int code;
        try
        {
            code = Play(o, window, session, world, fonts, settings, script, signals, keep);
        }
        catch (Exception e)
        {
            session.ReportStop(e);
            throw;
        }
        finally
        {
            keep?.Keep(window);
            signals.Stopping(() => Stop(session));
        }
        if (session.Trace?.Failure is { } failure) throw new StartupException(failure);
        return code;
    }

    /// <summary>The window's size, place and fullscreen state for this run: --window and --fullscreen when
    /// given, else the remembered window, else the default size.</summary>
    static (int width, int height, (int x, int y)? position, bool fullscreen) Shape(LaunchOptions o, WindowMemory memory)
    {
        if (o.WindowGiven) return (o.WindowWidth, o.WindowHeight, null, o.Fullscreen);
        var (w, h) = memory.Size ?? (o.WindowWidth, o.WindowHeight);
        return (w, h, memory.Position, o.Fullscreen || memory.WasFullscreen);
    }

    static void Stop(GameSession session)
    {
        (session.Engine.Audio.Backend as IDisposable)?.Dispose();
        session.Dispose();
    }

    static int Play(LaunchOptions o, GameWindow window, GameSession session, WorldDrawer world, FontBook fonts, DrawSettings settings, IInputScript? script, StopSignals signals, WindowMemory? memory)
    {
        var engine = session.Engine;
        engine.MakeCurrent();
        using var text = new TextPainter(fonts);
        var overlay = new OverlayPass();
        overlay.Add(new InterfaceLayer(text));
        overlay.Add(new StatusLayer(text, "Quorvane"));
        if (session.Watch is { } watch) overlay.Add(new ContentProblemsLayer(text, () => watch.Problems));
        engine.Log.Debug($"Drawing with font {fonts.Source}, shadows {(settings.Shadows ? "on" : "off")}, anti-aliasing {(settings.AntiAliasing ? "on" : "off")}.");

        var input = new InputReader();
        // With a script playing, the devices are still read (for the window's own keys) into a snapshot nobody plays.
        var unplayed = new InputState();
        // A recording played back keeps its own screen and frame times, and ends where it ends.
        bool replaying = o.Replaying != null;
        int? lastFrame = Replay.LastFrame(o, script);
        engine.Window.Attach(window.IsFullscreen);
        var clock = Stopwatch.StartNew();
        int frameRate = int.MinValue;
        int frame = 0;
        bool focused = true, minimised = false;
        while (!window.ShouldClose && !signals.Requested)
        {
            if (Raylib.IsWindowFocused() != focused)
            {
                focused = !focused;
                engine.Log.Debug(focused ? "The window has the focus again." : "The window lost the focus.");
            }
            if (Raylib.IsWindowMinimized() != minimised)
            {
                minimised = !minimised;
                engine.Log.Debug(minimised ? "The window was minimised." : "The window was restored.");
            }
            int width = window.Width, height = window.Height;
            input.Read(script == null ? engine.Input : unplayed, width, height, window.PixelScale);
            if (script != null)
            {
                if (!replaying) engine.Input.SetScreen(width, height);
                script.Apply(frame + 1, engine.Input);
            }
            if (input.FullscreenPressed || engine.Window.TakeFullscreenToggle())
            {
                window.ToggleFullscreen();
                engine.Log.Debug(window.IsFullscreen ? "Fullscreen." : "Back to the window.");
                memory?.Keep(window);
                engine.Window.Report(window.IsFullscreen);
            }
            session.BetweenFrames();
            float dt = script?.FrameTimeAt(frame + 1) ?? o.FrameTime ?? (float)clock.Elapsed.TotalSeconds;
            clock.Restart();
            if (session.Recording != null) dt = session.Recording.Capture(engine.Input, dt);
            engine.Frame(dt);
            session.Recording?.AfterFrame();
            (engine.Audio.Backend as RaylibAudioBackend)?.Update();
            frame++;
            if (engine.Time.TargetFrameRate != frameRate)
            {
                frameRate = engine.Time.TargetFrameRate;
                window.SetFrameRate(frameRate);
            }

            Raylib.BeginDrawing();
            world.Draw(engine, width, height);
            overlay.Draw(engine, width, height);
            foreach (var (at, path) in o.FrameReports)
            {
                if (at != frame) continue;
                try { FrameReport.Write(path, frame, engine, window, text); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    engine.Log.Error($"Frame report of frame {frame}: {e.Message.TrimEnd('.')}.");
                }
            }
            foreach (var (at, path) in o.Screenshots)
            {
                if (at != frame) continue;
                try
                {
                    Screenshot.Save(path, settings.AntiAliasing, width, height);
                    engine.Log.Info($"Screenshot of frame {frame} written to {path}.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    engine.Log.Error($"Screenshot of frame {frame}: {e.Message.TrimEnd('.')}.");
                }
            }
            Raylib.EndDrawing();
            if (frame == 1)
                engine.Log.Debug($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the program started.");
            if (lastFrame is { } last && frame >= last) break;
            if (engine.Window.QuitRequested)
            {
                engine.Log.Info("Quit from the game.");
                break;
            }
        }
        if (signals.Requested) engine.Log.Info($"Stopped by {signals.Name}.");
        engine.Log.Info($"Ran {engine.Time.FrameCount} frames ({engine.Time.UnscaledTimeExact:0.##} s of game time).");
        return signals.Requested ? signals.ExitCode : 0;
    }
}
