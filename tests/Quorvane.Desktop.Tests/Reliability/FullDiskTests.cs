using System.Text.Json;

namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>
/// The program on a real full disk (a small tmpfs of the test's own, filled to the last byte): the bot plays
/// its levels, every writer that fails (preferences, analytics, log, trace) says so once and the game plays
/// on, the run ends as it should, and progress made while the disk was full is saved once there is room.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly SmallDisk disk = SmallDisk.WhyNot() == null ? new SmallDisk() : null!;

    public void Dispose() => disk?.Dispose();

    string Data => Path.Combine(disk.Path, "data");

    string[] Args(int levels, params string[] more) =>
        ["--headless", "--autoplay", "--levels", levels.ToString(global::System.Globalization.CultureInfo.InvariantCulture), "--seed", "3",
         "--content", ProgramProcess.ShippedContent, "--data-dir", Data, .. more];

    static string[] Warnings(string error) => error.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal)).ToArray();

    static (int won, int lost) Tally(string output)
    {
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        var m = global::System.Text.RegularExpressions.Regex.Match(last, @"^levels: (\d+) won, (\d+) lost, \d+ frames$");
        Assert.True(m.Success, $"the last line is not the tally: '{last}'");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    int StoredLevel()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        return doc.RootElement.GetProperty("Progress_Level").GetProperty("value").GetInt32();
    }

    [DiskFact]
    public void A_run_on_a_full_disk_plays_its_levels_warns_once_per_writer_and_ends_with_its_tally()
    {
        Directory.CreateDirectory(Data);
        disk.Fill();
        var trace = Path.Combine(disk.Path, "t.jsonl");

        var r = ProgramProcess.Run(Args(2, "--trace", trace), timeoutSeconds: 300);

        // The trace could not be written whole: that is the run's one failure, reported after the tally.
        Assert.Equal(1, r.ExitCode);
        var (won, lost) = Tally(r.Output);
        Assert.Equal(2, won + lost);
        var errors = r.Error.Split('\n').Where(l => l.StartsWith("quorvane:", StringComparison.Ordinal)).ToArray();
        Assert.Contains("the trace file", Assert.Single(errors));
        Assert.Contains("No space left on device", errors[0]);
        Assert.DoesNotContain("unexpected error", r.Error);
        Assert.DoesNotContain("   at ", r.Error);
        var warnings = Warnings(r.Error);
        Assert.Single(warnings, w => w.Contains("Preferences could not be saved") && w.Contains("No space left on device"));
        Assert.Single(warnings, w => w.Contains("Analytics events cannot be kept"));
        Assert.Single(warnings, w => w.Contains("quorvane.log"));
        Assert.DoesNotContain(warnings, w => w.Contains("cannot be used") || w.Contains("cannot be written ("));

        // Without a trace the same run ends with exit code 0.
        var untraced = ProgramProcess.Run(Args(1), timeoutSeconds: 300);
        Assert.True(untraced.ExitCode == 0, untraced.Error);
        Tally(untraced.Output);
    }

    [DiskFact]
    public void Progress_won_while_the_disk_was_full_is_saved_once_there_is_room_again()
    {
        Directory.CreateDirectory(Data);
        disk.Fill();
        using var game = RunningProgram.Start(Args(3));
        // The first-run preferences cannot be saved: the game warns, and the disk is freed while it plays.
        Assert.True(game.WaitUntil(g => g.Error.Contains("Preferences could not be saved")), game.Error);
        disk.Free();

        var r = game.WaitForExit(300);

        Assert.True(r.ExitCode == 0, r.Error);
        var (won, _) = Tally(r.Output);
        Assert.Equal(won, StoredLevel());
        Assert.Single(Warnings(r.Error), w => w.Contains("Preferences"));
        Assert.Contains("Preferences are saved to", r.Output);
    }
}
