/*
 * Starts the built program as a separate process through ProgramProcess.Run and judges it from
 * outside, by exit code, standard output, standard error and the files it leaves. Across these
 * tests 0 means the run succeeded, 1 that content, a scene or a display failed it, and 2 that the
 * command line was refused. xUnit makes a new instance for each test case, so each has its own
 * temporary folder, removed by Dispose. Failing runs also go through NoStackTrace, which keeps
 * their messages fit for a player.
 */
namespace Quorvane.Desktop.Tests;

/// <summary>The program's exit codes and messages, run as a player would run it (no window needed).</summary>
public sealed class ProgramTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-program-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    static void NoStackTrace(ProgramProcess.Result r)
    {
        // A .NET stack frame is printed as three spaces and "at"; the next check catches exception
        // type names, so no message may use the word "Exception".
        Assert.DoesNotContain("   at ", r.Error);
        Assert.DoesNotContain("Exception", r.Error);
    }

    [Theory]
    [InlineData("--nope")]
    [InlineData("--window 5")]
    [InlineData("--frames -4")]
    [InlineData("--headless --screenshot 3:x.png")]
    public void A_bad_command_line_gets_one_usage_line_and_exit_code_2(string line)
    {
        // Splitting at spaces turns "--window 5" into two arguments, so no argument in the table
        // may itself hold a space.
        var r = ProgramProcess.Run(line.Split(' '));
        Assert.Equal(2, r.ExitCode);
        var lines = r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("quorvane: ", Assert.Single(lines));
        NoStackTrace(r);
    }

    [Fact]
    public void Help_prints_the_options()
    {
        var r = ProgramProcess.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FRAME:PATH", r.Output);
        Assert.Contains("quorvane check", r.Output);
        Assert.Contains("--version", r.Output);
    }

    [Fact]
    public void Version_prints_the_games_version()
    {
        var r = ProgramProcess.Run(["--version"]);
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"^quorvane \d+\.\d+\.\d+( \(commit [0-9a-f]{7}\))?$", r.Output.Trim());
        Assert.Equal("", r.Error);
    }

    [Fact]
    public void The_terminal_shows_each_warning_once_and_the_log_keeps_every_one()
    {
        var data = Path.Combine(temp, "data");
        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "3", "--seed", "2", "--data-dir", data]);
        Assert.Equal(0, r.ExitCode);
        var terminal = r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Any repeated line fails here, whether or not it is a warning.
        Assert.Equal(terminal.Count, terminal.Distinct().Count());
        // Each warning the log file holds more than once is on the terminal once, and counted at the end.
        var logged = File.ReadAllLines(Path.Combine(data, "quorvane.log"))
            .Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[1] == "warning").Select(p => p[2])
            .GroupBy(t => t).ToList();
        foreach (var w in logged)
        {
            Assert.Single(terminal, l => l == $"[warning] {w.Key}");
            // A message logged 3 times needs its plain line once plus a separate line saying
            // "given 3 times"; the two texts differ, so the check for repeats still holds.
            if (w.Count() > 1) Assert.Contains($"[warning] (given {w.Count()} times in all, shown once) {w.Key}", terminal);
        }
    }

    [Fact]
    public void Check_names_each_broken_file_and_fails()
    {
        using var content = new EditedContent();
        var ok = ProgramProcess.Run(["check", "--content", content.Root]);
        Assert.Equal(0, ok.ExitCode);

        // The text ends inside the objects array, so parsing fails at the end of its only line,
        // hence the ":1:" expected below. The passing check before it ties the failure to this
        // file.
        content.Write("Scenes/Broken.json", "{ \"type\": \"Scene\", \"objects\": [");
        var bad = ProgramProcess.Run(["check", "--content", content.Root]);
        Assert.Equal(1, bad.ExitCode);
        Assert.StartsWith("Scenes/Broken.json:1: $: malformed JSON", bad.Output);
        Assert.DoesNotContain("Main.json", bad.Output);
        NoStackTrace(bad);
    }

    [Fact]
    public void A_headless_run_plays_its_frames_and_keeps_its_log_in_the_data_folder()
    {
        var data = Path.Combine(temp, "data");
        var r = ProgramProcess.Run(["--headless", "--scene", "builtin:arena", "--frames", "90", "--data-dir", data, "--seed", "7"]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Ran 90 frames", r.Output);
        Assert.True(File.Exists(Path.Combine(data, "quorvane.log")));
    }

    [Fact]
    public void A_missing_scene_or_content_folder_ends_with_a_clear_message_and_exit_code_1()
    {
        var data = Path.Combine(temp, "data");
        var noFolder = ProgramProcess.Run(["--headless", "--frames", "1", "--content", Path.Combine(temp, "nowhere"), "--data-dir", data]);
        Assert.Equal(1, noFolder.ExitCode);
        Assert.Contains("no content folder", noFolder.Error);
        NoStackTrace(noFolder);

        // An existing but empty folder gets past the folder check, so the run fails on the scene
        // it looks for when no --scene is given.
        Directory.CreateDirectory(Path.Combine(temp, "empty"));
        var noScene = ProgramProcess.Run(["--headless", "--frames", "1", "--content", Path.Combine(temp, "empty"), "--data-dir", data]);
        Assert.Equal(1, noScene.ExitCode);
        Assert.Contains("Scenes/Main", noScene.Error);
        NoStackTrace(noScene);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_instead_of_crashing()
    {
        // The empty DISPLAY replaces the inherited one for the child process only, so the test
        // also works on a machine with a desktop.
        var r = ProgramProcess.Run(["--scene", "builtin:showcase", "--frames", "1", "--data-dir", Path.Combine(temp, "data")],
            new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.Error);
        NoStackTrace(r);
    }
}
