using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quorvane.Platform.Storage;

/// <summary>
/// Reading the files a player or a designer hands the game (preferences, input scripts, content): only a
/// regular file is read, never more than a given size, and nothing waits on opening it. A named pipe, a
/// device, a socket or a folder in a file's place is refused with an <see cref="IOException"/> that says
/// what it is; so is a file larger than the limit. Files that are opened for writing are asked about
/// first through <see cref="NotRegular"/>.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The whole file, at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var f = OpenRead(path);
        long expected = f.Length;
        if (expected > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[Math.Max(expected, 0) + 1];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                // The file grew while it was read (or told no length): read on, up to the limit.
                if (length > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), maxBytes + 1));
            }
            int n = f.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
        }
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>The whole file as text (UTF-8 unless a byte order mark says otherwise), at most <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Opens a regular file for reading without waiting on it; anything else is refused.</summary>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            var plain = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            if (!plain.CanSeek) { plain.Dispose(); throw NotAFile(path, "not a regular file"); }
            return plain;
        }
        int fd = open(path, ReadFlags);
        if (fd < 0) throw OpenFailed(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Kind(ModeOf(fd, "", AtEmptyPath)) is { } kind) throw NotAFile(path, kind);
            var stream = new FileStream(handle, FileAccess.Read, 1);
            // Without the file's type to hand: a pipe or a terminal cannot seek.
            if (!stream.CanSeek) { stream.Dispose(); throw NotAFile(path, "not a regular file"); }
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>What stands at <paramref name="path"/> if it is something other than a regular file ("a named
    /// pipe", "a device", "a folder"...), else null (also when nothing is there). Asked before a file is opened
    /// for writing, which would wait on a named pipe.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) return null;
        if (ModeOf(AtCurrentFolder, path, 0) is var mode and not 0) return Kind(mode);
        try
        {
            using var f = OpenRead(path);
            return null;
        }
        catch (IOException e) when (e.Data[KindKey] is string kind) { return kind; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    const string KindKey = "Quorvane.FileKind";

    static IOException NotAFile(string path, string kind)
    {
        var e = new IOException($"'{path}' is {kind}, not a regular file.");
        e.Data[KindKey] = kind;
        return e;
    }

    static IOException TooLarge(string path, long maxBytes) =>
        new($"'{path}' is larger than {Size(maxBytes)}, more than it can hold.");

    static string Size(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";

    static Exception OpenFailed(string path, int errno) => errno switch
    {
        ENOENT => new FileNotFoundException($"Could not find file '{path}'.", path),
        ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}."),
    };

    /// <summary>The mode bits of a file (by handle with an empty path), 0 where the system cannot tell.</summary>
    static int ModeOf(int dirfd, string path, int flags)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return statx(dirfd, path, flags, StatxType | StatxSize, out var st) == 0 ? st.Mode : 0; }
        catch (EntryPointNotFoundException) { return 0; } // a C library older than statx
    }

    /// <summary>A file type from its mode bits, null for a regular file.</summary>
    static string? Kind(int mode) => (mode & 0xF000) switch
    {
        0x8000 => null,
        0x1000 => "a named pipe",
        0x2000 => "a device",
        0x6000 => "a device",
        0x4000 => "a folder",
        0xC000 => "a socket",
        0 => null, // not told: the seek test decides
        _ => "not a regular file",
    };

    // ---- The system calls (Linux's numbers; the BSDs' open flags differ) ----

    const int ENOENT = 2, EPERM = 1, EACCES = 13, ENOTDIR = 20;
    const int AtCurrentFolder = -100, AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxSize = 0x200;

    /// <summary>Read only, without waiting (a named pipe opens at once), not inherited, never made the controlling terminal.</summary>
    static int ReadFlags => OperatingSystem.IsLinux() ? 0x800 | 0x80000 | 0x100 : 0x4 | 0x1000000 | 0x20000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, out Statx buffer);

    /// <summary>The head of Linux's struct statx (the same on every architecture); the rest is room.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    struct Statx
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint User;
        public uint Group;
        public ushort ModeBits;
        public ushort Spare;
        public ulong Inode;
        public ulong Size;

        public readonly int Mode => ModeBits;
    }
}
