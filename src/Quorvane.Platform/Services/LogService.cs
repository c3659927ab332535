namespace Quorvane.Platform.Services;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives log lines (the console, a file, the trace).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>The log: info, warning and error lines handed to every sink. A sink that fails to write (a full
/// disk) is let go, and one warning on the other sinks says so: the game plays on.</summary>
public sealed class LogService : IDisposable
{
    readonly List<ILogSink> sinks = new();
    List<(ILogSink sink, Exception error)>? failed;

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
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (failed ??= new()).Add((sinks[i], e));
            }
        }
        if (failed != null) LetGoOfFailedSinks();
    }

    void LetGoOfFailedSinks()
    {
        var gone = failed!;
        failed = null;
        foreach (var (sink, _) in gone)
        {
            sinks.Remove(sink);
            DisposeQuietly(sink);
        }
        foreach (var (sink, error) in gone)
            Warning($"The log cannot be written to {sink} any more ({error.Message.TrimEnd('.')}); the game plays on and logs everywhere else.");
    }

    static void DisposeQuietly(ILogSink sink)
    {
        try { (sink as IDisposable)?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Dispose()
    {
        foreach (var s in sinks) DisposeQuietly(s);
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

    public override string ToString() => "the console";
}

/// <summary>Writes every line to a file (quorvane.log in the data folder), each in one write as it comes, so
/// nothing waits in a buffer when the run ends. Lines may come from more than one thread.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly FileStream file;
    readonly object gate = new();

    /// <summary>Creates (or empties) the file; refuses a named pipe or a device in its place.</summary>
    public FileLogSink(string path)
    {
        if (Storage.RegularFile.NotRegular(path) is { } kind) throw new IOException($"'{path}' is {kind}, not a regular file.");
        Path = path;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        var bytes = global::System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {level.ToString().ToLowerInvariant()} {text}\n");
        lock (gate) file.Write(bytes);
    }

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }

    public override string ToString() => Path;
}
