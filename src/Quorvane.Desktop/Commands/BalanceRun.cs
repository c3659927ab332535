using Quorvane.Autoplay;
using Quorvane.Desktop.Session;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;
using Quorvane.Gameplay;

namespace Quorvane.Desktop.Commands;

/// <summary>One round of one level played by the bot for the balance report: an engine of its own on the
/// calling thread, with the content read afresh, its preferences in memory (no data folder: nothing is kept),
/// the level chosen as <c>--level</c> chooses it, played at 1/60 s a frame until the round ends.</summary>
internal static class BalanceRun
{
    const float FrameTime = 1f / 60f;
    /// <summary>A round still going after this much play has the bot stuck.</summary>
    const double StuckSeconds = 600;
    public const string MainScene = "Scenes/Main";

    /// <summary>How one run went: its report, or why it stopped.</summary>
    public sealed record Outcome(int Level, ulong Seed, RunReport Report, string Result, string? Problem);

    /// <summary>Plays <paramref name="level"/> (counted from 1; <paramref name="path"/> its template) with
    /// <paramref name="seed"/>.</summary>
    public static Outcome Play(string contentDirectory, int level, string path, ulong seed)
    {
        var log = new ProblemSink();
        var options = new EngineOptions { Seed = seed };
        options.LogSinks.Add(log);
        // The level is played as --level plays it: the stored progress is held at its place for the run.
        options.Launch[LevelLoader.LaunchLevelSetting] = path;
        using var engine = new Engine(options);
        var observer = new RunObserver();
        try
        {
            engine.Assets = ContentSetup.Open(contentDirectory, engine.Log);
            engine.Input.SetScreen(540, 960);
            engine.Scene.LoadScene(MainScene);
            using var runner = new HeadlessRunner(engine, FrameTime) { Script = new AutoplayBot() };
            int stuck = (int)(StuckSeconds / FrameTime);
            for (int f = 0; f < stuck && !observer.Report.Ended; f++)
            {
                runner.Step();
                observer.AfterFrame(engine);
            }
        }
        catch (Exception e)
        {
            return new Outcome(level, seed, observer.Report, "error", $"{e.GetType().Name}: {e.Message}");
        }
        var report = observer.Report;
        string result = report.Ended ? report.Won ? "won" : "lost" : "stuck";
        string? problem = log.FirstError ?? (engine.HookErrors > 0 ? $"{engine.HookErrors} hook errors" : null)
            ?? (report.Ended ? null : $"the round did not end in {StuckSeconds:0} s of play");
        if (problem != null && result != "stuck") result = "error";
        return new Outcome(level, seed, report, result, problem);
    }

    /// <summary>Keeps the first error a run logs.</summary>
    sealed class ProblemSink : ILogSink
    {
        public string? FirstError { get; private set; }

        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Error) FirstError ??= text;
        }
    }
}
