using System.Text;
using Quorvane.Platform;

namespace Quorvane.Desktop.Session;

/// <summary>
/// The <c>--trace</c> file: every line of the engine's trace, buffered and written out when the run ends,
/// however it ends (a normal exit, Ctrl+C, an error). A disk that fills up mid-run loses the rest of the
/// trace, not the run; <see cref="Failure"/> then says why.
/// </summary>
internal sealed class TraceFile : IDisposable
{
    readonly string path;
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

    /// <summary>Sends the engine's trace here.</summary>
    public void Attach(Engine engine) => engine.Trace.AddWriter(Write);

    void Write(string line)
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

    public void Dispose()
    {
        if (writer == null) return;
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failure ??= $"the trace file {path} is incomplete: {e.Message.TrimEnd('.')}."; }
        writer = null;
    }

    void Stop(Exception e)
    {
        Failure = $"the trace file {path} is incomplete: {e.Message.TrimEnd('.')}.";
        try { writer?.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        writer = null;
    }
}
