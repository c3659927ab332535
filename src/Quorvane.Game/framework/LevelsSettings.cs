using Quorvane.Platform;
using Quorvane.System;
using Quorvane.Enums;
using Quorvane.Utilities;

namespace Quorvane.Settings;

/// <summary>The level templates in play order; the stored level index picks one, repeating after the last.</summary>
public sealed class LevelsSettings : StaticScriptableObject<LevelsSettings>
{
    const string NoLevelsWarning = "В списке уровней {0} нет ни одного уровня: уровень не загружается.";

    /// <summary>The levels in play order; entry 0 is the first level.</summary>
    [Authored] public Template[] levels = [];

    public int LevelsCount => levels.Length;

    /// <summary>The template for the stored level index, or null (with a warning) when the list is empty.</summary>
    public Template? GetLevelPrefab()
    {
        if (levels.Length == 0)
        {
            Log.Warning(string.Format(NoLevelsWarning, this));
            return null;
        }
        int i = PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level);
        int k = i % levels.Length;
        // A negative stored index has no level of its own: play the first one.
        if (k < 0) k = 0;
        return levels[k];
    }
}
