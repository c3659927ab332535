/*
 * Tests the committed music files and the note notation they are written in. The theme tests go
 * through the recipes in MusicBank, decode each file and look at length, loop seam, loudness and
 * agreement with raylib's reader. The melody tests feed short strings to Melody and need no files.
 */
using Quorvane.Tools.Music;
using Quorvane.Tools.Music.Qoa;

namespace Quorvane.Tools.Tests.Music;

public class MusicTests
{
    static string Committed(MusicRecipe recipe) => Path.Combine(RepositoryFolder.Root, MusicCommand.Files.DefaultFolder, MusicBank.FileName(recipe));

    public static TheoryData<string> Themes => new(MusicBank.All.Select(r => r.Name));

    /// <summary>
    /// Single throws when no recipe or more than one has the name, so names must be unique.
    /// </summary>
    static MusicRecipe Recipe(string name) => MusicBank.All.Single(r => r.Name == name);

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_committed_theme_is_its_bars_long_and_joins_its_own_start_without_a_jump(string name)
    {
        var recipe = Recipe(name);
        var samples = QoaDecoder.Decode(File.ReadAllBytes(Committed(recipe)), out int rate);
        Assert.Equal(MusicBank.SampleRate, rate);
        Assert.Equal(recipe.Samples, samples.Length);

        // The step from the last sample round to the first is no bigger than the loop's own large steps.
        var steps = new int[samples.Length - 1];
        for (int i = 0; i + 1 < samples.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        // Sorting turns the steps into a ranking: index length * 0.999 is a step that about one in
        // a thousand exceeds. With 10,000 steps that is index 9,990. Comparing with this rather
        // than the maximum keeps a few extreme jumps from excusing an audible click at the seam.
        Array.Sort(steps);
        int seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"the seam steps {seam}, the loop's 99.9th percentile {steps[(int)(steps.Length * 0.999)]}");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Raylib_reads_a_committed_theme_as_the_tool_wrote_it_and_it_is_loud_enough_throughout(string name)
    {
        var bytes = File.ReadAllBytes(Committed(Recipe(name)));
        var expected = QoaDecoder.Decode(bytes, out _);
        Assert.Equal(expected, RaylibWave.Read(bytes, ".qoa", out _, out _));

        // Every half second carries music: no hole in the loop.
        int half = MusicBank.SampleRate / 2;
        // Windows do not overlap, and a tail shorter than half a second is not measured.
        for (int start = 0; start + half <= expected.Length; start += half)
        {
            double power = 0;
            for (int i = start; i < start + half; i++) power += (double)expected[i] * expected[i];
            // Dividing by 32768 puts the level on a scale where full 16-bit range is 1, so the
            // 0.03 floor is about 983 in sample units.
            double rms = Math.Sqrt(power / half) / 32768;
            Assert.True(rms > 0.03, $"{name}: only {rms:0.000} at {start / (double)MusicBank.SampleRate:0.0} s");
        }
    }

    /// <summary>
    /// Rests count as notes and take up beats: 1 + 0.5 + 0.5 + 2 makes 4 in the first line, and the
    /// second is a single rest of 4.
    /// </summary>
    [Theory]
    [InlineData("E5:1 G5:0.5 r:0.5 C6:2", 4)]
    [InlineData("r:4", 1)]
    public void A_written_line_reads_as_its_notes_and_beats(string line, int count)
    {
        var notes = Melody.Parse(line).ToList();
        Assert.Equal(count, notes.Count);
        Assert.Equal(4, notes.Sum(n => n.beats));
    }

    /// <summary>
    /// No length, a zero length and an unreadable one must all throw, with the note as written in
    /// the message. ToList makes sure the whole line is read.
    /// </summary>
    [Theory]
    [InlineData("E5")]
    [InlineData("E5:0")]
    [InlineData("E5:x")]
    public void A_note_without_a_length_is_refused_by_name(string line) =>
        Assert.Contains(line, Assert.Throws<FormatException>(() => Melody.Parse(line).ToList()).Message);

    /// <summary>
    /// The octave number changes between B and C, not at A: A3 up 3 passes A#3 and B3 to reach C4,
    /// and C4 down 1 is B3.
    /// </summary>
    [Theory]
    [InlineData("A3", 3, "C4")]
    [InlineData("Bb2", 2, "C3")]
    [InlineData("C4", -1, "B3")]
    [InlineData("F#2", 12, "F#3")]
    [InlineData("Cb4", 0, "B3")]     // spelt as the frequencies read it: C flat is the B below
    public void Notes_move_by_semitones_across_octaves(string note, int steps, string moved) =>
        Assert.Equal(moved, Melody.Transpose(note, steps));
}
