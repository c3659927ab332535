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

/// <summary>
/// Writes info lines and above to the console (warnings and errors to standard error), and keeps the
/// player's terminal quiet: every error is shown, each distinct warning only the first time, and when the
/// log closes, one line per warning that came again says how many times it was given in all. The other
/// sinks (the log file, the trace) still get every line.
/// </summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    /// <summary>Distinct warnings remembered; past this many, further new ones are shown every time.</summary>
    public const int TrackedWarnings = 1000;

    readonly TextWriter? output, errors;
    readonly Dictionary<string, int> warningCounts = new(StringComparer.Ordinal);
    /// <summary>Remembered warnings in the order they were first given.</summary>
    readonly List<string> warningOrder = new();
    readonly object gate = new();
    bool closed;

    /// <summary>Writes to the process's console.</summary>
    public ConsoleLogSink() { }

    /// <summary>Writes to the given writers instead (tests).</summary>
    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        this.output = output;
        this.errors = errors;
    }

    public LogLevel Minimum { get; set; } = LogLevel.Info;

    TextWriter Out => output ?? Console.Out;
    TextWriter Err => errors ?? Console.Error;

    public void Write(LogLevel level, string text)
    {
        if (level < Minimum) return;
        lock (gate)
        {
            if (closed) return;
            if (level == LogLevel.Warning && !FirstTime(text)) return;
            if (level >= LogLevel.Warning) Err.WriteLine($"[{level.ToString().ToLowerInvariant()}] {text}");
            else Out.WriteLine(text);
        }
    }

    bool FirstTime(string warning)
    {
        if (warningCounts.TryGetValue(warning, out int n))
        {
            warningCounts[warning] = n + 1;
            return false;
        }
        if (warningCounts.Count >= TrackedWarnings) return true;
        warningCounts[warning] = 1;
        warningOrder.Add(warning);
        return true;
    }

    /// <summary>How many times a warning has been given (shown or not); 0 for one never given.</summary>
    public int CountOf(string warning)
    {
        lock (gate) return warningCounts.GetValueOrDefault(warning);
    }

    /// <summary>Closes the console's share of the log: a line for each warning given more than once.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            foreach (var warning in warningOrder)
            {
                int n = warningCounts[warning];
                if (n > 1) Err.WriteLine($"[warning] (given {n} times in all, shown once) {warning}");
            }
        }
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
