using Quorvane.Enums;
using Quorvane.Platform;

namespace Quorvane.System;

/// <summary>
/// Plays the slow-motion sound once each time the global time scale starts to fall from normal speed (the
/// beat after a cleared platform), and not again until time has run at normal speed once more.
/// </summary>
public sealed class SlowMotionCue : Component
{
    /// <summary>Below this time scale the game counts as slowed.</summary>
    [Authored] public float threshold = 0.95f;

    private bool slowed;

    protected override void OnFrame()
    {
        bool now = Time.TimeScale < threshold;
        if (now && !slowed && SoundSystem.Instance is { } system) system.PlaySound(SoundType.SlowMotion);
        slowed = now;
    }
}
