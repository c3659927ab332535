using System.Text.Json;

namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>
/// Real processes sharing one data folder. The first game to start holds the folder until it ends, however
/// it ends; any other started meanwhile says so once and plays without saving, so no copy rolls another's
/// progress back. A file another process holds where an older game put its temporary save stops nothing.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-folder-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    string Data => Path.Combine(temp, "data");

    string[] Args(string levels, string seed) =>
        ["--headless", "--autoplay", "--levels", levels, "--seed", seed, "--content", ProgramProcess.ShippedContent, "--data-dir", Data];

    static int Won(string output)
    {
        var m = global::System.Text.RegularExpressions.Regex.Match(output, @"levels: (\d+) won, \d+ lost, \d+ frames\n?$");
        Assert.True(m.Success, $"no tally at the end of: {output}");
        return int.Parse(m.Groups[1].Value);
    }

    int StoredLevel()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        return doc.RootElement.GetProperty("Progress_Level").GetProperty("value").GetInt32();
    }

    static string[] Warnings(string error) => error.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal)).ToArray();

    const string InUse = "is in use by another running game";

    [Fact]
    public void Of_four_games_started_at_once_on_one_folder_only_the_holder_saves_and_the_others_say_so_once()
    {
        var games = Enumerable.Range(1, 4).Select(i => Task.Run(() => ProgramProcess.Run(Args("4", i.ToString(global::System.Globalization.CultureInfo.InvariantCulture)), timeoutSeconds: 300))).ToArray();
        var results = games.Select(g => g.GetAwaiter().GetResult()).ToArray();

        Assert.All(results, r => Assert.True(r.ExitCode == 0, r.Error));
        var savers = results.Where(r => !r.Error.Contains(InUse)).ToArray();
        // Each game that held the folder continued from the progress the one before it saved.
        Assert.NotEmpty(savers);
        Assert.Equal(savers.Sum(r => Won(r.Output)), StoredLevel());
        foreach (var other in results.Except(savers))
        {
            var warning = Assert.Single(Warnings(other.Error), w => w.Contains(Data));
            Assert.Contains(InUse, warning);
            Assert.Contains("will not be kept", warning);
        }
    }

    [Fact]
    public void A_game_started_on_a_folder_in_use_touches_none_of_its_files_and_the_folder_is_free_again_once_the_holder_is_killed()
    {
        var prefs = Path.Combine(Data, "prefs.json");
        var analytics = Path.Combine(Data, "analytics.jsonl");
        var log = Path.Combine(Data, "quorvane.log");
        // The holder waits on its start screen: it saved its first-run preferences and touches nothing more.
        using (var holder = RunningProgram.Start(["--headless", "--content", ProgramProcess.ShippedContent, "--data-dir", Data]))
        {
            Assert.True(holder.WaitUntil(_ => File.Exists(prefs)));

            var second = ProgramProcess.Run(Args("1", "5"), timeoutSeconds: 300);

            Assert.True(second.ExitCode == 0, second.Error);
            Assert.Contains(InUse, Assert.Single(Warnings(second.Error)));
            // It won its level, and the stored progress is still the holder's.
            Assert.Equal(1, Won(second.Output));
            Assert.Equal(0, StoredLevel());
            Assert.False(File.Exists(analytics));
            Assert.DoesNotContain("Ran ", File.ReadAllText(log));

            holder.Signal("KILL"); // no chance to let go of anything: the system does it
            holder.WaitForExit();
        }

        var third = ProgramProcess.Run(Args("1", "5"), timeoutSeconds: 300);

        Assert.True(third.ExitCode == 0, third.Error);
        Assert.DoesNotContain(InUse, third.Error);
        Assert.Equal(Won(third.Output), StoredLevel());
        Assert.Equal(2, File.ReadAllLines(analytics).Length);
        Assert.Contains("Ran ", File.ReadAllText(log));
    }

    [Fact]
    public void Another_process_holding_the_old_temporary_file_does_not_stop_the_game_saving()
    {
        Directory.CreateDirectory(Data);
        // Held exclusively (locked), as another copy of an older game writing its save holds it.
        using var held = new FileStream(Path.Combine(Data, "prefs.json.tmp"), FileMode.Create, FileAccess.Write, FileShare.None);

        var r = ProgramProcess.Run(Args("2", "4"), timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, r.Error);
        Assert.DoesNotContain(Warnings(r.Error), w => w.Contains(Data));
        Assert.Equal(Won(r.Output), StoredLevel());
    }
}
