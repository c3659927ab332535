using Quorvane.Autoplay;
using Quorvane.Desktop.Cli;
using Quorvane.Platform.Headless;

namespace Quorvane.Desktop.Session;

/// <summary>
/// Runs the game without a window: a fixed frame time, as fast as the machine goes, with the input of a
/// script (<c>--input</c>) or the bot (<c>--autoplay</c>), for <c>--frames</c> frames or <c>--levels</c>
/// levels, or to the end of a recording, or until a signal ends it (see <see cref="StopSignals"/>);
/// <c>--record</c> records it. With the bot or a level count the last line printed is the tally,
/// <c>levels: W won, L lost, F frames</c>, also after a signal or when the trace could not be written whole.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>The bot gives up on a level after this much play without an end: something keeps it from winning or losing.</summary>
    const double StuckSeconds = 900;
    /// <summary>... or after this many frames, whatever the frame time: a level still takes frames to play
    /// however short they are.</summary>
    const int StuckFrames = 100_000;
    /// <summary>Long level runs note the managed heap after this many levels and at the end, to show that
    /// nothing piles up from level to level.</summary>
    const int HeapLevel = 10;

    public static int Run(LaunchOptions o)
    {
        float dt = o.FrameTime ?? 1f / 60f;
        using var signals = StopSignals.Listen();
        var script = ScriptFor(o, dt);
        Replay.Prepare(o, script);
        var (content, data) = GameSession.ResolveFolders(o);
        Replay.CheckContent(o, content);
        var session = GameSession.Start(o, content, data, null, o.WindowWidth, o.WindowHeight, signals);
        try
        {
            if (o.RecordFile != null) session.StartRecording(o, Replay.RecordedFrameTime(script, dt), keepAll: false);
        }
        catch (StartupException)
        {
            session.Dispose();
            throw;
        }
        return Play(o, session, script, dt, signals);
    }

    /// <summary>Plays a started session to its end and closes it; an error that stops the run is written to
    /// the log and the trace before it goes on up. <paramref name="signals"/>, when given, can end it early.</summary>
    internal static int Play(LaunchOptions o, GameSession session, IInputScript? script, float dt, StopSignals? signals = null)
    {
        var engine = session.Engine;
        signals?.Guard(session);
        using var runner = new HeadlessRunner(engine, dt) { Script = script, Recorder = session.Recording?.Recorder };
        int? lastFrame = Replay.LastFrame(o, script);
        var tally = new LevelTally(engine);
        int stuckFrames = (int)Math.Min(Math.Ceiling(StuckSeconds / dt), StuckFrames);
        int code = 0;
        long heapAtLevel = 0, heapAtEnd = 0;
        try
        {
            while (signals?.Requested != true && (lastFrame == null || runner.Frame < lastFrame))
            {
                session.BetweenFrames();
                runner.Step();
                session.Recording?.AfterFrame();
                if (o.Levels > HeapLevel && heapAtLevel == 0 && tally.Ended == HeapLevel) heapAtLevel = Heap();
                if (o.Levels > 0 && tally.Ended >= o.Levels) break;
                if (engine.Window.QuitRequested)
                {
                    engine.Log.Info("Quit from the game.");
                    break;
                }
                if (o.Autoplay && runner.Frame - tally.LastEndFrame >= stuckFrames)
                {
                    engine.Log.Error($"Autoplay: no level has ended in {stuckFrames} frames ({stuckFrames * (double)dt:0.###} s) of play; stopping.");
                    code = 1;
                    break;
                }
            }
            if (heapAtLevel > 0) heapAtEnd = Heap();
            if (signals?.Requested == true)
            {
                engine.Log.Info($"Stopped by {signals.Name}.");
                code = signals.ExitCode;
            }
            engine.Log.Info($"Ran {engine.Time.FrameCount} frames ({engine.Time.UnscaledTimeExact:0.##} s of game time).");
        }
        catch (Exception e)
        {
            session.ReportStop(e);
            throw;
        }
        finally
        {
            if (signals != null) signals.Stopping(session.Dispose);
            else session.Dispose();
        }
        if (heapAtEnd > 0)
            Terminal.Line($"heap: {heapAtLevel} bytes after level {HeapLevel}, {heapAtEnd} bytes after level {tally.Ended} ({100.0 * (heapAtEnd - heapAtLevel) / heapAtLevel:+0.00;-0.00}%)");
        if (o.Autoplay || o.Levels > 0) Terminal.Line(tally.Summary(engine.Time.FrameCount));
        if (session.Trace?.Failure is { } failure) throw new StartupException(failure);
        return code;
    }

    /// <summary>The managed heap after a full collection.</summary>
    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>What plays instead of the devices: the bot with --autoplay, the script with --input, else
    /// nothing. A script's times are counted in frames of <paramref name="dt"/>.</summary>
    internal static IInputScript? ScriptFor(LaunchOptions o, float dt) =>
        o.Autoplay ? new AutoplayBot() : o.InputScript != null ? LoadScript(o.InputScript, dt) : null;

    static InputScript LoadScript(string file, float dt)
    {
        var script = InputScript.Load(file, dt, out var problems);
        if (problems.Count == 0) return script;
        var more = problems.Count > 1 ? $" (and {problems.Count - 1} more problem{(problems.Count > 2 ? "s" : "")})" : "";
        throw new StartupException($"the input script cannot be played: {problems[0]}{more}");
    }
}
