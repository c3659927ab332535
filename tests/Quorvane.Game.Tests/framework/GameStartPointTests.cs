/*
 * Checks what GameStartPoint does while a scene loads: it applies the target frame rate from the
 * general settings, fills in absent preferences and outlives a reload. Each test builds a
 * FrameworkRun, stores any preferences it needs, then calls Load, and reads the results through
 * the static Time and Prefs. Start-up runs within the load, so preferences have to be stored
 * before it and no frame is needed to see the outcome.
 */
using Quorvane.Platform.Content;
using Quorvane.Platform;
using Quorvane.Settings;
using Quorvane.Utilities;

namespace Quorvane.Game.Tests.Framework;

public class GameStartPointTests
{
    static void StartScene(List<SceneObject> roots) => roots.Add(FrameworkRun.With<GameStartPoint>("Start Point"));

    [Fact]
    public void The_first_load_sets_the_frame_rate_and_the_first_run_preferences()
    {
        using var run = new FrameworkRun(new GeneralSettings { targetFrameRate = 30 });
        run.Load(StartScene);

        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Equal(1, Prefs.GetInt("Settings_Sound"));
        Assert.Equal(1, Prefs.GetInt("Settings_Haptic"));
        Assert.True(Prefs.HasKey("Progress_Level"));
        Assert.Empty(run.Warnings);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Preferences_already_stored_are_kept_at_start_up()
    {
        using var run = new FrameworkRun();
        // Sound 0 and level 4 must survive, while the absent haptic key still gets its default of
        // 1.
        Prefs.SetInt("Settings_Sound", 0);
        Prefs.SetInt("Progress_Level", 4);
        run.Load(StartScene);

        Assert.Equal(0, Prefs.GetInt("Settings_Sound"));
        Assert.Equal(1, Prefs.GetInt("Settings_Haptic"));
        Assert.Equal(4, Prefs.GetInt("Progress_Level"));
    }

    [Fact]
    public void A_reload_keeps_the_start_point_and_does_not_initialize_again()
    {
        using var run = new FrameworkRun(new GeneralSettings { targetFrameRate = 30 });
        SceneObject first = null!;
        var loads = new List<SceneObject>();
        run.Load(roots =>
        {
            // The builder runs again on a reload, so the list ends with the surviving object at 0
            // and the duplicate at 1.
            var o = FrameworkRun.With<GameStartPoint>("Start Point");
            loads.Add(o);
            roots.Add(o);
        });
        first = loads[0];
        run.Step();
        // Changes made after start-up must survive the reload.
        Time.TargetFrameRate = 25;
        // With the keys gone and the rate at 25, a second initialization would show: it would
        // bring back the keys and 30.
        Prefs.DeleteAll();

        Scene.ReloadScene();
        run.Step();

        Assert.Equal(2, loads.Count);
        Assert.True(first.IsLive);
        Assert.True(loads[1].IsDestroyed);
        Assert.Equal(25, Time.TargetFrameRate);
        Assert.False(Prefs.HasKey("Settings_Sound"));
        Assert.False(Prefs.HasKey("Progress_Level"));
        Assert.Empty(run.Warnings);
    }

    [Fact]
    public void A_second_start_point_in_one_scene_leaves_silently()
    {
        using var run = new FrameworkRun();
        SceneObject second = null!;
        run.Load(roots =>
        {
            StartScene(roots);
            roots.Add(second = FrameworkRun.With<GameStartPoint>("Start Point 2"));
        });

        // Read without a step, so the duplicate has to go within the load itself.
        Assert.True(second.IsDestroyed);
        Assert.Empty(run.Warnings);
    }

    [Fact]
    public void Missing_general_settings_stop_start_up_with_an_error_naming_the_asset()
    {
        using var run = new FrameworkRun(withGeneralSettings: false);
        run.Load(StartScene);

        // The exception ends up in the error log and does not escape from Load.
        var error = Assert.Single(run.Errors);
        Assert.Contains("Settings/GeneralSettings", error);
        Assert.Contains(nameof(ContentException), error);
        Assert.False(Prefs.HasKey("Progress_Level"));
    }
}
