using System.Text;
using System.Text.Json;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Services;

/// <summary>
/// Level events for the publisher: kind (0 start, 1 fail, 2 complete) and the 1-based level, appended as
/// JSON lines to analytics.jsonl in the data folder, as an offline queue keeps them until they are sent.
/// An event that cannot be written (a full disk, something other than a regular file in the queue's place)
/// costs one warning and waits in memory; it is written before the next event, or when the sink is let go.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    public const string FileName = "analytics.jsonl";
    /// <summary>A queue file larger than this is not read.</summary>
    public const long MaxFileBytes = 64 << 20;
    /// <summary>Events kept in memory while the file cannot be written; older ones give way.</summary>
    const int MaxWaiting = 10_000;

    readonly LogService log;
    readonly string? path;
    readonly Queue<string> waiting = new();
    readonly object gate = new();
    bool failing;
    bool checkedTail;

    /// <summary>Every report of this run, in order.</summary>
    public List<(int kind, int level)> Reports { get; } = new();
    public event Action<int, int>? Reported;

    public AnalyticsSink(string? dataDirectory, LogService log)
    {
        this.log = log;
        if (dataDirectory != null) path = Path.Combine(dataDirectory, FileName);
    }

    public void Report(int kind, int level)
    {
        Reports.Add((kind, level));
        Reported?.Invoke(kind, level);
        if (path == null) return;
        lock (gate)
        {
            if (waiting.Count == MaxWaiting) waiting.Dequeue();
            waiting.Enqueue($"{{\"kind\":{kind},\"level\":{level},\"utc\":\"{DateTime.UtcNow:O}\"}}\n");
            Write();
        }
    }

    /// <summary>Writes the events still waiting; true when none is left. <paramref name="quietly"/> logs
    /// nothing (a caller on another thread than the log's).</summary>
    public bool Flush(bool quietly = false)
    {
        lock (gate)
        {
            if (waiting.Count > 0) Write(quietly);
            return waiting.Count == 0;
        }
    }

    void Write(bool quietly = false)
    {
        try
        {
            if (RegularFile.NotRegular(path!) is { } kind) throw new IOException($"'{path}' is {kind}, not a regular file.");
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var text = string.Concat(waiting);
            // A line torn by an earlier crash must not swallow this one: start on a fresh line.
            if (!checkedTail && !EndsWithNewline(path!)) text = "\n" + text;
            checkedTail = true;
            using var f = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // One write of whole lines: a crash leaves at most a torn last line.
            f.Write(Encoding.UTF8.GetBytes(text));
            f.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing && !quietly) log.Warning($"Analytics events cannot be kept in {path} ({e.Message.TrimEnd('.')}); they wait in memory and are written when it can be.");
            failing = true;
            return;
        }
        waiting.Clear();
        if (failing && !quietly) log.Info($"Analytics events are kept in {path} again.");
        failing = false;
    }

    static bool EndsWithNewline(string file)
    {
        if (!File.Exists(file)) return true;
        using var f = RegularFile.OpenRead(file);
        if (f.Length == 0) return true;
        f.Position = f.Length - 1;
        return f.ReadByte() == '\n';
    }

    /// <summary>Reads a queue file; a torn or broken line is skipped with a warning.</summary>
    public static List<(int kind, int level)> ReadFile(string file, LogService? log = null)
    {
        var result = new List<(int, int)>();
        if (!File.Exists(file)) return result;
        string[] lines;
        try { lines = RegularFile.ReadAllText(file, MaxFileBytes).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{file} cannot be read: {e.Message}");
            return result;
        }
        int lineNo = 0;
        foreach (var line in lines)
        {
            lineNo++;
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                result.Add((doc.RootElement.GetProperty("kind").GetInt32(), doc.RootElement.GetProperty("level").GetInt32()));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                log?.Warning($"{file}: line {lineNo} is broken and was skipped.");
            }
        }
        return result;
    }

    /// <summary>A last try at the events still waiting.</summary>
    public void Dispose()
    {
        if (!Flush()) log.Info($"{waiting.Count} analytics event(s) could still not be kept in {path} and are lost.");
    }
}
