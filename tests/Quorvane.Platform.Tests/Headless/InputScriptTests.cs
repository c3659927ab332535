/*
 * Feeds hand-written JSON input scripts to a HeadlessRunner and checks the input state that game
 * code would see on each frame. Frames count from 1, and the state is read after Step, once that
 * frame's events have been applied. Each frame is boiled down to a short string, so one comparison
 * covers the whole run and a failure shows which frame differs. Scripts with mistakes must yield
 * problems that name the file and the JSON path.
 */
using System.Numerics;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Tests.Headless;

public class InputScriptTests
{
    [Fact]
    public void A_script_gives_the_snapshot_a_window_would()
    {
        // The keyUp of frame 9 stands before the stick of frame 8, so events need not be in frame
        // order. The comment and the trailing comma must be accepted as well.
        const string json = """
            { "events": [
                { "frame": 2, "press": [100, 800] },
                { "frame": 3, "drag": [100, 700] },
                { "frame": 4, "release": [100, 700] },
                { "time": 0.1, "key": "1" },            // frame 6 at 1/60 s
                { "frame": 7, "keyDown": "w" }, { "frame": 9, "keyUp": "w" },
                { "frame": 8, "stick": [0.5, -2] },
              ] }
            """;
        var problems = new List<string>();
        var script = InputScript.Parse(json, "walk.json", 1f / 60f, problems);
        Assert.Empty(problems);
        using var run = new HeadlessRunner { Script = script };
        var seen = new List<string>();
        for (int f = 1; f <= 9; f++)
        {
            run.Step();
            var i = run.Engine.Input;
            seen.Add($"{(i.PointerPressed ? "P" : "")}{(i.PointerDown ? "D" : "")}{(i.PointerReleased ? "R" : "")}{(i.GetKeyDown(Key.Alpha1) ? "1" : "")}{(i.GetKey(Key.W) ? "W" : "")}");
        }
        // Entry n is frame n + 1. The press shows P and D together on frame 2, while the release
        // on frame 4 shows R with D already gone. The key given by time falls on frame 6, as 0.1 s
        // times 60.
        Assert.Equal(new[] { "", "PD", "D", "R", "", "1", "W", "W", "" }, seen);
        Assert.Equal(new Vector2(100, 700), run.Engine.Input.PointerPosition);
        Assert.Equal(new Vector2(0.5f, -1f), run.Engine.Input.LeftStick);   // clamped like a real stick
    }

    [Fact]
    public void Gamepad_buttons_press_for_a_frame_or_are_held_and_the_last_device_follows()
    {
        // Names ignore case, as 'x' and 'X' show, and 'south' and 'a' are the same button.
        const string json = """
            { "events": [
                { "frame": 2, "pad": "south" },
                { "frame": 4, "padDown": "x" }, { "frame": 6, "padUp": "X" },
                { "frame": 7, "pad": "a" }, { "frame": 8, "pad": "a" },    // again at once: held on, one press
                { "frame": 9, "key": "space" },
                { "frame": 10, "stick": [0, 0.9] },
                { "frame": 11, "tap": [5, 5] },
              ] }
            """;
        var problems = new List<string>();
        var script = InputScript.Parse(json, "pad.json", 1f / 60f, problems);
        Assert.Empty(problems);
        using var run = new HeadlessRunner { Script = script };
        var seen = new List<string>();
        for (int f = 1; f <= 11; f++)
        {
            run.Step();
            var i = run.Engine.Input;
            // A capital marks the frame a button goes down, and a small letter each frame it is
            // held.
            seen.Add($"{(i.GetPadButtonDown(PadButton.South) ? "A" : "")}{(i.GetPadButton(PadButton.South) ? "a" : "")}{(i.GetPadButtonDown(PadButton.West) ? "X" : "")}{(i.GetPadButton(PadButton.West) ? "x" : "")} {i.LastDevice}");
        }
        // LastDevice keeps its value on frames without new input, such as frame 3, and moving the
        // stick alone is enough to bring back Gamepad on frame 10.
        Assert.Equal(new[]
        {
            " Pointer", "Aa Gamepad", " Gamepad", "Xx Gamepad", "x Gamepad", " Gamepad", "Aa Gamepad", "a Gamepad",
            " Keyboard", " Gamepad", " Pointer",
        }, seen);
    }

    /// <summary>
    /// The path points at the faulty field where there is one; a missing frame has no field to
    /// point at, so it names the event. Text that is not JSON at all is reported as a problem too
    /// and does not throw.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": [ { "frame": 1, "pad": "z" } ] }""", "$.events[0].pad: not a gamepad button")]
    [InlineData("""{ "events": [ { "frame": 1, "padDown": 3 } ] }""", "$.events[0].padDown: not a gamepad button")]
    [InlineData("{", "$: not valid JSON")]
    [InlineData("[]", "$: expected an object")]
    [InlineData("""{ "events": [ { "press": [1, 2] } ] }""", "$.events[0]: needs a \"frame\"")]
    [InlineData("""{ "events": [ { "frame": 1, "press": [1] } ] }""", "$.events[0].press: expected [x, y]")]
    [InlineData("""{ "events": [ { "frame": 1, "key": "nope" } ] }""", "$.events[0].key: not a key name")]
    [InlineData("""{ "events": [ { "frame": 1, "jump": true } ] }""", "$.events[0].jump: unknown input")]
    [InlineData("""{ "events": [ { "frame": 1, "screen": [0, 5] } ] }""", "$.events[0].screen: the size must be")]
    public void Broken_scripts_name_the_file_and_the_json_path(string json, string expected)
    {
        var problems = new List<string>();
        InputScript.Parse(json, "bad.json", 1f / 60f, problems);
        Assert.Contains(problems, p => p.StartsWith("bad.json: ") && p.Contains(expected));
    }
}
