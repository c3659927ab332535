using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Devices;

/// <summary>
/// Silences the process's standard error for a moment. The system's sound library prints a screenful
/// of lines while it looks for a device that is not there; the program says it once, in its own words.
/// </summary>
internal static partial class QuietStandardError
{
    [LibraryImport("libc.so.6", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc.so.6", EntryPoint = "dup2")] private static partial int Dup2(int fd, int fd2);
    [LibraryImport("libc.so.6", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);

    /// <summary>Runs <paramref name="action"/> with standard error sent nowhere (on Linux; elsewhere as is).</summary>
    public static void Run(Action action)
    {
        int saved = -1, sink = -1;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                Console.Error.Flush();
                saved = Dup(2);
                sink = Open("/dev/null", 1);
                if (saved >= 0 && sink >= 0) Dup2(sink, 2);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = sink = -1;
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, 2);
                Close(saved);
            }
            if (sink >= 0) Close(sink);
        }
    }
}
