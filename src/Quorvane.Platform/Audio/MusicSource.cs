namespace Quorvane.Platform.Audio;

/// <summary>
/// The music: one track at a time, streamed over and over at a volume. Asking again for the track that
/// plays only changes its volume; the device hears of a change only when there is one. The music stops
/// when the source goes.
/// </summary>
public sealed class MusicSource : Component
{
    AudioClip? track;
    float volume = -1f;

    /// <summary>The track streaming, or null.</summary>
    public AudioClip? Track => track;
    public float Volume => track == null ? 0f : volume;

    /// <summary>Streams <paramref name="clip"/> at <paramref name="level"/> (0..1); null stops the music.</summary>
    public void Play(AudioClip? clip, float level)
    {
        level = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        if (IsSameTrack(clip, track) && (clip == null || level == volume)) return;
        track = clip;
        volume = level;
        Engine.Current.Audio.Backend.PlayMusic(clip, level);
    }

    public void Stop() => Play(null, 0f);

    /// <summary>Whether two clips are the same track: the same asset, or two loads of one path.</summary>
    public static bool IsSameTrack(AudioClip? a, AudioClip? b) =>
        ReferenceEquals(a, b) || a != null && b != null && a.AssetPath == b.AssetPath && a.FilePath == b.FilePath;

    internal override void EngineRemoved()
    {
        if (track != null && Object.Engine is { } engine) engine.Audio.Backend.PlayMusic(null, 0f);
        track = null;
    }
}
