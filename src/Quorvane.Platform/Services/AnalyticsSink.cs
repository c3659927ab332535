using System.Text;
using System.Text.Json;

namespace Quorvane.Platform.Services;

/// <summary>
/// Level events for the publisher: kind (0 start, 1 fail, 2 complete) and the 1-based level, appended as
/// JSON lines to analytics.jsonl in the data folder, as an offline queue keeps them until they are sent.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    public const string FileName = "analytics.jsonl";
    readonly LogService log;
    readonly string? path;
    bool warned;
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
        try
        {
            var line = $"{{\"kind\":{kind},\"level\":{level},\"utc\":\"{DateTime.UtcNow:O}\"}}\n";
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // A line torn by an earlier crash must not swallow this one: start on a fresh line.
            if (!checkedTail && !EndsWithNewline(path)) line = "\n" + line;
            checkedTail = true;
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(line);
            // One write of the whole line: a crash leaves at most a torn last line.
            f.Write(bytes);
            f.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) log.Warning($"Analytics events cannot be kept in {path}: {e.Message}");
            warned = true;
        }
    }

    static bool EndsWithNewline(string file)
    {
        if (!File.Exists(file)) return true;
        using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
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
        try { lines = File.ReadAllLines(file); }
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

    public void Dispose() { }
}
