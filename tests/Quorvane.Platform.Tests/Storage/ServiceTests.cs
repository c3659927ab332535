/*
 * Covers the event bus, audio voices and the log together, with no state shared between tests. The
 * audio test steps a HeadlessRunner by fixed frames and reads the RecordingAudioBackend behind it.
 * The bus and log tests build their service directly and compare what listeners or sinks received.
 */
using Quorvane.Platform.Audio;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;
using Quorvane.Tests.Support;

namespace Quorvane.Platform.Tests.Storage;

public class ServiceTests
{
    [Fact]
    public void A_listener_that_leaves_during_an_event_does_not_make_the_next_one_miss_it()
    {
        var bus = new GameEventBus();
        var heard = new List<string>();
        Action<string>? once = null;
        // The lambda needs its own reference to unlisten, so the variable is declared as null
        // first. It is assigned by the time an event calls it.
        once = name => { heard.Add("once " + name); bus.Unlisten(once!); };
        bus.Listen(once);
        bus.Listen(name => heard.Add("screen " + name));

        bus.Send("LevelStart");
        bus.Send("LevelComplete");

        Assert.Equal(["once LevelStart", "screen LevelStart", "screen LevelComplete"], heard);
    }

    [Fact]
    public void A_recorded_voice_lasts_its_clips_length_of_real_time_and_stop_ends_it_at_once()
    {
        using var run = new HeadlessRunner(frameTime: 0.1f);
        // Slowed time tells the two clocks apart: six frames of 0.1 are 0.6 s of real time but
        // only 0.15 s of scaled time, which would leave the 0.5 s clip playing.
        run.Engine.Time.TimeScale = 0.25f;
        var backend = (RecordingAudioBackend)run.Engine.Audio.Backend;
        var source = run.Engine.Scene.Create("Speaker").AddComponent<AudioSource>();
        source.volume = 0.8f;
        var hit = new AudioClip { AssetPath = "Sounds/hit", Length = 0.5f };

        source.PlayOneShot(hit, 0.5f);
        // The checks at 0.4 s and 0.6 s stay a frame away from the clip's end on both sides, so
        // rounding cannot decide them.
        run.Run(4);
        Assert.True(source.IsPlaying);
        run.Run(2);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(hit);
        source.PlayOneShot(hit, 2f);
        Assert.Equal(2, backend.PlayingCount);
        source.Stop();
        Assert.Equal(0, backend.PlayingCount);
        // Recorded volume is the source's times the shot's, capped at 1: 0.8 × 0.5 = 0.4, 0.8 × 1
        // = 0.8, and 0.8 × 2 = 1.6 becomes 1. Stop ends voices but leaves this record alone.
        Assert.Equal([("Sounds/hit", 0.4f), ("Sounds/hit", 0.8f), ("Sounds/hit", 1f)], backend.Played);
    }

    /// <summary>A log target whose disk fills up after a few lines.</summary>
    sealed class FillingSink(int room) : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(LogLevel level, string text)
        {
            // The check comes before the add, so a refused line is not kept.
            if (Lines.Count == room) throw new IOException("No space left on device");
            Lines.Add(text);
        }
        public override string ToString() => "the filling disk";
    }

    [Fact]
    public void A_log_target_that_fails_is_let_go_with_one_warning_on_the_others_and_the_log_goes_on()
    {
        var log = new LogService();
        var full = new FillingSink(2);
        var rest = new MemoryLogSink();
        log.AddSink(full);
        log.AddSink(rest);

        for (int i = 0; i < 5; i++) log.Info($"line {i}");

        Assert.Equal(["line 0", "line 1"], full.Lines);
        Assert.Equal(["line 0", "line 1", "line 2", "line 3", "line 4"], rest.At(LogLevel.Info));
        var warning = Assert.Single(rest.At(LogLevel.Warning));
        Assert.Contains("the filling disk", warning);
        Assert.Contains("No space left on device", warning);
    }

    [Fact]
    public void The_log_file_refuses_a_named_pipe_in_its_place_instead_of_waiting_for_a_reader()
    {
        if (SpecialFiles.WhyNot() != null) return;
        using var data = new TempFolder();
        var path = data.File("quorvane.log");
        SpecialFiles.Make(SpecialFiles.Pipe, path);

        var e = SpecialFiles.WithoutHanging(() => Assert.Throws<IOException>(() => new FileLogSink(path)));

        Assert.Contains("a named pipe", e.Message);
    }
}
