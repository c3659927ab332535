using System.Runtime.InteropServices;
using Quorvane.Autoplay;
using Quorvane.Desktop.Cli;
using Quorvane.Platform.Headless;

namespace Quorvane.Desktop.Session;

/// <summary>
/// Runs the game without a window: a fixed frame time, as fast as the machine goes, with the input of a
/// script (<c>--input</c>) or the bot (<c>--autoplay</c>), for <c>--frames</c> frames or <c>--levels</c>
/// levels, or to the end of a recording (or until interrupted); <c>--record</c> records it. With the bot or a level count the last line printed is the tally:
/// <c>levels: W won, L lost, F frames</c>.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>The bot gives up on a level after this much play without an end: something keeps it from winning or losing.</summary>
    const double StuckSeconds = 900;
    /// <summary>Long level runs note the managed heap after this many levels and at the end, to show that
    /// nothing piles up from level to level.</summary>
    const int HeapLevel = 10;

    public static int Run(LaunchOptions o)
    {
        float dt = o.FrameTime ?? 1f / 60f;
        var script = ScriptFor(o, dt);
        Replay.Prepare(o, script);
        var (content, data) = GameSession.ResolveFolders(o);
        Replay.CheckContent(o, content);
        var session = GameSession.Start(o, content, data, null, o.WindowWidth, o.WindowHeight);
        try
        {
            if (o.RecordFile != null) session.StartRecording(o, Replay.RecordedFrameTime(script, dt), keepAll: false);
        }
        catch (StartupException)
        {
            session.Dispose();
            throw;
        }
        return Play(o, session, script, dt);
    }

    /// <summary>Plays a started session to its end and closes it; an error that stops the run is written to
    /// the log and the trace before it goes on up.</summary>
    internal static int Play(LaunchOptions o, GameSession session, IInputScript? script, float dt)
    {
        var engine = session.Engine;
        using var runner = new HeadlessRunner(engine, dt) { Script = script, Recorder = session.Recording?.Recorder };
        int? lastFrame = Replay.LastFrame(o, script);
        var tally = new LevelTally(engine);
        int stuckFrames = (int)Math.Ceiling(StuckSeconds / dt);
        int code = 0;
        long heapAtLevel = 0, heapAtEnd = 0;
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        try
        {
            while (!stop && (lastFrame == null || runner.Frame < lastFrame))
            {
                runner.Step();
                session.Recording?.AfterFrame();
                if (o.Levels > HeapLevel && heapAtLevel == 0 && tally.Ended == HeapLevel) heapAtLevel = Heap();
                if (o.Levels > 0 && tally.Ended >= o.Levels) break;
                if (o.Autoplay && runner.Frame - tally.LastEndFrame >= stuckFrames)
                {
                    engine.Log.Error($"Autoplay: no level has ended in {StuckSeconds:0} s of play; stopping.");
                    code = 1;
                    break;
                }
            }
            if (heapAtLevel > 0) heapAtEnd = Heap();
            engine.Log.Info($"Ran {engine.Time.FrameCount} frames ({engine.Time.UnscaledTimeExact:0.##} s of game time).");
        }
        catch (Exception e)
        {
            session.ReportStop(e);
            throw;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            session.Dispose();
        }
        if (session.Trace?.Failure is { } failure) throw new StartupException(failure);
        if (heapAtEnd > 0)
            Console.WriteLine($"heap: {heapAtLevel} bytes after level {HeapLevel}, {heapAtEnd} bytes after level {tally.Ended} ({100.0 * (heapAtEnd - heapAtLevel) / heapAtLevel:+0.00;-0.00}%)");
        if (o.Autoplay || o.Levels > 0) Console.WriteLine(tally.Summary(engine.Time.FrameCount));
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
