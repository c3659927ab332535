using System.Text;
using Quorvane.Enums;
using Quorvane.Game.Tests.Content;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Services;
using Quorvane.UI;

namespace Quorvane.Game.Tests.UI;

/// <summary>
/// The shipped first level played from the start screen by an input script of one device alone, the keyboard
/// or the gamepad (its stick and its buttons): started, crossed with the abilities fired, won and moved on with
/// the win screen's NEXT; and lost and retried with the fail screen's RETRY. The scripts are the same moves
/// for both devices, so each device is shown to do all that the other does.
/// </summary>
public class DevicePlayTests
{
    /// <summary>An input script of one device, written as the script file format has it.</summary>
    sealed class Moves(bool pad)
    {
        readonly List<string> events = new();
        public int Frame { get; private set; }

        /// <summary>The south button or Enter: starts a round, presses the focused button.</summary>
        public Moves Confirm() => Press("enter", "south");
        public Moves Cleave() => Press("1", "x");
        public Moves Shield() => Press("2", "y");
        public Moves PowerUp() => Press("3", "b");
        public Moves Settings() => Press("escape", "start");
        public Moves Down() => Press("down", "down");

        Moves Press(string key, string button)
        {
            events.Add(pad ? $"{{ \"frame\": {Frame}, \"pad\": \"{button}\" }}" : $"{{ \"frame\": {Frame}, \"key\": \"{key}\" }}");
            return Wait(1);
        }

        /// <summary>Steers for a number of frames: "w" ahead, "s" back, "a" left, "d" right (the stick the same way).</summary>
        public Moves Steer(string way, int frames)
        {
            var (x, y) = way switch { "w" => (0, 1), "s" => (0, -1), "a" => (-1, 0), _ => (1, 0) };
            events.Add(pad ? $"{{ \"frame\": {Frame}, \"stick\": [{x}, {y}] }}" : $"{{ \"frame\": {Frame}, \"keyDown\": \"{way}\" }}");
            Frame += frames;
            events.Add(pad ? $"{{ \"frame\": {Frame}, \"stick\": [0, 0] }}" : $"{{ \"frame\": {Frame}, \"keyUp\": \"{way}\" }}");
            return Wait(1);
        }

        /// <summary>Steers left and right in turn, never standing still (so never striking), for a number of frames.</summary>
        public Moves Dodge(int frames)
        {
            int end = Frame + frames;
            bool left = true;
            while (Frame < end)
            {
                events.Add(pad ? $"{{ \"frame\": {Frame}, \"stick\": [{(left ? -1 : 1)}, 0] }}" : $"{{ \"frame\": {Frame}, \"keyDown\": \"{(left ? "a" : "d")}\" }}");
                if (!pad) events.Add($"{{ \"frame\": {Frame + 1}, \"keyUp\": \"{(left ? "d" : "a")}\" }}");
                Frame += 41;
                left = !left;
            }
            events.Add(pad ? $"{{ \"frame\": {Frame}, \"stick\": [0, 0] }}" : $"{{ \"frame\": {Frame}, \"keyUp\": \"a\" }}, {{ \"frame\": {Frame}, \"keyUp\": \"d\" }}");
            return Wait(1);
        }

        public Moves Wait(int frames)
        {
            Frame += frames;
            return this;
        }

        public Moves At(int frame)
        {
            Frame = frame;
            return this;
        }

        public InputScript Script()
        {
            var json = new StringBuilder("{ \"events\": [\n").AppendJoin(",\n", events).Append("\n] }").ToString();
            var problems = new List<string>();
            var script = InputScript.Parse(json, pad ? "pad.json" : "keys.json", 1f / 60f, problems);
            Assert.Empty(problems);
            return script;
        }
    }

    /// <summary>Level 1 won: into the first fight and stand to strike, over the jump, the second fight, over the
    /// next jump, the abilities in the last fight, the chest; then NEXT.</summary>
    static Moves WinLevelOne(bool pad) => new Moves(pad).At(40).Confirm()
        .Wait(4).Steer("w", 40).Wait(200)
        .Steer("w", 150).Wait(300)
        .Steer("w", 100).Wait(350)
        .Steer("w", 120).Cleave().Wait(19).Shield().Wait(19).PowerUp().Wait(359)
        .Confirm().Wait(200);

    /// <summary>Level 1 lost: into the first fight, then never standing still until the brute has worn the hero
    /// down; then RETRY.</summary>
    static Moves LoseLevelOne(bool pad) => new Moves(pad).At(40).Confirm()
        .Wait(4).Steer("w", 40).Dodge(4000)
        .Wait(60).Confirm().Wait(120);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_device_alone_starts_level_one_fires_the_abilities_wins_and_presses_next(bool pad)
    {
        using var run = new ContentRun();
        var moves = WinLevelOne(pad);
        run.Runner.Script = moves.Script();
        var trace = Traced(run);
        var abilities = run.Engine.Scene.FindFirst<AbilitySystem>()!;
        bool cleaved = false, shielded = false, poweredUp = false;
        var next = run.Engine.Scene.FindByName("Win Screen")!.Find("Next")!.GetComponent<Button>()!;
        bool nextFocused = false;
        for (int f = 0; f < moves.Frame; f++)
        {
            run.Runner.Step();
            cleaved |= abilities.isCleaveInCooldown;
            shielded |= abilities.isShieldInCooldown;
            poweredUp |= abilities.isPowerUpInCooldown;
            if (next.IsLive) nextFocused |= next.IsFocused;
        }
        Assert.Equal(InputDeviceOf(pad), run.Engine.Input.LastDevice);
        Assert.Contains(trace, l => l.Contains("\"state\":\"InProgress\""));
        Assert.Contains(trace, l => l.Contains("\"state\":\"Completed\""));
        Assert.True(cleaved && shielded && poweredUp, $"cleave {cleaved}, shield {shielded}, power-up {poweredUp}");
        Assert.True(nextFocused, "NEXT never had the focus");
        // NEXT reloaded the scene into the second level, waiting on its start screen.
        Assert.Equal("{\"type\":\"scene\",\"level\":1,\"template\":\"Levels/Level2\"}", Scrubbed(trace.Last(l => l.Contains("\"type\":\"scene\""))));
        Assert.Equal(RoundState.OnHold, run.State);
        // The one warning a reload brings is the persisting sound system's duplicate going away.
        Assert.All(run.Problems, p => Assert.Contains("SoundSystem", p));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_device_alone_loses_level_one_and_presses_retry(bool pad)
    {
        using var run = new ContentRun();
        var moves = LoseLevelOne(pad);
        run.Runner.Script = moves.Script();
        var trace = Traced(run);
        run.Runner.Run(moves.Frame);
        Assert.Contains(trace, l => l.Contains("\"state\":\"Failed\""));
        var scenes = trace.Where(l => l.Contains("\"type\":\"scene\"")).Select(Scrubbed).ToList();
        // RETRY loaded the same level again.
        Assert.Equal(["{\"type\":\"scene\",\"level\":0,\"template\":\"Levels/Level1\"}"], scenes.Distinct());
        Assert.True(scenes.Count >= 1 && run.State == RoundState.OnHold, $"{scenes.Count} scene loads, round {run.State}");
        Assert.Single(trace, l => l.Contains("\"state\":\"Failed\""));
        Assert.Contains(trace, l => l.Contains("\"type\":\"scene\"") && !l.StartsWith("{\"frame\":0,", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_device_alone_opens_the_settings_switches_fullscreen_closes_them_and_quits(bool pad)
    {
        using var run = new ContentRun();
        var panel = SettingsPanel.Instance!;
        var window = run.Engine.Window;
        var moves = new Moves(pad).At(20).Settings()
            .Wait(40).Down().Wait(2).Down().Wait(5).Confirm()         // frames 61, 64 and 70
            .Wait(5).Settings()                                       // 76: closed
            .Wait(40).Settings().Wait(40).Down().Wait(2).Down().Wait(2).Down().Wait(2).Down().Wait(2).Confirm().Wait(2); // 117 open again, past Screen shake, Fullscreen and Record to Quit
        run.Runner.Script = moves.Script();

        run.Runner.Run(25);
        Assert.True(panel.IsShown);
        run.Runner.Run(40);   // open and interactable: the first row, Sound, has the focus; down twice moves it past Screen shake to Fullscreen
        var focused = run.Engine.Scene.FindByName("Interface")!.Find("Settings/Menu")!.GetComponent<FocusGroup>()!.Focused;
        Assert.Equal("Fullscreen", focused?.Object.Name);
        Assert.False(window.IsFullscreen);
        run.Runner.Run(6);
        Assert.True(window.IsFullscreen);
        Assert.Equal("On", run.Engine.Scene.FindByName("Interface")!.Find("Settings/Menu/Panel/Fullscreen/State/Label")!.GetComponent<Text>()!.Value);
        run.Runner.Run(6);
        Assert.False(panel.IsShown);
        Assert.Equal(RoundState.OnHold, run.State);
        run.Runner.Run(moves.Frame - run.Runner.Frame);
        Assert.True(window.QuitRequested, "Quit (four rows down from Sound, past Screen shake, Fullscreen and Record) was not pressed");
    }

    static InputDevice InputDeviceOf(bool pad) => pad ? InputDevice.Gamepad : InputDevice.Keyboard;

    static List<string> Traced(ContentRun run)
    {
        var lines = new List<string>();
        run.Engine.Trace.AddWriter(lines.Add);
        return lines;
    }

    // A trace line without its frame and time.
    static string Scrubbed(string line) => global::System.Text.RegularExpressions.Regex.Replace(line, "\"frame\":\\d+,\"time\":[0-9.]+,", "");
}
