/*
 * Runs the game without a window and judges it by its exit code, its output and its JSON-lines
 * trace. Most tests go through Play, which starts the real program as a separate process with the
 * shipped content and a data folder under the test's temporary folder; Lines and Type then read
 * the trace back. The last test calls GameSession and HeadlessRun directly, because it needs an
 * input script that throws at a chosen frame.
 */
using System.Text.Json;
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Session;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;

namespace Quorvane.Desktop.Tests.Session;

/// <summary>The headless program as a tool: the bot and input scripts playing the shipped levels, the
/// trace they write, and what it says when its files are wrong.</summary>
public sealed class HeadlessPlayTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-headless-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    string Data(string name) => Path.Combine(temp, name);

    /// <summary>
    /// Arguments in more come last, after the fixed ones. The data argument is only a folder name
    /// under temp, so two runs in one test stay apart by using different names.
    /// </summary>
    ProgramProcess.Result Play(string data, params string[] more) =>
        ProgramProcess.Run(["--headless", "--content", ProgramProcess.ShippedContent, "--data-dir", Data(data), .. more], timeoutSeconds: 300);

    /// <summary>
    /// Expects one complete JSON value on each line, so a half-written or blank line makes the
    /// parse throw and fails the test. Clone makes each element independent of its document.
    /// </summary>
    static List<JsonElement> Lines(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    static string Type(JsonElement e) => e.GetProperty("type").GetString()!;

    /// <summary>
    /// Empty entries are dropped, so the line break that ends the output does not count as the last
    /// line.
    /// </summary>
    static string LastLine(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];

    [Fact]
    public void Three_autoplayed_levels_end_with_the_tally_and_a_trace_of_each_level()
    {
        var trace = Path.Combine(temp, "t.jsonl");
        var r = Play("data", "--autoplay", "--levels", "3", "--trace", trace);

        Assert.Equal(0, r.ExitCode);
        var tally = LastLine(r.Output);
        Assert.Matches(@"^levels: \d+ won, \d+ lost, \d+ frames$", tally);

        var lines = Lines(trace);
        Assert.All(lines, l =>
        {
            Assert.Equal(JsonValueKind.Number, l.GetProperty("frame").ValueKind);
            Assert.Equal(JsonValueKind.Number, l.GetProperty("time").ValueKind);
        });
        // A run can exit with 0 and still have logged an error, so the trace is searched as well.
        Assert.DoesNotContain(lines, l => Type(l) == "log" && l.GetProperty("level").GetString() == "error");

        // Level by level: the round starts, analytics hears the start and the end of the same level, and a
        // win stores the next level.
        int level = 0, won = 0, lost = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (Type(l) == "scene") level = l.GetProperty("level").GetInt32();
            // Only analytics events with a kind other than 0 pass, which are the ends of rounds;
            // kind 0 marks a start.
            if (Type(l) != "analytics" || l.GetProperty("kind").GetInt32() == 0) continue;
            int kind = l.GetProperty("kind").GetInt32();
            // Scene events count levels from 0 and analytics from 1, so the first level is 0 in
            // the one and 1 in the other.
            Assert.Equal(level + 1, l.GetProperty("level").GetInt32());
            // Searches backwards from the end event, so it finds the nearest start before it, or
            // -1 when there is none.
            int start = lines.FindLastIndex(i, x => Type(x) == "analytics" && x.GetProperty("kind").GetInt32() == 0);
            Assert.True(start >= 0, "an end without a start");
            Assert.Equal(level + 1, lines[start].GetProperty("level").GetInt32());
            Assert.Contains(lines.Take(start + 1), x => Type(x) == "round" && x.GetProperty("state").GetString() == "InProgress");
            if (kind == 2)
            {
                won++;
                // The stored progress counts from 0 too: winning level 0 must store 1. The search
                // begins at the win, so a value stored earlier does not satisfy it.
                Assert.Contains(lines.Skip(i), x => Type(x) == "prefs" && x.GetProperty("key").GetString() == "Progress_Level"
                    && x.GetProperty("value").GetInt32() == level + 1);
            }
            else lost++;
        }
        Assert.Equal(3, won + lost);
        // The tally's frame count must equal the highest frame number in the trace, and its wins
        // and losses those counted above.
        Assert.Equal($"levels: {won} won, {lost} lost, {lines.Max(l => l.GetProperty("frame").GetInt32())} frames", tally);
        Assert.Equal(3, lines.Count(l => Type(l) == "round" && l.GetProperty("state").GetString() == "InProgress"));
    }

    [Fact]
    public void Two_runs_with_the_same_seed_frame_time_content_and_bot_write_the_same_trace_byte_for_byte()
    {
        string Run(string name)
        {
            var trace = Path.Combine(temp, name + ".jsonl");
            // Seed and frame time are fixed, but each run has its own data folder and trace file,
            // so neither path may find its way into the trace.
            var r = Play(name, "--autoplay", "--levels", "2", "--seed", "5", "--dt", "1/50", "--trace", trace);
            Assert.Equal(0, r.ExitCode);
            return trace;
        }
        var one = File.ReadAllBytes(Run("one"));
        var two = File.ReadAllBytes(Run("two"));
        // Two nearly empty traces would also be equal. The length and the hit event show that a
        // fight took place before the bytes are compared.
        Assert.True(one.Length > 1000);
        Assert.Contains("\"type\":\"hit\"", global::System.Text.Encoding.UTF8.GetString(one));
        Assert.Equal(one, two);
    }

    [Fact]
    public void An_input_script_plays_the_game_and_its_frames_end_the_run()
    {
        var script = Path.Combine(temp, "start.json");
        File.WriteAllText(script, """
            // A tap a second in starts the round.
            { "events": [ { "time": 1.0, "tap": [270, 480] } ] }
            """);
        var trace = Path.Combine(temp, "t.jsonl");
        var r = Play("data", "--input", script, "--frames", "240", "--trace", trace);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Ran 240 frames", r.Output);
        // Assert.Single also proves that the round changed state only once within the 240 frames.
        var start = Assert.Single(Lines(trace), l => Type(l) == "round");
        Assert.Equal("InProgress", start.GetProperty("state").GetString());
        // With no --dt given, a second is 60 frames, so the tap at 1.0 lands on frame 60.
        Assert.Equal(60, start.GetProperty("frame").GetInt32());
    }

    [Theory]
    [InlineData("missing", "cannot be read")]
    [InlineData("{ \"events\": [ { \"frame\": 3, \"tap\": [1] } ] }", "$.events[0].tap")]
    [InlineData("{ \"events\": [ ", "not valid JSON")]
    public void A_bad_input_script_is_named_in_one_line_with_exit_code_1(string text, string says)
    {
        var script = Path.Combine(temp, "script.json");
        // The word "missing" is not script text: it leaves the file unwritten, which tests the
        // unreadable case.
        if (text != "missing") File.WriteAllText(script, text);
        var r = Play("data", "--input", script, "--frames", "10");

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quorvane: ", line);
        Assert.Contains("script.json", line);
        Assert.Contains(says, line);
        // Stack trace lines in .NET begin with this text, so its absence shows that the user gets
        // a message and not a dump.
        Assert.DoesNotContain("   at ", r.Error);
    }

    [Fact]
    public void A_trace_that_cannot_be_written_is_named_in_one_line_with_exit_code_1()
    {
        // The folders no/such/folder are never created, so the trace file cannot be opened.
        var r = Play("data", "--autoplay", "--frames", "10", "--trace", Path.Combine(temp, "no", "such", "folder", "t.jsonl"));

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quorvane: the trace file ", line);
        Assert.Contains("t.jsonl", line);
    }

    /// <summary>Input that breaks down in the middle of a run.</summary>
    sealed class FailingScript(int atFrame) : IInputScript
    {
        public void Apply(int frame, InputState input)
        {
            // Lets the frames before atFrame pass without input, so the run is well under way when
            // it breaks.
            if (frame == atFrame) throw new InvalidOperationException("the script broke");
        }
    }

    [Fact]
    public void A_run_stopped_by_an_error_still_writes_its_whole_trace_ending_with_the_error()
    {
        var trace = Path.Combine(temp, "t.jsonl");
        Directory.CreateDirectory(Data("data"));
        var o = CommandLine.Parse(["--headless", "--scene", "builtin:arena", "--data-dir", Data("data"), "--trace", trace]);
        var session = GameSession.Start(o, ProgramProcess.ShippedContent, Data("data"), null, 540, 960);

        // The exception must reach the caller unchanged, yet by then the session has to be stopped
        // and the trace complete, as the checks below require.
        var e = Assert.Throws<InvalidOperationException>(() => HeadlessRun.Play(o, session, new FailingScript(30), 1f / 60f));

        Assert.Equal("the script broke", e.Message);
        Assert.False(session.Engine.IsRunning);
        var lines = Lines(trace);
        var last = lines[^1];
        Assert.Equal("log", Type(last));
        Assert.Equal("error", last.GetProperty("level").GetString());
        Assert.Contains("the script broke", last.GetProperty("text").GetString());
        // The script throws while giving frame 30 its input, so the last frame reached is 29.
        Assert.Equal(29, last.GetProperty("frame").GetInt32());
    }
}
