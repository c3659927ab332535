using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Scenes;
using Quorvane.Gameplay;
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
/// plays on with preferences in memory after one warning. Content that cannot be played stops the run before
/// its first frame, with every problem listed; with <c>--watch</c>, the content is followed as it changes
/// (<see cref="ContentWatch"/>).
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string LogFileName = "quorvane.log";

    public Engine Engine { get; }
    public string ContentDirectory { get; }
    public string DataDirectory { get; }
    /// <summary>The <c>--trace</c> file, or null.</summary>
    public TraceFile? Trace { get; }
    /// <summary>The content the engine plays.</summary>
    public JsonAssetService Content { get; }
    /// <summary>With <c>--watch</c>: what follows the content folder's changes; else null.</summary>
    public ContentWatch? Watch { get; private set; }
    /// <summary>The run's recording, once started; else null.</summary>
    public SessionRecording? Recording { get; private set; }
    /// <summary>The stored preferences as they were before the first scene loaded (where a recording starts from).</summary>
    public IReadOnlyDictionary<string, object> StartingPreferences { get; private set; } = new Dictionary<string, object>();
    readonly DataFolderLock? folderLock;
    readonly FileLogSink? logFile;

    GameSession(Engine engine, string content, string data, TraceFile? trace, DataFolderLock? folderLock, FileLogSink? logFile, JsonAssetService json)
    {
        Content = json;
        Engine = engine;
        ContentDirectory = content;
        DataDirectory = data;
        Trace = trace;
        this.folderLock = folderLock;
        this.logFile = logFile;
    }

    /// <summary>Called between frames on the main thread: applies content changes when the run watches them.</summary>
    public void BetweenFrames() => Watch?.Poll();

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
    /// given, guards the session from the moment it exists (a signal while content loads still saves its record).
    /// <paramref name="check"/> is the content's check if the caller began it sooner, else it is begun here.
    /// <paramref name="alongsideContent"/>, when given, starts work that runs while the content is checked and may
    /// silence the terminal for a moment (the sound device opening): it is started once the engine's first lines
    /// are out, and has ended before any more are written.</summary>
    public static GameSession Start(LaunchOptions o, string content, string data, IAudioBackend? audio, int screenWidth, int screenHeight, StopSignals? signals = null,
        ContentCheck? check = null, Func<Task>? alongsideContent = null)
    {
        var trace = o.TraceFile != null ? TraceFile.Create(o.TraceFile) : null;
        // What the run will load is checked while the engine is made: the check needs none of it.
        check ??= ContentCheck.Begin(o, content);
        // A replay starts from the preferences its recording started from, kept in memory: it leaves the data
        // folder alone (no saved progress changed, no folder taken from a game that is running).
        bool replaying = o.Replaying != null;
        var unusable = replaying ? null : Folders.WhyNotWritable(data);
        DataFolderLock? held = null;
        bool inUse = false;
        if (unusable == null && !replaying)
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
        if (o.Level != null) options.Launch[LevelLoader.LaunchLevelSetting] = o.Level;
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
        if (replaying) engine.Prefs.Restore(o.Replaying!.Preferences);
        var session = new GameSession(engine, content, data, trace, held, logFile, check.Content);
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
        var alongside = alongsideContent?.Invoke();
        try
        {
            var problems = check.Problems;
            // However it ended: its starter reads the outcome.
            if (alongside != null) Task.WhenAny(alongside).Wait();
            if (problems != null) session.Report(problems, o.Level);
            engine.Assets = ContentSetup.Serve(session.Content);
            engine.Input.SetScreen(screenWidth, screenHeight);
            session.StartingPreferences = engine.Prefs.Snapshot();
            engine.Scene.LoadScene(o.Scene);
            if (o.Watch && BuiltInScenes.IsBuiltIn(o.Scene))
                engine.Log.Warning($"--watch follows the content folder; the built-in scene '{o.Scene}' is not made of it, so nothing is watched.");
            else if (o.Watch) session.Watch = new ContentWatch(session, o.Scene);
        }
        catch (ContentException e)
        {
            session.Dispose();
            throw new StartupException($"the scene '{o.Scene}' cannot be started: {e.Message}");
        }
        catch (StartupException)
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>Reports the check of what the run will load, made before any of it runs: warnings are logged,
    /// errors are logged and stop the run.</summary>
    void Report(IReadOnlyList<ContentProblem> problems, string? level)
    {
        foreach (var p in problems.Where(p => p.IsWarning)) Engine.Log.Warning(p.ToString(severity: false));
        var errors = problems.Where(p => !p.IsWarning).ToList();
        if (errors.Count == 0) return;
        foreach (var p in errors) Engine.Log.Error(p.ToString());
        var what = level != null ? $"the level '{level}'" : "the content";
        throw new StartupException($"{what} cannot be played: {errors.Count} problem{(errors.Count == 1 ? "" : "s")}, listed above (file:line: object: what is wrong). 'quorvane check' lists every problem of the content.");
    }

    /// <summary>Starts the run's recording before its first frame (see <see cref="SessionRecording.Begin"/>); with
    /// <paramref name="keepAll"/> it is kept in memory too, for the settings to write out into the data folder's
    /// recordings (a temporary folder's when the data folder cannot be written). <paramref name="fingerprint"/>, when
    /// given, is the content's fingerprint being taken elsewhere (<see cref="SessionRecording.Fingerprint"/>).</summary>
    public SessionRecording StartRecording(LaunchOptions o, float? frameTime, bool keepAll, Task<string?>? fingerprint = null)
    {
        string? folder = null;
        if (keepAll)
            folder = Folders.WhyNotWritable(DataDirectory) == null ? Path.Combine(DataDirectory, RecordingsFolder) : Path.Combine(Path.GetTempPath(), "quorvane-" + RecordingsFolder);
        return Recording = SessionRecording.Begin(o, Engine, ContentDirectory, StartingPreferences, frameTime, o.RecordFile, folder, fingerprint);
    }

    /// <summary>The data folder's folder of recordings started from the settings.</summary>
    public const string RecordingsFolder = "recordings";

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
        Watch?.Dispose();
        Recording?.Dispose();
        Engine.Dispose();
        Trace?.Dispose();
        folderLock?.Dispose();
    }
}
