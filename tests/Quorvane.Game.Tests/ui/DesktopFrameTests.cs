/*
 * Plays the shipped scene through ContentRun and checks what surrounds the fight on a desktop:
 * device labels, side bars, threat markers, the settings panel's hold on input and the camera
 * after a loss. Input is changed in the callback given to Step, or directly on the engine, and
 * results are read from the interface tree by object name and path, so renaming an object in the
 * scene breaks these tests. A second class checks a single settings switch in a small scene of its
 * own, loaded twice to show that its state persists.
 */
using System.Numerics;
using Quorvane.Enums;
using Quorvane.Game.Tests.Content;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.UI;
using Quorvane.Utilities;

namespace Quorvane.Game.Tests.UI;

/// <summary>The shipped scene's frame around the play: labels that name the device in use, the letterbox of a
/// very wide window, markers for shooters the player cannot see, the end shot, and switches that persist.</summary>
public class DesktopFrameTests
{
    /// <summary>
    /// The path goes down from the Interface object by child names; a missing step ends in a null
    /// reference, which fails the test at once.
    /// </summary>
    static Text TextAt(ContentRun run, string path) => run.Engine.Scene.FindByName("Interface")!.Find(path)!.GetComponent<Text>()!;

    [Fact]
    public void The_key_labels_the_hint_and_the_prompt_name_the_device_used_last()
    {
        using var run = new ContentRun();
        var cleave = TextAt(run, "SafeArea/Movement/Ability Buttons/Cleave Button/Key/Label");
        var shield = TextAt(run, "SafeArea/Movement/Ability Buttons/Shield Button/Key/Label");
        var prompt = TextAt(run, "Start Screen/Prompt");
        var hint = TextAt(run, "Start Screen/Hint");
        run.Runner.Step();
        Assert.Equal(("1", "2", "Click to play"), (cleave.Value, shield.Value, prompt.Value));
        run.Runner.Step(i => i.SetPadButton(PadButton.Select, true));
        Assert.Equal(("X", "Y", "Press A to play"), (cleave.Value, shield.Value, prompt.Value));
        Assert.Contains("Stick", hint.Value);
        // The pad button is released in the same frame as the key tap, so the keyboard is the
        // device used last. The prompt now says Enter, where at the start it said Click: mouse and
        // keyboard are told apart although they share the labels 1 and 2.
        run.Runner.Step(i => { i.SetPadButton(PadButton.Select, false); i.TapKey(Key.LeftShift); });
        Assert.Equal(("1", "2", "Press Enter to play"), (cleave.Value, shield.Value, prompt.Value));
        Assert.Contains("WASD", hint.Value);
        Assert.Equal(RoundState.OnHold, run.State);     // none of that started the round
    }

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2560, 1080, 0f)]        // 2.37:1 is still all picture
    [InlineData(1280, 400, 160f)]       // 3.2:1 shows 2.4:1 in its middle: 160 pixels of bar each side
    public void A_window_wider_than_the_picture_has_bars_at_its_sides(int width, int height, float bar)
    {
        using var run = new ContentRun();
        run.Engine.Input.SetScreen(width, height);
        run.Runner.Run(2);
        var letterbox = run.Engine.Scene.FindByName("Interface")!.Find("Letterbox")!;
        var left = letterbox.Find("Left")!.GetComponent<RectTransform>()!;
        var right = letterbox.Find("Right")!.GetComponent<RectTransform>()!;
        var picture = Framing.Picture(Camera.Main!);
        // The last argument is xUnit's precision, here one decimal place.
        Assert.Equal(bar, picture.X, 1);
        Assert.Equal(bar > 0, left.IsShown);
        Assert.Equal(bar > 0, right.IsShown);
        if (bar == 0) return;
        Assert.Equal(new Vector2(0, 0), new Vector2(left.ScreenRect.X, left.ScreenRect.Y));
        Assert.Equal(bar, left.ScreenRect.Width, 1);
        // For 1280×400 the picture is 400 × 2.4 = 960 wide, which leaves 320 pixels, so the right
        // bar starts at 1280 - 160 = 1120.
        Assert.Equal(width - bar, right.ScreenRect.X, 1);
        Assert.Equal(height, right.ScreenRect.Height, 1);
    }

    [Fact]
    public void An_awake_shooter_off_the_picture_gets_a_marker_on_the_edge_towards_it()
    {
        using var run = new ContentRun(level: 1);
        run.Runner.Run(40);
        GameState.Instance!.StartRound();
        var shooter = run.Engine.Scene.FindFirst<RangeEnemy>()!;
        // Sets off the encounter by hand, since the hero never walks into it; the shooter has to
        // be awake to get a marker.
        shooter.encounter.trigger.isTriggered = true;
        var markers = run.Engine.Scene.FindByName("Interface")!.Find("Threat Markers")!.GetComponent<ThreatMarkers>()!.markers;
        run.Runner.Step();
        // Far off to the right of the hero, level with him (held there: off the isles the navigation would not have it).
        var hero = run.Hero.Object.Position;
        shooter.GetComponent<Quorvane.Platform.Navigation.NavMeshAgent>()!.Enabled = false;
        shooter.Object.Position = hero + new Vec3(40, 0, 2);
        run.Runner.Step();
        run.Runner.Step();
        var shown = markers.Where(m => m.IsShown).ToList();
        Assert.NotEmpty(shown);
        // Other enemies may have markers of their own, so the rightmost one is taken, as the
        // shooter was moved to the right.
        var at = shown.Select(m => m.ScreenRect).OrderByDescending(r => r.X).First();
        // The marker's centre must lie beyond 480, within the last 60 pixels of a picture 540
        // wide.
        Assert.True(at.X + at.Width / 2 > 540 - 60, $"the marker stands at {at}");
        // In plain view it needs none.
        var camera = Camera.Main!;
        // Every other enemy is switched off, or a marker for one of them would fail the check that
        // none is shown.
        foreach (var o in run.Hero.enemies) o.SetActive(o == shooter.Object);
        shooter.Object.Position = hero + new Vec3(0, 0, 4);
        run.Runner.Step();
        run.Runner.Step();
        // Proves first that the shooter really is inside the picture, so that the missing marker
        // means what the test says.
        Assert.True(Framing.ToScreen(camera, shooter.Object.Position, out var seen) && Framing.Picture(camera).Contains(seen));
        Assert.DoesNotContain(markers, m => m.IsShown);
    }

    [Fact]
    public void While_the_settings_are_open_the_arrows_move_their_focus_and_not_the_hero()
    {
        using var run = new ContentRun();
        run.Runner.Run(40);
        GameState.Instance!.StartRound();
        run.Runner.Step(i => i.TapKey(Key.Escape));
        run.Runner.RunSeconds(0.6f);                                  // the panel is open and can be used
        var before = run.Hero.Object.Position;
        // Key and stick are both held in each frame, so neither way of steering may reach the
        // hero.
        for (int f = 0; f < 30; f++) run.Runner.Step(i => { i.SetKey(Key.Up, true); i.SetStick(new Vector2(0, 1)); });
        Assert.True(Vec3.Distance(before, run.Hero.Object.Position) < 0.05f, $"the hero walked from {before} to {run.Hero.Object.Position}");
        // Both inputs are let go before the panel closes, so the walk that follows comes from the
        // key alone.
        run.Runner.Step(i => { i.SetKey(Key.Up, false); i.SetStick(Vector2.Zero); i.TapKey(Key.Escape); });
        run.Runner.RunSeconds(0.6f);
        // The counterpart of the first half: the same 30 frames with the panel closed must move
        // the hero, otherwise one who could never walk would pass.
        for (int f = 0; f < 30; f++) run.Runner.Step(i => i.SetKey(Key.Up, true));
        Assert.True(run.Hero.Object.Position.Z > before.Z + 0.5f, $"closed, the hero still stands at {run.Hero.Object.Position}");
    }

    [Fact]
    public void After_a_loss_the_camera_comes_in_on_the_fallen_hero_between_the_banner_and_the_button()
    {
        using var run = new ContentRun();
        run.Runner.Run(40);
        GameState.Instance!.StartRound();
        run.Runner.Run(10);
        var camera = Camera.Main!;
        // Measured before the loss, as the size to compare the end shot with.
        Assert.True(Framing.ScreenBounds(camera, run.Hero.Object, out var playing));
        // Enough damage to end the round inside this call: the failed state is checked before
        // another frame runs.
        run.Hero.GetProjectileDamage(10_000);
        Assert.Equal(RoundState.Failed, run.State);
        run.Runner.RunSeconds(3f);
        Assert.True(Framing.ScreenBounds(camera, run.Hero.Object, out var fallen));
        float middle = fallen.Y + fallen.Height / 2;
        var retry = run.Engine.Scene.FindByName("Interface")!.Find("Fail Screen/Retry")!.GetComponent<RectTransform>()!.ScreenRect;
        var banner = run.Engine.Scene.FindByName("Interface")!.Find("Fail Screen/Banner")!.GetComponent<RectTransform>()!.ScreenRect;
        // Screen Y grows downwards, so from top to bottom come the banner, the hero and the
        // button, with no overlap in height.
        Assert.True(fallen.YMax < retry.Y && fallen.Y > banner.YMax, $"the hero {fallen} between the banner {banner} and RETRY {retry}");
        // For a height of 960 this allows a middle between 336 and 624.
        Assert.InRange(middle, 960 * 0.35f, 960 * 0.65f);
        Assert.True(fallen.Width * fallen.Height > playing.Width * playing.Height, $"closer: {fallen} against {playing}");
    }
}

/// <summary>
/// Covers the round trip of one switch: the default when nothing is stored, the write on a toggle,
/// and the stored value read by a newly built switch.
/// </summary>
public class SettingSwitchTests
{
    [Fact]
    public void A_switch_reads_its_setting_without_writing_it_and_keeps_each_change()
    {
        using var run = new Framework.FrameworkRun();
        SettingSwitch? row = null;
        Image? icon = null;
        Text? word = null;
        // Each call builds the scene anew and points row, icon and word at the new components, so
        // checks after a second call never look at the old switch.
        void Load() => run.Load(roots =>
        {
            var o = new SceneObject("Shake");
            icon = o.AddComponent<Image>();
            word = o.AddComponent<Text>();
            row = o.AddComponent<SettingSwitch>();
            row.key = "Settings_Shake";
            row.icon = icon;
            // The icon for on comes first and the one for off second, the reverse of the stored
            // numbers, where off is 0.
            row.iconStates = ["shake_on", "shake_off"];
            row.state = word;
            roots.Add(o);
        });
        Load();
        run.Step();
        Assert.True(row!.On);
        Assert.Equal(("shake_on", "On"), (icon!.Icon, word!.Value));
        Assert.False(run.Engine.Prefs.HasKey("Settings_Shake"));      // reading wrote nothing
        row.Toggle();
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, run.Engine.Prefs.GetInt("Settings_Shake", -1));
        Assert.Equal(("shake_off", "Off"), (icon.Icon, word.Value));
        // With a default of on, false can only come from the stored value.
        Assert.False(SettingSwitch.IsOn("Settings_Shake", onByDefault: true));
        Load();                                                       // the next scene shows it as left
        run.Step();
        Assert.False(row.On);
    }
}
