using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.System;

/// <summary>
/// Marks the slow-motion beat after a cleared platform: the slow-motion sound once each time the global
/// time scale starts to fall from normal speed (not again until time has run at normal speed once more),
/// and a screen-edge vignette that deepens as time slows and fades as it speeds up again.
/// </summary>
public sealed class SlowMotionCue : Component
{
    /// <summary>Below this time scale the game counts as slowed.</summary>
    [Authored] public float threshold = 0.95f;
    /// <summary>An image over the screen whose alpha follows the slowing; none is fine.</summary>
    [Authored] public Image? vignette;
    /// <summary>The vignette's alpha when time runs at <see cref="fullAt"/> or slower.</summary>
    [Authored] public float vignetteAlpha = 0.7f;
    [Authored] public float fullAt = 0.4f;

    bool slowed;

    protected override void OnFrame()
    {
        float scale = Time.TimeScale;
        bool now = scale < threshold;
        if (now && !slowed && SoundSystem.Instance is { } system) system.PlaySound(SoundType.SlowMotion);
        slowed = now;
        if (vignette != null && vignette.IsLive)
            vignette.Alpha = vignetteAlpha * Math.Clamp((1f - scale) / MathF.Max(1e-3f, 1f - fullAt), 0f, 1f);
    }
}
