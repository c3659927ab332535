using Quorvane.Enums;
using Quorvane.Platform;

namespace Quorvane.System;

/// <summary>The one way the game names its preference entries: a <see cref="PlayerPrefsType"/> maps to its stored key.</summary>
public static class PlayerPrefsHolder
{
    static readonly Dictionary<PlayerPrefsType, string> PlayerPrefsDictionary = new()
    {
        { PlayerPrefsType.SoundEnabled, "Settings_Sound" },
        { PlayerPrefsType.HapticEnabled, "Settings_Haptic" },
        { PlayerPrefsType.Level, "Progress_Level" },
    };

    /// <summary>Gives every entry that is absent its first-run default; present entries keep their values, except
    /// a stored level below the first, which names no level: the game starts from the first (with a warning), so
    /// the level shown and the level played agree.</summary>
    public static void InitializeKeys()
    {
        CheckKey(PlayerPrefsType.SoundEnabled, 1);
        CheckKey(PlayerPrefsType.HapticEnabled, 1);
        CheckKey(PlayerPrefsType.Level, 0);
        int level = GetIntKey(PlayerPrefsType.Level);
        if (level < 0)
        {
            Log.Warning($"The stored level \"{PlayerPrefsDictionary[PlayerPrefsType.Level]}\" is {level}, below the first level; the game starts from the first level.");
            SetIntKey(PlayerPrefsType.Level, 0);
        }
    }

    static bool HasKey(PlayerPrefsType key) => Prefs.HasKey(PlayerPrefsDictionary[key]);

    static void CheckKey(PlayerPrefsType key, int defaultValue)
    {
        if (!HasKey(key)) SetIntKey(key, defaultValue);
    }

    static void CheckKey(PlayerPrefsType key, float defaultValue)
    {
        if (!HasKey(key)) SetFloatKey(key, defaultValue);
    }

    static void CheckKey(PlayerPrefsType key, string defaultValue)
    {
        if (!HasKey(key)) SetStringKey(key, defaultValue);
    }

    public static int GetIntKey(PlayerPrefsType key) => Prefs.GetInt(PlayerPrefsDictionary[key]);

    public static float GetFloatKey(PlayerPrefsType key) => Prefs.GetFloat(PlayerPrefsDictionary[key]);

    public static string GetStringKey(PlayerPrefsType key) => Prefs.GetString(PlayerPrefsDictionary[key]);

    public static void SetIntKey(PlayerPrefsType key, int value) => Prefs.SetInt(PlayerPrefsDictionary[key], value);

    public static void SetFloatKey(PlayerPrefsType key, float value) => Prefs.SetFloat(PlayerPrefsDictionary[key], value);

    public static void SetStringKey(PlayerPrefsType key, string value) => Prefs.SetString(PlayerPrefsDictionary[key], value);

    /// <summary>Holds the entry at a value for the rest of the run: it reads as that value and writes to it are
    /// dropped, so what is stored stays as it was.</summary>
    public static void PinIntKey(PlayerPrefsType key, int value) => Engine.Current.Prefs.Pin(PlayerPrefsDictionary[key], value);
}
