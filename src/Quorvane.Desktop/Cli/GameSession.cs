using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Cli;

/// <summary>
/// One run of the game, with or without a window: the folders resolved and checked, the engine with
/// its log (console and quorvane.log), preferences and sound, the content, and the first scene loaded.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public Engine Engine { get; }
    public string ContentDirectory { get; }
    public string DataDirectory { get; }

    GameSession(Engine engine, string content, string data)
    {
        Engine = engine;
        ContentDirectory = content;
        DataDirectory = data;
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

    /// <summary>Makes the engine and loads the first scene at the given screen size.</summary>
    public static GameSession Start(LaunchOptions o, string content, string data, IAudioBackend? audio, int screenWidth, int screenHeight)
    {
        var options = new EngineOptions { Seed = o.Seed, DataDirectory = data, AudioBackend = audio };
        options.LogSinks.Add(new ConsoleLogSink());
        options.LogSinks.Add(new FileLogSink(Path.Combine(data, "quorvane.log")));
        var engine = new Engine(options);
        var session = new GameSession(engine, content, data);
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

    public void Dispose() => Engine.Dispose();
}
