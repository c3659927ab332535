namespace Quorvane.Platform.Services;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives log lines (the console, a file, the trace).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>The log: info, warning and error lines handed to every sink.</summary>
public sealed class LogService : IDisposable
{
    readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) Warnings++;
        if (level == LogLevel.Error) Errors++;
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i].Write(level, text); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Dispose()
    {
        foreach (var s in sinks) (s as IDisposable)?.Dispose();
        sinks.Clear();
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
internal sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel level, string text)> Lines = new();
    public void Write(LogLevel level, string text) => Lines.Add((level, text));
    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.text);
}

/// <summary>Writes info lines and above to the console (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel Minimum { get; set; } = LogLevel.Info;
    public void Write(LogLevel level, string text)
    {
        if (level < Minimum) return;
        if (level >= LogLevel.Warning) Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {text}");
        else Console.WriteLine(text);
    }
}

/// <summary>Appends every line to a file (quorvane.log in the data folder).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    public FileLogSink(string path)
    {
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }
    public void Write(LogLevel level, string text) => writer.WriteLine($"{DateTime.UtcNow:O} {level.ToString().ToLowerInvariant()} {text}");
    public void Dispose() => writer.Dispose();
}
