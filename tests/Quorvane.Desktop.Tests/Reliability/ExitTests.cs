using System.Globalization;
using System.Text.Json;
using Quorvane.Tests.Support;

namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>
/// Every way a run can be ended from outside, with real signals to real processes, headless and in a window
/// under Xvfb: Ctrl+C (SIGINT), SIGTERM, SIGHUP and the window's close button. Each ends the game with its
/// exit code (130, 143, 129, 0) and leaves the run's whole record: the trace to its last line, every analytics
/// event of it in the queue, the log's last line, and preferences that open with the progress the run made.
/// A frame far too slow for the machine does not hold a signal up.
/// </summary>
public sealed class ExitTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-exit-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    string Data => Path.Combine(temp, "data");
    string TracePath => Path.Combine(temp, "t.jsonl");
    string Analytics => Path.Combine(Data, "analytics.jsonl");

    static List<JsonElement> Lines(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    static string Type(JsonElement e) => e.GetProperty("type").GetString()!;

    /// <summary>What every ended run must leave: the trace up to its end (the last lines saying why), the queue
    /// holding every analytics event the trace holds, the log's stop line, and readable preferences whose
    /// progress counts the levels the trace saw won.</summary>
    void RecordKept(string stopLine)
    {
        var lines = Lines(TracePath);
        Assert.Contains(lines, l => Type(l) == "scene");
        var logs = lines.Where(l => Type(l) == "log").Select(l => l.GetProperty("text").GetString()!).ToList();
        Assert.Contains(logs, t => t.StartsWith(stopLine, StringComparison.Ordinal));
        var events = lines.Where(l => Type(l) == "analytics").Select(l => (l.GetProperty("kind").GetInt32(), l.GetProperty("level").GetInt32())).ToList();
        Assert.NotEmpty(events);
        Assert.Equal(events, Quorvane.Platform.Services.AnalyticsSink.ReadFile(Analytics));
        Assert.Contains(stopLine, File.ReadAllText(Path.Combine(Data, "quorvane.log")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        Assert.Equal(events.Count(e => e.Item1 == 2), prefs.RootElement.GetProperty("Progress_Level").GetProperty("value").GetInt32());
    }

    [Theory]
    [InlineData("INT", 130, "SIGINT (Ctrl+C)")]
    [InlineData("TERM", 143, "SIGTERM")]
    [InlineData("HUP", 129, "SIGHUP")]
    public void A_headless_run_ended_by_a_signal_keeps_its_record_and_exits_with_128_and_the_signal(string signal, int code, string name)
    {
        using var game = RunningProgram.Start(["--headless", "--autoplay", "--content", ProgramProcess.ShippedContent, "--data-dir", Data, "--trace", TracePath]);
        // Once a round is under way (its start is in the queue), and a little after.
        Assert.True(game.WaitUntil(_ => File.Exists(Analytics)), game.Error);
        Thread.Sleep(500);

        game.Signal(signal);
        var r = game.WaitForExit(60);

        Assert.Equal(code, r.ExitCode);
        Assert.Matches(@"levels: \d+ won, \d+ lost, \d+ frames\n$", r.Output);
        Assert.DoesNotContain("[error]", r.Error);
        RecordKept($"Stopped by {name}.");
        Assert.StartsWith("Ran ", Lines(TracePath)[^1].GetProperty("text").GetString());
    }

    [Fact]
    public void A_run_whose_terminal_closes_ends_on_its_SIGHUP_and_keeps_its_record()
    {
        if (!ProgramProcess.OnPath("script")) return; // util-linux's script(1) gives the game a terminal of its own
        // The game as the terminal's own process (as a shell's exec would leave it); the terminal then vanishes
        // (its emulator killed): the system hangs it up, and every later write to it fails.
        string[] args = [ProgramProcess.Dotnet, ProgramProcess.Program, "--headless", "--autoplay", "--content", ProgramProcess.ShippedContent, "--data-dir", Data, "--trace", TracePath];
        var psi = new global::System.Diagnostics.ProcessStartInfo("script") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-qfc", "exec env --default-signal " + string.Join(' ', args.Select(a => $"'{a}'")), "/dev/null" }) psi.ArgumentList.Add(a);
        using var terminal = global::System.Diagnostics.Process.Start(psi)!;
        _ = terminal.StandardOutput.ReadToEndAsync();
        _ = terminal.StandardError.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!File.Exists(Analytics)) { Assert.True(DateTime.UtcNow < until, "the game never started a round"); Thread.Sleep(50); }
        Thread.Sleep(500);

        terminal.Kill();

        // The trace is written as the run ends, its last line the frame count.
        until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(TracePath) && File.ReadLines(TracePath).LastOrDefault() is { } last && last.Contains("\"text\":\"Ran ")))
        {
            Assert.True(DateTime.UtcNow < until, "the game did not end on its terminal's hangup");
            Thread.Sleep(100);
        }
        RecordKept("Stopped by SIGHUP.");
    }

    [DeviceTheory]
    [InlineData("INT", 130, "Stopped by SIGINT (Ctrl+C).")]
    [InlineData("TERM", 143, "Stopped by SIGTERM.")]
    [InlineData("HUP", 129, "Stopped by SIGHUP.")]
    [InlineData("close", 0, "")]
    public void A_windowed_run_ended_by_a_signal_or_its_close_button_keeps_its_record(string how, int code, string stopLine)
    {
        var marker = Path.Combine(temp, "window");
        // The game starts as a terminal starts it (SIGINT not ignored, as it would be for a background job);
        // once a round is under way the script signals it, or hands the window to the test to close.
        var script = $$"""
            env --default-signal "$1" "$2" --autoplay --dt 1/60 --sound off --content '{{ProgramProcess.ShippedContent}}' --data-dir '{{Data}}' --trace '{{TracePath}}' &
            pid=$!
            w=$(xdotool search --sync --name Quorvane | head -1)
            while [ ! -s '{{Analytics}}' ]; do sleep 0.1; done
            sleep 0.5
            if [ '{{how}}' = close ]; then echo "$DISPLAY $w" > '{{marker}}'; else kill -{{how}} $pid; fi
            wait $pid
            echo "exit=$?"
            """;
        var run = Task.Run(() => ProgramProcess.RunScript(script, timeoutSeconds: 180, openDisplay: true));
        if (how == "close")
        {
            var until = DateTime.UtcNow.AddSeconds(150);
            while (!File.Exists(marker) || new FileInfo(marker).Length == 0)
            {
                Assert.True(DateTime.UtcNow < until && !run.IsCompleted, "the window never came up");
                Thread.Sleep(100);
            }
            var parts = File.ReadAllText(marker).Split(' ', StringSplitOptions.TrimEntries);
            WindowCloser.Close(parts[0], ulong.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        var r = run.GetAwaiter().GetResult();

        Assert.True(r.Output.Contains($"exit={code}\n"), $"{r.Output}\n{r.Error}");
        Assert.DoesNotContain("[error]", r.Error);
        if (how == "close")
        {
            // A plain end: no stop line, the trace and the queue agree, the save holds.
            var events = Lines(TracePath).Where(l => Type(l) == "analytics").Select(l => (l.GetProperty("kind").GetInt32(), l.GetProperty("level").GetInt32()));
            Assert.Equal(events, Quorvane.Platform.Services.AnalyticsSink.ReadFile(Analytics));
            Assert.DoesNotContain("Stopped by", File.ReadAllText(TracePath));
            Assert.Contains("Progress_Level", File.ReadAllText(Path.Combine(Data, "prefs.json")));
        }
        else RecordKept(stopLine);
    }

    [Fact]
    public void A_signal_in_a_frame_far_too_slow_for_the_machine_ends_the_run_without_waiting_for_the_frame()
    {
        var content = PileContent.Write(Path.Combine(temp, "content"));
        using var game = RunningProgram.Start(["--headless", "--content", content, "--scene", PileContent.Scene, "--data-dir", Data, "--trace", TracePath]);
        Assert.True(game.WaitUntil(_ => File.Exists(Path.Combine(Data, "prefs.json"))), game.Error);
        Thread.Sleep(1500);

        game.Signal("TERM");
        var r = game.WaitForExit(60);

        Assert.Equal(143, r.ExitCode);
        var last = Lines(TracePath)[^1];
        Assert.Equal(("log", "warning"), (Type(last), last.GetProperty("level").GetString()));
        Assert.StartsWith("Stopped by SIGTERM in the middle of a frame", last.GetProperty("text").GetString());
        Assert.Contains("Stopped by SIGTERM in the middle of a frame", r.Error);
        Assert.Contains("Stopped by SIGTERM in the middle of a frame", File.ReadAllText(Path.Combine(Data, "quorvane.log")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        Assert.Equal(0, prefs.RootElement.GetProperty("Progress_Level").GetProperty("value").GetInt32());
    }

    [Fact]
    public void The_bots_stuck_guard_counts_frames_so_a_run_of_tiny_frames_still_ends()
    {
        // Nothing to win in the showcase: only the guard can end this run, and at 0.1 ms a frame 900 s of
        // game time would be nine million frames.
        var r = ProgramProcess.Run(["--headless", "--autoplay", "--scene", "builtin:showcase", "--dt", "0.0001", "--levels", "1", "--data-dir", Data], timeoutSeconds: 120);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("[error] Autoplay: no level has ended in 100000 frames", r.Error);
        Assert.EndsWith("levels: 0 won, 0 lost, 100000 frames\n", r.Output);
    }
}
