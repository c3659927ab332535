namespace Quorvane.Platform.Audio;

/// <summary>A sound file under content (a clip under Sounds, a music track under Music), loaded by path ("Sounds/hit").</summary>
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
    /// <summary>Streams a track over and over at a volume (0..1), apart from the one-shots. The track already
    /// streaming plays on from where it is at the new volume; another one starts from its beginning; null
    /// stops the music.</summary>
    void PlayMusic(AudioClip? track, float volume);
}

/// <summary>Records what would play, without a device; a voice lasts its clip's length of the engine's real
/// (unscaled) time, so a clip of unknown length ends at once. It keeps the latest <see cref="Keep"/> plays,
/// so an hours-long headless run does not grow with every sound.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public const int Keep = 1024;
    public readonly List<(string clip, float volume)> Played = new();
    /// <summary>Every play of the run, also those no longer kept.</summary>
    public long PlayedCount { get; private set; }
    readonly Dictionary<int, double> endTimes = new();
    readonly Func<double> clock;
    int next;

    /// <param name="clock">Seconds of real time; the current engine's unscaled time when not given.</param>
    public RecordingAudioBackend(Func<double>? clock = null)
    {
        this.clock = clock ?? (static () => Engine.HasCurrent ? Engine.Current.Time.UnscaledTimeExact : 0);
    }

    public int Play(AudioClip clip, float volume)
    {
        if (Played.Count == Keep) Played.RemoveRange(0, Keep / 2);
        Played.Add((clip.AssetPath, volume));
        PlayedCount++;
        double now = clock();
        foreach (var (voice, end) in endTimes)
            if (end <= now) endTimes.Remove(voice);
        endTimes[++next] = now + Math.Max(0f, clip.Length);
        return next;
    }

    /// <summary>The track the music would stream (null: none), at what volume, and how often a track was started.</summary>
    public string? MusicTrack { get; private set; }
    public float MusicVolume { get; private set; }
    public int MusicStarts { get; private set; }

    public void PlayMusic(AudioClip? track, float volume)
    {
        string? path = track?.AssetPath;
        if (path != null && path != MusicTrack) MusicStarts++;
        MusicTrack = path;
        MusicVolume = path == null ? 0f : Math.Clamp(volume, 0f, 1f);
    }

    public void Stop(int voice) => endTimes.Remove(voice);
    public bool IsPlaying(int voice) => endTimes.TryGetValue(voice, out var end) && clock() < end;

    public int PlayingCount
    {
        get
        {
            double now = clock();
            int n = 0;
            foreach (var end in endTimes.Values) if (now < end) n++;
            return n;
        }
    }
}
