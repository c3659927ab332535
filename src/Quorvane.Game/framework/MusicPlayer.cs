using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Audio;

namespace Quorvane.System;

/// <summary>
/// Plays the music of the level on: the track its <see cref="LevelMusic"/> names, over and over, under the
/// other sounds. It goes quieter as time slows for the slow-motion beat, gives way to the win or fail
/// stinger once the round has ended, fades over to another level's track (the same track plays on across a
/// reload) and is silenced at once with every other sound by the sound switch. It sits on the sound
/// system's object, which stays from one level to the next, and reads the game without changing it.
/// </summary>
public sealed class MusicPlayer : Component
{
    [Authored] public MusicSource source = null!;
    /// <summary>The music's volume, 0..1, before the level's own share.</summary>
    [Authored(Min = 0, Max = 1)] public float volume = 0.5f;
    /// <summary>The share of the volume left at the depth of the slow-motion beat.</summary>
    [Authored(Min = 0, Max = 1)] public float slowMotionShare = 0.35f;
    /// <summary>Below this time scale the beat has begun; at <see cref="slowestAt"/> and below it is at its depth.</summary>
    [Authored] public float slowThreshold = 0.95f;
    [Authored] public float slowestAt = 0.4f;
    /// <summary>The share of the volume left once the round is won or lost, under the stinger and the end screen.</summary>
    [Authored(Min = 0, Max = 1)] public float endShare = 0f;
    /// <summary>Seconds of real time a fade from silence to <see cref="volume"/> takes (and back).</summary>
    [Authored(Min = 0.01f)] public float fadeSeconds = 0.8f;

    float level;

    protected override void OnLateFrame()
    {
        var sound = SoundSystem.Instance;
        if (sound == null || !sound.SoundEnabled)
        {
            // Silenced at once, as every other sound is.
            level = 0f;
            source.Stop();
            return;
        }
        var levelMusic = LevelMusic.Current;
        var wanted = levelMusic?.track;
        float target = wanted == null ? 0f : volume * levelMusic!.volume * Share();
        if (!MusicSource.IsSameTrack(source.Track, wanted))
        {
            // Another track waits for the one playing to fade out.
            if (source.Track == null || level <= 0f)
            {
                source.Play(wanted, 0f);
                level = 0f;
            }
            else target = 0f;
        }
        float step = volume * Time.UnscaledDeltaTime / fadeSeconds;
        level = level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
        if (source.Track != null) source.Play(source.Track, level);
    }

    /// <summary>The share of the volume the moment calls for: less as time slows, little once the round is over.</summary>
    float Share()
    {
        var state = GameState.Instance?.State ?? RoundState.OnHold;
        if (state is RoundState.Completed or RoundState.Failed) return endShare;
        float scale = Time.TimeScale;
        if (scale >= slowThreshold) return 1f;
        float depth = Math.Clamp((slowThreshold - scale) / MathF.Max(1e-3f, slowThreshold - slowestAt), 0f, 1f);
        return 1f - (1f - slowMotionShare) * depth;
    }
}
