using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Scenes;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Content;
using Quorvane.Platform.Services;
using Quorvane.Platform;

namespace Quorvane.Desktop.Session;

/// <summary>
/// One run of the game, with or without a window: the folders resolved and checked, the data folder taken
/// for this run, the engine with its log (console and quorvane.log), preferences and sound, the trace file
/// if one was asked for, the content, and the first scene loaded. A data folder that cannot be made or
/// written, or that another running game holds, costs the run its saves, never the run itself: the game
/// plays on with preferences in memory after one warning.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "quorvane.log";

    public Engine Engine { get; }
    public string ContentDirectory { get; }
    public string DataDirectory { get; }
    /// <summary>The <c>--trace</c> file, or null.</summary>
    public TraceFile? Trace { get; }
    readonly DataFolderLock? folderLock;
    readonly FileLogSink? logFile;

    GameSession(Engine engine, string content, string data, TraceFile? trace, DataFolderLock? folderLock, FileLogSink? logFile)
    {
        Engine = engine;
        ContentDirectory = content;
        DataDirectory = data;
        Trace = trace;
        this.folderLock = folderLock;
        this.logFile = logFile;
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
    /// for, holds every line of the run, the engine's own start-up included. <paramref name="signals"/>, when
    /// given, guards the session from the moment it exists (a signal while content loads still saves its record).</summary>
    public static GameSession Start(LaunchOptions o, string content, string data, IAudioBackend? audio, int screenWidth, int screenHeight, StopSignals? signals = null)
    {
        var trace = o.TraceFile != null ? TraceFile.Create(o.TraceFile) : null;
        var unusable = Folders.WhyNotWritable(data);
        DataFolderLock? held = null;
        bool inUse = false;
        if (unusable == null)
        {
            try
            {
                held = DataFolderLock.TryTake(data);
                inUse = held == null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { unusable = e.Message.TrimEnd('.'); }
        }
        bool saving = held != null;
        var options = new EngineOptions { Seed = o.Seed, DataDirectory = saving ? data : null, AudioBackend = audio };
        options.LogSinks.Add(new ConsoleLogSink());
        var logPath = Path.Combine(data, LogFileName);
        FileLogSink? logFile = null;
        string? noLogFile = null;
        if (saving)
        {
            try { options.LogSinks.Add(logFile = new FileLogSink(logPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { noLogFile = e.Message.TrimEnd('.'); }
        }
        // What the engine logs while it is made (a broken save set aside) is handed to the trace once it is attached.
        var early = trace != null ? new EarlyLines() : null;
        if (early != null) options.LogSinks.Add(early);
        var engine = new Engine(options);
        var session = new GameSession(engine, content, data, trace, held, logFile);
        signals?.Guard(session);
        if (early != null)
        {
            engine.Log.RemoveSink(early);
            trace!.Attach(engine, early.Lines);
        }
        if (unusable != null)
            engine.Log.Warning($"The data folder {data} cannot be used ({unusable}); the game plays on, but progress and settings will not be kept. Give another folder with --data-dir DIR.");
        if (inUse)
            engine.Log.Warning($"The data folder {data} is in use by another running game; this one plays on, but its progress and settings will not be kept. Give another folder with --data-dir DIR.");
        if (noLogFile != null) engine.Log.Warning($"The log cannot be written to {logPath} ({noLogFile}); it goes to the console only.");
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

    /// <summary>Saves what the run has recorded so far, from another thread, while the frame loop may still be
    /// running: preferences and analytics written, a last line in the log and the trace, the trace closed
    /// (whatever the loop writes afterwards is dropped). The process is about to exit.</summary>
    public void SaveRecordNow(string warning)
    {
        // Quietly: the log and the trace belong to the loop's thread; the one line below says it all.
        Engine.Prefs.Flush(quietly: true);
        Engine.Analytics.Flush(quietly: true);
        Terminal.Error($"[warning] {warning}");
        try { logFile?.Write(LogLevel.Warning, warning); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        Trace?.CloseNow(Engine.Time.FrameCount, Engine.Time.ScaledTimeExact, warning);
    }

    /// <summary>The log lines of the engine's making, kept until the trace takes them.</summary>
    sealed class EarlyLines : ILogSink
    {
        public readonly List<(LogLevel level, string text)> Lines = new();
        public void Write(LogLevel level, string text) => Lines.Add((level, text));
    }

    /// <summary>Stops the engine (its last saves), closes the trace so that everything up to the last line is
    /// in it, and lets go of the data folder.</summary>
    public void Dispose()
    {
        Engine.Dispose();
        Trace?.Dispose();
        folderLock?.Dispose();
    }
}
