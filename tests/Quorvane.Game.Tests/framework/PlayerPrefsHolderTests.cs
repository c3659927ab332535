/*
 * Checks PlayerPrefsHolder, which ties each preference entry to a key in the Prefs store, gives
 * absent keys their first-run defaults and resets a negative level index. The tests go through the
 * holder on one side and through Prefs with literal key names on the other, so a renamed key fails
 * here instead of losing stored values. Each test opens its own FrameworkRun before it touches the
 * store.
 */
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.System;

namespace Quorvane.Game.Tests.Framework;

public class PlayerPrefsHolderTests
{
    [Theory]
    [InlineData(PlayerPrefsType.SoundEnabled, "Settings_Sound")]
    [InlineData(PlayerPrefsType.HapticEnabled, "Settings_Haptic")]
    [InlineData(PlayerPrefsType.Level, "Progress_Level")]
    public void Each_entry_reads_and_writes_its_own_key(PlayerPrefsType entry, string key)
    {
        using var run = new FrameworkRun();

        PlayerPrefsHolder.SetIntKey(entry, 7);
        Assert.Equal(7, Prefs.GetInt(key));
        // The opposite direction: written straight to the key and read through the holder, so a
        // wrong key in either method shows.
        Prefs.SetInt(key, -3);
        Assert.Equal(-3, PlayerPrefsHolder.GetIntKey(entry));

        PlayerPrefsHolder.SetFloatKey(entry, 2.5f);
        Assert.Equal(2.5f, Prefs.GetFloat(key));
        Assert.Equal(2.5f, PlayerPrefsHolder.GetFloatKey(entry));

        PlayerPrefsHolder.SetStringKey(entry, "x");
        Assert.Equal("x", Prefs.GetString(key));
        Assert.Equal("x", PlayerPrefsHolder.GetStringKey(entry));
    }

    [Fact]
    public void Absent_entries_read_as_zero_or_empty()
    {
        using var run = new FrameworkRun();
        // Goes through the enum itself, so a new entry is covered without a change here.
        foreach (var entry in Enum.GetValues<PlayerPrefsType>())
        {
            Assert.Equal(0, PlayerPrefsHolder.GetIntKey(entry));
            Assert.Equal(0f, PlayerPrefsHolder.GetFloatKey(entry));
            Assert.Equal("", PlayerPrefsHolder.GetStringKey(entry));
        }
    }

    [Fact]
    public void First_run_defaults_are_sound_and_vibration_on_and_the_first_level()
    {
        using var run = new FrameworkRun();
        PlayerPrefsHolder.InitializeKeys();
        Assert.Equal(1, Prefs.GetInt("Settings_Sound"));
        Assert.Equal(1, Prefs.GetInt("Settings_Haptic"));
        // An absent key reads as 0 too, so only this tells a stored first level from a missing
        // one.
        Assert.True(Prefs.HasKey("Progress_Level"));
        Assert.Equal(0, Prefs.GetInt("Progress_Level"));
    }

    [Theory]
    [InlineData("Settings_Sound", 0)]
    [InlineData("Settings_Sound", 7)]
    [InlineData("Settings_Haptic", 0)]
    [InlineData("Settings_Haptic", -2)]
    [InlineData("Progress_Level", 4)]
    public void A_present_entry_keeps_its_value_and_the_others_get_their_defaults(string key, int stored)
    {
        using var run = new FrameworkRun();
        Prefs.SetInt(key, stored);

        PlayerPrefsHolder.InitializeKeys();

        var expected = new Dictionary<string, int> { ["Settings_Sound"] = 1, ["Settings_Haptic"] = 1, ["Progress_Level"] = 0 };
        // Replaces one default with the stored value: for Settings_Sound and 7 the store must hold
        // 7, 1 and 0. A stored 0 counts as present, and odd values are not normalised.
        expected[key] = stored;
        foreach (var (k, v) in expected) Assert.Equal(v, Prefs.GetInt(k));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_level_below_the_first_starts_from_the_first_with_one_warning(int stored)
    {
        using var run = new FrameworkRun();
        Prefs.SetInt("Progress_Level", stored);

        PlayerPrefsHolder.InitializeKeys();

        Assert.Equal(0, Prefs.GetInt("Progress_Level"));
        var warning = Assert.Single(run.Warnings);
        Assert.Contains("\"Progress_Level\"", warning);
        // The warning must quote the value found, not the 0 that replaces it. The global prefix is
        // needed because System alone would mean Quorvane.System in this namespace.
        Assert.Contains(stored.ToString(global::System.Globalization.CultureInfo.InvariantCulture), warning);
    }

    [Fact]
    public void After_the_store_is_deleted_every_entry_reads_zero()
    {
        using var run = new FrameworkRun();
        PlayerPrefsHolder.InitializeKeys();
        PlayerPrefsHolder.SetIntKey(PlayerPrefsType.Level, 9);

        Prefs.DeleteAll();

        // Sound and haptic read 0 and not 1: their defaults come from InitializeKeys, not from the
        // read.
        foreach (var entry in Enum.GetValues<PlayerPrefsType>())
            Assert.Equal(0, PlayerPrefsHolder.GetIntKey(entry));
    }
}
