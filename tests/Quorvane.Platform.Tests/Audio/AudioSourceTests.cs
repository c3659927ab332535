/*
 * Checks how long a voice lasts, how loud it is and how Stop ends it, using the backend that
 * records sounds in a headless engine.
 */
using Quorvane.Platform.Audio;
using Quorvane.Platform.Headless;

namespace Quorvane.Platform.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_recorded_voice_lasts_its_clips_length_of_real_time_and_stop_ends_it_at_once()
    {
        using var run = new HeadlessRunner(frameTime: 0.1f);
        run.Engine.Time.TimeScale = 0.25f;
        var backend = (RecordingAudioBackend)run.Engine.Audio.Backend;
        var source = run.Engine.Scene.Create("Speaker").AddComponent<AudioSource>();
        source.volume = 0.8f;
        var hit = new AudioClip { AssetPath = "Sounds/hit", Length = 0.5f };

        source.PlayOneShot(hit, 0.5f);
        // Four frames are 0.4 s of the clip's 0.5 s; two more pass its end. In game time at a
        // scale of 0.25 only 0.15 s would have gone by, and the voice would still play.
        run.Run(4);
        Assert.True(source.IsPlaying);
        run.Run(2);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(hit);
        source.PlayOneShot(hit, 2f);
        Assert.Equal(2, backend.PlayingCount);
        source.Stop();
        Assert.Equal(0, backend.PlayingCount);
        // The list keeps ended voices too. Volume is the source's times the call's, limited to 1:
        // 0.8 × 0.5 = 0.4, 0.8 × 1 = 0.8, and 0.8 × 2 is cut to 1.
        Assert.Equal([("Sounds/hit", 0.4f), ("Sounds/hit", 0.8f), ("Sounds/hit", 1f)], backend.Played);
    }
}
