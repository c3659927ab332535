/*
 * Drives `RaylibAudioBackend` through `FakeDevice`, which records calls instead of making sound,
 * so the tests need no audio hardware. One-shot sounds go through numbered voices: the backend
 * loads a clip once, adds aliases for overlapping plays and hands out an id for each play, which
 * is not the device's voice number. Music goes through a single stream that is fed on each
 * `Update`. The tests compare what the backend reports with what the device recorded, and count
 * warnings in a `MemoryLogSink`.
 */
using Quorvane.Desktop.Devices;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Tests.Devices;

public class AudioBackendTests
{
    /// <summary>A device whose voices sound until stopped or until <see cref="Finish"/>.</summary>
    sealed class FakeDevice(bool ready = true) : ISoundDevice
    {
        public readonly List<string> Loaded = new();
        public readonly HashSet<int> Sounding = new();
        public readonly Dictionary<int, float> Volumes = new();
        /// <summary>
        /// Goes up for loaded sounds and aliases alike, so it is both the next voice number and the
        /// total of voices made.
        /// </summary>
        public int Voices;
        public bool IsReady => ready;
        public bool TryLoad(string file, out int sound)
        {
            // A failed load also uses up a number and is recorded, so `Loaded` counts attempts and
            // the backend has to go by the returned bool.
            sound = Voices++;
            Loaded.Add(file);
            return !file.Contains("missing");
        }
        public int Alias(int sound) => Voices++;
        public void Play(int voice, float volume) { Sounding.Add(voice); Volumes[voice] = volume; }
        public void Stop(int voice) => Sounding.Remove(voice);
        public bool IsPlaying(int voice) => Sounding.Contains(voice);
        /// <summary>
        /// Has the same effect as `Stop`, but the test calls it for a sound that ends by itself.
        /// The backend can learn of it only by asking `IsPlaying`.
        /// </summary>
        public void Finish(int voice) => Sounding.Remove(voice);
        public readonly List<string> Opened = new();
        public readonly Dictionary<int, float> Streams = new();
        public readonly Dictionary<int, int> Fed = new();
        int streams;
        public bool TryOpenMusic(string file, out int music)
        {
            music = ++streams;
            Opened.Add(file);
            return !file.Contains("missing");
        }
        public void PlayMusic(int music, float volume) => Streams[music] = volume;
        /// <summary>
        /// Writes to the same dictionary as `PlayMusic`, so a test sees the current volume
        /// whichever of the two the backend called.
        /// </summary>
        public void SetMusicVolume(int music, float volume) => Streams[music] = volume;
        public void UpdateMusic(int music) => Fed[music] = Fed.GetValueOrDefault(music) + 1;
        /// <summary>
        /// Leaves `Fed` alone, so the updates of a closed stream can still be counted afterwards.
        /// </summary>
        public void CloseMusic(int music) => Streams.Remove(music);
        public void Close() { }
    }

    /// <summary>
    /// The device is given `FilePath`, while the music warning is expected to name `AssetPath`. A
    /// name containing "missing" makes the fake refuse the file.
    /// </summary>
    static AudioClip Clip(string name) => new() { AssetPath = name, FilePath = $"/sounds/{name}.wav" };
    static AudioClip Track(string name) => new() { AssetPath = "Music/" + name, FilePath = $"/music/{name}.qoa" };

    [Fact]
    public void The_music_is_one_stream_that_plays_on_through_a_change_of_volume_and_is_fed_every_frame()
    {
        var device = new FakeDevice();
        using var backend = new RaylibAudioBackend(device, new LogService());
        backend.PlayMusic(Track("snow"), 0.5f);
        backend.PlayMusic(Track("snow"), 0.2f);
        Assert.Single(device.Opened);                      // the same track is not started again
        Assert.Equal(0.2f, device.Streams.Values.Single());
        backend.Update();
        backend.Update();
        Assert.Equal(2, device.Fed.Values.Single());

        backend.PlayMusic(Track("desert"), 0.4f);           // another track takes the place of the first
        Assert.Equal(["/music/snow.qoa", "/music/desert.qoa"], device.Opened);
        Assert.Equal(0.4f, device.Streams.Values.Single());
        backend.PlayMusic(null, 1f);                        // none: the stream is closed
        Assert.Empty(device.Streams);
        backend.Update();
        // Both counts belong to the first track: the second was closed before any `Update`, and
        // the last `Update` found no stream to feed.
        Assert.Equal(2, device.Fed.Values.Sum());
    }

    [Fact]
    public void Music_that_cannot_be_opened_is_silent_after_one_warning_and_no_device_opens_none()
    {
        var log = new MemoryLogSink();
        var logService = new LogService();
        logService.AddSink(log);
        var device = new FakeDevice();
        using var backend = new RaylibAudioBackend(device, logService);
        backend.PlayMusic(Track("missing"), 0.5f);
        // Asking again for a track that failed must neither open it again nor warn again, even at
        // another volume.
        backend.PlayMusic(Track("missing"), 0.3f);
        backend.Update();
        Assert.Single(device.Opened);
        Assert.Empty(device.Fed);
        Assert.Single(log.At(LogLevel.Warning), w => w.Contains("Music/missing"));

        var silent = new FakeDevice(ready: false);
        using var none = new RaylibAudioBackend(silent, new LogService());
        none.PlayMusic(Track("snow"), 0.5f);
        Assert.Empty(silent.Opened);
    }

    [Fact]
    public void One_shots_of_a_clip_overlap_and_a_voice_is_reused_once_it_is_done()
    {
        var device = new FakeDevice();
        using var backend = new RaylibAudioBackend(device, new LogService());
        var hit = Clip("hit");
        int a = backend.Play(hit, 1f), b = backend.Play(hit, 0.5f);
        Assert.NotEqual(a, b);
        Assert.True(backend.IsPlaying(a) && backend.IsPlaying(b));
        Assert.Single(device.Loaded); // loaded once
        Assert.Equal(2, device.Sounding.Count);

        // The lowest voice is the one the first play took, so this ends `a` and leaves `b`
        // sounding.
        device.Finish(device.Sounding.Min());
        Assert.False(backend.IsPlaying(a));
        int c = backend.Play(hit, 1f);
        Assert.Equal(2, device.Voices); // the finished voice was taken again
        Assert.True(backend.IsPlaying(c));
    }

    [Fact]
    public void Stopping_an_old_play_never_silences_the_newer_one_on_its_voice()
    {
        var device = new FakeDevice();
        using var backend = new RaylibAudioBackend(device, new LogService());
        var hit = Clip("hit");
        var ids = new List<int>();
        // None of the plays finishes, so the one beyond `VoicesPerClip` finds no free voice and
        // has to take one that is in use.
        for (int i = 0; i < RaylibAudioBackend.VoicesPerClip + 1; i++) ids.Add(backend.Play(hit, 1f));
        // The ninth play took over the voice of the first.
        Assert.False(backend.IsPlaying(ids[0]));
        Assert.True(backend.IsPlaying(ids[^1]));
        // This id is out of date and its voice now belongs to the last play. `Stop` has to tell
        // plays apart by id; going by voice alone would silence the newer sound.
        backend.Stop(ids[0]);
        Assert.True(backend.IsPlaying(ids[^1]));
        backend.Stop(ids[^1]);
        Assert.False(backend.IsPlaying(ids[^1]));
        // All voices were sounding and only the last play was really stopped, so exactly one fewer
        // remains.
        Assert.Equal(RaylibAudioBackend.VoicesPerClip - 1, device.Sounding.Count);
    }

    /// <summary>
    /// The volume is held between 0 and 1: 3 becomes 1 and -1 becomes 0. A play at 0 still reaches
    /// the device, since a volume is recorded for it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void Each_play_has_its_own_volume(float asked, float played)
    {
        var device = new FakeDevice();
        using var backend = new RaylibAudioBackend(device, new LogService());
        backend.Play(Clip("hit"), asked);
        Assert.Equal(played, device.Volumes.Values.Single());
    }

    [Fact]
    public void Without_a_device_one_warning_is_logged_and_everything_is_silent()
    {
        var log = new LogService();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var backend = new RaylibAudioBackend(new FakeDevice(ready: false), log);
        // Two different clips are played, yet one warning is expected, because it concerns the
        // device and not the clip. The id returned must still be accepted by `IsPlaying` and
        // `Stop`.
        int v = backend.Play(Clip("hit"), 1f);
        backend.Play(Clip("step"), 1f);
        Assert.False(backend.IsPlaying(v));
        backend.Stop(v);
        Assert.Single(lines.At(LogLevel.Warning));
    }

    [Fact]
    public void A_clip_that_cannot_load_is_reported_once_and_stays_silent()
    {
        var log = new LogService();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var backend = new RaylibAudioBackend(new FakeDevice(), log);
        var missing = Clip("missing");
        Assert.False(backend.IsPlaying(backend.Play(missing, 1f)));
        backend.Play(missing, 1f);
        // `Assert.Single` returns the one warning, so this checks both that there is just one
        // after two plays and that it names the clip.
        Assert.Contains("missing", Assert.Single(lines.At(LogLevel.Warning)));
    }
}
