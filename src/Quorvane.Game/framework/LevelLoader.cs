using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Settings;
using Quorvane.System;
using Quorvane.Utilities;

namespace Quorvane.Gameplay;

/// <summary>Instantiates the level for the stored level index when the scene is created, and moves
/// that index and reloads the scene for retries, the next level and the debug tools.</summary>
public sealed class LevelLoader : Singleton<LevelLoader>
{
    /// <summary>The level list this loader uses.</summary>
    [Authored] public LevelsSettings levelsSettings = null!;

    // Also on a duplicate whose object the base step has just destroyed: the scene's own loader brings
    // the level on every load, whether or not a loader persists from an earlier one.
    protected override void Register()
    {
        base.Register();
        LoadLevel();
    }

    void LoadLevel()
    {
        if (levelsSettings.levels.Length == 0) return;
        var level = levelsSettings.GetLevelPrefab();
        if (level == null) return;
        var trace = Engine.Current.Trace;
        if (trace.Enabled)
            trace.Begin("scene").Field("level", PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level)).Field("template", level.AssetPath).End();
        Scene.Instantiate(level);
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
