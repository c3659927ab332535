using System.Diagnostics;

namespace Quorvane.Tests.Support;

/// <summary>Things other than a regular file put where the game expects one: a named pipe (which no writer
/// ever opens), a link to a device that never ends, a folder, or a regular file too large to take.</summary>
public static class SpecialFiles
{
    /// <summary>The kinds <see cref="Make"/> knows.</summary>
    public const string Pipe = "named pipe", EndlessDevice = "link to /dev/zero", Folder = "folder";

    /// <summary>Why special files cannot be made here, or null.</summary>
    public static string? WhyNot() => OperatingSystem.IsLinux() ? null : "named pipes and devices are tested on Linux";

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Pipe:
                using (var p = Process.Start("mkfifo", [path])!)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
                }
                break;
            case EndlessDevice: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Folder: Directory.CreateDirectory(path); break;
            default: throw new ArgumentException($"no special file '{kind}'", nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="action"/>, failing the test (instead of hanging it) if it waits on a file.</summary>
    public static T WithoutHanging<T>(Func<T> action)
    {
        var run = Task.Run(action);
        if (!run.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("it waited on the file (still blocked after 30 s)");
        return run.Result;
    }

    public static void WithoutHanging(Action action) => WithoutHanging(() => { action(); return 0; });
}
