/*
 * Tests the settings panel from its stored values to its opening and closing animation. Panel
 * loads a SettingsPanelScene and steps one frame, after which the stored settings have been
 * applied, so a test that needs certain values stores them beforehand. The animation tests call
 * Show and Hide, let parts of Duration pass and check scale, alpha and interactability at each
 * point, including calls that interrupt each other. The rest toggle sound and vibration or press
 * Escape.
 */
using Quorvane.Game.Tests.Framework;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.UI;
using SoundSystem = Quorvane.System.SoundSystem;

namespace Quorvane.Game.Tests.UI;

public class SettingsPanelTests
{
    const float Duration = SettingsPanelScene.Duration;
    static readonly Vec3 MenuScale = SettingsPanelScene.MenuScale;

    /// <summary>
    /// The step after loading gives the panel its first frame. Entries must be in Prefs before this
    /// call to have an effect on start-up.
    /// </summary>
    static SettingsPanelScene Panel(FrameworkRun run)
    {
        SettingsPanelScene? panel = null;
        run.Load(roots => panel = SettingsPanelScene.AddTo(roots));
        run.Step();
        return panel!;
    }

    /// <summary>
    /// Null leaves the key absent, which the start-up rules treat differently from a stored 0 or 1.
    /// </summary>
    static void Store(string key, int? value)
    {
        if (value.HasValue) Prefs.SetInt(key, value.Value);
    }

    /// <summary>
    /// Gives null for a missing key, so a test can tell "never written" from a stored 0.
    /// </summary>
    static int? Stored(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : null;

    /// <summary>
    /// The first-run rule concerns sound alone. With 0, 0, 0 the sound comes back on while
    /// vibration stays off; with 0, 1, 1 the rule has already been handled and the sound stays off.
    /// </summary>
    [Theory]
    // stored sound, vibration and first-run entry (null: absent), then what the panel makes of them
    [InlineData(1, 1, null, true, true)]        // first run after install: start-up stored 1 for both
    [InlineData(null, null, null, true, false)] // the whole store wiped: the first-run rule brings sound back
    [InlineData(0, 1, 1, false, true)]          // sound switched off earlier stays off
    [InlineData(1, 0, 1, true, false)]
    [InlineData(2, 7, 1, false, false)]         // anything but 1 reads as off and is stored back as 0
    [InlineData(0, 0, 0, true, false)]          // a first-run entry of 0 counts as not yet handled
    public void At_start_the_panel_applies_the_stored_settings_and_the_first_run_rule(
        int? storedSound, int? storedVibration, int? firstBoot, bool soundOn, bool vibrationOn)
    {
        using var run = new FrameworkRun();
        Store("Settings_Sound", storedSound);
        Store("Settings_Haptic", storedVibration);
        Store("FirstBootSounds", firstBoot);

        var panel = Panel(run);

        Assert.Equal(soundOn, SoundSystem.Instance!.SoundEnabled);
        Assert.Equal(soundOn ? "sound_on" : "sound_off", panel.Sound.Icon);
        // The stored value is rewritten to match the result, so a 2 becomes 0 and a missing entry
        // is filled in.
        Assert.Equal(soundOn ? 1 : 0, Stored("Settings_Sound"));
        Assert.Equal(vibrationOn, run.Engine.Haptics.Enabled);
        Assert.Equal(vibrationOn ? "vibration_on" : "vibration_off", panel.Vibration.Icon);
        Assert.Equal(vibrationOn ? 1 : 0, Stored("Settings_Haptic"));
        // Whatever it was before, the entry ends as 1, so the rule does not apply again at the
        // next start.
        Assert.Equal(1, Stored("FirstBootSounds"));
    }

    [Fact]
    public void The_panel_starts_closed_and_keeps_the_restore_button_on_a_desktop()
    {
        using var run = new FrameworkRun();
        var panel = Panel(run);

        Assert.False(panel.Settings.IsShown);
        Assert.False(panel.GroupShown);
        Assert.False(panel.Group.Interactable);
        Assert.True(panel.Restore.ActiveSelf);
        Assert.True(panel.SettingsButton.ActiveSelf);
    }

    [Fact]
    public void Show_pops_the_panel_in_from_zero_and_makes_it_interactable_only_once_it_has_grown()
    {
        using var run = new FrameworkRun();
        var panel = Panel(run);
        // Alpha is set to 0 by hand, so that reaching 1 below can come only from the fade.
        panel.Group.Alpha = 0f;

        panel.Settings.Show();

        Assert.True(panel.Settings.IsShown);
        Assert.True(panel.GroupShown);
        Assert.Equal(Vec3.Zero, panel.Menu.LocalScale);
        Assert.False(panel.SettingsButton.ActiveSelf);
        // The fade takes three quarters of the 0.4 seconds and the growth all of it. At 0.32
        // seconds alpha is already 1 but the menu is still growing, so it must not take input yet;
        // another 0.1 seconds passes the end.
        run.RunSeconds(0.75f * Duration + 0.02f);
        Assert.Equal(1f, panel.Group.Alpha);
        Assert.False(panel.Group.Interactable);

        run.RunSeconds(0.25f * Duration);
        Assert.Equal(MenuScale, panel.Menu.LocalScale);
        Assert.True(panel.Group.Interactable);
    }

    [Fact]
    public void Hide_makes_the_panel_non_interactable_at_once_and_hides_it_when_fade_and_shrink_have_ended()
    {
        using var run = new FrameworkRun();
        var panel = Panel(run);
        panel.Settings.Show();
        // Lets the opening finish, with a margin of 0.05 seconds, so that Hide starts from a fully
        // open panel.
        run.RunSeconds(Duration + 0.05f);

        panel.Settings.Hide();

        Assert.False(panel.Settings.IsShown);
        Assert.False(panel.Group.Interactable);
        Assert.True(panel.SettingsButton.ActiveSelf);
        // The fade waits a quarter of the time, then ends with the shrink.
        run.RunSeconds(0.2f * Duration);
        Assert.Equal(1f, panel.Group.Alpha);
        Assert.True(panel.GroupShown);

        run.RunSeconds(0.8f * Duration + 0.02f);
        Assert.False(panel.GroupShown);
        Assert.Equal(Vec3.Zero, panel.Menu.LocalScale);
        Assert.Equal(0f, panel.Group.Alpha);
    }

    [Fact]
    public void Show_during_Hide_cancels_the_hide_so_the_panel_grows_again_from_zero_and_fades_up_from_where_it_was()
    {
        using var run = new FrameworkRun();
        var panel = Panel(run);
        panel.Settings.Show();
        run.RunSeconds(Duration + 0.05f);
        panel.Settings.Hide();
        // 0.24 seconds after Hide the fade, which runs from 0.1 to 0.4, is about halfway. The wide
        // range only makes sure that it is neither untouched nor finished.
        run.RunSeconds(0.6f * Duration);
        float alphaAtShow = panel.Group.Alpha;
        Assert.InRange(alphaAtShow, 0.05f, 0.95f);

        panel.Settings.Show();
        Assert.Equal(Vec3.Zero, panel.Menu.LocalScale);
        run.Step();
        // Alpha must go on from its value at the interruption: a restart from 0 would fall below
        // the range and a jump to full would pass 0.99.
        Assert.InRange(panel.Group.Alpha, alphaAtShow, 0.99f);

        // Twice the duration is long enough for the cancelled hide to have ended, so a leftover of
        // it would have closed the panel by now.
        run.RunSeconds(2 * Duration);
        Assert.True(panel.GroupShown);
        Assert.True(panel.Group.Interactable);
        Assert.Equal(MenuScale, panel.Menu.LocalScale);
        Assert.Equal(1f, panel.Group.Alpha);
    }

    [Fact]
    public void Hide_during_Show_cancels_the_show_so_the_panel_never_becomes_interactable_and_shrinks_from_its_current_scale()
    {
        using var run = new FrameworkRun();
        var panel = Panel(run);
        panel.Settings.Show();
        run.RunSeconds(0.3f * Duration);
        var scaleAtHide = panel.Menu.LocalScale;
        // Confirms that the growth is really under way, as a menu at zero or at full size would
        // not test the interruption.
        Assert.True(scaleAtHide.X > 0.1f && scaleAtHide.X < MenuScale.X, $"mid-way: {scaleAtHide}");

        panel.Settings.Hide();
        run.Step();
        // Compared to one decimal, since a frame of shrinking has already passed; a jump to zero
        // or to full scale would still fail.
        Assert.Equal(scaleAtHide.X, panel.Menu.LocalScale.X, 1);

        // Checked on each frame and not just at the end, because a leftover of the cancelled show
        // could make the panel interactable for a short moment.
        for (int frame = 0; frame < 60; frame++)
        {
            run.Step();
            Assert.False(panel.Group.Interactable);
        }
        Assert.False(panel.GroupShown);
        Assert.Equal(Vec3.Zero, panel.Menu.LocalScale);
    }

    [Fact]
    public void Show_while_open_plays_the_pop_in_again_from_zero()
    {
        using var run = new FrameworkRun();
        var panel = Panel(run);
        panel.Settings.Show();
        run.RunSeconds(Duration + 0.05f);

        // The panel is already open here. Show does not return early in that case but sets the
        // scale back to zero and runs the whole animation again.
        panel.Settings.Show();

        Assert.Equal(Vec3.Zero, panel.Menu.LocalScale);
        run.RunSeconds(Duration + 0.05f);
        Assert.Equal(MenuScale, panel.Menu.LocalScale);
        Assert.True(panel.Group.Interactable);
    }

    [Fact]
    public void Toggling_sound_off_silences_it_at_once_and_toggling_again_brings_it_back()
    {
        using var run = new FrameworkRun();
        var panel = Panel(run);
        SoundSystem.Instance!.PlaySound(Enums.SoundType.Temp);
        Assert.Equal(1, run.Audio.PlayingCount);

        panel.Settings.ClickOnSound();

        // No frame has passed since the click and the clip lasts 5 seconds, so the count drops
        // because the playing sound was stopped.
        Assert.Equal(0, run.Audio.PlayingCount);
        Assert.False(SoundSystem.Instance.SoundEnabled);
        Assert.Equal("sound_off", panel.Sound.Icon);
        Assert.Equal(0, Stored("Settings_Sound"));

        panel.Settings.ClickOnSound();
        Assert.True(SoundSystem.Instance.SoundEnabled);
        Assert.Equal("sound_on", panel.Sound.Icon);
        Assert.Equal(1, Stored("Settings_Sound"));
    }

    [Fact]
    public void Toggling_vibration_switches_the_haptics_and_its_icon_and_stores_it()
    {
        using var run = new FrameworkRun();
        // Without a stored entry vibration starts off, and the first click would then switch it on
        // instead of off.
        Prefs.SetInt("Settings_Haptic", 1);
        var panel = Panel(run);

        panel.Settings.ClickOnVibration();
        Assert.False(run.Engine.Haptics.Enabled);
        Assert.Equal("vibration_off", panel.Vibration.Icon);
        Assert.Equal(0, Stored("Settings_Haptic"));

        panel.Settings.ClickOnVibration();
        Assert.True(run.Engine.Haptics.Enabled);
        Assert.Equal("vibration_on", panel.Vibration.Icon);
        Assert.Equal(1, Stored("Settings_Haptic"));
    }

    [Fact]
    public void Escape_opens_the_panel_and_closes_it_again()
    {
        using var run = new FrameworkRun();
        SettingsPanelScene? panel = null;
        // Builds the scene itself instead of using Panel, because the Escape key is handled by a
        // SettingsShortcut component which that scene lacks.
        run.Load(roots =>
        {
            panel = SettingsPanelScene.AddTo(roots);
            roots.Add(FrameworkRun.With<SettingsShortcut>("Shortcut"));
        });
        run.Step();

        run.Step(i => i.TapKey(Key.Escape));
        Assert.True(panel!.Settings.IsShown);
        run.RunSeconds(Duration + 0.05f);
        Assert.True(panel.Group.Interactable);

        run.Step(i => i.TapKey(Key.Escape));
        // IsShown changes in the same frame as the key press, while the menu object stays active
        // until the closing animation has ended; hence the wait before the last check.
        Assert.False(panel.Settings.IsShown);
        run.RunSeconds(Duration + 0.05f);
        Assert.False(panel.GroupShown);
    }
}
