using Quorvane.Platform;
using Quorvane.Platform.Audio;

namespace Quorvane.System;

/// <summary>Names the music of the level it stands in (a theme's backdrop carries it): the track the music
/// player streams while the level is on, and how loud it is beside the other themes.</summary>
public sealed class LevelMusic : Component
{
    [Authored] public AudioClip? track;
    /// <summary>A share of the music player's volume, 0..1.</summary>
    [Authored(Min = 0, Max = 1)] public float volume = 1f;

    // Each engine's most recently created one; it counts as absent once its object is gone.
    static readonly EngineLocal<LevelMusic> latest = new();

    /// <summary>The music of the level on, or null when none names one.</summary>
    public static LevelMusic? Current => latest.Value is { IsLive: true } music ? music : null;

    protected override void OnCreate() => latest.Set(Object.Engine!, this);
}
