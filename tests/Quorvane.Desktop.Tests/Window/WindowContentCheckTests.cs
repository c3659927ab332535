namespace Quorvane.Desktop.Tests.Window;

/// <summary>
/// Content that cannot be played stops a run in a window as it stops a headless one: the window's content is
/// checked while the window opens, yet the run ends before a frame is shown, with the same problems listed in
/// the same words and exit code 1, whichever level holds the fault.
/// </summary>
public sealed class WindowContentCheckTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-window-check-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>What the terminal says of the content: the problems and the program's last word.</summary>
    static List<string> Verdict(string error) =>
        error.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("[error]") || l.StartsWith("quorvane:")).ToList();

    [WindowTheory]
    [InlineData("Levels/Level1.json", "on")]   // the level the first frame plays
    [InlineData("Levels/Level6.json", "on")]   // one that comes up later
    [InlineData("Levels/Level6.json", "off")]
    public void A_broken_level_stops_the_window_before_its_first_frame_as_it_stops_a_headless_run(string file, string sound)
    {
        using var content = new EditedContent().Write(file, "{ \"root\": { \"name\": \"Level\", \"children\": [ }");
        var windowData = Path.Combine(temp, $"window-{sound}");
        var window = ProgramProcess.Run(["--frames", "1", "--content", content.Root, "--data-dir", windowData, "--sound", sound], underXvfb: true);
        // xvfb-run now and then fails to clean up after a program this quick, and says so with an exit code of its own.
        if (window.Error.Contains("xvfb-run: error"))
        {
            windowData += "-again";
            window = ProgramProcess.Run(["--frames", "1", "--content", content.Root, "--data-dir", windowData, "--sound", sound], underXvfb: true);
        }
        var headless = ProgramProcess.Run(["--headless", "--frames", "1", "--content", content.Root, "--data-dir", Path.Combine(temp, "headless")]);

        Assert.Equal(1, headless.ExitCode);
        Assert.True(window.ExitCode == 1, $"exit code {window.ExitCode}: {window.Error}");
        var said = Verdict(window.Error);
        Assert.Contains(said, l => l.Contains(file));
        Assert.Equal("quorvane: the content cannot be played: 1 problem, listed above (file:line: object: what is wrong). 'quorvane check' lists every problem of the content.", said[^1]);
        Assert.Equal(Verdict(headless.Error), said);
        Assert.DoesNotContain("   at ", window.Error);
        Assert.DoesNotContain("First frame shown", File.ReadAllText(Path.Combine(windowData, "quorvane.log")));
    }
}
