/*
 * Records simulated play with InputRecorder, parses the text with InputScript and checks that the
 * replay gives every frame the same input and frame time. RestlessHost makes up the input, Record
 * and Replay each run a loop over an InputState, and Snapshot turns a frame into a string so the
 * two can be compared. A recording is a header line followed by event lines and block lines, each
 * block covering a run of frames. Further tests cut or damage that text, measure its size and its
 * timing, and play lines written by hand.
 */
using System.Numerics;
using System.Text;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Tests.Headless;

public class RecordingTests
{
    const string File = "run.jsonl";

    /// <summary>A restless host: it drags, taps, holds and taps keys, works the pad and its stick, resizes the
    /// screen and plugs the pad in and out, at frame times of a busy machine.</summary>
    sealed class RestlessHost(int seed)
    {
        /// <summary>
        /// Everything is drawn from this one seeded generator, so a seed repeats exactly. Adding,
        /// removing or moving a draw in Next changes what follows for every seed, including the
        /// recording whose lines the damage cases search.
        /// </summary>
        readonly Random rng = new(seed);
        Vector2 pointer = new(270, 480);
        Vector2 stick;
        bool held;

        public float Next(InputState s)
        {
            int roll = rng.Next(100);
            // About a third of the frames move the pointer: 30 in 100 by up to about 12 units,
            // with a fraction on x, and 2 in 100 by a jump that may land at negative coordinates.
            if (roll < 30) pointer += new Vector2(rng.Next(-12, 13) + (float)rng.NextDouble(), rng.Next(-12, 13));
            else if (roll < 32) pointer = new Vector2(rng.Next(-50, 2000), rng.Next(-50, 2000));
            if (rng.Next(20) == 0) held = !held;
            s.SetPointer(pointer, held);
            if (rng.Next(40) == 0) s.TapPointer(pointer);
            // Keys are drawn from 1, leaving out value 0, and Snapshot starts there too; pad
            // buttons start at 0.
            if (rng.Next(10) == 0) s.SetKey((Key)rng.Next(1, (int)Key.Count), rng.Next(2) == 0);
            if (rng.Next(25) == 0) s.TapKey((Key)rng.Next(1, (int)Key.Count));
            if (rng.Next(15) == 0) s.SetPadButton((PadButton)rng.Next((int)PadButton.Count), rng.Next(2) == 0);
            // Each axis moves by at most 0.1 at a time and is kept within -1 to 1.
            if (rng.Next(3) == 0) stick = Vector2.Clamp(stick + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.2f, -Vector2.One, Vector2.One);
            s.SetStick(stick);
            if (rng.Next(300) == 0) s.SetScreen(rng.Next(1, 3000), rng.Next(1, 3000));
            if (rng.Next(500) == 0) s.SetScreen(s.ScreenWidth, s.ScreenHeight, new Rect(10, 20.5f, s.ScreenWidth - 30, s.ScreenHeight - 44));
            if (rng.Next(200) == 0) s.GamepadConnected = !s.GamepadConnected;
            // One frame in eight takes anything up to 0.2 s; the rest stay within 2 ms of 1/60 s.
            return rng.Next(8) == 0 ? (float)(rng.NextDouble() * 0.2) : 1f / 60f + (float)(rng.NextDouble() * 0.004 - 0.002);
        }
    }

    static RecordingHeader Header(float? frameTime = null) => new() { Seed = 3, Scene = "Scenes/Test", FrameTime = frameTime };

    /// <summary>What the host set for a frame, as the recorder and the replay see it.</summary>
    static string Snapshot(InputState s, float dt)
    {
        // The frame time is written with R, so that two different floats never give the same text.
        var b = new StringBuilder();
        b.Append($"{dt:R} {s.PointerPosition} {s.HostPointerHeld} {s.HostPointerTapped} {s.LeftStick} {s.GamepadConnected} ");
        b.Append($"{s.ScreenWidth}x{s.ScreenHeight} {s.SafeArea} ");
        for (int k = 1; k < (int)Key.Count; k++) b.Append(s.HostKeyHeld((Key)k) ? 'H' : '-').Append(s.HostKeyTapped((Key)k) ? 'T' : '-');
        for (int p = 0; p < (int)PadButton.Count; p++) b.Append(s.HostPadHeld((PadButton)p) ? 'P' : '-');
        return b.ToString();
    }

    /// <summary>Records <paramref name="frames"/> frames of the host, closing blocks now and then as a host
    /// would once a second; returns the text and what each frame was given.</summary>
    static (string text, List<string> given, List<int> blockEnds) Record(int seed, int frames, float? frameTime = null)
    {
        var host = new RestlessHost(seed);
        var live = new InputState();
        var recorder = new InputRecorder(live, Header(frameTime));
        var text = new StringBuilder();
        var given = new List<string>();
        var blockEnds = new List<int>();
        // Block ends use a generator of their own, so closing blocks does not disturb the host's
        // sequence.
        var rng = new Random(seed + 1);
        for (int f = 1; f <= frames; f++)
        {
            float measured = host.Next(live);
            float dt = recorder.Capture(live, frameTime ?? measured);
            // Taken before BeginFrame, at the same point as in Replay, and with the time Capture
            // returned and not the measured one, since the returned time is what a run would use.
            given.Add(Snapshot(live, dt));
            live.BeginFrame();
            live.EndFrame();
            // No open frames straight after a capture means the recorder has closed the block
            // itself, so this frame counts as an end too. The last frame always ends a block, or
            // its frames would be missing from the text.
            if (recorder.OpenFrames == 0 || rng.Next(50) == 0 || f == frames)
            {
                recorder.EndBlock();
                blockEnds.Add(f);
            }
            // The finished text must be copied before TakeFinished, which clears it for the next
            // frame.
            text.Append(recorder.Finished);
            recorder.TakeFinished();
        }
        return (text.ToString(), given, blockEnds);
    }

    static List<string> Replay(InputScript script, int frames)
    {
        var s = new InputState();
        var seen = new List<string>();
        for (int f = 1; f <= frames; f++)
        {
            script.Apply(f, s);
            // A frame without a recorded time becomes NaN, which matches no captured time, so the
            // comparison fails instead of passing by a default.
            seen.Add(Snapshot(s, script.FrameTimeAt(f) ?? float.NaN));
            s.BeginFrame();
            s.EndFrame();
        }
        return seen;
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, 1f / 60f)]
    public void A_recording_gives_back_every_frame_exactly_as_the_run_was_given_it(int seed, float? frameTime)
    {
        var (text, given, _) = Record(seed, 3000, frameTime);
        var problems = new List<string>();
        var script = InputScript.Parse(text, File, 1f / 60f, problems);
        Assert.Empty(problems);
        Assert.Empty(script.Notes);
        Assert.NotNull(script.Recording);
        Assert.Equal(3000, script.RecordedFrames);
        Assert.Equal(3UL, script.Recording!.Seed);
        var seen = Replay(script, 3000);
        // Compared one by one so that a failure names the frame, counted from 1, and shows both
        // snapshots.
        for (int f = 0; f < given.Count; f++) Assert.True(given[f] == seen[f], $"frame {f + 1}:\n{given[f]}\n{seen[f]}");
    }

    [Fact]
    public void Measured_frame_times_are_kept_to_a_tenth_of_a_millisecond_and_lose_no_time()
    {
        var live = new InputState();
        var recorder = new InputRecorder(live, Header());
        double measured = 0, run = 0;
        var rng = new Random(5);
        for (int f = 0; f < 10_000; f++)
        {
            float dt = (float)(0.01 + rng.NextDouble() * 0.02);
            float kept = recorder.Capture(live, dt);
            // The kept time must be a whole number of tenths of a millisecond, allowing for float
            // error.
            Assert.Equal(Math.Round(kept * 10_000.0), kept * 10_000.0, 3);
            measured += dt;
            run += kept;
        }
        // This holds only if the remainder of each rounding is carried into later frames. Rounding
        // 10,000 frames independently would typically drift by about 0.003 s, some thirty times
        // the limit.
        Assert.True(Math.Abs(measured - run) < 1e-4, $"{measured} s measured, {run} s run");
    }

    [Fact]
    public void Unchanged_input_costs_almost_nothing()
    {
        var live = new InputState();
        live.SetPointer(new Vector2(100, 100), true);
        var recorder = new InputRecorder(live, Header(1f / 60f));
        var text = new StringBuilder();
        for (int f = 1; f <= 3600; f++)
        {
            recorder.Capture(live, 1f / 60f);
            if (f % 60 == 0) recorder.EndBlock();
            text.Append(recorder.Finished);
            recorder.TakeFinished();
        }
        // A minute of a held pointer: one block line a second, and nothing else.
        Assert.Equal(61, text.ToString().Count(c => c == '\n'));
        Assert.True(text.Length < 4000, $"{text.Length} characters");
    }

    [Fact]
    public void A_recording_cut_anywhere_plays_up_to_its_last_whole_block()
    {
        var (text, given, blockEnds) = Record(4, 1500);
        var rng = new Random(9);
        for (int round = 0; round < 300; round++)
        {
            // The first round keeps the whole text. Later cuts fall anywhere after the header
            // line, which therefore always survives.
            int cut = round == 0 ? text.Length : rng.Next(text.IndexOf('\n') + 1, text.Length);
            var problems = new List<string>();
            var script = InputScript.Parse(text[..cut], File, 1f / 60f, problems);
            Assert.True(problems.Count == 0, $"cut at {cut}: {string.Join(" / ", problems)}");
            // The blocks whose whole line is before the cut.
            int expected = 0, blockLines = 0;
            for (int at = 0; at < text.Length;)
            {
                int end = text.IndexOf('\n', at);
                // end is the index of the line break. When it equals cut, only the break is lost
                // and the line itself is whole, so its block still counts.
                if (end > cut) break;
                // Only block lines hold this key, and blockEnds has one entry for each, so the
                // n-th such line gives the last frame that can be played.
                if (text.AsSpan(at, end - at).Contains("\"frames\":", StringComparison.Ordinal)) expected = blockEnds[blockLines++];
                at = end + 1;
            }
            Assert.Equal(expected, script.RecordedFrames);
            Assert.Equal(given.Take(expected), Replay(script, expected));
        }
    }

    /// <summary>
    /// Each case has a name, a function that spoils the lines and a part of the expected message.
    /// First throws if no line matches, so the recording used must contain a press, a key going
    /// down and at least three blocks. Putting a 1 before the frame count turns 50 into 150, more
    /// frames than the tracks hold.
    /// </summary>
    public static TheoryData<string, Func<string[], string[]>, string> Damage => new()
    {
        { "a changed pointer track", l => Change(l, l.First(x => x.Contains("pointerX")), "pointerX\":\"", "pointerX\":\"A"), "the recording is damaged" },
        { "a changed event", l => Change(l, l.First(x => x.Contains("keyDown")), "keyDown", "keyUp"), "the recording is damaged" },
        { "a lost event", l => l.Where(x => x != l.First(y => y.Contains("\"press\""))).ToArray(), "the recording is damaged" },
        { "a lost block", l => l.Where(x => x != l.Where(y => y.Contains("\"frames\"")).Skip(2).First()).ToArray(), "where frame" },
        { "a line that is not JSON", l => Change(l, l[5], "{", "{{"), "not valid JSON" },
        { "a header of a newer format", l => Change(l, l[0], "\"recording\":1", "\"recording\":9"), "format 9" },
        { "a track too short", l => Change(l, l.First(x => x.Contains("\"frames\":")), "\"frames\":", "\"frames\":1"), "the recording is damaged" },
    };

    static string[] Change(string[] lines, string line, string from, string to)
    {
        // Works on a copy and returns it. The line must be one of the array's, and from must occur
        // in it, or nothing is damaged.
        var copy = (string[])lines.Clone();
        int i = Array.IndexOf(copy, line);
        copy[i] = line.Replace(from, to);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_recording_is_refused_naming_the_file_and_the_line(string what, Func<string[], string[]> damage, string expected)
    {
        var (text, _, _) = Record(6, 900);
        // The text ends in a line break, so Split leaves an empty last entry, which is dropped.
        // The break is put back before parsing, so that the last line is not taken for one cut
        // short.
        var lines = text.Split('\n')[..^1];
        var damaged = damage(lines);
        var problems = new List<string>();
        InputScript.Parse(string.Join('\n', damaged) + "\n", File, 1f / 60f, problems);
        // Exactly one problem is expected: reading must stop at the first damage and not report
        // its consequences.
        Assert.True(problems.Count == 1, $"{what}: {string.Join(" / ", problems)}");
        Assert.Matches(@"^run\.jsonl:\d+: ", problems[0]);
        Assert.Contains(expected, problems[0]);
        int line = int.Parse(problems[0].Split(':')[1]);
        Assert.InRange(line, 1, damaged.Length);
    }

    [Fact]
    public void A_script_of_lines_written_by_hand_plays_like_the_same_script_as_a_document()
    {
        // The first line sets the frame time, which replaces the 1/60 s given to Parse: 0.15 s is
        // frame 3 at 0.05 s, but would be frame 9 at 1/60 s.
        const string lines = """
            { "frameTime": 0.05 }
            { "frame": 2, "press": [100, 800] }
            { "time": 0.15, "release": [100, 700] }
            { "frame": 5, "pad": "south" }
            { "frame": 6, "dt": 0.02 }
            """;
        var problems = new List<string>();
        var script = InputScript.Parse(lines, "hand.jsonl", 1f / 60f, problems);
        Assert.Empty(problems);
        Assert.Null(script.Recording);
        using var run = new HeadlessRunner(frameTime: 0.05f) { Script = script };
        var seen = new List<string>();
        for (int f = 1; f <= 7; f++)
        {
            run.Step();
            var i = run.Engine.Input;
            seen.Add($"{(i.PointerDown ? "D" : "")}{(i.GetPadButton(PadButton.South) ? "S" : "")}{run.Engine.Time.UnscaledDeltaTime:0.00}");
        }
        // The pointer is down on frame 2 only. The dt of frame 6 also holds for frame 7, so it
        // lasts until changed.
        Assert.Equal(new[] { "0.05", "D0.05", "0.05", "0.05", "S0.05", "0.02", "0.02" }, seen);
    }
}
