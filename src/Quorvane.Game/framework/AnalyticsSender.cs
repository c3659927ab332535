/*
 * Turns the stored 0-based level index into a 1-based number and reports it as GameState starts,
 * wins or loses a round, with a log line in debug mode.
 */
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Settings;

namespace Quorvane.System;

/// <summary>Reports the start and end of each level, with its 1-based number, to the analytics service.</summary>
public static class AnalyticsSender
{
    const int LevelStartKind = 0;
    const int LevelFailKind = 1;
    const int LevelCompleteKind = 2;

    const string LevelStartLog = "EVENT <b>level_start</b> level {0}";
    const string LevelFinishLog = "EVENT <b>level_finish</b> level {0} result {1}";

    public static void LevelStart()
    {
        // Stored index 0 reports as level 1; at int.MaxValue the number stays there instead of
        // overflowing.
        int n = LevelIndex.After(PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level));
        Engine.Current.Analytics.Report(LevelStartKind, n);
        if (GeneralSettings.Required.DebugMode)
            Log.Info(string.Format(LevelStartLog, n));
    }

    public static void LevelEnd(bool victory)
    {
        // Read afresh, so a win must be reported before GameState advances the index: stored 4
        // gives 5, but 6 afterwards.
        int n = LevelIndex.After(PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level));
        Engine.Current.Analytics.Report(victory ? LevelCompleteKind : LevelFailKind, n);
        if (GeneralSettings.Required.DebugMode)
            Log.Info(string.Format(LevelFinishLog, n, victory ? "win" : "lose"));
    }
}
