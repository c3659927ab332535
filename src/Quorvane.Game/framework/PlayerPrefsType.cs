namespace Quorvane.Enums;

/// <summary>The preference entries the game keeps, named by value rather than by key string.</summary>
public enum PlayerPrefsType : int
{
    /// <summary>"Settings_Sound": 1 sound on, any other value off.</summary>
    SoundEnabled = 0,
    /// <summary>"Settings_Haptic": 1 vibration on, any other value off.</summary>
    HapticEnabled = 1,
    /// <summary>"Progress_Level": 0-based index of the level to play next, never wrapped.</summary>
    Level = 2,
}
