using System.Diagnostics;
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Devices;
using Quorvane.Desktop.Drawing;
using Quorvane.Desktop.Session;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Content;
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
    /// <summary>The window's icon, in the content (made by the project's tools).</summary>
    const string WindowIconFile = "Icons/quorvane.png";
    const string NoDisplay = "no window could be opened: there is no display here (set DISPLAY, or run with --headless).";

    public static int Run(LaunchOptions o)
    {
        // The drawing's hot loops compile on a pool thread while the window opens.
        StartWarmup.Begin();
        // With --autoplay or --input the bot or the script has the controls; the window only shows the play.
        var script = HeadlessRun.ScriptFor(o, o.FrameTime ?? 1f / 60f);
        Replay.Prepare(o, script);
        var (content, data) = GameSession.ResolveFolders(o);
        Replay.CheckContent(o, content);
        // Begun at once, on threads of their own: the content's check, and what a recording's header names the
        // content by (every file read and hashed).
        var check = ContentCheck.Begin(o, content);
        var fingerprint = Task.Run(() => SessionRecording.Fingerprint(content));
        // Held for the whole run: the display stays up while the window opens (see DisplayProbe).
        using var display = DisplayProbe.Hold() ?? throw new StartupException(NoDisplay);
        // The window as the player last left it, read while the signals are set up (and taken before the session
        // starts, which proves the data folder writable too).
        var remembered = Task.Run(() => WindowMemory.Open(Folders.WhyNotWritable(data) == null ? data : null));
        // After the check is begun (it is the longest way to the first frame), but before the session exists.
        using var signals = StopSignals.Listen();
        using var memory = remembered.GetAwaiter().GetResult();
        // Its shape as remembered, unless the command line says otherwise for this run.
        var shape = Shape(o, memory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // While the window opens, on other threads: the engine is made, the content checked (the sound device
        // opening meanwhile), the scene loaded and the first frame played, so the window's first picture is drawn as soon as it can be
        // (the engine is handed to this thread after that frame; fullscreen waits for the window, since
        // until it is open the size of the screen is not known); the content's types are looked over for
        // the scene's load; the font is rasterised and the icon read.
        bool playFirstFrame = !shape.fullscreen;
        var starting = Task.Run(() =>
        {
            Task<RaylibSoundDevice>? device = null;
            GameSession s;
            try
            {
                s = GameSession.Start(o, content, data, null, shape.width, shape.height, signals, check,
                    o.Sound ? () => device = Task.Run(RaylibSoundDevice.Open) : null);
            }
            catch (Exception)
            {
                Close(device);
                throw;
            }
            try
            {
                // The devices' play is always recorded, in memory, so that a recording started from the
                // settings still plays back from the start; a script's only when asked.
                if (o.RecordFile != null || script == null) s.StartRecording(o, Replay.RecordedFrameTime(script, o.FrameTime), keepAll: true, fingerprint);
            }
            catch (StartupException)
            {
                s.Dispose();
                throw;
            }
            try
            {
                s.Engine.Audio.Backend = device != null ? new RaylibAudioBackend(device.GetAwaiter().GetResult(), s.Engine.Log) : RaylibAudioBackend.Silent();
                if (playFirstFrame) FirstFrame(o, s, script, shape.width, shape.height);
            }
            catch (Exception e)
            {
                s.ReportStop(e);
                signals.Stopping(() => Stop(s));
                throw;
            }
            return s;
        });
        ContentWarmup.Start(GameAssembly.Assembly);
        // When the process started, for the log line after the first frame (the system is asked only once).
        var started = Task.Run(() => Process.GetCurrentProcess().StartTime);
        var font = FontBook.Prepare(content);
        var icon = Task.Run(() => GameWindow.ReadIcon(Path.Combine(content, WindowIconFile)));
        var settings = new DrawSettings { Shadows = o.Shadows, AntiAliasing = o.AntiAliasing ?? false };
        using var window = GameWindow.Open(shape.width, shape.height, shape.position, shape.fullscreen, o.Vsync, settings.AntiAliasing);
        if (window == null)
        {
            try { Stop(starting.GetAwaiter().GetResult()); }
            catch (StartupException) { }
            throw new StartupException(NoDisplay);
        }

        if (icon.GetAwaiter().GetResult() is { } iconImage) window.SetIcon(iconImage);
        using var world = new WorldDrawer(settings);
        using var fonts = new FontBook(font);
        var session = starting.GetAwaiter().GetResult();
        foreach (var (level, line) in memory.Lines.Lines) session.Engine.Log.Write(level, line);
        // A run whose window the command line chose leaves the remembered one as it was.
        var keep = o.WindowGiven || o.Fullscreen ? null : memory;
        int code;
        try
        {
            code = Play(o, window, session, world, fonts, settings, script, signals, keep, playFirstFrame ? 1 : 0, started);
        }
        catch (Exception e)
        {
            session.ReportStop(e);
            throw;
        }
        finally
        {
            // Written while the session stops and the window closes.
            keep?.KeepAtExit(window);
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

    /// <summary>Closes a sound device opened for a session that did not start.</summary>
    static void Close(Task<RaylibSoundDevice>? device)
    {
        if (device == null) return;
        Task.WhenAny(device).Wait();
        if (device.IsCompletedSuccessfully) device.Result.Close();
    }

    static void Stop(GameSession session)
    {
        (session.Engine.Audio.Backend as IDisposable)?.Dispose();
        session.Dispose();
    }

    /// <summary>The first frame, played before the window is open: the input of the script for that frame,
    /// or none from the devices (nothing can have been pressed in a window not yet shown), at the window's size,
    /// recorded as the loop records its frames.</summary>
    static void FirstFrame(LaunchOptions o, GameSession session, IInputScript? script, int width, int height)
    {
        var engine = session.Engine;
        engine.MakeCurrent();
        if (o.Replaying == null) engine.Input.SetScreen(width, height);
        script?.Apply(1, engine.Input);
        var clock = Stopwatch.StartNew();
        float dt = script?.FrameTimeAt(1) ?? o.FrameTime ?? (float)clock.Elapsed.TotalSeconds;
        if (session.Recording != null) dt = session.Recording.Capture(engine.Input, dt);
        engine.Frame(dt);
        session.Recording?.AfterFrame();
    }

    /// <summary>Plays in the window until it closes or the run's last frame; <paramref name="playedFrames"/>
    /// frames were played before the window opened and are only drawn. <paramref name="started"/> is when the process started.</summary>
    static int Play(LaunchOptions o, GameWindow window, GameSession session, WorldDrawer world, FontBook fonts, DrawSettings settings, IInputScript? script,
        StopSignals signals, WindowMemory? memory, int playedFrames, Task<DateTime> started)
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
            if (frame < playedFrames) frame++;
            else
            {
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
                frame++;
            }
            // The music streams on whatever the frame was.
            (engine.Audio.Backend as RaylibAudioBackend)?.Update();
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
            // The next frame's shadow map, drawn last so the renderer fills this frame's pixels meanwhile.
            world.FinishFrame();
            Raylib.EndDrawing();
            if (frame == 1)
                engine.Log.Debug($"First frame shown {(DateTime.Now - started.GetAwaiter().GetResult()).TotalSeconds:0.000} s after the program started.");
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
