/*
 * Packs package entries into one archive and lists an archive's files again for checking. Both
 * Write and Read choose the format from the name: .tar.gz in exactly that case is a gzipped tar,
 * anything else a zip. Folders are not given by the caller but derived from the entry paths and
 * written ahead of the files. Read drops them again, so its result holds files alone.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Quorvane.Tools.Packaging;

/// <summary>Writes a package's entries as a .tar.gz or a .zip (modes kept, so the program stays runnable) and reads one back.</summary>
public static class PackageArchive
{
    /// <summary>A fixed time for every entry, so the same files make the same archive.</summary>
    static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Replaces an archive already at that path. Files keep the order of the given list, so the
    /// same archive comes out only if the caller's order is stable too.
    /// </summary>
    public static void Write(string archive, IReadOnlyList<PackageEntry> entries)
    {
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(archive))!);
        // Ordinal order puts a parent before its children, since a prefix sorts first: Contents,
        // then Contents/MacOS.
        var folders = entries.SelectMany(e => Parents(e.Path)).Distinct().Order(StringComparer.Ordinal).ToList();
        using var file = File.Create(archive);
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            // Disposal runs in reverse order: the tar writes its end, then gzip flushes its last
            // block, then the file closes.
            using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
            using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
            foreach (var folder in folders)
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder + "/") { Mode = PackageEntry.Executable | UnixFileMode.UserWrite, ModificationTime = Stamp });
            foreach (var e in entries)
            {
                using var data = e.Open();
                tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, e.Path) { Mode = e.Mode, ModificationTime = Stamp, DataStream = data });
            }
        }
        else
        {
            using var zip = new ZipArchive(file, ZipArchiveMode.Create);
            foreach (var folder in folders)
            {
                // The trailing slash is what marks a zip entry as a folder; Read relies on it too.
                var dir = zip.CreateEntry(folder + "/");
                dir.LastWriteTime = Stamp;
                dir.ExternalAttributes = UnixAttributes(PackageEntry.Executable | UnixFileMode.UserWrite, directory: true);
            }
            foreach (var e in entries)
            {
                var entry = zip.CreateEntry(e.Path, CompressionLevel.SmallestSize);
                // The time must be set before the entry is opened, as a zip being created refuses
                // the change afterwards.
                entry.LastWriteTime = Stamp;
                // For mode 755 (0x1ED) the high half becomes 0x81ED, the regular file bit plus the
                // permissions.
                entry.ExternalAttributes = UnixAttributes(e.Mode, directory: false);
                // Closed at the end of each turn, because a zip being created allows one open
                // entry at a time.
                using var to = entry.Open();
                using var from = e.Open();
                from.CopyTo(to);
            }
        }
    }

    /// <summary>A zip entry's external attributes as Unix tools and macOS's Archive Utility read them: the mode in the high 16 bits.</summary>
    static int UnixAttributes(UnixFileMode mode, bool directory) => (int)(((directory ? 0x4000u : 0x8000u) | (uint)mode) << 16) | (directory ? 0x10 : 0);

    /// <summary>
    /// Yields the folders above a path, outermost first: a/b/c gives a, then a/b. A name without a
    /// slash gives none.
    /// </summary>
    static IEnumerable<string> Parents(string path)
    {
        for (int slash = path.IndexOf('/'); slash > 0; slash = path.IndexOf('/', slash + 1)) yield return path[..slash];
    }

    /// <summary>An archive's files as read back: path, Unix mode and the first bytes (enough to tell what a program is for).</summary>
    public sealed record ArchivedFile(string Path, UnixFileMode Mode, long Length, byte[] Head);

    public static IReadOnlyList<ArchivedFile> Read(string archive, int headLength = 4096)
    {
        var files = new List<ArchivedFile>();
        using var file = File.OpenRead(archive);
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } e)
            {
                if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
                // The head is read now because the tar is a forward-only stream and the next entry
                // moves past this data.
                files.Add(new ArchivedFile(e.Name, e.Mode, e.Length, Head(e.DataStream, headLength)));
            }
        }
        else
        {
            using var zip = new ZipArchive(file, ZipArchiveMode.Read);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var data = e.Open();
                // The mask keeps the nine permission bits and drops the file type, so 0x81ED comes
                // back as 0x1ED.
                files.Add(new ArchivedFile(e.FullName, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF), e.Length, Head(data, headLength)));
            }
        }
        return files;
    }

    /// <summary>
    /// Returns up to length bytes, fewer for a shorter file, and an empty array for an entry
    /// without data.
    /// </summary>
    static byte[] Head(Stream? data, int length)
    {
        if (data == null) return [];
        var buffer = new byte[length];
        // One Read may return less than asked, above all from a decompressing stream, so it
        // repeats until the buffer is full or the data ends.
        int n = 0, read;
        while (n < length && (read = data.Read(buffer, n, length - n)) > 0) n += read;
        return buffer[..n];
    }
}
