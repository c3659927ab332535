using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Keeps glibc's heap from shrinking and regrowing on every draw call. Mesa's software renderer
/// allocates and frees large blocks per draw; with the default settings each free trims the heap top
/// and the next draw faults the pages back in, which triples the cost of a frame. Called once, before
/// the window opens.
/// </summary>
internal static partial class NativeHeap
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    const int TopPad = -2;        // M_TOP_PAD

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(TrimThreshold, 256 << 20);
            Mallopt(TopPad, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
        }
    }
}
