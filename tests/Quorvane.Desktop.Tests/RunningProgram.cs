using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quorvane.Desktop.Tests;

/// <summary>The program started as its own process and left running: the test watches what it prints as it
/// prints it, signals it as a terminal or a service manager would, and waits for its end.</summary>
internal sealed class RunningProgram : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new(), error = new();
    readonly object gate = new();

    RunningProgram(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) output.Append(e.Data).Append('\n'); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) error.Append(e.Data).Append('\n'); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the program with every signal at its default disposition (a test host started in the
    /// background may ignore SIGINT, and ignored signals stay ignored across exec).</summary>
    public static RunningProgram Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal");
        psi.ArgumentList.Add(ProgramProcess.Dotnet);
        psi.ArgumentList.Add(ProgramProcess.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new RunningProgram(Process.Start(psi)!);
    }

    public int Id => process.Id;
    public string Output { get { lock (gate) return output.ToString(); } }
    public string Error { get { lock (gate) return error.ToString(); } }

    /// <summary>Waits until <paramref name="condition"/> holds (or the program ends); false if it never did.</summary>
    public bool WaitUntil(Func<RunningProgram, bool> condition, int timeoutSeconds = 120)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < until)
        {
            if (condition(this)) return true;
            // An ended program's last lines may still be on their way: an unbounded wait for its exit also
            // waits for its output to be read to the end.
            if (process.HasExited) { process.WaitForExit(); return condition(this); }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal by name (INT, TERM, HUP, KILL) through kill(1), as a shell would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", [$"-{name}", Id.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    /// <summary>Waits for the end (failing the test after <paramref name="timeoutSeconds"/>: it hangs).</summary>
    public ProgramProcess.Result WaitForExit(int timeoutSeconds = 120)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeoutSeconds} s; it printed: {Error}");
        }
        process.WaitForExit();
        return new ProgramProcess.Result(process.ExitCode, Output, Error);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
