using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Settings;
using Quorvane.System;
using Quorvane.Utilities;

namespace Quorvane.Gameplay;

/// <summary>Instantiates the level for the stored level index when the scene is created, and moves
/// that index and reloads the scene for retries, the next level and the debug tools. A run told which
/// level to play (the launch setting <see cref="LaunchLevelSetting"/>, from <c>quorvane --level</c>) plays
/// that one every time instead, with the stored index held at the level's place in the list for the run,
/// so that the player's progress is left as it was.</summary>
public sealed class LevelLoader : Singleton<LevelLoader>
{
    /// <summary>The launch setting naming the level to play, by content path ("Levels/Level9").</summary>
    public const string LaunchLevelSetting = "level";

    /// <summary>The level list this loader uses.</summary>
    [Authored] public LevelsSettings levelsSettings = null!;

    /// <summary>The level this loader brought in on this scene load, if any.</summary>
    public Template? PlayedLevel { get; private set; }

    // Also on a duplicate whose object the base step has just destroyed: the scene's own loader brings
    // the level on every load, whether or not a loader persists from an earlier one.
    protected override void Register()
    {
        base.Register();
        LoadLevel();
    }

    void LoadLevel()
    {
        var level = LaunchLevel();
        if (level == null)
        {
            if (levelsSettings.levels.Length == 0) return;
            level = levelsSettings.GetLevelPrefab();
        }
        if (level == null) return;
        // The registered loader is the one asked which level plays (a duplicate brings the level in too).
        PlayedLevel = level;
        if (Instance != null) Instance.PlayedLevel = level;
        var trace = Engine.Current.Trace;
        if (trace.Enabled)
            trace.Begin("scene").Field("level", PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level)).Field("template", level.AssetPath).End();
        Scene.Instantiate(level);
    }

    /// <summary>The level the run was told to play, with the stored index pinned to its place in the list (after
    /// the last for a level not in it); null when the run plays the stored progress.</summary>
    Template? LaunchLevel()
    {
        if (!Engine.Current.Launch.TryGetValue(LaunchLevelSetting, out var path)) return null;
        var level = Assets.Load<Template>(path);
        if (level == null) return null;
        int place = Array.FindIndex(levelsSettings.levels, l => l != null && l.AssetPath == path);
        PlayerPrefsHolder.PinIntKey(PlayerPrefsType.Level, place >= 0 ? place : levelsSettings.levels.Length);
        return level;
    }

    public void IncrementLevel()
    {
        PlayerPrefsHolder.SetIntKey(PlayerPrefsType.Level, LevelIndex.After(PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level)));
        ReloadScene();
    }

    public void DecrementLevel()
    {
        int j = PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level) - 1;
        if (j < 0) return;
        PlayerPrefsHolder.SetIntKey(PlayerPrefsType.Level, j);
        ReloadScene();
    }

    public void LoadLevelByIndex(int index)
    {
        PlayerPrefsHolder.SetIntKey(PlayerPrefsType.Level, index);
        ReloadScene();
    }

    public void ReloadScene() => Scene.ReloadScene();
}
