namespace Quorvane.Desktop.Session;

/// <summary>
/// A running game's hold on its data folder: an exclusive lock on <c>quorvane.lock</c> in it, which the
/// system lets go of when the process ends in any way (a crash and a kill included), so a lock is never
/// stale. A second game started on a folder in use gets none and plays without saving, so that no copy
/// can roll another's progress back.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quorvane.lock";
    readonly FileStream file;

    DataFolderLock(FileStream file) { this.file = file; }

    /// <summary>Takes the folder (which must exist): null when another running game holds it, else the lock,
    /// held until it is disposed or the process ends. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the lock file cannot be made at all.</summary>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive lock of the whole file (flock on Linux and macOS, a share mode on Windows).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException e) when (IsHeld(e))
        {
            return null;
        }
    }

    /// <summary>Whether opening failed because another process holds the file (EWOULDBLOCK on Linux and macOS,
    /// a sharing or lock violation on Windows), as opposed to a disk or permission fault.</summary>
    static bool IsHeld(IOException e) => e.HResult switch
    {
        11 when OperatingSystem.IsLinux() => true,
        35 when OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() => true,
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true,
        _ => false,
    };

    public void Dispose() => file.Dispose();
}
