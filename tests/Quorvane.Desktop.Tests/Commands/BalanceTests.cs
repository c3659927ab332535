/*
 * Tests the balance report at three levels: `BalanceCommand.Play` called directly with one job and
 * with eight, the whole program run as a process with its files read back, and the option parser
 * alone. The process run that succeeds writes below `temp`, and the test then checks the printed
 * lines, the CSV and the SVG against each other. The figures of play are matched only by shape,
 * since they depend on the shipped levels.
 */
using System.Xml.Linq;
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Commands;

namespace Quorvane.Desktop.Tests.Commands;

/// <summary>The balance report: runs side by side on threads give the figures of the same runs one after
/// another, and the program prints its lines and writes its table and chart.</summary>
public sealed class BalanceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and
    /// `Dispose` removes it afterwards.
    /// </summary>
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-balance-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Runs_played_side_by_side_come_out_as_the_same_runs_played_one_after_another()
    {
        var content = ProgramProcess.ShippedContent;
        var levels = BalanceCommand.LevelPaths(content);
        var alone = BalanceCommand.Play(content, levels, 1, 4, 2, jobs: 1);
        var together = BalanceCommand.Play(content, levels, 1, 4, 2, jobs: 8);
        Assert.Equal(8, alone.Count);
        // Checked before the comparison: runs that failed the same way in both lists would
        // otherwise compare equal and prove nothing.
        Assert.All(alone, r => Assert.Null(r.Problem));
        Assert.Equal(BalanceReport.Csv(alone), BalanceReport.Csv(together));
        // The order counts too. Results must come back in run order, not in the order in which the
        // threads finish.
        Assert.Equal(alone.Select(r => (r.Level, r.Seed)), together.Select(r => (r.Level, r.Seed)));
    }

    [Fact]
    public void The_report_prints_a_line_a_level_and_writes_a_row_a_run_and_a_chart()
    {
        var output = Path.Combine(temp, "report");
        // Two levels with three seeds each make 6 runs, which gives the "6/6" below and the 7
        // lines of the CSV, header included.
        var r = ProgramProcess.Run(["balance", "--seeds", "3", "--levels", "2-3", "--out", output, "--content", ProgramProcess.ShippedContent], timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.Error);
        var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^level 2: [0-3]/3 won, hp left \d+(\.\d)? \(min \d+(\.\d)?\), \d+\.\d s median, abilities \d+\.\d a run$", lines[0]);
        Assert.StartsWith("level 3: ", lines[1]);
        Assert.Matches(@"^balance: 6 runs in \d+\.\d s on \d+ threads; wrote ", lines[2]);
        Assert.Contains("balance: 6/6 runs", r.Error);

        var csv = File.ReadAllLines(Path.Combine(output, "balance.csv"));
        Assert.Equal(7, csv.Length);
        var header = csv[0].Split(',');
        Assert.Equal(["level", "seed", "result", "seconds"], header[..4]);
        Assert.Contains("p1_hp_at_jump", header);
        // The count comes from the first data row and is used again below to look for a mark on
        // level 3, so the test relies on level 3 having a platform of that number.
        int platforms = int.Parse(csv[1].Split(',')[Array.IndexOf(header, "platforms")]);
        Assert.True(platforms >= 2);
        // Splitting on commas works only while no field contains a comma of its own.
        Assert.All(csv.Skip(1), row => Assert.Equal(header.Length, row.Split(',').Length));

        var svg = XDocument.Load(Path.Combine(output, "balance.svg"));
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(ns + "svg", svg.Root!.Name);
        var marks = svg.Descendants(ns + "title").Select(t => t.Value).ToList();
        Assert.Contains(marks, t => t.StartsWith("Level 2, platform 1: hit points at the jump"));
        Assert.Contains(marks, t => t.StartsWith($"Level 3, platform {platforms}: "));
        Assert.Contains(svg.Descendants(ns + "text"), t => t.Value == "Level 3");
    }

    /// <summary>
    /// Levels count from 1 and a range must not run backwards. `--headless` is an option of play
    /// that balance does not take.
    /// </summary>
    [Theory]
    [InlineData("--levels 0-2", "--levels needs a level or a range")]
    [InlineData("--levels 3-1", "--levels needs a level or a range")]
    [InlineData("--seeds 0", "--seeds needs a whole number above 0")]
    [InlineData("--headless", "'quorvane balance' takes --seeds N")]
    public void Balance_options_that_make_no_sense_are_refused(string args, string expected)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["balance", .. args.Split(' ')]));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Balance_options_are_read()
    {
        // A single level is read as a range of one, so "3" becomes (3, 3).
        var o = CommandLine.Parse(["balance", "--seeds", "5", "--levels", "3", "--out", "x", "--jobs", "2"]);
        Assert.Equal(("balance", 5, (3, 3), "x", 2), (o.Command, o.BalanceSeeds, o.BalanceLevels!.Value, o.BalanceOutput, o.BalanceJobs));
        // Level 99 passes the parser, which does not know how many levels the content has. The
        // program refuses it once it has the content, with exit code 2.
        var r = ProgramProcess.Run(["balance", "--levels", "99", "--content", ProgramProcess.ShippedContent]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("goes past the", r.Error);
    }
}
