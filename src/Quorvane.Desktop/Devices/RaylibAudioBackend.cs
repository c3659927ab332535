using Quorvane.Platform.Audio;
using Quorvane.Platform.Services;
using Raylib_cs;

namespace Quorvane.Desktop.Devices;

/// <summary>
/// Plays the engine's one-shots through raylib's audio device. Each clip is loaded once; overlapping
/// plays of it use aliases of the loaded sound (up to <see cref="VoicesPerClip"/>, then the oldest is
/// taken over). A voice id names one play, so stopping an old id never silences a newer play. Where no
/// audio device opens, one warning is logged and every play is silent.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 8;

    sealed class ClipVoices
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new(VoicesPerClip);
        public readonly List<int> Owners = new(VoicesPerClip);
        public int NextSteal;
    }

    readonly LogService log;
    readonly Dictionary<string, ClipVoices?> clips = new(StringComparer.Ordinal);
    readonly Dictionary<int, (ClipVoices clip, int slot)> voices = new();
    int nextVoice;

    RaylibAudioBackend(LogService log, bool ready)
    {
        this.log = log;
        IsReady = ready;
    }

    /// <summary>True when a device opened and sounds are heard.</summary>
    public bool IsReady { get; }

    public static RaylibAudioBackend Open(LogService log)
    {
        QuietStandardError.Run(Raylib.InitAudioDevice);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("No sound device could be opened; the game runs without sound.");
        return new RaylibAudioBackend(log, ready);
    }

    /// <summary>A backend that never opens a device (no sound wanted).</summary>
    public static RaylibAudioBackend Silent(LogService log) => new(log, false);

    public int Play(AudioClip clip, float volume)
    {
        int id = ++nextVoice;
        if (!IsReady || clip == null) return id;
        var voicesOfClip = Load(clip);
        if (voicesOfClip == null) return id;
        int slot = FreeSlot(voicesOfClip);
        var sound = voicesOfClip.Aliases[slot];
        int previous = voicesOfClip.Owners[slot];
        if (previous != 0) voices.Remove(previous);
        voicesOfClip.Owners[slot] = id;
        voices[id] = (voicesOfClip, slot);
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        Raylib.StopSound(v.clip.Aliases[v.slot]);
        voices.Remove(voice);
        v.clip.Owners[v.slot] = 0;
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.clip.Aliases[v.slot]);

    ClipVoices? Load(AudioClip clip)
    {
        var key = clip.FilePath;
        if (clips.TryGetValue(key, out var found)) return found;
        ClipVoices? loaded = null;
        if (File.Exists(key))
        {
            var sound = Raylib.LoadSound(key);
            if (Raylib.IsSoundValid(sound)) loaded = new ClipVoices { Main = sound };
        }
        if (loaded == null) log.Warning($"The sound {clip.AssetPath} ({key}) could not be loaded; it stays silent.");
        clips[key] = loaded;
        return loaded;
    }

    static int FreeSlot(ClipVoices c)
    {
        for (int i = 0; i < c.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(c.Aliases[i])) return i;
        if (c.Aliases.Count < VoicesPerClip)
        {
            c.Aliases.Add(c.Aliases.Count == 0 ? c.Main : Raylib.LoadSoundAlias(c.Main));
            c.Owners.Add(0);
            return c.Aliases.Count - 1;
        }
        int steal = c.NextSteal;
        c.NextSteal = (steal + 1) % VoicesPerClip;
        return steal;
    }

    public void Dispose()
    {
        foreach (var c in clips.Values)
        {
            if (c == null) continue;
            for (int i = 1; i < c.Aliases.Count; i++) Raylib.UnloadSoundAlias(c.Aliases[i]);
            Raylib.UnloadSound(c.Main);
        }
        clips.Clear();
        voices.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
