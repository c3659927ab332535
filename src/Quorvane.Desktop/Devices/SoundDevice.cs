using Raylib_cs;

namespace Quorvane.Desktop.Devices;

/// <summary>What the sound backend needs of an audio device: loaded sounds and extra voices of them, and
/// music streamed from a file.</summary>
internal interface ISoundDevice
{
    bool IsReady { get; }
    /// <summary>Loads a sound file; false when it cannot be.</summary>
    bool TryLoad(string file, out int sound);
    /// <summary>Another voice of a loaded sound, sharing its samples.</summary>
    int Alias(int sound);
    void Play(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Opens a file to stream, set to loop; false when it cannot be.</summary>
    bool TryOpenMusic(string file, out int music);
    void PlayMusic(int music, float volume);
    void SetMusicVolume(int music, float volume);
    /// <summary>Feeds the stream what it will play next; called once a frame.</summary>
    void UpdateMusic(int music);
    /// <summary>Stops a stream and lets go of it.</summary>
    void CloseMusic(int music);
    void Close();
}

/// <summary>raylib's audio device. Sounds and their aliases are kept by handle.</summary>
internal sealed class RaylibSoundDevice : ISoundDevice
{
    readonly List<Sound> sounds = new();
    readonly List<bool> isAlias = new();
    readonly Dictionary<int, Music> streams = new();
    int nextStream;

    RaylibSoundDevice(bool ready) { IsReady = ready; }

    /// <summary>Opens the system's default device (quietly: the system library's own complaints are dropped).</summary>
    public static RaylibSoundDevice Open()
    {
        QuietStandardError.Run(Raylib.InitAudioDevice);
        return new RaylibSoundDevice(Raylib.IsAudioDeviceReady());
    }

    public bool IsReady { get; }

    /// <summary>True when the device is up and the file a regular one whose samples can be read: a file the
    /// decoder would read past the end of never reaches it.</summary>
    bool CanOpen(string file) =>
        IsReady && File.Exists(file) && Platform.Storage.RegularFile.NotRegular(file) == null && Platform.Content.SoundFileInfo.Problem(file) == null;

    public bool TryLoad(string file, out int sound)
    {
        sound = -1;
        if (!CanOpen(file)) return false;
        var s = Raylib.LoadSound(file);
        if (!Raylib.IsSoundValid(s)) return false;
        sound = Add(s, false);
        return true;
    }

    public int Alias(int sound) => Add(Raylib.LoadSoundAlias(sounds[sound]), true);

    public void Play(int voice, float volume)
    {
        var s = sounds[voice];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Stop(int voice) => Raylib.StopSound(sounds[voice]);
    public bool IsPlaying(int voice) => Raylib.IsSoundPlaying(sounds[voice]);

    public bool TryOpenMusic(string file, out int music)
    {
        music = -1;
        if (!CanOpen(file)) return false;
        var m = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(m)) return false;
        m.Looping = true;
        music = ++nextStream;
        streams[music] = m;
        return true;
    }

    public void PlayMusic(int music, float volume)
    {
        if (!streams.TryGetValue(music, out var m)) return;
        Raylib.SetMusicVolume(m, volume);
        Raylib.PlayMusicStream(m);
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (streams.TryGetValue(music, out var m)) Raylib.SetMusicVolume(m, volume);
    }

    public void UpdateMusic(int music)
    {
        if (streams.TryGetValue(music, out var m)) Raylib.UpdateMusicStream(m);
    }

    public void CloseMusic(int music)
    {
        if (streams.Remove(music, out var m)) Release(m);
    }

    static void Release(Music m)
    {
        Raylib.StopMusicStream(m);
        Raylib.UnloadMusicStream(m);
    }

    int Add(Sound s, bool alias)
    {
        sounds.Add(s);
        isAlias.Add(alias);
        return sounds.Count - 1;
    }

    public void Close()
    {
        foreach (var m in streams.Values) Release(m);
        streams.Clear();
        // Aliases first: they borrow their sound's samples.
        for (int i = 0; i < sounds.Count; i++) if (isAlias[i]) Raylib.UnloadSoundAlias(sounds[i]);
        for (int i = 0; i < sounds.Count; i++) if (!isAlias[i]) Raylib.UnloadSound(sounds[i]);
        sounds.Clear();
        isAlias.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
