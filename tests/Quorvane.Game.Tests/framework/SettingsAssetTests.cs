/*
 * Checks how the settings classes find their asset. The static Instance looks under "Settings/"
 * plus the class name, returns null while nothing suitable is there, and keeps the first asset
 * found for as long as the engine lives; Required throws instead of returning null. Tests place
 * assets in the run's memory store and leave out the default general settings where that path must
 * start empty.
 */
using Quorvane.Platform.Content;
using Quorvane.Platform;
using Quorvane.Settings;

namespace Quorvane.Game.Tests.Framework;

public class SettingsAssetTests
{
    [Fact]
    public void A_settings_asset_missing_at_first_is_found_at_a_later_read_and_then_kept()
    {
        using var run = new FrameworkRun(withGeneralSettings: false);
        // Must come before the asset is added: it shows that a failed read is not remembered.
        Assert.Null(GeneralSettings.Instance);

        var settings = new GeneralSettings { targetFrameRate = 30 };
        run.Assets.Add("Settings/GeneralSettings", settings);
        Assert.Same(settings, GeneralSettings.Instance);

        // Puts a different object at the path, so getting the first one back proves it was kept.
        run.Assets.Remove("Settings/GeneralSettings");
        run.Assets.Add("Settings/GeneralSettings", new GeneralSettings());
        Assert.Same(settings, GeneralSettings.Instance);
    }

    [Fact]
    public void An_asset_of_another_class_at_the_path_counts_as_missing()
    {
        using var run = new FrameworkRun(withGeneralSettings: false);
        run.Assets.Add("Settings/GeneralSettings", new GameSettings());
        Assert.Null(GeneralSettings.Instance);
    }

    [Theory]
    [InlineData("GeneralSettings")]
    [InlineData("GameSettings")]
    [InlineData("LevelsSettings")]
    public void Each_settings_class_loads_from_Settings_and_its_own_name(string name)
    {
        using var run = new FrameworkRun(withGeneralSettings: false);
        // The last arm serves LevelsSettings; a row for another class needs its own arm in both
        // switches.
        Asset expected = name switch
        {
            "GeneralSettings" => new GeneralSettings(),
            "GameSettings" => new GameSettings(),
            _ => new LevelsSettings(),
        };
        run.Assets.Add("Settings/" + name, expected);
        Asset? loaded = name switch
        {
            "GeneralSettings" => GeneralSettings.Instance,
            "GameSettings" => GameSettings.Instance,
            _ => LevelsSettings.Instance,
        };
        Assert.Same(expected, loaded);
    }

    [Fact]
    public void A_new_engine_does_not_see_the_asset_cached_by_an_earlier_one()
    {
        // The block disposes of the first engine before the second exists; a cache outliving it
        // would give true below.
        using (var first = new FrameworkRun(new GeneralSettings { debugMode = true }))
            Assert.True(GeneralSettings.Instance!.DebugMode);

        using var second = new FrameworkRun(new GeneralSettings { debugMode = false });
        Assert.False(GeneralSettings.Instance!.DebugMode);
    }

    [Fact]
    public void A_required_asset_that_is_missing_is_a_content_error_naming_its_path()
    {
        using var run = new FrameworkRun(withGeneralSettings: false);
        var e = Assert.Throws<ContentException>(() => GeneralSettings.Required);
        Assert.Contains("\"Settings/GeneralSettings\"", e.Message);
        // The message must also name the JSON file, besides the quoted asset path.
        Assert.Contains("content/Settings/GeneralSettings.json", e.Message);
    }

    [Fact]
    public void General_settings_without_authored_values_ask_for_60_frames_and_no_debug()
    {
        var settings = new GeneralSettings();
        Assert.Equal(60, settings.TargetFrameRate);
        Assert.False(settings.DebugMode);
    }
}
