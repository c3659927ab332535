using System.Diagnostics;

namespace Quorvane.Desktop.Tests;

/// <summary>Runs the built program (quorvane.dll beside the tests) as its own process, optionally under Xvfb.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Program => Path.Combine(AppContext.BaseDirectory, "quorvane.dll");

    /// <summary>The repository's content folder, the one the game ships.</summary>
    public static string ShippedContent
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Quorvane.slnx"))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("The repository's content folder was not found.");
        }
    }

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Runs the program; <paramref name="asPlayer"/> runs it as an ordinary user (nobody) when
    /// the tests run as root, so that file permissions hold for it as they do for a player;
    /// <paramref name="screen"/> sizes Xvfb's screen ("1920x1080"; 1280x1024 unless told).</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, bool underXvfb = false, int timeoutSeconds = 120, bool asPlayer = false, string? screen = null)
    {
        var r = RunOnce(args, environment, underXvfb, timeoutSeconds, asPlayer, screen);
        // Mesa's software GL under a fresh Xvfb now and then dies in its own start-up on a loaded machine
        // (SIGSEGV before the game's first frame); one more try tells that apart from a crash of ours.
        if (underXvfb && r.ExitCode == SegmentationFault && !r.Output.Contains("Screenshot")) r = RunOnce(args, environment, underXvfb, timeoutSeconds, asPlayer, screen);
        return r;
    }

    const int SegmentationFault = 139;

    static Result RunOnce(IEnumerable<string> args, IDictionary<string, string>? environment, bool underXvfb, int timeoutSeconds, bool asPlayer, string? screen)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var command = new List<string>();
        if (asPlayer && Environment.IsPrivilegedProcess) command.AddRange(["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups"]);
        if (underXvfb)
        {
            command.Add("xvfb-run");
            command.AddRange(XvfbArguments(screen));
        }
        command.Add(Dotnet);
        command.Add(Program);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"quorvane {string.Join(' ', args)} did not end within {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>The user id of "nobody", which <c>asPlayer</c> runs take when the tests run as root.</summary>
    public const int Nobody = 65534;

    /// <summary>Why the program cannot be run as an ordinary user here, or null when it can.</summary>
    public static string? WhyNoPlayerRun()
    {
        if (!OperatingSystem.IsLinux()) return "file permissions are tested on Linux";
        if (!Environment.IsPrivilegedProcess) return null;
        if (!OnPath("setpriv")) return "the tests run as root and setpriv is not installed (apt-get install -y util-linux)";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (!dir.UnixFileMode.HasFlag(UnixFileMode.OtherExecute)) return $"the tests run as root from {dir.FullName}, which other users cannot enter";
        return null;
    }

    /// <summary>xvfb-run's options: a display of its own, searched for from a random number so that runs
    /// started at the same moment (by other tests or other programs) do not pick the same one.</summary>
    static string[] XvfbArguments(string? screen = null) => XvfbArgumentsWith("", screen);

    static string[] XvfbArgumentsWith(string serverOptions, string? screen = null) =>
        ["-a", "-n", Random.Shared.Next(1000, 60000).ToString(global::System.Globalization.CultureInfo.InvariantCulture), "-s", serverOptions + $"-screen 0 {screen ?? "1280x1024"}x24"];

    /// <summary>Why windows cannot be tested here, or null when they can (through xvfb-run).</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run on Linux under Xvfb";
        return OnPath("xvfb-run") ? null : "no X display can be had: xvfb-run is not installed (apt-get install -y xvfb xauth libgl1-mesa-dri)";
    }

    public static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    /// <summary>Runs a shell script under Xvfb; it finds the program as "$@" (dotnet and quorvane.dll).
    /// <paramref name="openDisplay"/> lets any client on this machine connect (the test itself, to act on a window);
    /// <paramref name="screen"/> sizes the screen (1280x1024 unless told).</summary>
    public static Result RunScript(string script, int timeoutSeconds = 120, bool openDisplay = false, string? screen = null)
    {
        var file = Path.Combine(Path.GetTempPath(), $"quorvane-drive-{Guid.NewGuid():N}.sh");
        File.WriteAllText(file, script);
        try
        {
            var psi = new ProcessStartInfo { FileName = "xvfb-run", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in XvfbArgumentsWith(openDisplay ? "-ac " : "", screen)) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "sh", file, Dotnet, Program }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the window script did not end in time.");
            }
            p.WaitForExit();
            return new Result(p.ExitCode, output.Result, error.Result);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/// <summary>A test that needs a window: skipped, saying why, where Xvfb cannot be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramProcess.WhyNoWindow() is { } why) Skip = why;
    }
}

/// <summary>A test that drives the window with xdotool: skipped where Xvfb or xdotool cannot be had.</summary>
public sealed class DeviceFactAttribute : FactAttribute
{
    public DeviceFactAttribute()
    {
        if (ProgramProcess.WhyNoWindow() is { } why) Skip = why;
        else if (!ProgramProcess.OnPath("xdotool")) Skip = "xdotool is not installed (apt-get install -y xdotool)";
    }
}

/// <summary>A table of tests that drive the window with xdotool, skipped like <see cref="DeviceFactAttribute"/>.</summary>
public sealed class DeviceTheoryAttribute : TheoryAttribute
{
    public DeviceTheoryAttribute()
    {
        if (ProgramProcess.WhyNoWindow() is { } why) Skip = why;
        else if (!ProgramProcess.OnPath("xdotool")) Skip = "xdotool is not installed (apt-get install -y xdotool)";
    }
}

/// <summary>A table of window tests, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (ProgramProcess.WhyNoWindow() is { } why) Skip = why;
    }
}
