using System.Globalization;
using System.Text;
using Quorvane.Platform;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Session;

/// <summary>
/// The <c>--trace</c> file: every line of the engine's trace, buffered and written out when the run ends,
/// however it ends (a normal exit, a signal, an error). A disk that fills up mid-run loses the rest of the
/// trace, not the run; <see cref="Failure"/> then says why. Lines are whole: a stop from another thread
/// (<see cref="CloseNow"/>) waits for the line being written and drops any after it.
/// </summary>
internal sealed class TraceFile : IDisposable
{
    readonly string path;
    readonly object gate = new();
    StreamWriter? writer;

    TraceFile(string path, StreamWriter writer)
    {
        this.path = path;
        this.writer = writer;
    }

    /// <summary>Why the trace is incomplete, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Creates (or empties) the file; throws <see cref="StartupException"/> when it cannot be written.</summary>
    public static TraceFile Create(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return new TraceFile(path, new StreamWriter(stream, new UTF8Encoding(false), 1 << 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"the trace file {path} cannot be written: {e.Message.TrimEnd('.')}.");
        }
    }

    /// <summary>Sends the engine's trace here, starting with the log lines written before the trace was
    /// attached (<paramref name="earlier"/>: the engine's own start-up, such as a broken save set aside).</summary>
    public void Attach(Engine engine, IEnumerable<(LogLevel level, string text)> earlier)
    {
        engine.Trace.AddWriter(Write);
        foreach (var (level, text) in earlier) engine.Trace.WriteLog(level, text);
    }

    void Write(string line)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.Write(line);
                writer.Write('\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stop(e);
            }
        }
    }

    /// <summary>Ends the trace at once from another thread, with a last log line saying why (<paramref name="frame"/>
    /// and <paramref name="time"/> place it); lines the run writes afterwards are dropped.</summary>
    public void CloseNow(int frame, double time, string warning)
    {
        lock (gate)
        {
            if (writer == null) return;
            var text = warning.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
            Write(string.Create(CultureInfo.InvariantCulture,
                $"{{\"frame\":{frame},\"time\":{Math.Round(time, 6):0.######},\"type\":\"log\",\"level\":\"warning\",\"text\":\"{text}\"}}"));
            Dispose();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (writer == null) return;
            try { writer.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failure ??= Incomplete(e); }
            writer = null;
        }
    }

    void Stop(Exception e)
    {
        Failure = Incomplete(e);
        try { writer?.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        writer = null;
    }

    string Incomplete(Exception e) => $"the trace file {path} is incomplete: {e.Message.TrimEnd('.')}.";
}
