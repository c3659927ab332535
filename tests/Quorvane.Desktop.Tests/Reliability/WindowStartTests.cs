namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>
/// Many windows opening at once, each on a display of its own with no other client: an X server resets
/// when its last client leaves, so a program that probes the display and lets go before its window
/// connects could meet the reset and crash while opening the window (it did, about one start in twelve
/// under load). Every start must open its window and run.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    const int Starts = 16;
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-starts-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [WindowFact]
    public void Windows_opened_many_at_once_on_fresh_displays_all_open()
    {
        var runs = Enumerable.Range(0, Starts).Select(i => Task.Run(() => ProgramProcess.Run(
            ["--scene", "builtin:showcase", "--frames", "3", "--sound", "off", "--shadows", "off", "--data-dir", Path.Combine(temp, $"data{i}")],
            underXvfb: true))).ToArray();
        Task.WaitAll(runs);
        // A display number taken by another run meanwhile is xvfb-run's failure, not the program's.
        var failed = runs.Select(r => r.Result).Where(r => r.ExitCode != 0 && !r.Error.Contains("Xvfb failed to start")).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(r => $"exit code {r.ExitCode}: {r.Error}")));
    }
}
