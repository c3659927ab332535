using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Scenes;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Content;
using Quorvane.Platform.Services;
using Quorvane.Platform;

namespace Quorvane.Desktop.Session;

/// <summary>
/// One run of the game, with or without a window: the folders resolved and checked, the engine with
/// its log (console and quorvane.log), preferences and sound, the trace file if one was asked for, the
/// content, and the first scene loaded. A data folder that cannot be made or written costs the run its
/// saves, never the run itself: the game plays on with preferences in memory after one warning.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "quorvane.log";

    public Engine Engine { get; }
    public string ContentDirectory { get; }
    public string DataDirectory { get; }
    /// <summary>The <c>--trace</c> file, or null.</summary>
    public TraceFile? Trace { get; }

    GameSession(Engine engine, string content, string data, TraceFile? trace)
    {
        Engine = engine;
        ContentDirectory = content;
        DataDirectory = data;
        Trace = trace;
    }

    /// <summary>Finds the folders; throws <see cref="StartupException"/> with a message for the player when there is no content.</summary>
    public static (string content, string data) ResolveFolders(LaunchOptions o)
    {
        var content = Folders.Content(o.ContentDirectory);
        if (!BuiltInScenes.IsBuiltIn(o.Scene) && !Directory.Exists(content))
            throw new StartupException($"there is no content folder at {content}. Give one with --content DIR.");
        return (content, Folders.Data(o.DataDirectory));
    }

    /// <summary>Makes the engine and loads the first scene at the given screen size; the trace, when asked
    /// for, follows the run from before the first scene loads.</summary>
    public static GameSession Start(LaunchOptions o, string content, string data, IAudioBackend? audio, int screenWidth, int screenHeight)
    {
        var trace = o.TraceFile != null ? TraceFile.Create(o.TraceFile) : null;
        var unusable = Folders.WhyNotWritable(data);
        var options = new EngineOptions { Seed = o.Seed, DataDirectory = unusable == null ? data : null, AudioBackend = audio };
        options.LogSinks.Add(new ConsoleLogSink());
        var logFile = Path.Combine(data, LogFileName);
        string? noLogFile = null;
        if (unusable == null)
        {
            try { options.LogSinks.Add(new FileLogSink(logFile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { noLogFile = e.Message; }
        }
        var engine = new Engine(options);
        var session = new GameSession(engine, content, data, trace);
        trace?.Attach(engine);
        if (unusable != null)
            engine.Log.Warning($"The data folder {data} cannot be used ({unusable}); the game plays on, but progress and settings will not be kept. Give another folder with --data-dir DIR.");
        if (noLogFile != null) engine.Log.Warning($"The log cannot be written to {logFile} ({noLogFile}); it goes to the console only.");
        try
        {
            engine.Assets = ContentSetup.Open(content, engine.Log);
            engine.Input.SetScreen(screenWidth, screenHeight);
            engine.Scene.LoadScene(o.Scene);
        }
        catch (ContentException e)
        {
            session.Dispose();
            throw new StartupException($"the scene '{o.Scene}' cannot be started: {e.Message}");
        }
        return session;
    }

    /// <summary>Writes an error that is ending the run to the log (and so to the trace) before the run stops.</summary>
    public void ReportStop(Exception e)
    {
        if (Engine.IsRunning) Engine.Log.Error($"The run stopped: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Stops the engine, then closes the trace so that everything up to the last line is in it.</summary>
    public void Dispose()
    {
        Engine.Dispose();
        Trace?.Dispose();
    }
}
