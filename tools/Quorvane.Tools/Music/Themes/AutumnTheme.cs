/*
 * Writes an eight-bar loop into a Score: the whole tune goes into the lead first, then a walk over
 * the bars adds bass, pad, arpeggio and drums under it. Chords and Kinds are read at the same bar
 * number, so together they name one chord. Nothing is mixed here; the parts hold their sound and
 * effects until Score.Mix runs.
 */
using Quorvane.Tools.Sounds.Dsp;
using static Quorvane.Tools.Music.Instruments;

namespace Quorvane.Tools.Music.Themes;

/// <summary>Woods turning red: a folk tune on a soft flute in A minor over a walking bass, brushed drums and a shaker, at 100 beats a minute.</summary>
public static class AutumnTheme
{
    static readonly string[] Chords = ["A2", "F2", "C3", "G2", "A2", "F2", "G2", "E2"];
    static readonly string[] Kinds = ["m", "", "", "", "m", "", "", ""];

    /// <summary>
    /// Each string fills one bar of four beats, 32 in all, so changing one length shifts the later
    /// notes against the chords.
    /// </summary>
    const string Tune =
        "A4:1.5 C5:0.5 E5:1 D5:1 " +
        "C5:1.5 A4:0.5 F4:2 " +
        "G4:0.5 C5:0.5 E5:1 G5:1 E5:1 " +
        "D5:1.5 B4:0.5 G4:2 " +
        "A4:1 C5:0.5 D5:0.5 E5:1 A5:1 " +
        "G5:1 F5:0.5 E5:0.5 C5:2 " +
        "B4:1 D5:1 G5:1 F5:1 " +
        "E5:1.5 D5:0.5 B4:1 G#4:1";

    public static void Write(Score score)
    {
        score["lead", 0.5].Line(0, Tune, Flute).With(s => s.Reverb(0.6, 0.72, 0.25));
        var counter = score["counter", 0.2].With(s => s.Reverb(0.6, 0.72, 0.3));
        var bass = score["bass", 0.5];
        var pad = score["pad", 0.14].With(s => s.Reverb(0.7, 0.75, 0.3));
        var drums = score["drums", 0.42];
        foreach (var (beat, bar) in score.EachBar())
        {
            // A score of more than eight bars throws here, past the end of the array.
            string root = Chords[bar];
            var chord = Melody.Chord(Melody.Transpose(root, 12), Kinds[bar]);
            // The lengths sum to four beats; from A2 the line runs A2, E3, A2, A3.
            bass.Line(beat, $"{root}:1.5 {Melody.Transpose(root, 7)}:0.5 {root}:1 {Melody.Transpose(root, 12)}:1", Bass, legato: 0.9);
            foreach (string note in chord) pad.At(beat, Pad(Note.Hz(note), score.SecondsPerBeat * 4));
            // A plucked arpeggio of the chord an octave up, between the tune's notes.
            var up = Melody.Chord(Melody.Transpose(root, 24), Kinds[bar]);
            counter.Line(beat, $"{up[0]}:0.5 {up[1]}:0.5 {up[2]}:0.5 {up[1]}:0.5 {up[0]}:0.5 {up[1]}:0.5 {up[2]}:0.5 {up[1]}:0.5", Pluck, legato: 0.6);
            drums.At(beat, Kick(), 0.75).At(beat + 2.5, Kick(), 0.6);
            drums.At(beat + 1, Snare((ulong)(bar * 10 + 5)), 0.28).At(beat + 3, Snare((ulong)(bar * 10 + 6)), 0.28);
            for (int i = 0; i < 8; i++) drums.At(beat + i * 0.5, Shaker((ulong)(bar * 100 + i + 7)), i % 2 == 0 ? 0.3 : 0.18);
        }
    }
}
