using System.Runtime.InteropServices;

namespace Quorvane.Desktop;

/// <summary>
/// On Windows the packaged game is a windowed program, so starting it from the Start menu opens no console
/// window; started from a terminal, it borrows that terminal so --help, --version, warnings and errors show
/// there. Elsewhere a program always writes to the terminal it was started from, and this does nothing.
/// </summary>
internal static partial class ParentConsole
{
    const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll", EntryPoint = "AttachConsole")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", EntryPoint = "GetConsoleWindow")]
    private static partial IntPtr GetConsoleWindow();

    const int StandardOutput = -11;

    [LibraryImport("kernel32.dll", EntryPoint = "GetStdHandle")]
    private static partial IntPtr GetStdHandle(int which);

    /// <summary>Called first thing, before anything is written.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            // A console program already has one; output its starter sent to a file or pipe needs none.
            var output = GetStdHandle(StandardOutput);
            if (GetConsoleWindow() != IntPtr.Zero || (output != IntPtr.Zero && output != new IntPtr(-1))) return;
            AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
