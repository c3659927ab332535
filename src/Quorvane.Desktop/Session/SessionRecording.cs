using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quorvane.Desktop.Cli;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;

namespace Quorvane.Desktop.Session;

/// <summary>
/// The recording of a run (<c>--record FILE</c>): every frame's input snapshot, taken once the devices (or
/// the bot, or a script) have set it, and its frame time, written as an input script that
/// <c>quorvane --headless --input FILE</c> plays back to the same trace. The text goes out in whole blocks,
/// at least once a second of real time, so that a crash of the game loses at most the last second. A run in
/// a window keeps its recording in memory from its first frame as well, so that one started later (from the
/// settings) still plays back from the start. The recording's own messages go to the console and the log
/// file, never to the trace: a recorded run and its replay trace the same lines.
/// </summary>
internal sealed class SessionRecording : IDisposable
{
    /// <summary>Seconds of real time between two writes at most.</summary>
    const double FlushSeconds = 1.0;

    readonly Engine engine;
    readonly StringBuilder? kept;
    /// <summary>Where the files started from the settings go (a window's recording only).</summary>
    readonly string? folder;
    readonly byte[] bytes = new byte[1 << 16];
    FileStream? file;
    long lastWrite = Stopwatch.GetTimestamp();

    SessionRecording(Engine engine, InputRecorder recorder, string? folder)
    {
        this.engine = engine;
        Recorder = recorder;
        this.folder = folder;
        if (folder != null) kept = new StringBuilder(1 << 16);
    }

    public InputRecorder Recorder { get; }

    /// <summary>The file the recording is being written to, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Why the last write failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts recording a session whose scene has just loaded: <paramref name="startingPreferences"/>
    /// are the stored preferences from before it loaded, <paramref name="frameTime"/> the run's fixed frame
    /// time (null on real time). With <paramref name="toFile"/> the recording is written there from the start.
    /// With <paramref name="keptFor"/> it is also kept in memory, and the settings can write it out, from the
    /// start, to a new file in that folder. <paramref name="fingerprint"/>, when given, is the content folder's
    /// <see cref="Fingerprint"/> already being taken (it reads every file).</summary>
    public static SessionRecording Begin(LaunchOptions o, Engine engine, string contentDirectory,
        IReadOnlyDictionary<string, object> startingPreferences, float? frameTime, string? toFile, string? keptFor, Task<string?>? fingerprint = null)
    {
        var header = new RecordingHeader
        {
            Seed = o.Seed,
            Scene = o.Scene,
            ScreenWidth = engine.Input.ScreenWidth,
            ScreenHeight = engine.Input.ScreenHeight,
            FrameTime = frameTime,
            Preferences = new Dictionary<string, object>(startingPreferences, StringComparer.Ordinal),
            Launch = new Dictionary<string, string>(engine.Launch, StringComparer.Ordinal),
            Content = fingerprint != null ? fingerprint.GetAwaiter().GetResult() : Fingerprint(contentDirectory),
            Started = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
        };
        var recording = new SessionRecording(engine, new InputRecorder(engine.Input, header), keptFor);
        if (toFile != null && recording.Open(toFile) is { } why)
            throw new StartupException($"the recording {toFile} cannot be written: {why}.");
        recording.Write();
        recording.Report();
        return recording;
    }

    /// <summary>Takes the frame about to run (see <see cref="InputRecorder.Capture"/>).</summary>
    public float Capture(InputState input, float frameTime) => Recorder.Capture(input, frameTime);

    /// <summary>Called after each frame: starts or stops the file when the game asked, and writes out the
    /// frames of the last second.</summary>
    public void AfterFrame()
    {
        if (engine.Recording.TakeToggle()) Switch();
        bool full = Recorder.Finished.Length > 0;
        if (!full && Stopwatch.GetElapsedTime(lastWrite).TotalSeconds < FlushSeconds) return;
        Recorder.EndBlock();
        Write();
    }

    /// <summary>The settings' record row: writes the recording so far to a new file and goes on writing it, or
    /// finishes the file being written.</summary>
    void Switch()
    {
        if (folder == null) return;
        if (file != null)
        {
            var done = StopWriting();
            if (Failure == null) Say($"recording saved to {done}.");
            return;
        }
        var path = NewFile(folder);
        if (WriteTo(path) is { } why)
        {
            Failure = $"the recording {path} cannot be written: {why}";
            Say($"{Failure}.");
            Report();
            return;
        }
        Say($"recording to {path} (from the start of the run).");
    }

    /// <summary>A file name in the folder that says when it was started: recording-20260131-184502.jsonl.</summary>
    static string NewFile(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"recording-{stamp}.jsonl");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"recording-{stamp}-{n}.jsonl");
        return path;
    }

    /// <summary>Tells the game's record row what there is: the file being written or last written, and what went wrong.</summary>
    void Report() => engine.Recording.Report(folder != null, file != null, FilePath, Failure);

    void Say(string text)
    {
        Console.Error.WriteLine($"quorvane: {text}");
        engine.Log.Debug(text);
    }

    /// <summary>Starts writing the recording to <paramref name="path"/>, with every frame since the start when
    /// it was kept in memory; null when it could, else why not.</summary>
    public string? WriteTo(string path)
    {
        if (file != null) return null;
        Recorder.EndBlock();
        Write();
        if (Open(path) is { } why) return why;
        if (kept != null) Send(kept);
        Report();
        return null;
    }

    /// <summary>Finishes the file: the frames so far go in, and the file is closed. The recording goes on in memory.</summary>
    public string? StopWriting()
    {
        var path = FilePath;
        Recorder.EndBlock();
        Write();
        Close();
        Report();
        return path;
    }

    string? Open(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 12);
            FilePath = path;
            Failure = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>Sends the finished text to memory and the file, and lets it go.</summary>
    void Write()
    {
        lastWrite = Stopwatch.GetTimestamp();
        var text = Recorder.Finished;
        if (text.Length == 0) return;
        kept?.Append(text);
        if (file != null) Send(text);
        Recorder.TakeFinished();
    }

    void Send(StringBuilder text)
    {
        try
        {
            foreach (var chunk in text.GetChunks())
            {
                var chars = chunk.Span;
                while (chars.Length > 0)
                {
                    // Each slice of characters fits the buffer even as UTF-8 (three bytes a character at most).
                    int take = Math.Min(chars.Length, bytes.Length / 3);
                    int n = Encoding.UTF8.GetBytes(chars[..take], bytes);
                    file!.Write(bytes, 0, n);
                    chars = chars[take..];
                }
            }
            file!.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"the recording {FilePath} could not be written on: {e.Message.TrimEnd('.')}";
            Say($"{Failure}.");
            Close();
            Report();
        }
    }

    void Close()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failure ??= $"the recording {FilePath} is incomplete: {e.Message.TrimEnd('.')}"; }
        file = null;
    }

    /// <summary>Writes the last frames out and closes the file.</summary>
    public void Dispose()
    {
        Recorder.EndBlock();
        Write();
        Close();
    }

    /// <summary>A short fingerprint of every file of the content folder (names and bytes), so that a replay can
    /// tell it is given other content than the recorded run played; null when the folder cannot be read.</summary>
    public static string? Fingerprint(string contentDirectory)
    {
        try
        {
            if (!Directory.Exists(contentDirectory)) return null;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var files = Directory.GetFiles(contentDirectory, "*", SearchOption.AllDirectories)
                .Select(f => (name: Path.GetRelativePath(contentDirectory, f).Replace('\\', '/'), path: f))
                .OrderBy(f => f.name, StringComparer.Ordinal);
            foreach (var (name, path) in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
                hash.AppendData(File.ReadAllBytes(path));
            }
            return "sha256:" + Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
