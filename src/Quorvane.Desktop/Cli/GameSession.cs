using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Cli;

/// <summary>
/// One run of the game, with or without a window: the folders resolved and checked, the engine with
/// its log (console and quorvane.log), preferences and sound, the trace file if one was asked for, the
/// content, and the first scene loaded.
/// </summary>
internal sealed class GameSession : IDisposable
{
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

    /// <summary>Prepares the folders; throws <see cref="StartupException"/> with a message for the player.</summary>
    public static (string content, string data) ResolveFolders(LaunchOptions o)
    {
        var content = Folders.Content(o.ContentDirectory);
        if (!BuiltInScenes.IsBuiltIn(o.Scene) && !Directory.Exists(content))
            throw new StartupException($"there is no content folder at {content}. Give one with --content DIR.");
        var data = Folders.Data(o.DataDirectory);
        Folders.EnsureWritable(data);
        return (content, data);
    }

    /// <summary>Makes the engine and loads the first scene at the given screen size; the trace, when asked
    /// for, follows the run from before the first scene loads.</summary>
    public static GameSession Start(LaunchOptions o, string content, string data, IAudioBackend? audio, int screenWidth, int screenHeight)
    {
        var trace = o.TraceFile != null ? TraceFile.Create(o.TraceFile) : null;
        var options = new EngineOptions { Seed = o.Seed, DataDirectory = data, AudioBackend = audio };
        options.LogSinks.Add(new ConsoleLogSink());
        options.LogSinks.Add(new FileLogSink(Path.Combine(data, "quorvane.log")));
        var engine = new Engine(options);
        var session = new GameSession(engine, content, data, trace);
        try
        {
            trace?.Attach(engine);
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
