/*
 * Checks how MusicPlayer starts, fades and silences a level's track, as seen by the recording
 * audio backend. MusicScene loads an object that carries the sound system and the player and
 * outlives reloads, a level object that names the track, and a GameState. Fades advance with the
 * frames, so each test runs a stretch of simulated time before reading the track, its volume or
 * the number of starts.
 */
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Settings;
using Quorvane.System;

namespace Quorvane.Game.Tests.Framework;

public class MusicPlayerTests
{
    /// <summary>
    /// Full is 0.4 * 0.5 = 0.2, the volume reached once a fade-in is over, at normal speed and with
    /// the round not yet finished.
    /// </summary>
    const float Volume = 0.4f, LevelShare = 0.5f, Full = Volume * LevelShare;

    /// <summary>The sound system's object with the music on it (kept across loads), a level naming its track, and the round.</summary>
    sealed class MusicScene : IDisposable
    {
        public readonly FrameworkRun Run = new();
        /// <summary>
        /// Read by the scene builder on each load, so a new value takes effect only with the next
        /// reload.
        /// </summary>
        public string Track = "Music/meadow";

        public MusicScene()
        {
            Run.Load(roots =>
            {
                var sound = new SceneObject("Sound");
                var oneShots = sound.AddComponent<AudioSource>();
                var system = sound.AddComponent<SoundSystem>();
                system.dontDestroyOnLoad = true;
                system.soundSettings = new SoundSettings();
                system.source = oneShots;
                var music = sound.AddComponent<MusicSource>();
                var player = sound.AddComponent<MusicPlayer>();
                player.source = music;
                player.volume = Volume;
                roots.Add(sound);
                roots.Add(FrameworkRun.With<LevelMusic>("Level", l =>
                {
                    // A reload makes a new clip object, so the same track plays on only if it is
                    // recognised by more than object identity.
                    l.track = new AudioClip { AssetPath = Track };
                    l.volume = LevelShare;
                }));
                roots.Add(FrameworkRun.With<GameState>("Game State"));
            });
            // Set after the load, since the instance exists only from then on.
            SoundSystem.Instance!.SoundEnabled = true;
        }

        public RecordingAudioBackend Audio => Run.Audio;
        /// <summary>
        /// Assumes the run's default of 60 frames a second: 0.2 s becomes 12 frames.
        /// </summary>
        public void Seconds(float s) => Run.Run((int)MathF.Round(s * 60));
        public void Reload()
        {
            Run.Engine.Scene.ReloadScene();
            Run.Step();
        }
        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_levels_track_fades_in_to_its_volume_and_plays_on_across_a_reload_of_the_same_level()
    {
        using var scene = new MusicScene();
        scene.Seconds(0.2f);
        Assert.Equal("Music/meadow", scene.Audio.MusicTrack);
        Assert.InRange(scene.Audio.MusicVolume, 0.01f, Full - 0.01f);   // still fading in
        scene.Seconds(1f);
        Assert.Equal(Full, scene.Audio.MusicVolume, 3);

        scene.Reload();
        scene.Seconds(0.5f);
        Assert.Equal("Music/meadow", scene.Audio.MusicTrack);
        // One start over two loads shows that the track was not restarted.
        Assert.Equal(1, scene.Audio.MusicStarts);
        Assert.Equal(Full, scene.Audio.MusicVolume, 3);
    }

    /// <summary>
    /// While the round runs, the expected share follows the time scale down to a floor of 0.35:
    /// 0.675 stays 0.675, but 0.3 gives 0.35, a volume of 0.07.
    /// </summary>
    [Theory]
    [InlineData(1f, "InProgress", 1f)]
    [InlineData(0.3f, "InProgress", 0.35f)]   // the depth of the slow-motion beat
    [InlineData(0.675f, "InProgress", 0.675f)] // half way down: half the way to its depth
    [InlineData(1f, "Completed", 0f)]         // giving way to the stinger
    [InlineData(1f, "Failed", 0f)]
    public void It_goes_quieter_as_time_slows_and_gives_way_once_the_round_is_over(float timeScale, string state, float share)
    {
        using var scene = new MusicScene();
        scene.Seconds(1f);
        var round = GameState.Instance!;
        round.StartRound();
        if (state == "Completed") round.Win();
        if (state == "Failed") round.Lose();
        Time.TimeScale = timeScale;
        // Counts frames, not scaled time, so 90 frames run even in slow motion.
        scene.Seconds(1.5f);
        Assert.Equal(Full * share, scene.Audio.MusicVolume, 3);
    }

    [Fact]
    public void The_sound_switch_silences_it_at_once_and_turning_it_on_brings_it_back_from_silence()
    {
        using var scene = new MusicScene();
        scene.Seconds(1f);
        SoundSystem.Instance!.SoundEnabled = false;
        // A single frame has to be enough, which leaves no room for a fade-out.
        scene.Run.Step();
        Assert.Null(scene.Audio.MusicTrack);
        scene.Seconds(1f);
        Assert.Null(scene.Audio.MusicTrack);

        SoundSystem.Instance!.SoundEnabled = true;
        scene.Run.Step();
        Assert.Equal("Music/meadow", scene.Audio.MusicTrack);
        Assert.True(scene.Audio.MusicVolume < 0.05f);
        scene.Seconds(1f);
        Assert.Equal(Full, scene.Audio.MusicVolume, 3);
    }

    [Fact]
    public void Another_levels_track_starts_once_the_one_playing_has_faded_out()
    {
        using var scene = new MusicScene();
        scene.Seconds(1f);
        scene.Track = "Music/snow";
        scene.Reload();
        scene.Seconds(0.1f);
        // After 0.1 s the old track is still fading; the new one must wait until it is silent.
        Assert.Equal("Music/meadow", scene.Audio.MusicTrack);
        Assert.InRange(scene.Audio.MusicVolume, 0.001f, Full - 0.01f);
        scene.Seconds(1.5f);
        Assert.Equal("Music/snow", scene.Audio.MusicTrack);
        Assert.Equal(Full, scene.Audio.MusicVolume, 3);
        Assert.Equal(2, scene.Audio.MusicStarts);
    }
}
