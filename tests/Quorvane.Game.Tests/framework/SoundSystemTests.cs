/*
 * Checks what SoundSystem sends to the audio backend and when it refuses to. Load puts a
 * SoundSystem, its AudioSource and a table of entries into a scene, then hands back the singleton
 * that the scene set up. The switch starts off, so a test that expects sound, a warning or an
 * error must set SoundEnabled before it calls PlaySound. Results are read from the FrameworkRun:
 * Audio.Played logs the starts as clip and volume, Audio.PlayingCount counts what still sounds.
 */
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Settings;
using Quorvane.System;
using static Quorvane.Settings.SoundSettings;

namespace Quorvane.Game.Tests.Framework;

public class SoundSystemTests
{
    static AudioClip Clip(string path) => new() { AssetPath = path, Length = 1f };

    static Sound Entry(SoundType type, params (string clip, float volume)[] clips) => new()
    {
        type = type,
        clips = clips.Select(c => new ClipParameters { clip = Clip(c.clip), volume = c.volume }).ToArray(),
    };

    static SoundSystem Load(FrameworkRun run, params Sound[] sounds)
    {
        run.Load(roots =>
        {
            var obj = new SceneObject("Sound");
            var source = obj.AddComponent<AudioSource>();
            var system = obj.AddComponent<SoundSystem>();
            system.soundSettings = new SoundSettings { sounds = sounds };
            system.source = source;
            roots.Add(obj);
        });
        return SoundSystem.Instance!;
    }

    [Fact]
    public void The_switch_starts_off_and_while_off_nothing_plays_and_the_table_is_not_read()
    {
        using var run = new FrameworkRun();
        // The table is empty, so a lookup for Temp would throw. That PlaySound returns quietly
        // shows the switch is tested before the table.
        var sound = Load(run);

        Assert.False(sound.SoundEnabled);
        sound.PlaySound(SoundType.Temp);

        Assert.Empty(run.Audio.Played);
    }

    [Fact]
    public void Switching_off_stops_what_plays_and_switching_on_plays_nothing()
    {
        using var run = new FrameworkRun();
        var sound = Load(run, Entry(SoundType.Temp, ("Sounds/a", 1f)));
        sound.SoundEnabled = true;
        Assert.Empty(run.Audio.Played);
        sound.PlaySound(SoundType.Temp);
        sound.PlaySound(SoundType.Temp);
        Assert.Equal(2, run.Audio.PlayingCount);

        sound.SoundEnabled = false;

        Assert.Equal(0, run.Audio.PlayingCount);
        sound.PlaySound(SoundType.Temp);
        // Played is a running log that switching off does not shorten: two starts from before,
        // none from the call just made.
        Assert.Equal(2, run.Audio.Played.Count);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void An_entry_with_one_clip_always_plays_it_at_its_volume(float volume)
    {
        using var run = new FrameworkRun();
        var sound = Load(run, Entry(SoundType.Temp, ("Sounds/only", volume)));
        sound.SoundEnabled = true;

        for (int i = 0; i < 5; i++) sound.PlaySound(SoundType.Temp);

        Assert.All(run.Audio.Played, p => Assert.Equal(("Sounds/only", volume), p));
        // Assert.All also passes on an empty list, so the count is what proves that the five calls
        // played.
        Assert.Equal(5, run.Audio.Played.Count);
    }

    [Fact]
    public void Only_the_first_of_two_entries_of_a_kind_is_used()
    {
        using var run = new FrameworkRun();
        var sound = Load(run, Entry(SoundType.Temp, ("Sounds/first", 0.5f)), Entry(SoundType.Temp, ("Sounds/second", 0.5f)));
        sound.SoundEnabled = true;

        // Were the two entries drawn from evenly, 20 calls would all hit the first only about once
        // in a million runs.
        for (int i = 0; i < 20; i++) sound.PlaySound(SoundType.Temp);

        Assert.All(run.Audio.Played, p => Assert.Equal("Sounds/first", p.clip));
    }

    [Fact]
    public void Every_clip_of_an_entry_gets_chosen()
    {
        using var run = new FrameworkRun();
        var sound = Load(run, Entry(SoundType.Temp, ("Sounds/a", 0.1f), ("Sounds/b", 0.2f), ("Sounds/c", 0.3f)));
        sound.SoundEnabled = true;

        for (int i = 0; i < 200; i++) sound.PlaySound(SoundType.Temp);

        // Distinct works on clip and volume together, so a clip played at another clip's volume
        // would add a fourth pair and fail.
        Assert.Equal(
            [("Sounds/a", 0.1f), ("Sounds/b", 0.2f), ("Sounds/c", 0.3f)],
            run.Audio.Played.Distinct().OrderBy(p => p.clip));
    }

    [Theory]
    [InlineData(SoundType.Temp, "В массиве звуков нет звука для типа Temp")]
    [InlineData((SoundType)99, "В массиве звуков нет звука для типа 99")]
    public void A_kind_without_an_entry_is_a_null_argument_error_naming_the_kind(SoundType kind, string name)
    {
        using var run = new FrameworkRun();
        // Temp is looked up in an empty table, 99 in a table that holds only Temp, so both ways of
        // missing are covered.
        var sound = Load(run, kind == SoundType.Temp ? [] : [Entry(SoundType.Temp, ("Sounds/a", 1f))]);
        sound.SoundEnabled = true;

        var e = Assert.Throws<ArgumentNullException>(() => sound.PlaySound(kind));

        // The message is compared through ParamName, where the one-string constructor of
        // ArgumentNullException puts its text. A value with no enum name formats as its number,
        // hence 99.
        Assert.Equal(name, e.ParamName);
        Assert.Empty(run.Audio.Played);
    }

    [Fact]
    public void An_entry_without_clips_warns_and_plays_nothing()
    {
        using var run = new FrameworkRun();
        // The second entry has a clip, so silence shows that an empty first entry is not skipped
        // in favour of a later one.
        var sound = Load(run, Entry(SoundType.Temp), Entry(SoundType.Temp, ("Sounds/later", 1f)));
        sound.SoundEnabled = true;

        sound.PlaySound(SoundType.Temp);

        Assert.Empty(run.Audio.Played);
        Assert.Contains("Temp", Assert.Single(run.Warnings));
    }
}
