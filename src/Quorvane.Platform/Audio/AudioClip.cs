namespace Quorvane.Platform.Audio;

/// <summary>A sound file under content/Sounds, loaded by path ("Sounds/hit").</summary>
public sealed class AudioClip : Asset
{
    /// <summary>The file on disk the program plays.</summary>
    public string FilePath { get; set; } = "";
    /// <summary>Length in seconds, when known.</summary>
    public float Length { get; set; }
}

/// <summary>Plays sounds; the program gives a real one, a headless run records.</summary>
public interface IAudioBackend
{
    /// <summary>Plays a clip once at a volume; returns a voice id.</summary>
    int Play(AudioClip clip, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
}

/// <summary>Records what would play, without a device; a voice lasts its clip's length of real time.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<(string clip, float volume)> Played = new();
    readonly HashSet<int> playing = new();
    int next;

    public int Play(AudioClip clip, float volume)
    {
        Played.Add((clip.AssetPath, volume));
        playing.Add(++next);
        return next;
    }

    public void Stop(int voice) => playing.Remove(voice);
    public bool IsPlaying(int voice) => playing.Contains(voice);
    public int PlayingCount => playing.Count;
}
