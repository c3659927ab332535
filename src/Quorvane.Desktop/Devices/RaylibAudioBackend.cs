using Quorvane.Platform.Audio;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Devices;

/// <summary>
/// Plays the engine's one-shots on a sound device. Each clip is loaded once; overlapping plays of it
/// use further voices of the loaded sound (up to <see cref="VoicesPerClip"/>; beyond that the play
/// started longest ago gives up its voice). A voice id names one play, so stopping an old id never
/// silences a newer play. The music is one stream, fed a little every frame by <see cref="Update"/>. Where
/// no device opens, one warning is logged and every play is silent.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 8;

    sealed class ClipVoices(int sound)
    {
        public readonly int Sound = sound;
        public readonly List<int> Voices = new(VoicesPerClip);
        public readonly List<int> Owners = new(VoicesPerClip);
        public readonly List<long> Started = new(VoicesPerClip);
    }

    readonly ISoundDevice device;
    readonly LogService log;
    readonly Dictionary<string, ClipVoices?> clips = new(StringComparer.Ordinal);
    readonly Dictionary<int, (ClipVoices clip, int slot)> playing = new();
    int nextVoice;
    long plays;
    string? musicFile;
    int music = -1;
    float musicVolume = -1f;

    public RaylibAudioBackend(ISoundDevice device, LogService log)
    {
        this.device = device;
        this.log = log;
        if (!device.IsReady) log.Warning("No sound device could be opened; the game runs without sound.");
    }

    /// <summary>A backend that opens no device (no sound wanted) and says nothing about it.</summary>
    public static RaylibAudioBackend Silent() => new(NoSoundDevice.Instance, new LogService());

    /// <summary>True when a device opened and sounds are heard.</summary>
    public bool IsReady => device.IsReady;

    public int Play(AudioClip clip, float volume)
    {
        int id = ++nextVoice;
        if (!device.IsReady || clip == null) return id;
        var c = Load(clip);
        if (c == null) return id;
        int slot = TakeSlot(c);
        int previous = c.Owners[slot];
        if (previous != 0) playing.Remove(previous);
        c.Owners[slot] = id;
        c.Started[slot] = ++plays;
        playing[id] = (c, slot);
        device.Play(c.Voices[slot], Math.Clamp(volume, 0f, 1f));
        return id;
    }

    public void Stop(int voice)
    {
        if (!playing.Remove(voice, out var v)) return;
        device.Stop(v.clip.Voices[v.slot]);
        v.clip.Owners[v.slot] = 0;
    }

    public bool IsPlaying(int voice) => playing.TryGetValue(voice, out var v) && device.IsPlaying(v.clip.Voices[v.slot]);

    public void PlayMusic(AudioClip? track, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (!device.IsReady) return;
        string? file = track?.FilePath;
        if (file == musicFile)
        {
            if (music >= 0 && volume != musicVolume) device.SetMusicVolume(music, volume);
            musicVolume = volume;
            return;
        }
        if (music >= 0) device.CloseMusic(music);
        music = -1;
        musicFile = file;
        musicVolume = volume;
        if (file == null) return;
        if (device.TryOpenMusic(file, out music)) device.PlayMusic(music, volume);
        else
        {
            music = -1;
            log.Warning($"The music {track!.AssetPath} ({file}) could not be opened; it stays silent.");
        }
    }

    /// <summary>Keeps the music streaming: call once a frame.</summary>
    public void Update()
    {
        if (music >= 0) device.UpdateMusic(music);
    }

    ClipVoices? Load(AudioClip clip)
    {
        var key = clip.FilePath;
        if (clips.TryGetValue(key, out var found)) return found;
        ClipVoices? loaded = device.TryLoad(key, out int sound) ? new ClipVoices(sound) : null;
        if (loaded == null) log.Warning($"The sound {clip.AssetPath} ({key}) could not be loaded; it stays silent.");
        clips[key] = loaded;
        return loaded;
    }

    /// <summary>A voice of the clip that is not sounding, a new one, or the one started longest ago.</summary>
    int TakeSlot(ClipVoices c)
    {
        for (int i = 0; i < c.Voices.Count; i++)
            if (!device.IsPlaying(c.Voices[i])) return i;
        if (c.Voices.Count < VoicesPerClip)
        {
            c.Voices.Add(c.Voices.Count == 0 ? c.Sound : device.Alias(c.Sound));
            c.Owners.Add(0);
            c.Started.Add(0);
            return c.Voices.Count - 1;
        }
        int oldest = 0;
        for (int i = 1; i < c.Started.Count; i++)
            if (c.Started[i] < c.Started[oldest]) oldest = i;
        return oldest;
    }

    public void Dispose()
    {
        if (music >= 0) device.CloseMusic(music);
        music = -1;
        musicFile = null;
        clips.Clear();
        playing.Clear();
        device.Close();
    }
}

/// <summary>No device: nothing loads, nothing sounds.</summary>
internal sealed class NoSoundDevice : ISoundDevice
{
    public static readonly NoSoundDevice Instance = new();
    public bool IsReady => false;
    public bool TryLoad(string file, out int sound) { sound = -1; return false; }
    public int Alias(int sound) => -1;
    public void Play(int voice, float volume) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public bool TryOpenMusic(string file, out int music) { music = -1; return false; }
    public void PlayMusic(int music, float volume) { }
    public void SetMusicVolume(int music, float volume) { }
    public void UpdateMusic(int music) { }
    public void CloseMusic(int music) { }
    public void Close() { }
}
