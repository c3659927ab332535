/*
 * Records runs with --record, plays the file back with --input, and compares the two traces as
 * text. Runs in a window are driven by shell scripts through ProgramProcess.RunScript, with
 * xdotool as the player's hand where one is needed; replays and the other runs go through
 * Headless. BlockFrames adds up the frame counts of a recording's complete blocks, which tells how
 * long its replay must last. Recorder and replay get separate data folders, so a replay can depend
 * only on what the recording holds.
 */
using System.Text.Json;
using Quorvane.Platform.Headless;

namespace Quorvane.Desktop.Tests.Session;

/// <summary>Recording a run and playing it back: a window driven by a mouse and keys, a recorder killed in
/// the middle, progress the replay starts from and leaves alone, and recordings that cannot be played.</summary>
public sealed class RecordingTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-recording-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    string At(string name) => Path.Combine(temp, name);

    /// <summary>
    /// Sets no data folder itself, so each caller passes its own --data-dir.
    /// </summary>
    ProgramProcess.Result Headless(params string[] more) =>
        ProgramProcess.Run(["--headless", "--content", ProgramProcess.ShippedContent, .. more], timeoutSeconds: 300);

    /// <summary>The frames of a recording's whole blocks, as its replay plays them.</summary>
    static int BlockFrames(string recording) =>
        File.ReadAllText(recording).Split('\n').SkipLast(1).Where(l => l.Contains("\"frames\":"))
            .Sum(l => JsonDocument.Parse(l).RootElement.GetProperty("frames").GetInt32());

    /// <summary>
    /// Lazy: the trace is read and parsed again each time the result is enumerated, so the file
    /// must still be there at that moment.
    /// </summary>
    static IEnumerable<JsonElement> Lines(string trace) => File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone());

    [DeviceFact]
    public void A_window_run_played_with_the_mouse_and_keys_replays_headless_to_the_same_trace()
    {
        string recording = At("window.jsonl"), recordedTrace = At("window-trace.jsonl"), replayTrace = At("replay-trace.jsonl");
        // A player on real time: a tap to start, drags of the stick, the ability keys, a walk on the keys. The
        // frames take what the machine gives them.
        var script = $$"""
            "$1" "$2" --frames 700 --data-dir '{{At("data")}}' --content '{{ProgramProcess.ShippedContent}}' --sound off --seed 9 --record '{{recording}}' --trace '{{recordedTrace}}' &
            pid=$!
            w=$(xdotool search --sync --name Quorvane | head -1)
            sleep 1
            xdotool mousemove --window $w 270 480 mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 0.8
            xdotool mousemove --window $w 270 700 mousedown 1
            for i in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove --window $w 270 $((700 - i * 8)); sleep 0.05; done
            sleep 1
            xdotool mouseup 1
            xdotool keydown 1; sleep 0.1; xdotool keyup 1
            xdotool keydown w; sleep 0.7; xdotool keyup w
            xdotool keydown d; sleep 0.4; xdotool keyup d
            xdotool keydown 3; sleep 0.1; xdotool keyup 3
            xdotool mousemove --window $w 300 720 mousedown 1
            for i in 1 2 3 4 5 6; do xdotool mousemove --window $w $((300 - i * 10)) $((720 - i * 6)); sleep 0.05; done
            xdotool mouseup 1
            wait $pid
            """;
        // The script starts the game in the background and ends with wait on its process id, so
        // the exit code checked here is the game's own.
        var r = ProgramProcess.RunScript(script, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");

        var text = File.ReadAllText(recording);
        // One sign of each kind of input the script gave, and of measured frame times. Without
        // this, two traces of an idle run could match and prove nothing.
        foreach (var kind in new[] { "\"press\":", "\"release\":", "\"keyDown\":\"w\"", "\"keyDown\":\"1\"", "\"pointerY\":", "\"dt\":" })
            Assert.Contains(kind, text);
        var frameTimes = new List<int>();
        // Carried from block to block, because a block without dt repeats the last frame time of
        // the one before it.
        int tick = 0;
        foreach (var block in text.Split('\n').Where(l => l.Contains("\"frames\":")).Select(l => JsonDocument.Parse(l).RootElement))
        {
            int count = block.GetProperty("frames").GetInt32();
            // Read appends the block's frame times to frameTimes and moves tick on; null is the
            // result expected for a good block.
            if (block.TryGetProperty("dt", out var dt)) Assert.Null(FrameTrack.Read(dt.GetString()!, count, ref tick, frameTimes));
            else frameTimes.AddRange(Enumerable.Repeat(tick, count));
        }
        // The times unpacked from all the blocks must come to the 700 frames the run was given.
        Assert.Equal(700, frameTimes.Count);
        // A fixed step would give a single value. More than ten different times show that the
        // replay has uneven frames to reproduce.
        Assert.True(frameTimes.Distinct().Count() > 10, "the frames all took the same time: this was not a run on real time");

        // No seed, frame count or frame time is passed: all of them have to come out of the
        // recording.
        var replay = Headless("--input", recording, "--data-dir", At("replay"), "--trace", replayTrace);
        Assert.True(replay.ExitCode == 0, $"exit code {replay.ExitCode}: {replay.Error}");
        Assert.Equal(File.ReadAllText(recordedTrace), File.ReadAllText(replayTrace));
        Assert.Contains(Lines(replayTrace), l => l.GetProperty("type").GetString() == "round" && l.GetProperty("state").GetString() == "InProgress");
        Assert.Contains("Ran 700 frames", replay.Output);

        // Small: the frames' times and the hand's moves come to a few kilobytes a minute.
        double minutes = Lines(recordedTrace).Max(l => l.GetProperty("time").GetDouble()) / 60;
        // The limit is a rate. At 60 frames a second, 700 frames last about 11.7 seconds, which
        // allows roughly 11,700 characters.
        Assert.True(text.Length / minutes < 60_000, $"{text.Length} bytes for {minutes * 60:0.0} s of play");
    }

    [DeviceFact]
    public void The_settings_write_the_run_from_its_start_to_a_file_and_say_where_it_went()
    {
        string data = At("player"), trace = At("run-trace.jsonl");
        // A player opens the settings, switches the recording on (its row, fourth of the panel, at 270, 562), plays on a little, and switches it off.
        var script = $$"""
            "$1" "$2" --frames 500 --window 540x960 --data-dir '{{data}}' --content '{{ProgramProcess.ShippedContent}}' --sound off --seed 5 --trace '{{trace}}' &
            pid=$!
            w=$(xdotool search --sync --name Quorvane | head -1)
            sleep 1.5
            xdotool mousemove --window $w 270 480 mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 0.5
            xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
            sleep 0.8
            xdotool mousemove --window $w 270 562 mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 1.5
            xdotool mousemove --window $w 270 562 mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 0.3
            xdotool keydown Escape; sleep 0.1; xdotool keyup Escape
            xdotool keydown w; sleep 0.5; xdotool keyup w
            wait $pid
            """;
        var r = ProgramProcess.RunScript(script, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        // The player named no file, so the program chose one itself under the data folder. It must
        // be the only one, although the switch was pressed twice.
        var files = Directory.GetFiles(Path.Combine(data, "recordings"));
        var recording = Assert.Single(files);
        Assert.Matches(@"recording-\d{8}-\d{6}\.jsonl$", recording);
        // The two streams are joined because the test does not care which of them carries the
        // messages.
        var said = r.Output + r.Error;
        Assert.Contains($"recording to {recording} (from the start of the run)", said);
        Assert.Contains($"recording saved to {recording}", said);

        // The file plays back the run from its first frame to the frame it was switched off in.
        var replayTrace = At("replay-trace.jsonl");
        var replay = Headless("--input", recording, "--data-dir", At("replay"), "--trace", replayTrace);
        Assert.True(replay.ExitCode == 0, replay.Error);
        int frames = BlockFrames(recording);
        // The upper bound is one less than the run's 500 frames, so the recording really stopped
        // when it was switched off and not when the game ended.
        Assert.InRange(frames, 60, 499);
        // The run went on after the recording stopped, so only its trace lines up to the last
        // recorded frame can be compared.
        var run = File.ReadAllLines(trace).Where(l => JsonDocument.Parse(l).RootElement.GetProperty("frame").GetInt32() <= frames);
        // The replay's trace has one more line at its end, the "Ran ... frames" message, which the
        // run had not written at that frame. It is left out here and checked below.
        Assert.Equal(run, File.ReadAllLines(replayTrace).SkipLast(1));
        Assert.Contains($"Ran {frames} frames", File.ReadAllLines(replayTrace)[^1]);
    }

    [WindowFact]
    public void A_recorder_killed_in_the_middle_leaves_a_recording_that_plays_to_where_it_ends()
    {
        string recording = At("killed.jsonl");
        // The bot plays on real time; once five blocks are out, the game is killed outright.
        var script = $$"""
            "$1" "$2" --autoplay --data-dir '{{At("data")}}' --content '{{ProgramProcess.ShippedContent}}' --sound off --seed 3 --record '{{recording}}' &
            pid=$!
            n=0
            while [ $n -lt 300 ]; do
              c=$(grep -c '"frames":' '{{recording}}' 2>/dev/null)
              [ "${c:-0}" -ge 5 ] && break
              sleep 0.1; n=$((n + 1))
            done
            kill -9 $pid
            wait $pid
            exit 0
            """;
        // The script waits up to 30 seconds for five blocks (300 tries, 0.1 seconds apart). It
        // ends with exit 0 because wait would otherwise pass on the status of the killed game.
        var r = ProgramProcess.RunScript(script, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.Error);
        // BlockFrames drops whatever follows the last line break. That is nothing in a file closed
        // properly, and a half-written block in one whose writer was killed.
        int frames = BlockFrames(recording);
        Assert.True(frames > 0, File.ReadAllText(recording));

        var trace = At("killed-trace.jsonl");
        var replay = Headless("--input", recording, "--data-dir", At("replay"), "--trace", trace);
        Assert.True(replay.ExitCode == 0, $"exit code {replay.ExitCode}: {replay.Error}");
        Assert.Contains($"Ran {frames} frames", replay.Output);
        Assert.DoesNotContain(Lines(trace), l => l.GetProperty("type").GetString() == "log" && l.GetProperty("level").GetString() == "error");
        // The replay must reach the last whole block and stop there, neither losing frames nor
        // adding any.
        Assert.Equal(frames, Lines(trace).Max(l => l.GetProperty("frame").GetInt32()));
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_progress_and_leaves_saved_progress_alone()
    {
        // A player on the third level records two levels of play.
        var data = At("player");
        Directory.CreateDirectory(data);
        // Progress counts from 0, so 2 is the third level and the replay has to open with
        // Levels/Level3.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "Progress_Level": { "type": "int", "value": 2 } }""");
        string recording = At("third.jsonl"), recordedTrace = At("third-trace.jsonl"), replayTrace = At("third-replay.jsonl");
        // Seed 11 and the step of 1/50 are given only here. The replay below gets neither, so
        // equal traces show that the recording carries both.
        var r = Headless("--autoplay", "--levels", "2", "--seed", "11", "--dt", "1/50", "--data-dir", data, "--record", recording, "--trace", recordedTrace);
        Assert.True(r.ExitCode == 0, r.Error);

        // Played back where another player has progress of their own.
        var other = At("developer");
        Directory.CreateDirectory(other);
        // Progress 6 would start Levels/Level7, so a replay that used the local prefs would differ
        // from the recorded trace.
        const string theirs = """{ "Progress_Level": { "type": "int", "value": 6 } }""";
        File.WriteAllText(Path.Combine(other, "prefs.json"), theirs);
        var replay = Headless("--input", recording, "--data-dir", other, "--trace", replayTrace);
        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Equal(File.ReadAllText(recordedTrace), File.ReadAllText(replayTrace));
        Assert.Contains(Lines(replayTrace), l => l.GetProperty("type").GetString() == "scene" && l.GetProperty("template").GetString() == "Levels/Level3");
        // Compared as raw text, so even saving the same progress in another layout would fail. The
        // missing analytics file shows that a replay does not report its rounds as real play.
        Assert.Equal(theirs, File.ReadAllText(Path.Combine(other, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(other, "analytics.jsonl")));

        // Another seed than the recorded one is played as asked, and said.
        var reseeded = Headless("--input", recording, "--data-dir", other, "--seed", "12", "--frames", "10");
        // A different seed is not an error: the run ends with 0 and the notice goes to the error
        // stream.
        Assert.Equal(0, reseeded.ExitCode);
        Assert.Contains("the recording was made with seed 11; it plays with seed 12", reseeded.Error);
    }

    [Fact]
    public void A_run_told_its_level_replays_that_level()
    {
        string recording = At("level.jsonl"), recordedTrace = At("level-trace.jsonl"), replayTrace = At("level-replay.jsonl");
        var r = Headless("--autoplay", "--levels", "1", "--level", "Levels/Level5", "--data-dir", At("data"), "--record", recording, "--trace", recordedTrace);
        Assert.True(r.ExitCode == 0, r.Error);
        // The chosen level is kept in the first line of the recording, which is why the replay
        // below needs no --level.
        Assert.Contains("\"launch\":{\"level\":\"Levels/Level5\"}", File.ReadLines(recording).First());

        var replay = Headless("--input", recording, "--data-dir", At("replay"), "--trace", replayTrace);
        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Equal(File.ReadAllText(recordedTrace), File.ReadAllText(replayTrace));
        Assert.Contains(Lines(replayTrace), l => l.GetProperty("type").GetString() == "scene" && l.GetProperty("template").GetString() == "Levels/Level5");
    }

    [Theory]
    [InlineData("damaged", 3, "the recording is damaged")]
    [InlineData("torn", 0, "")]
    public void A_recording_is_refused_with_one_line_when_damaged_and_played_when_only_its_end_is_torn(string what, int line, string expected)
    {
        string recording = At("r.jsonl");
        var r = Headless("--autoplay", "--frames", "400", "--data-dir", At("data"), "--record", recording);
        Assert.True(r.ExitCode == 0, r.Error);
        var lines = File.ReadAllLines(recording);
        // The line number counts from 1 and is used only for the damaged case; the torn case
        // passes 0 and ignores it.
        if (what == "damaged")
        {
            // Puts a 1 in front of the frame number, so 12 becomes 112. The line is still valid
            // JSON, so the damage can be noticed only by checking what it says. The third line
            // must contain a frame field, or nothing would be changed.
            lines[line - 1] = lines[line - 1].Replace("\"frame\":", "\"frame\":1");
            File.WriteAllText(recording, string.Join('\n', lines) + "\n");
        }
        else File.WriteAllText(recording, string.Join('\n', lines) + "\n" + lines[^1][..20]);

        // In the torn case every line is intact and the first 20 characters of the last one follow
        // again without a line break, as if a write had been cut off.
        var replay = Headless("--input", recording, "--data-dir", At("replay"));
        if (what == "damaged")
        {
            Assert.Equal(1, replay.ExitCode);
            var said = replay.Error.Trim().Split('\n');
            // One line and no more: the message gives the file and then the reason, without a
            // stack trace.
            Assert.Single(said);
            Assert.StartsWith($"quorvane: the input script cannot be played: {recording}:", said[0]);
            Assert.Contains(expected, said[0]);
        }
        else
        {
            Assert.True(replay.ExitCode == 0, replay.Error);
            Assert.Contains("the last line was cut short", replay.Error);
            // The torn piece came after the complete recording, so dropping it costs no frames and
            // all 400 are played.
            Assert.Contains("Ran 400 frames", replay.Output);
        }
    }
}
