namespace Quorvane.Desktop.Cli;

/// <summary>Runs the game without a window: a fixed frame time, as fast as the machine goes, for
/// <c>--frames</c> frames (or until interrupted).</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions o)
    {
        var (content, data) = GameSession.ResolveFolders(o);
        using var session = GameSession.Start(o, content, data, null, o.WindowWidth, o.WindowHeight);
        var engine = session.Engine;
        float dt = o.FrameTime ?? 1f / 60f;
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            for (int frame = 0; !stop && (o.Frames == 0 || frame < o.Frames); frame++) engine.Frame(dt);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        engine.Log.Info($"Ran {engine.Time.FrameCount} frames ({engine.Time.UnscaledTimeExact:0.##} s of game time).");
        return 0;
    }
}
