/*
 * Runs the shipped program on a virtual screen and checks what its window does against what it
 * leaves in the data folder. The F11 test puts the shell functions from `Drive` in front of its
 * own script, which echoes labelled window sizes; `Lines` turns that output into a lookup for the
 * assertions. The other two tests write a window.json first, do a single short run, then read back
 * the files it left. All of them work below one temporary folder, and each must create the data
 * folder before the program or script uses it.
 */
namespace Quorvane.Desktop.Tests.Window;

/// <summary>
/// F11 under Xvfb, driven with xdotool: every press switches, held or quick, into a borderless window covering
/// the screen and back to the window as it was; the window's size, place and fullscreen state are kept in
/// window.json in the data folder, so the next run opens as the last was left; a broken window.json is set
/// aside like a broken preferences file.
/// </summary>
public sealed class RememberedWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees a window.json left by another.
    /// </summary>
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-remember-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// The fullscreen sizes expected below repeat this value as literals, so they must change
    /// together with it.
    /// </summary>
    const string Screen = "1280x1024";

    // The shell functions the scripts share: start the game, find its window, read its geometry, press F11.
    static string Drive(string data) => $"""
        set -e
        DATA='{data}'
        CONTENT='{ProgramProcess.ShippedContent}'

        """ + """
        # A loaded machine can take seconds to start the game or to carry out a switch, so each step waits for
        # what it brought about (up to 20 s) rather than for a fixed time; a switch that never comes shows as
        # the old size in the echo, and the test fails on it.
        shown() { grep -c 'First frame shown' "$DATA/quorvane.log" 2>/dev/null || true; }
        start() { local before=$(shown); "$1" "$2" --data-dir "$DATA" --sound off --content "$CONTENT" --frames 100000 >> "$DATA/out.txt" 2>&1 & PID=$!; W=$(xdotool search --sync --name '^Quorvane$' | head -1); for i in $(seq 200); do [ "$(shown)" != "$before" ] && break; sleep 0.1; done; sleep 0.3; }
        size() { xdotool getwindowgeometry "$W" | awk '/Geometry/ {print $2}'; }
        place() { xdotool getwindowgeometry "$W" | awk '/Position/ {print $2}'; }
        settle() { for i in $(seq 200); do [ "$(size)" != "$1" ] && break; sleep 0.1; done; sleep 0.3; }
        f11() { local before=$(size); xdotool keydown F11; sleep 0.12; xdotool keyup F11; settle "$before"; }
        quick() { local before=$(size); xdotool key F11; settle "$before"; }
        stop() { kill -TERM $PID; wait $PID || true; }

        """;

    /// <summary>
    /// Splits at the first space only: "moved 700x500 60,40" gives the key "moved" and the value
    /// "700x500 60,40". A label with nothing after it is dropped, and a repeated label makes
    /// `ToDictionary` throw, so every echo needs a label of its own.
    /// </summary>
    static Dictionary<string, string> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' ', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);

    [DeviceFact]
    public void F11_switches_both_ways_every_time_and_a_restart_brings_the_window_back_as_it_was_left()
    {
        var data = Path.Combine(temp, "data");
        // The script's `start` redirects into out.txt in this folder, which the shell cannot open
        // unless the folder is there.
        Directory.CreateDirectory(data);
        // Both starts share one data folder, and `stop` waits for the first run to exit before the
        // second begins. The window is resized and moved before the last switch to fullscreen, so
        // the restart has to bring back both the mode and the 700x500 window beneath it.
        var script = """
            start "$1" "$2"
            echo first $(size)
            f11; echo on $(size)
            f11; echo off $(size)
            quick; echo quick-on $(size)
            quick; echo quick-off $(size)
            xdotool windowsize "$W" 700 500; xdotool windowmove "$W" 60 40; for i in $(seq 200); do [ "$(size) $(place)" = "700x500 60,40" ] && break; sleep 0.1; done; sleep 0.5
            echo moved $(size) $(place)
            f11; echo left-fullscreen $(size)
            stop
            start "$1" "$2"
            echo restart $(size)
            f11; echo restored $(size) $(place)
            stop
            """;
        var r = ProgramProcess.RunScript(Drive(data) + script, timeoutSeconds: 120, screen: Screen);
        var got = Lines(r.Output);
        // A missing label yields the whole output as the value, so the failed comparison shows
        // what the script wrote.
        string Got(string key) => got.TryGetValue(key, out var v) ? v : $"(no '{key}' in: {r.Output} {r.Error})";
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Output} {r.Error}");

        Assert.Equal("540x960", Got("first"));           // no window remembered yet: the default
        Assert.Equal("1280x1024", Got("on"));            // the whole screen
        Assert.Equal("540x960", Got("off"));
        Assert.Equal("1280x1024", Got("quick-on"));      // a press and release between two frames still counts
        Assert.Equal("540x960", Got("quick-off"));
        Assert.Equal("700x500 60,40", Got("moved"));
        Assert.Equal("1280x1024", Got("left-fullscreen"));
        Assert.Equal("1280x1024", Got("restart"));       // it was left fullscreen
        Assert.Equal("700x500 60,40", Got("restored"));  // and leaving fullscreen brings back the window it was
        Assert.True(File.Exists(Path.Combine(data, "window.json")));
    }

    [WindowFact]
    public void A_broken_window_file_is_set_aside_with_a_warning_and_the_window_opens_as_asked()
    {
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        // Cut off after the key, so it cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(data, "window.json"), "{ \"width\": ");
        var r = ProgramProcess.Run(["--data-dir", data, "--sound", "off", "--frames", "5", "--content", ProgramProcess.ShippedContent], underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        var aside = Directory.GetFiles(data, "window.json.broken-*");
        Assert.Single(aside);
        // The text set aside must be exactly what was there.
        Assert.Equal("{ \"width\": ", File.ReadAllText(aside[0]));
        Assert.Contains("window.json", r.Output + r.Error);
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "quorvane.log")), l => l.Contains("window.json") && l.Contains("kept as"));
    }

    [WindowFact]
    public void The_command_line_wins_for_its_run_and_leaves_the_remembered_window_alone()
    {
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        var memory = Path.Combine(data, "window.json");
        // Differs from the command line in both size and mode, so the report shows which of the
        // two was used.
        File.WriteAllText(memory, """{ "width": { "type": "int", "value": 700 }, "height": { "type": "int", "value": 500 }, "fullscreen": { "type": "int", "value": 1 } }""");
        var report = Path.Combine(temp, "frame.json");
        // The report is asked for at frame 10, within the 12 frames of the run.
        var r = ProgramProcess.Run(["--data-dir", data, "--sound", "off", "--frames", "12", "--window", "600x400", "--frame-report", $"10:{report}", "--content", ProgramProcess.ShippedContent],
            underXvfb: true, screen: Screen);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        var text = File.ReadAllText(report);
        Assert.Contains("\"fullscreen\": false", text);
        Assert.Matches("\"screen\": \\[\\s*600,\\s*400\\s*\\]", text);
        // Had the run saved its own window, the width here would be 600.
        Assert.Contains("\"value\": 700", File.ReadAllText(memory));
    }
}
