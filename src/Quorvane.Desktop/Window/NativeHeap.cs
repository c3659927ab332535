using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Keeps glibc's heap from shrinking and regrowing on every draw call, and has it ready for the software renderer's
/// first allocations. Mesa's software renderer allocates and frees large blocks per draw; with the default settings
/// each free trims the heap top and the next draw faults the pages back in, which triples the cost of a frame. Blocks
/// up to 32 MB (the shadow maps, the font's texture, the renderer's bins) come from the heap rather than from
/// mappings of their own, and while the window opens a pool thread faults in room for them, which the main thread
/// would otherwise do page by page in the first frame's set-up (about 20 ms). Called once, before the window opens.
/// </summary>
internal static partial class NativeHeap
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    const int TopPad = -2;        // M_TOP_PAD
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int LargestFromHeap = 32 << 20;
    /// <summary>Room faulted in ahead: the three shadow maps, the font's texture and the first frame's bins.</summary>
    const int RoomBlocks = 3, RoomBlock = 16 << 20;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>Tunes the heap and starts faulting in its room; disposing it (once the window is open, on the same
    /// thread, whose heap it is) hands the room to the heap.</summary>
    public static IDisposable Tune()
    {
        if (!OperatingSystem.IsLinux()) return new Room(0);
        try
        {
            Mallopt(TrimThreshold, 256 << 20);
            Mallopt(TopPad, 64 << 20);
            Mallopt(MmapThreshold, LargestFromHeap);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
            return new Room(0);
        }
        return new Room(RoomBlocks);
    }

    /// <summary>Blocks taken from this thread's heap, faulted in on a pool thread, freed back into the heap (which
    /// keeps them, under the trim threshold) when disposed.</summary>
    sealed unsafe class Room : IDisposable
    {
        readonly nint[] blocks;
        Task? touching;

        public Room(int count)
        {
            blocks = new nint[count];
            if (count == 0) return;
            for (int i = 0; i < blocks.Length; i++) blocks[i] = (nint)NativeMemory.Alloc(RoomBlock);
            var touched = blocks;
            int page = Environment.SystemPageSize;
            touching = Task.Run(() =>
            {
                foreach (var b in touched)
                    for (int at = 0; at < RoomBlock; at += page) ((byte*)b)[at] = 0;
            });
        }

        public void Dispose()
        {
            if (touching == null) return;
            touching.Wait();
            touching = null;
            foreach (var b in blocks) NativeMemory.Free((void*)b);
        }
    }
}
