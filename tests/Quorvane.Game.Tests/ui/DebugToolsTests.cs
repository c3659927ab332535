/*
 * Checks the tools for testers: the level picker, the level switch button, the progress reset and
 * elements meant for debug mode. Each test builds a small scene in a FrameworkRun, and the
 * controls are wired to their components by name through InterfaceAction. A test presses a
 * control, steps a frame so that the reload it asks for can happen, and then reads the stored
 * preferences and the level now loaded. Progress_Level is the stored index that ties the picker,
 * the switch button, the reset and the loader together.
 */
using Quorvane.Game.Tests.Framework;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Settings;
using Quorvane.UI.Debug;
using Quorvane.Utilities;
using SoundSystem = Quorvane.System.SoundSystem;

namespace Quorvane.Game.Tests.UI;

public class DebugToolsTests
{
    /// <summary>A scene with a level loader using <paramref name="loaderLevels"/> templates and the level
    /// picker, whose dropdown hands the chosen option to <see cref="LevelsDropdown.SelectLevel"/>; the
    /// settings asset loaded by path lists <paramref name="assetLevels"/> templates.</summary>
    static void PickerScene(FrameworkRun run, int assetLevels, int loaderLevels)
    {
        run.Assets.Add("Settings/LevelsSettings", UiFixtures.Levels(assetLevels));
        var levels = UiFixtures.Levels(loaderLevels);
        run.Load(roots =>
        {
            roots.Add(FrameworkRun.With<LevelLoader>("Level Loader", l => l.levelsSettings = levels));
            var picker = new SceneObject("Levels");
            var dropdown = picker.AddComponent<Dropdown>();
            // This entry must be gone later: the expected lists hold only level names, so a picker
            // that appended instead of replacing would fail.
            dropdown.options.Add("authored option");
            picker.AddComponent<LevelsDropdown>();
            // Component and method are given as strings, so renaming either one breaks this wiring
            // without a compile error.
            dropdown.onValueChanged.Add(new InterfaceAction(picker, "LevelsDropdown", "SelectLevel"));
            roots.Add(picker);
        });
        run.Step();
    }

    /// <summary>
    /// Looks the dropdown up afresh at each call, because a reload replaces the scene and a
    /// reference kept from before it would be stale.
    /// </summary>
    static Dropdown Picker() => Scene.FindFirst<Dropdown>()!;

    [Theory]
    [InlineData(5, "Level 1,Level 2,Level 3,Level 4,Level 5")]
    [InlineData(1, "Level 1")]
    [InlineData(0, "")]
    public void The_picker_lists_one_option_per_level_of_the_settings_asset(int count, string options)
    {
        using var run = new FrameworkRun();
        // The loader's own list differs: the picker reads the asset loaded by path.
        PickerScene(run, count, loaderLevels: 3);

        Assert.Equal(options, string.Join(",", Picker().Options));
        Assert.Equal(0, Picker().Value);
    }

    /// <summary>
    /// Option labels count from 1 and template names from 0: the third option reads "Level 3", has
    /// index 2 and loads the template "Level 2".
    /// </summary>
    [Fact]
    public void Choosing_the_third_of_five_stores_2_and_reloads_into_the_third_template()
    {
        using var run = new FrameworkRun();
        PickerScene(run, 5, 5);
        Assert.Equal("Level 0", UiFixtures.LoadedLevels());

        Picker().Choose(2);
        run.Step();

        Assert.Equal(2, Prefs.GetInt("Progress_Level"));
        Assert.Equal("Level 2", UiFixtures.LoadedLevels());
        Assert.Equal(5, Picker().Options.Count);
    }

    [Theory]
    // stored index, the button's direction, then the stored index and the level shown, and whether it reloaded
    [InlineData(0, false, 0, "Level 0", false)]   // the previous-level button at the first level does nothing
    [InlineData(1, false, 0, "Level 0", true)]
    [InlineData(0, true, 1, "Level 1", true)]
    [InlineData(2, true, 3, "Level 0", true)]     // one past the last: the first template again
    public void A_level_switch_button_steps_the_stored_level_and_reloads(int stored, bool increment, int storedAfter, string shown, bool reloads)
    {
        using var run = new FrameworkRun();
        // Stored before the scene loads, so the loader and the button both start from this index.
        Prefs.SetInt("Progress_Level", stored);
        var levels = UiFixtures.Levels(3);
        run.Load(roots =>
        {
            roots.Add(FrameworkRun.With<LevelLoader>("Level Loader", l => l.levelsSettings = levels));
            var button = new SceneObject("Switch");
            button.AddComponent<LevelSwitchButton>().increment = increment;
            button.AddComponent<Button>().onClick.Add(new InterfaceAction(button, "LevelSwitchButton", "ChangeLevel"));
            roots.Add(button);
        });
        run.Step();
        // Kept from before the click: a reload destroys this object, which shows a reload even
        // when the level's name stays the same, as it would with a single template.
        var level = Scene.FindWithTag("Level")!;

        Scene.FindFirst<Button>()!.Click();
        run.Step();

        // The stored index is not wrapped: from 2 it goes to 3, though the three templates are
        // numbered 0 to 2, and only the choice of template returns to the first.
        Assert.Equal(storedAfter, Prefs.GetInt("Progress_Level"));
        Assert.Equal(shown, UiFixtures.LoadedLevels());
        Assert.Equal(reloads, level.IsDestroyed);
    }

    [Fact]
    public void After_a_progress_reset_within_one_launch_the_level_index_reads_0_sound_is_on_and_vibration_off()
    {
        using var run = new FrameworkRun();
        SettingsPanelScene? panel = null;
        var levels = UiFixtures.Levels(5);
        run.Load(roots =>
        {
            roots.Add(FrameworkRun.With<GameStartPoint>("Start Point"));
            roots.Add(FrameworkRun.With<LevelLoader>("Level Loader", l => l.levelsSettings = levels));
            // Assigned inside the builder, so the variable names the panel of the latest build.
            panel = SettingsPanelScene.AddTo(roots);
            var reset = new SceneObject("Reset");
            reset.AddComponent<ResetProgressButton>();
            reset.AddComponent<Button>().onClick.Add(new InterfaceAction(reset, "ResetProgressButton", "ResetProgress"));
            roots.Add(reset);
        });
        run.Step();
        // Moves the state away from what is expected after the reset: level 3, sound off, and
        // vibration still on. Each of these has to change for the later checks to pass.
        Prefs.SetInt("Progress_Level", 3);
        panel!.Settings.ClickOnSound();
        run.Step();
        Assert.Equal(0, Prefs.GetInt("Settings_Sound"));
        Assert.True(run.Engine.Haptics.Enabled);

        Scene.FindFirst<Button>()!.Click();
        run.Step();

        // Start-up persists and does not give its defaults again.
        Assert.False(Prefs.HasKey("Progress_Level"));
        // With the key gone, this 0 is what GetInt gives for a missing key and not a stored value.
        Assert.Equal(0, Prefs.GetInt("Progress_Level"));
        Assert.Equal("Level 0", UiFixtures.LoadedLevels());
        Assert.True(SoundSystem.Instance!.SoundEnabled);
        Assert.Equal(1, Prefs.GetInt("Settings_Sound"));
        Assert.Equal("sound_on", panel.Sound.Icon);
        Assert.False(run.Engine.Haptics.Enabled);
        Assert.Equal(0, Prefs.GetInt("Settings_Haptic"));
        Assert.Equal("vibration_off", panel.Vibration.Icon);
        Assert.Equal(1, Prefs.GetInt("FirstBootSounds"));
    }

    /// <summary>
    /// All four combinations are run, and the expected values depend on debugMode alone:
    /// showOnDeviceOnly makes no difference here.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_debug_element_is_shown_in_debug_mode_only_and_from_its_creation_on(bool debugMode, bool showOnDeviceOnly)
    {
        using var run = new FrameworkRun(new GeneralSettings { debugMode = debugMode });
        CanvasGroup? group = null;
        BeginProbe? own = null, below = null;
        run.Load(roots =>
        {
            var element = new SceneObject("Debug Panel");
            group = element.AddComponent<CanvasGroup>();
            // Starts at 0.3 so that the 1 read at the end must have been set during the run; it is
            // expected even when the element is hidden.
            group.alpha = 0.3f;
            element.AddComponent<DebugElement>().showOnDeviceOnly = showOnDeviceOnly;
            // One probe sits on the element and one on a child. Zero begins on both shows that the
            // element was switched off before its components began, not hidden after a first
            // frame.
            own = element.AddComponent<BeginProbe>();
            below = element.Child("Button").AddComponent<BeginProbe>();
            roots.Add(element);
        });
        run.Run(2);

        Assert.Equal(debugMode, group!.Object.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(debugMode ? 1 : 0, own!.Begins);
        Assert.Equal(debugMode ? 1 : 0, below!.Begins);
    }
}
