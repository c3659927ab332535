/*
 * Fills a Score with an eight-bar loop: the plucked tune in one call, then bass, pad and drums for
 * each bar, the drums through Beat. The bar number picks the chord from Chords and Kinds and also
 * varies the drum pattern. Both arrays have eight entries, which is the longest score this can
 * write.
 */
using Quorvane.Tools.Sounds.Dsp;
using static Quorvane.Tools.Music.Instruments;

namespace Quorvane.Tools.Music.Themes;

/// <summary>Green isles in the sun: a bright plucked tune in C major over a bouncing bass and a light beat (at 120 beats a minute).</summary>
public static class MeadowTheme
{
    static readonly string[] Chords = ["C3", "G2", "A2", "F2", "C3", "G2", "F2", "G2"];
    static readonly string[] Kinds = ["", "", "m", "", "", "", "", ""];

    const string Tune =
        "E5:0.5 G5:0.5 C6:1 B5:0.5 G5:0.5 E5:1 " +
        "D5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 D5:1 " +
        "C5:0.5 E5:0.5 A5:1 G5:0.5 E5:0.5 C5:1 " +
        "A4:0.5 C5:0.5 F5:1 E5:0.5 D5:0.5 C5:1 " +
        "E5:0.5 G5:0.5 C6:1 D6:0.5 C6:0.5 G5:1 " +
        "B5:0.5 A5:0.5 G5:1 D5:0.5 G5:0.5 B5:1 " +
        "A5:1 G5:0.5 F5:0.5 E5:1 D5:1 " +
        "D5:0.5 E5:0.5 F5:0.5 G5:0.5 B5:1 r:1";

    public static void Write(Score score)
    {
        score["lead", 0.42].Line(0, Tune, Pluck).With(s => s.Echo(0.375, 0.25, 0.18).Reverb(0.5, 0.7, 0.18));
        var bass = score["bass", 0.5];
        var pad = score["pad", 0.16].With(s => s.Reverb(0.7, 0.75, 0.3));
        var drums = score["drums", 0.5];
        foreach (var (beat, bar) in score.EachBar())
        {
            string root = Chords[bar];
            string fifth = Melody.Transpose(root, 7);
            // The lengths, rest included, fill the bar's four beats; from C3 the notes are C3, C3,
            // G3, C3, C4.
            bass.Line(beat, $"{root}:1 r:0.5 {root}:0.5 {fifth}:1 {root}:0.5 {Melody.Transpose(root, 12)}:0.5", Bass, legato: 0.85);
            foreach (string note in Melody.Chord(Melody.Transpose(root, 12), Kinds[bar]))
                pad.At(beat, Pad(Note.Hz(note), score.SecondsPerBeat * 4));
            Beat(drums, beat, bar);
        }
    }

    /// <summary>
    /// Places one bar of drums, where beat is the bar's first beat in the loop and every hit is an
    /// offset from it.
    /// </summary>
    static void Beat(Score.Part drums, double beat, int bar)
    {
        drums.At(beat, Kick(), 0.9).At(beat + 2, Kick(), 0.9);
        // Bars 1, 3, 5 and 7 get an extra kick half a beat after the third beat, making a two-bar
        // pattern.
        if (bar % 2 == 1) drums.At(beat + 2.5, Kick(), 0.6);
        drums.At(beat + 1, Snare((ulong)(bar * 10 + 1)), 0.45).At(beat + 3, Snare((ulong)(bar * 10 + 2)), 0.45);
        // Eight half-beat steps, louder on the beat; the last, at 3.5, is the open hat leading
        // into the next bar.
        for (int i = 0; i < 8; i++) drums.At(beat + i * 0.5, Hat((ulong)(bar * 100 + i), open: i == 7), i % 2 == 0 ? 0.22 : 0.14);
    }
}
