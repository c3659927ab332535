/*
 * Each test plants an obstacle where the program expects a file, runs the program as a separate
 * process and judges it by exit code, output and what is left on disk. SpecialFiles.Make puts the
 * obstacle in place before the run starts, and Play supplies the shared arguments. When
 * SpecialFiles.WhyNot gives a reason, a test returns at once and counts as passed without having
 * checked anything. All paths lie under one temporary folder per test instance, which Dispose
 * deletes.
 */
using Quorvane.Tests.Support;

namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>
/// Files the program reads or appends to replaced by something that is not a regular file: a named pipe
/// (opening one for reading waits for a writer that never comes), a link to /dev/zero (endless), a folder.
/// The program never waits on one and never reads one: a save is set aside, a script or content file is
/// named as a problem, a queue or log in the way costs a warning. A file too large to be what it claims is
/// refused the same way.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-special-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    string Data => Path.Combine(temp, "data");

    /// <summary>
    /// The caller's arguments follow the shared ones. The timeout matters here because a program
    /// that opened the pipe for reading would otherwise block for good.
    /// </summary>
    ProgramProcess.Result Play(params string[] more) =>
        ProgramProcess.Run(["--headless", "--content", ProgramProcess.ShippedContent, "--data-dir", Data, .. more], timeoutSeconds: 120);

    static string[] Warnings(string error) => error.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Looks for the traces of an unhandled failure in the error output; three spaces and "at"
    /// begin a .NET stack trace line. The exit code is left to the caller, since some tests expect
    /// 1.
    /// </summary>
    static void Clean(ProgramProcess.Result r)
    {
        Assert.DoesNotContain("unexpected error", r.Error);
        Assert.DoesNotContain("   at ", r.Error);
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe, "a named pipe")]
    [InlineData(SpecialFiles.EndlessDevice, "a device")]
    [InlineData(SpecialFiles.Folder, "a folder")]
    public void A_save_that_is_no_regular_file_is_set_aside_and_the_game_saves_anew(string kind, string says)
    {
        if (SpecialFiles.WhyNot() != null) return;
        Directory.CreateDirectory(Data);
        var prefs = Path.Combine(Data, "prefs.json");
        SpecialFiles.Make(kind, prefs);

        var r = Play("--autoplay", "--levels", "1");

        Assert.True(r.ExitCode == 0, r.Error);
        Clean(r);
        // Only warnings naming the save's path are counted, so an unrelated warning does not fail
        // the test, but a second one about the save does.
        var warning = Assert.Single(Warnings(r.Error), w => w.Contains(prefs));
        Assert.Contains(says, warning);
        // Searches file system entries rather than files, because in the folder case the thing set
        // aside is itself a directory.
        Assert.Single(Directory.GetFileSystemEntries(Data, "prefs.json.broken-*"));
        // Reading the text back also proves that a regular file now stands at the path: a folder
        // there would throw.
        Assert.Contains("Progress_Level", File.ReadAllText(prefs));
    }

    [Theory]
    [InlineData("analytics.jsonl", "Analytics events cannot be kept")]
    [InlineData("quorvane.log", "The log cannot be written")]
    public void A_named_pipe_where_the_queue_or_the_log_goes_costs_one_warning_and_the_game_plays_on(string file, string says)
    {
        if (SpecialFiles.WhyNot() != null) return;
        Directory.CreateDirectory(Data);
        SpecialFiles.Make(SpecialFiles.Pipe, Path.Combine(Data, file));

        var r = Play("--autoplay", "--levels", "1");

        Assert.True(r.ExitCode == 0, r.Error);
        Clean(r);
        // The bot may win or lose its single level; either tally shows that the level was played
        // to its end.
        Assert.Matches(@"levels: 1 won|levels: 0 won, 1 lost", r.Output);
        var warning = Assert.Single(Warnings(r.Error), w => w.Contains(says));
        Assert.Contains("a named pipe", warning);
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe, "a named pipe")]
    [InlineData(SpecialFiles.EndlessDevice, "a device")]
    [InlineData("too large", "larger than 64 MiB")]
    public void An_input_script_that_is_no_regular_file_or_too_large_is_named_in_one_line_with_exit_code_1(string kind, string says)
    {
        if (SpecialFiles.WhyNot() != null) return;
        var script = Path.Combine(temp, "script.json");
        if (kind == "too large")
        {
            // The braces close the file before the program starts. SetLength gives it a size
            // without writing content: 64 << 20 is 67,108,864 bytes, and the one extra byte puts
            // it just over the 64 MiB named in the expected message.
            using var f = File.Create(script);
            f.SetLength((64 << 20) + 1);
        }
        else SpecialFiles.Make(kind, script);

        var r = Play("--input", script, "--frames", "10");

        Assert.Equal(1, r.ExitCode);
        Clean(r);
        // Every non-empty line of the error output counts here, so even an additional warning
        // would fail the test.
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quorvane: the input script cannot be played", line);
        Assert.Contains(says, line);
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe, "a named pipe")]
    [InlineData(SpecialFiles.EndlessDevice, "a device")]
    public void A_content_file_that_is_no_regular_file_is_reported_as_a_problem_of_that_file(string kind, string says)
    {
        if (SpecialFiles.WhyNot() != null) return;
        var content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        // A minimal scene gives the run something to start from, leaving the settings file as the
        // planted problem.
        File.WriteAllText(Path.Combine(content, "Scenes", "Start.json"),
            """{ "type": "Scene", "objects": [ { "name": "Start", "components": [ { "type": "GameStartPoint" } ] } ] }""");
        Directory.CreateDirectory(Path.Combine(content, "Settings"));
        SpecialFiles.Make(kind, Path.Combine(content, "Settings", "GeneralSettings.json"));

        // The same content goes through a normal run and through the check command. The run must
        // name the file and the reason in one line of its error output, and its exit code is not
        // tested; check reports on standard output and must exit with 1.
        var r = ProgramProcess.Run(["--headless", "--frames", "5", "--content", content, "--scene", "Scenes/Start", "--data-dir", Data], timeoutSeconds: 120);
        var check = ProgramProcess.Run(["check", "--content", content], timeoutSeconds: 120);

        Clean(r);
        Assert.Contains(r.Error.Split('\n'), l => l.Contains("GeneralSettings.json") && l.Contains(says));
        Assert.Equal(1, check.ExitCode);
        Assert.Contains("GeneralSettings.json", check.Output);
        Assert.Contains(says, check.Output);
    }
}
