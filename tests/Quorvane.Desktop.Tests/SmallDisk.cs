using System.Diagnostics;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// A real file system of its own for one test: a small tmpfs mounted on a fresh folder, which the test
/// fills to the last byte (every write then fails with "No space left on device", as on a full disk) and
/// empties again. Mounting needs root, as CI runs; elsewhere the tests that need one are skipped, saying so.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes = 2048)
    {
        Path = Directory.CreateTempSubdirectory("quorvane-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Path);
    }

    /// <summary>The disk's root folder.</summary>
    public string Path { get; }

    string Filler => global::System.IO.Path.Combine(Path, ".filler");

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[64 * 1024];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException) { }
        for (int size = 4096; size >= 1; size /= 2)
        {
            try { while (true) f.Write(block, 0, size); }
            catch (IOException) { }
        }
    }

    /// <summary>Gives the room back.</summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    static readonly Lazy<string?> whyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a full disk is made with tmpfs, on Linux";
        if (!Environment.IsPrivilegedProcess) return "a full disk is made by mounting a small tmpfs, which needs root (CI runs as root)";
        try
        {
            using var probe = new SmallDisk(64);
            return null;
        }
        catch (InvalidOperationException e) { return $"no tmpfs can be mounted here ({e.Message})"; }
    });

    /// <summary>Why no small disk can be had here, or null.</summary>
    public static string? WhyNot() => whyNot.Value;

    static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {error.Trim()}");
    }
}

/// <summary>A test that needs a full disk of its own: skipped, saying why, where none can be mounted.</summary>
public sealed class DiskFactAttribute : FactAttribute
{
    public DiskFactAttribute()
    {
        if (SmallDisk.WhyNot() is { } why) Skip = why;
    }
}
